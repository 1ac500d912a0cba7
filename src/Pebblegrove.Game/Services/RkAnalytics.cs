/*
 * The contract between the analytics manager and a back-end. The manager holds a list of these
 * objects and calls the matching member on each one in turn, passing enumerations as their names.
 * Text arguments may be null, so an implementation has to decide whether to drop such an event or
 * send a substitute. Since the members are abstract, a new event needs an override in each
 * back-end as well as a forwarding method in the manager.
 */
namespace Pebblegrove.Game.Services;

/// <summary>One analytics back-end: every event the game reports, in a fixed order.</summary>
public abstract class RkAnalytics
{
    public abstract void Enable();
    public abstract void Disable();
    public abstract void Continue(int price);
    public abstract void UseItem(string? productName);
    public abstract void BuyCharacter(string? productName);
    public abstract void Progress(string? progressStatus, string? challengeType, int userLevel, int percent);
    public abstract void AdRewardVideoShow(string? placement, string? rewardType);
    public abstract void AdRewardVideoClick(string? placement, string? rewardType);
    public abstract void AdBannerShow(string? placement);
    public abstract void AdBannerClick(string? placement);
    public abstract void AdMRecShow(string? placement);
    public abstract void AdMRecClick(string? placement);
    public abstract void AdNativeShow(string? placement);
    public abstract void AdNativeClick(string? placement);
    public abstract void AdInterstitialShow(string? placement);
    public abstract void AdInterstitialClick(string? placement);
    public abstract void AdAppWallShow(string? placement);
    public abstract void AdAppWallClick(string? placement);
    public abstract void AdCrossPromoClick(string? crossPromoType);
    public abstract void OpenUrl(string? siteName);
    public abstract void LaunchWithLocalNotification();
    public abstract void LaunchWithRemoteNotification();
    public abstract void Share(string? shareType);
}
