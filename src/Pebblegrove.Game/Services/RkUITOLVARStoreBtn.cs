using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Services;

/// <summary>Opens our studio's page in the app store.</summary>
public sealed class RkUITOLVARStoreBtn : RkUILinkBtn
{
    public override void OnClick()
    {
        RkAnalyticsManager.instance?.ClickTOLVARStore();
        RkUIClick.Normal();
        OpenUrl(RkConst.DeveloperStoreUrl);
    }
}
