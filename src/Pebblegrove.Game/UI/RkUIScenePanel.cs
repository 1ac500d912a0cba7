using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.UI;

/// <summary>
/// Base of every full-screen 2D screen: fades its whole group in and out over 0.3 s of real time and
/// stands in the container's panel stack while shown.
/// </summary>
public abstract class RkUIScenePanel : Behaviour
{
    public CanvasGroup? canvasGroup { get; private set; }

    public bool isShown { get; private set; }

    /// <summary>Fades run on real time, so they finish while the game is paused at time scale 0.</summary>
    protected bool ignoreTimeScale = true;

    /// <summary>The role the container knows this panel by; None for panels it only creates.</summary>
    public virtual RkUIPanelSlot PanelSlot => RkUIPanelSlot.None;

    private readonly Action<float> _setAlpha;
    private readonly Action _finishFadeIn;
    private readonly Action _finishFadeOut;

    protected RkUIScenePanel()
    {
        _setAlpha = SetAlpha;
        _finishFadeIn = FinishFadeIn;
        _finishFadeOut = FinishFadeOut;
    }

    public virtual void Create()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        Node.SetActive(false);
    }

    public virtual void Show()
    {
        Node.SetActive(true);
        isShown = true;
        SetTakesInput(true);
        RkUIScreenBlockBtn.instance?.ShowTransparent();
        RkUIContainer.instance?.AddShownScenePanel(this);
        SetAlpha(0f);
        // Stops a fade-out in progress: its completion (OnFinishHide, deactivation) never runs.
        Tween.CancelAll(Node);
        Tween.Value(Node, 0f, 1f, RkConst.SceneFadeDuration, _setAlpha)
            .SetIgnoreTimeScale(ignoreTimeScale)
            .OnComplete(_finishFadeIn);
    }

    public virtual void OnFinishShow() { }

    public virtual void Hide(bool removeShownScenePanelStack)
    {
        isShown = false;
        // A fading panel still shows its buttons; a second tap on one must not act a second time.
        SetTakesInput(false);
        if (removeShownScenePanelStack) RkUIContainer.instance?.RemoveShownScenePanel(this);
        // A fade-in in progress stops here; the block it raised waits for the next completed fade-in.
        Tween.CancelAll(Node);
        Tween.Value(Node, 1f, 0f, RkConst.SceneFadeDuration, _setAlpha)
            .SetIgnoreTimeScale(ignoreTimeScale)
            .OnComplete(_finishFadeOut);
    }

    public virtual void OnFinishHide() { }

    // Per-state hooks the container forwards; each panel overrides those it serves.
    public virtual void StartHomeBeginState() { }
    public virtual void StartHomeEndState() { }
    public virtual void StartItemBeginState() { }
    public virtual void StartItemEndState() { }
    public virtual void StartPlayBeginState() { }
    public virtual void StartPlayEndState() { }
    public virtual void StartResultBeginState() { }
    public virtual void StartResultEndState() { }
    public virtual void StartPlayWaveBeginMode() { }
    public virtual void StartPlayWaveEndMode() { }

    /// <summary>Whether taps on the panel reach its controls: from Show on, and never after Hide starts.</summary>
    public bool takesInput => canvasGroup is { Interactable: true } && isShown;

    private void SetTakesInput(bool on)
    {
        if (canvasGroup != null) canvasGroup.Interactable = on;
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup != null) canvasGroup.Alpha = alpha;
    }

    private void FinishFadeIn()
    {
        RkUIScreenBlockBtn.instance?.Hide();
        OnFinishShow();
        // the window tests wait for these lines before they tap the panel, or the one under it
        Log.Info($"panel shown: {Node.Name}");
    }

    private void FinishFadeOut()
    {
        OnFinishHide();
        Node.SetActive(false);
        Log.Info($"panel hidden: {Node.Name}");
    }
}
