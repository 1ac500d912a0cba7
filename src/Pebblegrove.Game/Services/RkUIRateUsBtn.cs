using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Services;

/// <summary>Opens this game's store page, where it can be rated.</summary>
public sealed class RkUIRateUsBtn : RkUILinkBtn
{
    public override void OnClick()
    {
        RkUIClick.Normal();
        OpenUrl(RkConst.ThisAppStoreUrl);
    }
}
