/*
 * Turns the game's analytics calls into named events with parameters on the platform's facility.
 * Enable checks the facility's dependencies and switches collection on, at once or after a repair;
 * Disable switches it off. The event methods build their parameters and end in Send, which does
 * nothing when there is no facility. Missing text is handled in one of two ways: events about a
 * product or site are dropped, while the others carry "None" instead.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Game.Services;

/// <summary>The back-end over the platform's analytics facility: one event per call.</summary>
public sealed class RkAnalyticsService : RkAnalytics
{
    /// <summary>
    /// Null when the platform offers no analytics. Enable, Disable and Send each check for that, so
    /// the event methods need no check of their own.
    /// </summary>
    private readonly IAnalyticsService? _sdk;

    public RkAnalyticsService(IAnalyticsService? sdk) => _sdk = sdk;

    /// <summary>The facility's answer to the last dependency check; written by the fix's completion too.</summary>
    public AnalyticsDependencyStatus dependencyStatus { get; private set; } = AnalyticsDependencyStatus.UnavailableOther;

    public override void Enable()
    {
        // Without a facility there is nothing to check, and dependencyStatus keeps its starting
        // value, UnavailableOther.
        if (_sdk == null) return;
        dependencyStatus = _sdk.CheckDependencies();
        if (dependencyStatus == AnalyticsDependencyStatus.Available)
        {
            // The usual path: the dependencies are present, so collection starts before Enable
            // returns and no repair is requested.
            _sdk.CollectionEnabled = true;
            return;
        }
        // The completion may come from another thread: it only re-checks and switches collection on.
        _sdk.FixDependencies(_ =>
        {
            // The completion's own argument is ignored. Asking again records the state after the
            // repair, and that answer decides between switching collection on and logging the
            // error.
            dependencyStatus = _sdk.CheckDependencies();
            if (dependencyStatus == AnalyticsDependencyStatus.Available) _sdk.CollectionEnabled = true;
            else Log.Error("Could not resolve all analytics dependencies: " + dependencyStatus);
        });
    }

    public override void Disable()
    {
        // Changes the switch alone: dependencyStatus stays as it was, and a later Enable runs the
        // whole check again.
        if (_sdk != null) _sdk.CollectionEnabled = false;
    }

    /// <summary>
    /// A price of 0 is a real value, a continue paid by a video, so it is sent like any other.
    /// </summary>
    public override void Continue(int price) => Send("Continue", AnalyticsParameter.Of("price", price));

    public override void UseItem(string? productName)
    {
        // An item event without a product would say nothing, so it is dropped rather than sent as
        // "None". BuyCharacter and OpenUrl follow the same rule.
        if (string.IsNullOrEmpty(productName)) return;
        // The event is "Item" and "Use" is the name of its parameter. Reports depend on both
        // strings, so they must stay stable.
        Send("Item", AnalyticsParameter.Of("Use", productName));
    }

    public override void BuyCharacter(string? productName)
    {
        if (string.IsNullOrEmpty(productName)) return;
        Send("Buy", AnalyticsParameter.Of("Product", productName));
    }

    // The status and the percent stay out of the event.
    public override void Progress(string? progressStatus, string? challengeType, int userLevel, int percent) =>
        Send("Progress", AnalyticsParameter.Of("ChallengeType", OrNone(challengeType)), AnalyticsParameter.Of("UserLevel", userLevel));

    /// <summary>
    /// For the advert events the method's own name is repeated as the event name. It is a literal,
    /// so renaming the method leaves the reported name unchanged.
    /// </summary>
    public override void AdRewardVideoShow(string? placement, string? rewardType) => SendRewardVideo("AdRewardVideoShow", placement, rewardType);
    public override void AdRewardVideoClick(string? placement, string? rewardType) => SendRewardVideo("AdRewardVideoClick", placement, rewardType);
    public override void AdBannerShow(string? placement) => SendPlacement("AdBannerShow", placement);
    public override void AdBannerClick(string? placement) => SendPlacement("AdBannerClick", placement);
    public override void AdMRecShow(string? placement) => SendPlacement("AdMRecShow", placement);
    public override void AdMRecClick(string? placement) => SendPlacement("AdMRecClick", placement);
    public override void AdNativeShow(string? placement) => SendPlacement("AdNativeShow", placement);
    public override void AdNativeClick(string? placement) => SendPlacement("AdNativeClick", placement);
    public override void AdInterstitialShow(string? placement) => SendPlacement("AdInterstitialShow", placement);
    public override void AdInterstitialClick(string? placement) => SendPlacement("AdInterstitialClick", placement);
    public override void AdAppWallShow(string? placement) => SendPlacement("AdAppWallShow", placement);
    public override void AdAppWallClick(string? placement) => SendPlacement("AdAppWallClick", placement);

    public override void AdCrossPromoClick(string? crossPromoType) =>
        Send("AdCrossPromoClick", AnalyticsParameter.Of("CrossPromoType", OrNone(crossPromoType)));

    public override void OpenUrl(string? siteName)
    {
        if (string.IsNullOrEmpty(siteName)) return;
        Send("OpenUrl", AnalyticsParameter.Of("Site", siteName));
    }

    /// <summary>
    /// Both launch kinds share one event and differ in the NotiType value, so they can be counted
    /// together or apart.
    /// </summary>
    public override void LaunchWithLocalNotification() => Send("LaunchWith", AnalyticsParameter.Of("NotiType", "Local"));
    public override void LaunchWithRemoteNotification() => Send("LaunchWith", AnalyticsParameter.Of("NotiType", "Remote"));

    public override void Share(string? shareType) => Send("Share", AnalyticsParameter.Of("ShareType", OrNone(shareType)));

    private void SendPlacement(string name, string? placement) => Send(name, AnalyticsParameter.Of("Placement", OrNone(placement)));

    private void SendRewardVideo(string name, string? placement, string? rewardType) =>
        Send(name, AnalyticsParameter.Of("Placement", OrNone(placement)), AnalyticsParameter.Of("RewardType", OrNone(rewardType)));

    /// <summary>
    /// Keeps a parameter present when its value is missing: a null placement is sent as Placement
    /// "None", so the event itself still counts.
    /// </summary>
    private static string OrNone(string? value) => string.IsNullOrEmpty(value) ? "None" : value;

    /// <summary>
    /// The single way out to the facility. It does not look at CollectionEnabled, so the player's
    /// answer takes effect through that switch alone.
    /// </summary>
    private void Send(string name, params AnalyticsParameter[] parameters) => _sdk?.LogEvent(name, parameters);
}
