using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.GameFlow;

/// <summary>
/// The data-protection consent overlay. Shown at Home after a first run while never answered, and
/// from the settings screen; the last button pressed wins.
/// </summary>
public sealed class RkUIGDPRPanel : RkUISingletonPanel<RkUIGDPRPanel>
{
    /// <summary>
    /// Raised after the answer is stored (true = accepted): analytics switches collection and the
    /// ad manager personalised ads, in the order they subscribed (analytics is created first).
    /// </summary>
    public static event Action<bool>? ConsentAnswered;

    public override RkUIPanelSlot PanelSlot => RkUIPanelSlot.GDPR;

    public void OnClickAccepted()
    {
        RkUIClick.Normal();
        RkDataManager.instance?.SetGDPRAccepted();
        ConsentAnswered?.Invoke(true);
        Hide(true);
    }

    public void OnClickDenied()
    {
        RkUIClick.Normal();
        RkDataManager.instance?.SetGDPRDenied();
        ConsentAnswered?.Invoke(false);
        Hide(true);
    }
}
