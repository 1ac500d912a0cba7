using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Render;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Time;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.Ui;

namespace Pebblegrove.Game.PlayScreen;

/// <summary>
/// The change-direction lesson: a junction picture whose four corners are tapped by a hand in turn,
/// LB, RB, RT, LT, one every 2.5 s of real time; the tapped corner's arrow lights up.
/// </summary>
public sealed class RkUIPlayTutoChangeDirContainer : Behaviour
{
    public const float FadeDuration = 0.3f;
    public const float SelectInterval = 2.5f;

    /// <summary>The lit and the empty arrow, set by the layout.</summary>
    public Sprite? arrowDirSprite;
    public Sprite? arrowEmptySprite;

    public CanvasGroup? canvasGroup { get; private set; }
    public RkUIPlayTutoChangeDirObj? ltObj { get; private set; }
    public RkUIPlayTutoChangeDirObj? lbObj { get; private set; }
    public RkUIPlayTutoChangeDirObj? rbObj { get; private set; }
    public RkUIPlayTutoChangeDirObj? rtObj { get; private set; }
    public RkUIPlayTutoChangeDirObj? selectedObj { get; private set; }

    private Action<float>? _onFade;
    private Action? _onFadeComplete;

    public void Create()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        ltObj = Corner("LT");
        lbObj = Corner("LB");
        rbObj = Corner("RB");
        rtObj = Corner("RT");
        ltObj?.Create();
        lbObj?.Create();
        rbObj?.Create();
        rtObj?.Create();
        Node.SetActive(false);
    }

    private RkUIPlayTutoChangeDirObj? Corner(string name) => Node.FindDeep(name)?.GetComponent<RkUIPlayTutoChangeDirObj>();

    public void Show()
    {
        Node.SetActive(true);
        SetAlpha(0f);
        Tween.CancelAll(Node);
        Tween.Value(Node, 0f, 1f, FadeDuration, _onFade ??= SetAlpha)
            .SetIgnoreTimeScale(true)
            .OnComplete(_onFadeComplete ??= StartChangeDir);
        ltObj?.Unselected(arrowEmptySprite);
        lbObj?.Unselected(arrowEmptySprite);
        rbObj?.Unselected(arrowEmptySprite);
        rtObj?.Unselected(arrowEmptySprite);
    }

    public void Hide()
    {
        // A fade still running would start the corners again on the hidden lesson.
        Tween.CancelAll(Node);
        StopRoutine(nameof(EnuChangeDir));
        if (selectedObj != null)
        {
            selectedObj.Unselected(arrowEmptySprite);
            selectedObj = null;
        }
        SetAlpha(0f);
        Node.SetActive(false);
    }

    private void StartChangeDir()
    {
        StopRoutine(nameof(EnuChangeDir));
        StartRoutine(nameof(EnuChangeDir), EnuChangeDir());
    }

    private IEnumerator<Wait> EnuChangeDir()
    {
        int index = 0;
        while (true)
        {
            selectedObj?.Unselected(arrowEmptySprite);
            selectedObj = index switch
            {
                0 => lbObj,
                1 => rbObj,
                2 => rtObj,
                _ => ltObj,
            };
            selectedObj?.Selected(arrowDirSprite);
            index = (index + 1) % 4;

            float start = Time.UnscaledTime;
            while (Time.UnscaledTime - start < SelectInterval) yield return Wait.NextFrame;
        }
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup != null) canvasGroup.Alpha = alpha;
    }
}
