using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Services;

namespace Pebblegrove.Game.Ads;

/// <summary>The banner at the bottom of the screen, wanted from HomeBegin and PlayBegin on.</summary>
public sealed class RkADBannerManager : RkADViewManager<RkADBannerManager>
{
    public const float InitStepTime = 2f;
    public const float RetryDelay = 3f;

    protected override bool IgnoreShowWhileShown => true;

    protected override void CreateAdKind(RkADFrame adFrame) => adFrame.CreateBanner();
    protected override bool HasAdKind(RkADFrame adFrame) => adFrame.HasBanner();
    protected override float InitStepSeconds(int i) => InitStepTime;
    protected override void ShowView(RkADFrame adFrame) => adFrame.ShowBanner();
    protected override void HideView(RkADFrame adFrame) => adFrame.HideBanner();
    protected override void DestroyView(RkADFrame adFrame) => adFrame.DestroyBanner();

    /// <summary>
    /// Asks once more 3 s later; the banner that loads from it is no longer wanted, so it is hidden at
    /// once and stays ready for the next show.
    /// </summary>
    public override void OnAdFailedToLoad(RkADFrame adFrame)
    {
        if (!needShowNow) return;
        base.OnAdFailedToLoad(adFrame);
        StopRoutine(nameof(EnuShowAd));
        StartRoutine(nameof(EnuShowAd), EnuShowAd(RetryDelay));
    }

    /// <summary>How much of the screen's bottom the banner takes, in canvas units (0 while none is on screen).</summary>
    public float GetCanvasHeight() => IsShown() ? GetCanvasHeightOfDevice() : 0f;

    /// <summary>The banner's height on this device in canvas units: 50 dp on a phone, 90 dp on a tablet.</summary>
    public static float GetCanvasHeightOfDevice()
    {
        var screen = Runtime.Current.Screen;
        var size = RkConst.GetDeviceType() == RkDeviceType.Tablet ? RkADMainNetwork.TabletBannerSize : RkADMainNetwork.PhoneBannerSize;
        return (float)(size.H * DensityScale(screen) * RkConst.CanvasHeight / screen.Height);
    }

    public void DidClick()
    {
        if (shownADFrame != null) RkAnalyticsManager.instance?.AdBannerClick(adPlacement);
    }
}
