using Pebblegrove.Platform;
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Overlays;

/// <summary>A full-screen house ad that is up: how far it has played, and whether it asks, failed or paid.</summary>
internal sealed class HouseAdShown
{
    public const double VideoSeconds = 15;
    public const double InterstitialSeconds = 5;
    public const double InterstitialClosableAfter = 3;

    public required HouseAdNetwork Network;
    public required AdSlot Slot;
    public required int Game;
    /// <summary>When the video stops playing midway (a flaky network's), in seconds into it, or never.</summary>
    public required double? FailAt;
    public double Elapsed;
    public bool Confirming;
    public bool RewardReported;
    public double? FailedSince;
    public double ShownAt;
    public int Voice;
    public bool IsVideo => Slot.Format == AdFormat.RewardedVideo;
    public double Duration => IsVideo ? VideoSeconds : InterstitialSeconds;
    public bool Ended => Elapsed >= Duration;
    /// <summary>The interstitial's cross shows after a while; the video's always (it asks first).</summary>
    public bool Closable => IsVideo || Elapsed >= InterstitialClosableAfter;
}

/// <summary>A banner or MRec on screen; a banner turns to the next sibling game every while.</summary>
internal sealed class HouseAdView
{
    public required HouseAdNetwork Network;
    public required int Game;
    public double Since;
    /// <summary>When it first appeared (a refresh to the next game keeps it).</summary>
    public double Shown;
}
