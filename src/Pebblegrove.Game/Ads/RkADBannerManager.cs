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

    public void DidClick()
    {
        if (shownADFrame != null) RkAnalyticsManager.instance?.AdBannerClick(adPlacement);
    }
}
