using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.Ads;

/// <summary>
/// The build settings of both ad networks in one place: the main network's app id and unit ids,
/// the video network's game id and placement ids. A boot may register its own set as a service.
/// </summary>
public sealed record RkADSettings
{
    public static readonly RkADSettings Default = new();

    public string AppId { get; init; } = "pebblegrove-house-app";
    public string BannerPhoneId { get; init; } = "house-banner-phone";
    public string BannerTabletId { get; init; } = "house-banner-tablet";
    public string MRecId { get; init; } = "house-mrec";
    public string InterstitialId { get; init; } = "house-interstitial";
    public string RewardVideoId { get; init; } = "house-reward-video";

    public string VideoGameId { get; init; } = "pebblegrove-video";
    public string RewardZoneId { get; init; } = "rewardedVideo";
    public string VideoZoneId { get; init; } = "video";

    public static RkADSettings Current => Runtime.CurrentOrNull?.Services.Get<RkADSettings>() ?? Default;
}
