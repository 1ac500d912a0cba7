using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.Services;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Ads;

/// <summary>
/// Full-screen interstitials at the moments the game offers, far less often than asked: only after
/// enough requests since the last one, two minutes after any full-screen ad closed (a rewarded video
/// counts), and when a network has one ready. The music pauses and taps are blocked while it is up.
/// </summary>
public sealed class RkADInterstitialManager : RkADPlacementManager<RkADInterstitialManager>
{
    public const int MinShowRequestCount = 3;
    public const float StandardFrequencyCap = 120f;
    public const float InitFirstStepTime = 30f;
    public const float InitStepTimePerNetwork = 120f;

    public bool isShown { get; private set; }
    public int showCount { get; private set; }
    public int showRequestCount { get; private set; } = 2;

    /// <summary>Game time of the end of the last full-screen ad; the first one may come 90 s after start-up.</summary>
    public float lastAdShownTime { get; private set; } = -30f;

    protected override RkADFrame? FindOrAddAdFrame(int index) => index switch
    {
        0 => FindOrAdd<RkADVideoNetwork>(),
        1 => FindOrAdd<RkADMainNetwork>(),
        _ => null,
    };

    protected override void CreateAdKind(RkADFrame adFrame) => adFrame.CreateInterstitial();

    protected override bool HasAdKind(RkADFrame adFrame) => adFrame.HasInterstitial();

    protected override float InitStepSeconds(int i) => InitFirstStepTime + InitStepTimePerNetwork * i;

    protected override void Start()
    {
        isShown = false;
        showCount = 0;
        base.Start();
    }

    private static float Now => Runtime.Current.Time.Elapsed;

    /// <summary>Counts the request; shows one when the cap, a ready ad and the request count allow.</summary>
    public bool ShowIfAvailable(RkAdPlacement placement)
    {
        showRequestCount++;
        // a second request while one is up would stack a second ad on it
        if (isShown) return false;
        bool available = Now - lastAdShownTime >= StandardFrequencyCap && HasAd() && showRequestCount > MinShowRequestCount;
        if (!available) return false;
        Show(placement);
        return true;
    }

    private void Show(RkAdPlacement placement)
    {
        if (lAdFrame == null) return;
        RkBGMManager.instance?.Pause();
        RkUIScreenBlockBtn.instance?.ShowTransparent();
        shownADFrame = TakeAdFrameToShow();
        isShown = true;
        adPlacement = placement;
        showCount++;
        showRequestCount = 0;
        Log.Info($"ads: interstitial {placement} shown on {shownADFrame?.GetType().Name ?? "no network"}.");
        RkAnalyticsManager.instance?.AdInterstitialShow(placement);
        shownADFrame?.ShowInterstitial();
    }

    public void ClosedRewardedVideo() => lastAdShownTime = Now;

    public void DidShow() { }

    public void DidClick()
    {
        if (shownADFrame == null) return;
        shownADFrame = null;
        RkAnalyticsManager.instance?.AdInterstitialClick(adPlacement);
    }

    public void DidClose()
    {
        if (!isShown) return;
        isShown = false;
        lastAdShownTime = Now;
        Log.Info($"ads: interstitial {adPlacement} closed.");
        StartRoutine(nameof(EnuDidClose), EnuDidClose());
    }

    private IEnumerator<Wait> EnuDidClose()
    {
        yield return Wait.NextFrame;
        RkUIScreenBlockBtn.instance?.Hide();
        RkBGMManager.instance?.Play();
    }
}
