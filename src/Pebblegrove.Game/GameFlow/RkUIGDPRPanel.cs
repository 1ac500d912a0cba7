using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.Services;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.GameFlow;

/// <summary>
/// The data-protection consent overlay. Shown at Home after a first run while never answered, and
/// from the settings screen; the last button pressed wins.
/// </summary>
public sealed class RkUIGDPRPanel : RkUISingletonPanel<RkUIGDPRPanel>
{
    /// <summary>
    /// Raised after the answer is stored and analytics has switched collection (true = accepted):
    /// the ad manager turns personalised ads on or off here.
    /// </summary>
    public static event Action<bool>? ConsentAnswered;

    public override RkUIPanelSlot PanelSlot => RkUIPanelSlot.GDPR;

    public void OnClickAccepted()
    {
        RkUIClick.Normal();
        RkDataManager.instance?.SetGDPRAccepted();
        RkAnalyticsManager.instance?.Enable();
        ConsentAnswered?.Invoke(true);
        Hide(true);
    }

    public void OnClickDenied()
    {
        RkUIClick.Normal();
        RkDataManager.instance?.SetGDPRDenied();
        RkAnalyticsManager.instance?.Disable();
        ConsentAnswered?.Invoke(false);
        Hide(true);
    }
}
