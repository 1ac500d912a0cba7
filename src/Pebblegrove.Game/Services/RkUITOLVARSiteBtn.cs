/*
 * Reports the tap to analytics, plays the normal click sound, then hands the address constant to
 * the inherited OpenUrl.
 */
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Services;

/// <summary>Opens our studio's web site.</summary>
public sealed class RkUITOLVARSiteBtn : RkUILinkBtn
{
    public override void OnClick()
    {
        RkAnalyticsManager.instance?.ClickTOLVARSite();
        RkUIClick.Normal();
        OpenUrl(RkConst.DeveloperSiteUrl);
    }
}
