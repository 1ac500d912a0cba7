using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.Ads;

/// <summary>
/// Full-screen interstitials at the moments the game offers, far less often than asked. So far it
/// keeps the count of requests and the time of the last full-screen ad (a rewarded video's close
/// restarts the frequency cap) and shows nothing yet.
/// </summary>
public sealed class RkADInterstitialManager : SingletonBehaviour<RkADInterstitialManager>
{
    public const int MinShowRequestCount = 3;
    public const float StandardFrequencyCap = 120f;

    public bool isShown { get; private set; }
    public int showCount { get; private set; }
    public int showRequestCount { get; private set; } = 2;
    public float lastAdShownTime { get; private set; } = -30f;

    public bool ShowIfAvailable(RkAdPlacement placement)
    {
        _ = placement;
        showRequestCount++;
        return false;
    }

    public void ClosedRewardedVideo() => lastAdShownTime = Runtime.Current.Time.Elapsed;

    public void DidShow() { }

    public void DidClick() { }

    public void DidClose()
    {
        if (!isShown) return;
        isShown = false;
        lastAdShownTime = Runtime.Current.Time.Elapsed;
    }
}
