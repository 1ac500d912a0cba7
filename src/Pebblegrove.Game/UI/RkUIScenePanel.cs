using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.UI;

/// <summary>Base of every full-screen 2D screen: fades in and out and stands in the panel stack while shown.</summary>
public abstract class RkUIScenePanel : Behaviour
{
    public bool isShown { get; private set; }

    protected bool ignoreTimeScale = true;

    /// <summary>The role the container knows this panel by.</summary>
    public virtual RkUIPanelSlot PanelSlot => RkUIPanelSlot.None;

    public virtual void Create()
    {
        Node.SetActive(false);
    }

    public virtual void Show()
    {
        Node.SetActive(true);
        isShown = true;
        RkUIContainer.instance?.AddShownScenePanel(this);
        OnFinishShow();
    }

    public virtual void OnFinishShow() { }

    public virtual void Hide(bool removeShownScenePanelStack)
    {
        isShown = false;
        if (removeShownScenePanelStack) RkUIContainer.instance?.RemoveShownScenePanel(this);
        OnFinishHide();
        Node.SetActive(false);
    }

    public virtual void OnFinishHide() { }

    // Per-state hooks the container forwards; each panel overrides those it serves.
    public virtual void StartHomeBeginState() { }
    public virtual void StartItemBeginState() { }
    public virtual void StartItemEndState() { }
    public virtual void StartPlayBeginState() { }
    public virtual void StartResultBeginState() { }
    public virtual void StartResultEndState() { }
    public virtual void StartPlayWaveBeginMode() { }
    public virtual void StartPlayWaveEndMode() { }
}
