using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>A button of the home menu row: grows in from nothing every time the home panel shows.</summary>
public class RkUIHomeMenuBtn : Behaviour
{
    public const float ShowDuration = 1.0f;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public virtual void Create() { }

    public virtual void Show(float delay)
    {
        Transform.LocalScale = Vector3.Zero;
        Tween.Scale(Transform, Vector3.One, ShowDuration)
            .SetDelay(delay)
            .SetEase(Ease.OutElastic);
    }

    public virtual void Hide() => Tween.CancelAll(Node);

    public virtual void OnClick() { }

    public const string TermServicesOffline = "Services/Offline";

    /// <summary>
    /// The boards can't open now (offline, or not signed in yet): says so instead of doing nothing, and
    /// tries the sign-in again behind the message. True when the boards are there.
    /// </summary>
    protected static bool ServicesReachableOrSay(string titleTerm)
    {
        var services = Services.RkGameServiceManager.instance;
        if (services != null && services.IsAvailable()) return true;
        UI.RkUIDialogPanel.instance?.Show(Engine.Localization.Loc.Get(titleTerm), Engine.Localization.Loc.Get(TermServicesOffline));
        return false;
    }

    /// <summary>Covers the home screen with the panel of the slot, or warns while that screen doesn't exist.</summary>
    protected static void OpenPanel(UI.RkUIPanelSlot slot)
    {
        var container = UI.RkUIContainer.instance;
        var panel = container?.GetPanel(slot);
        if (container == null || panel == null)
        {
            UI.RkUIClick.Warning();
            return;
        }
        UI.RkUIClick.Normal();
        container.HideLastShownScenePanel(false);
        panel.Show();
    }
}
