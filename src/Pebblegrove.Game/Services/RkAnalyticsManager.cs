/*
 * Fans the game's analytics events out to a list of back-ends. Create fills the list and switches
 * collection on if the player's acceptance is already stored; Enable and Disable change that
 * later. An event enters either through a text method, which loops over the list, or through an
 * enumeration overload, which converts its arguments to names and calls the text method. The
 * manager does not filter or check values: empty text is left to the back-end. Before Create has
 * run the list is empty, so calls do nothing.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.PlayerData;

namespace Pebblegrove.Game.Services;

/// <summary>
/// Every part of the game reports its analytics events here; each call goes to every back-end in
/// list order. Collection runs only once the player has accepted the data-protection question.
/// </summary>
public sealed class RkAnalyticsManager : SingletonBehaviour<RkAnalyticsManager>
{
    /// <summary>
    /// These two values are sent as the site name of the OpenUrl event. They are reported labels,
    /// not addresses, so changing one splits the recorded figures between the old and the new name.
    /// </summary>
    public const string SiteTOLVARStore = "TOLVAR-Store";
    public const string SiteTOLVARSite = "TOLVAR-Site";

    /// <summary>
    /// Calls follow the order of this list. Create is what fills it, and it changes the list in
    /// place, so it must not run from inside one of the loops below.
    /// </summary>
    public readonly List<RkAnalytics> lAnalytics = new(1);

    /// <summary>Called once by the start-up sequence, right after the player data.</summary>
    public void Create()
    {
        // Clearing first keeps a repeated Create from registering a second back-end, which would
        // report each event twice.
        lAnalytics.Clear();
        // The platform facility may be absent. The back-end accepts null and then turns its calls
        // into no-ops, so the list still has one entry and callers need no check.
        lAnalytics.Add(new RkAnalyticsService(Runtime.Current.Services.Get<IAnalyticsService>()));
        // This reads the stored answer, so the player data has to exist by now. With no data
        // manager the comparison with true fails and collection is not switched on here.
        if (RkDataManager.instance?.IsGDPRAccepted() == true) Enable();
    }

    /// <summary>
    /// An answer given after start-up has to come through this method or Disable, since Create
    /// reads the stored acceptance just once.
    /// </summary>
    public void Enable() { foreach (var a in lAnalytics) a.Enable(); }
    public void Disable() { foreach (var a in lAnalytics) a.Disable(); }

    /// <summary>0 for a continue paid by a video, the coin price otherwise.</summary>
    public void Continue(int price) { foreach (var a in lAnalytics) a.Continue(price); }

    public void UseItem(string? productName) { foreach (var a in lAnalytics) a.UseItem(productName); }
    public void BuyCharacter(string? productName) { foreach (var a in lAnalytics) a.BuyCharacter(productName); }

    /// <summary>
    /// Forwards all four values, although a back-end may use fewer: the platform one sends the
    /// challenge type and the user level.
    /// </summary>
    public void Progress(string? progressStatus, string? challengeType, int userLevel, int percent)
    {
        foreach (var a in lAnalytics) a.Progress(progressStatus, challengeType, userLevel, percent);
    }

    public void AdRewardVideoShow(string? placement, string? rewardType) { foreach (var a in lAnalytics) a.AdRewardVideoShow(placement, rewardType); }
    public void AdRewardVideoClick(string? placement, string? rewardType) { foreach (var a in lAnalytics) a.AdRewardVideoClick(placement, rewardType); }
    public void AdBannerShow(string? placement) { foreach (var a in lAnalytics) a.AdBannerShow(placement); }
    public void AdBannerClick(string? placement) { foreach (var a in lAnalytics) a.AdBannerClick(placement); }
    public void AdMRecShow(string? placement) { foreach (var a in lAnalytics) a.AdMRecShow(placement); }
    public void AdMRecClick(string? placement) { foreach (var a in lAnalytics) a.AdMRecClick(placement); }
    public void AdNativeShow(string? placement) { foreach (var a in lAnalytics) a.AdNativeShow(placement); }
    public void AdNativeClick(string? placement) { foreach (var a in lAnalytics) a.AdNativeClick(placement); }
    public void AdInterstitialShow(string? placement) { foreach (var a in lAnalytics) a.AdInterstitialShow(placement); }
    public void AdInterstitialClick(string? placement) { foreach (var a in lAnalytics) a.AdInterstitialClick(placement); }
    public void AdAppWallShow(string? placement) { foreach (var a in lAnalytics) a.AdAppWallShow(placement); }
    public void AdAppWallClick(string? placement) { foreach (var a in lAnalytics) a.AdAppWallClick(placement); }
    /// <summary>
    /// Takes text and has no enumeration overload here, so a caller holding an RkCrossPromoType
    /// converts it to its name first.
    /// </summary>
    public void AdCrossPromoClick(string? crossPromoType) { foreach (var a in lAnalytics) a.AdCrossPromoClick(crossPromoType); }
    public void OpenUrl(string? siteName) { foreach (var a in lAnalytics) a.OpenUrl(siteName); }
    public void LaunchWithLocalNotification() { foreach (var a in lAnalytics) a.LaunchWithLocalNotification(); }
    public void LaunchWithRemoteNotification() { foreach (var a in lAnalytics) a.LaunchWithRemoteNotification(); }
    public void Share(string? shareType) { foreach (var a in lAnalytics) a.Share(shareType); }

    public void ClickTOLVARStore() => OpenUrl(SiteTOLVARStore);
    public void ClickTOLVARSite() => OpenUrl(SiteTOLVARSite);
    /// <summary>
    /// The prefix separates GIF shares from others within the same Share event: "Result" goes out
    /// as "GIF-Result".
    /// </summary>
    public void ShareGIF(string? shareType) => Share("GIF-" + shareType);

    // The enumerations go out by their member names.

    public void Progress(RkAnalyticsProgressStatus progressStatus, Daily.RkChallengeType challengeType, int userLevel, int percent) =>
        Progress(progressStatus.ToString(), challengeType.ToString(), userLevel, percent);

    /// <summary>
    /// ToString makes the call bind to the text overload, so this does not call itself. The member
    /// names become reported values: Shop and ShopCoin go out as "Shop" and "ShopCoin", and
    /// renaming a member changes what is recorded.
    /// </summary>
    public void AdRewardVideoShow(RkAdPlacement placement, RkAdRewardType rewardType) => AdRewardVideoShow(placement.ToString(), rewardType.ToString());
    public void AdRewardVideoClick(RkAdPlacement placement, RkAdRewardType rewardType) => AdRewardVideoClick(placement.ToString(), rewardType.ToString());
    public void AdBannerShow(RkAdPlacement placement) => AdBannerShow(placement.ToString());
    public void AdBannerClick(RkAdPlacement placement) => AdBannerClick(placement.ToString());
    public void AdMRecShow(RkAdPlacement placement) => AdMRecShow(placement.ToString());
    public void AdMRecClick(RkAdPlacement placement) => AdMRecClick(placement.ToString());
    public void AdNativeShow(RkAdPlacement placement) => AdNativeShow(placement.ToString());
    public void AdNativeClick(RkAdPlacement placement) => AdNativeClick(placement.ToString());
    public void AdInterstitialShow(RkAdPlacement placement) => AdInterstitialShow(placement.ToString());
    public void AdInterstitialClick(RkAdPlacement placement) => AdInterstitialClick(placement.ToString());
    public void AdAppWallShow(RkAdPlacement placement) => AdAppWallShow(placement.ToString());
    public void AdAppWallClick(RkAdPlacement placement) => AdAppWallClick(placement.ToString());
}
