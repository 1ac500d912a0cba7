using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>The result screen's home button: ends the result and goes back to the home screen.</summary>
public sealed class RkUIResultToHomeBtn : Behaviour
{
    public const float FadeDuration = 0.3f;

    public CanvasGroup? canvasGroup { get; private set; }

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        canvasGroup.Alpha = 0f;
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void Show(float delay)
    {
        SetAlpha(0f);
        Tween.Value(Node, 0f, 1f, FadeDuration, SetAlpha).SetDelay(delay);
    }

    public void Hide() => Tween.CancelAll(Node);

    public void OnClick()
    {
        var gm = RkGameManager.instance;
        // once the result is ending (a continue taken) the way on is already chosen
        if (gm == null || gm.currGameState != RkGameState.Result)
        {
            RkUIClick.Warning();
            return;
        }
        RkUIClick.Normal();
        gm.SetNextGameState(RkGameState.HomeBegin);
        gm.StartResultEndState();
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup != null) canvasGroup.Alpha = alpha;
    }
}
