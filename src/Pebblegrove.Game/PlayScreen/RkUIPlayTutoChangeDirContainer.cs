using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;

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

    /// <summary>The junction's direction arrow in the picture: it turns to the tapped sign once the hand has tapped.</summary>
    private Transform? dirArrow;
    private Action<float>? _onFade;
    private Action? _onTurnArrow;
    private Action? _onFadeComplete;

    public void Create()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        ltObj = Corner(RkNodeNames.TutoLT);
        lbObj = Corner(RkNodeNames.TutoLB);
        rbObj = Corner(RkNodeNames.TutoRB);
        rtObj = Corner(RkNodeNames.TutoRT);
        dirArrow = Node.FindDeep(RkNodeNames.DirArrow)?.Transform;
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
        if (dirArrow != null) Tween.CancelAll(dirArrow.Node);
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
            if (dirArrow != null)
            {
                Tween.CancelAll(dirArrow.Node);
                Tween.Value(dirArrow.Node, 0f, 1f, 0.01f, static _ => { })
                    .SetDelay(RkUIPlayTutoChangeDirObj.AniTapDuration)
                    .SetIgnoreTimeScale(true)
                    .OnComplete(_onTurnArrow ??= TurnArrow);
            }
            index = (index + 1) % 4;

            float start = Runtime.Current.Time.UnscaledTime;
            while (Runtime.Current.Time.UnscaledTime - start < SelectInterval) yield return Wait.NextFrame;
        }
    }

    private void TurnArrow()
    {
        var sign = selectedObj?.arrowImg?.Transform;
        if (dirArrow != null && sign != null) dirArrow.LocalEulerAngles = sign.LocalEulerAngles;
    }

    /// <summary>The turn (degrees) of a picture pointing up so it points along <paramref name="direction"/> (y up).</summary>
    public static float AngleOf(Vector2 direction) => MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI - 90f;

    private void SetAlpha(float alpha)
    {
        if (canvasGroup != null) canvasGroup.Alpha = alpha;
    }
}
