/*
 * Passes interstitials and rewarded videos on to the video network and turns its events into calls
 * on the two placement managers. Awake claims the single instance, builds both slots from the
 * settings and subscribes, but only where the network is supported. No load is requested or
 * tracked here: the Has methods ask the network directly, and the Show methods answer with a close
 * of their own when there is no network.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Game.Ads;

/// <summary>
/// The video ad network: interstitials on placement "video", rewarded videos on "rewardedVideo". The
/// network loads by itself; every show ends in one result, and every result is reported as a close.
/// </summary>
public sealed class RkADVideoNetwork : RkADFrame
{
    public static RkADVideoNetwork? instance => Singleton<RkADVideoNetwork>.Instance;

    private IAdNetwork? _network;
    /// <summary>
    /// The starting slots keep both fields and the zone ids usable before Awake, which replaces
    /// them with slots from the settings.
    /// </summary>
    private AdSlot _rewardSlot = new(AdFormat.RewardedVideo, "rewardedVideo");
    private AdSlot _videoSlot = new(AdFormat.Interstitial, "video");

    public string rewardZoneID => _rewardSlot.UnitId;
    public string videoZoneID => _videoSlot.UnitId;
    public string gameId { get; private set; } = "";

    protected override void Awake()
    {
        if (!Singleton<RkADVideoNetwork>.Claim(this)) return;
        var settings = RkADSettings.Current;
        gameId = settings.VideoGameId;
        _rewardSlot = new AdSlot(AdFormat.RewardedVideo, settings.RewardZoneId);
        _videoSlot = new AdSlot(AdFormat.Interstitial, settings.VideoZoneId);
        _network = Runtime.Current.Services.Get<AdNetworks>()?.Video;
        if (_network == null || !_network.IsSupported)
        {
            // never initialised: nothing is ever ready, so no video is offered
            Log.Info("ads: the video network does not run here; no videos or interstitials.");
            // Dropping an unsupported network lets the other methods test for null alone.
            _network = null;
            return;
        }
        _network.Initialize(gameId);
        _network.AdEvent += OnAdEvent;
    }

    protected override void OnDestroy() => Forget();

    protected override void OnApplicationQuit() => Forget();

    private void Forget()
    {
        if (!Singleton<RkADVideoNetwork>.Release(this)) return;
        if (_network != null) _network.AdEvent -= OnAdEvent;
    }

    public override bool HasInterstitial() => _network?.IsReady(_videoSlot) == true;

    public override void ShowInterstitial()
    {
        if (_network != null) _network.Show(_videoSlot);
        else RkADInterstitialManager.instance?.DidClose();
    }

    public override bool HasRewardVideo() => _network?.IsReady(_rewardSlot) == true;

    public override void ShowRewardVideo()
    {
        // The manager counts the video as shown before it calls this, so it needs a close to end
        // that state, bring the music back and return the offer.
        if (_network != null) _network.Show(_rewardSlot);
        else RkADRewardVideoManager.instance?.DidClose(true);
    }

    private void OnAdEvent(AdEvent e)
    {
        // Rewarded events go on whole because their result matters; for an interstitial any close
        // counts the same, whatever its result.
        if (e.Slot == _rewardSlot) OnRewardVideoEvent(e);
        else if (e.Slot == _videoSlot && e.Kind == AdEventKind.Closed) RkADInterstitialManager.instance?.DidClose();
        else if (e.Slot == _videoSlot && e.Kind == AdEventKind.LeftApplication) RkADInterstitialManager.instance?.DidClick();
    }

    private static void OnRewardVideoEvent(AdEvent e)
    {
        var manager = RkADRewardVideoManager.instance;
        if (manager == null) return;
        switch (e.Kind)
        {
            case AdEventKind.Opened:
                manager.DidShow();
                break;
            case AdEventKind.LeftApplication:
                manager.DidClick();
                break;
            case AdEventKind.Closed:
                Log.Info($"ads: video network reward video ended: {e.Result}.");
                // Completion has to be set before the close, whose routine reads it a frame later
                // to decide on payment. Finished pays, Failed gives the offer back, and any other
                // result does neither.
                if (e.Result == AdShowResult.Finished) manager.DidComplete(0);
                manager.DidClose(e.Result == AdShowResult.Failed);
                break;
        }
    }
}
