/*
 * Connects the main ad network to the four kinds of ad the game shows, with one slot for each
 * kind. Awake has to run before a load can carry its ids, because it copies the settings, picks up
 * the network and subscribes to its events. Calls then go out through the slots, and answers come
 * back through OnAdEvent, which matches an event to its slot and hands it to that kind's handler,
 * which informs the placement manager. Banners and MRecs keep a load status here and are shown as
 * soon as they load; interstitials and rewarded videos ask the network itself whether they are
 * ready.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;

namespace Pebblegrove.Game.Ads;

/// <summary>
/// The main ad network: banners and MRecs, and interstitials and rewarded videos kept loading (a failed
/// load is tried again after a minute, a closed ad is replaced at once). Every request carries the
/// keyword "game" and the "npa" extra from the consent answer.
/// </summary>
public sealed class RkADMainNetwork : RkADFrame
{
    public const string Keyword = "game";
    public const string ExtraNpa = "npa";
    public const float RetryFetchDelay = 60f;
    public static readonly (int W, int H) PhoneBannerSize = (320, 50);
    public static readonly (int W, int H) TabletBannerSize = (728, 90);

    public static RkADMainNetwork? instance => Singleton<RkADMainNetwork>.Instance;

    /// <summary>
    /// Null until Awake, and afterwards too when no main network is registered; calls through it
    /// then do nothing and no ad is reported as available.
    /// </summary>
    private IAdNetwork? _network;

    public AdSlot? bannerView { get; private set; }
    public AdPosition BannerPosition { get; } = AdPosition.Bottom;
    /// <summary>
    /// Goes from None to Loading, then to LoadSuccess or LoadFail when the network answers;
    /// DestroyBanner brings it back to None. mrecStatus follows the same path.
    /// </summary>
    public RkADStatus bannerStatus { get; private set; } = RkADStatus.None;
    public AdSlot? mrecView { get; private set; }
    public RkADStatus mrecStatus { get; private set; } = RkADStatus.None;
    public AdSlot? interstitial { get; private set; }
    public AdSlot? rewardBasedVideo { get; private set; }

    public string appId { get; private set; } = "";
    public string bannerPhoneId { get; private set; } = "";
    public string bannerTabletId { get; private set; } = "";
    public string mrecId { get; private set; } = "";
    public string interstitialId { get; private set; } = "";
    public string rewardVideoId { get; private set; } = "";

    /// <summary>"1" asks for non-personalised ads, "0" allows personalised ones.</summary>
    public string strNPA { get; private set; } = "1";

    // Woken as soon as a manager adds it, so the first request already carries the saved answer.
    protected override void Awake()
    {
        // A component that does not get the claim stops here with empty ids and no subscription,
        // so one network event is not handled twice.
        if (!Singleton<RkADMainNetwork>.Claim(this)) return;
        var settings = RkADSettings.Current;
        appId = settings.AppId;
        bannerPhoneId = settings.BannerPhoneId;
        bannerTabletId = settings.BannerTabletId;
        mrecId = settings.MRecId;
        interstitialId = settings.InterstitialId;
        rewardVideoId = settings.RewardVideoId;
        _network = Runtime.Current.Services.Get<AdNetworks>()?.Main;
        if (_network == null) Log.Warning("ads: no main ad network; banners and MRecs stay empty.");
        _network?.Initialize(appId);
        if (_network != null) _network.AdEvent += OnAdEvent;
        // A missing data manager gives null, which is not true, so it counts like a refusal and
        // leaves "1".
        strNPA = RkDataManager.instance?.IsGDPRAccepted() == true ? "0" : "1";
    }

    protected override void OnDestroy() => Forget();

    protected override void OnApplicationQuit() => Forget();

    private void Forget()
    {
        // Destroy and quit both lead here; the handler is detached only by the component that
        // gives up the claim, since the others never subscribed.
        if (!Singleton<RkADMainNetwork>.Release(this)) return;
        if (_network != null) _network.AdEvent -= OnAdEvent;
    }

    /// <summary>
    /// Changes only the field that CreateAdBuilder reads, so the answer takes effect with the next
    /// load; a request already built keeps its old value.
    /// </summary>
    public override void EnablePersonalizedAds() => strNPA = "0";

    public override void DisablePersonalizedAds() => strNPA = "1";

    public AdRequest CreateAdBuilder() => new()
    {
        Keywords = [Keyword],
        Extras = new Dictionary<string, string> { [ExtraNpa] = strNPA },
    };

    private void Load(AdSlot slot)
    {
        Log.Info($"ads: main network loads {slot.Format} \"{slot.UnitId}\" (npa {strNPA}).");
        _network?.Load(slot, CreateAdBuilder());
    }

    // ---- banner ----

    public override void CreateBanner()
    {
        // The device type picks size and unit id together: a tablet gets 728 x 90 with
        // bannerTabletId, anything else 320 x 50 with bannerPhoneId. Nothing is requested until
        // FetchBanner.
        bool tablet = RkConst.GetDeviceType() == RkDeviceType.Tablet;
        var size = tablet ? TabletBannerSize : PhoneBannerSize;
        bannerView = new AdSlot(AdFormat.Banner, tablet ? bannerTabletId : bannerPhoneId) { Width = size.W, Height = size.H, Position = BannerPosition };
    }

    public override void FetchBanner()
    {
        // One request at a time. A banner that has already loaded does pass, and HasBanner is then
        // false until the new answer arrives.
        if (bannerView == null || bannerStatus == RkADStatus.Loading) return;
        Load(bannerView);
        bannerStatus = RkADStatus.Loading;
    }

    public override bool HasBanner() => bannerStatus == RkADStatus.LoadSuccess;

    public override void ShowBanner()
    {
        if (bannerView == null)
        {
            // No Show is needed on this path: the Loaded event shows the view once the request
            // succeeds.
            CreateBanner();
            FetchBanner();
            return;
        }
        switch (bannerStatus)
        {
            case RkADStatus.Loading: break;
            case RkADStatus.LoadSuccess: _network?.Show(bannerView); break;
            // None and LoadFail end up here, so the next ShowBanner after a failure asks again;
            // this class sets no retry timer for banners.
            default: FetchBanner(); break;
        }
    }

    public override void HideBanner()
    {
        // The status is left alone, so a hidden banner that has loaded comes back through
        // ShowBanner without a new request.
        if (bannerView != null) _network?.Hide(bannerView);
    }

    public override void DestroyBanner()
    {
        if (bannerView == null) return;
        _network?.Destroy(bannerView);
        bannerView = null;
        // Without this reset, a banner destroyed while loading would leave Loading behind, and
        // FetchBanner would turn away the next view.
        bannerStatus = RkADStatus.None;
    }

    // ---- MRec ----

    public override void CreateMRec()
    {
        var manager = RkADMRecManager.instance;
        if (manager == null) return;
        // The manager works out its layout in Start, before its networks are set up, and the slot
        // copies the figures once. The casts cut off fractions: on a screen of 375 x 667 units, X
        // is (375 - 300) * 0.5 = 37.5 and becomes 37, and Y is 60 % of 667 = 400.2 and becomes
        // 400.
        mrecView = new AdSlot(AdFormat.MRec, mrecId)
        {
            Width = (int)manager.AdScreenWidth,
            Height = (int)manager.AdScreenHeight,
            Position = AdPosition.Custom,
            X = (int)manager.AdPosX,
            Y = (int)manager.AdPosY,
        };
    }

    public override void FetchMRec()
    {
        if (mrecView == null || mrecStatus == RkADStatus.Loading) return;
        Load(mrecView);
        mrecStatus = RkADStatus.Loading;
    }

    public override bool HasMRec() => mrecStatus == RkADStatus.LoadSuccess;

    public override void ShowMRec()
    {
        if (mrecView == null)
        {
            CreateMRec();
            FetchMRec();
            return;
        }
        // Same cases as ShowBanner: a running load shows itself when it arrives, a loaded view is
        // shown now, and the rest start a new load.
        switch (mrecStatus)
        {
            case RkADStatus.Loading: break;
            case RkADStatus.LoadSuccess: _network?.Show(mrecView); break;
            default: FetchMRec(); break;
        }
    }

    public override void HideMRec()
    {
        if (mrecView != null) _network?.Hide(mrecView);
    }

    public override void DestroyMRec()
    {
        if (mrecView == null) return;
        _network?.Destroy(mrecView);
        mrecView = null;
        mrecStatus = RkADStatus.None;
    }

    // ---- interstitial ----

    public override void CreateInterstitial()
    {
        // Each interstitial gets a new slot and the previous one is destroyed first, unlike the
        // rewarded video, which loads again into the slot it has.
        if (interstitial != null) _network?.Destroy(interstitial);
        interstitial = new AdSlot(AdFormat.Interstitial, interstitialId);
        Load(interstitial);
    }

    public override void FetchInterstitial()
    {
        // Cancels a waiting retry; otherwise it would fire later and destroy the slot created
        // here, perhaps with its ad already loaded.
        StopRoutine(nameof(EnuFetchInterstitial));
        CreateInterstitial();
    }

    public override bool HasInterstitial() => interstitial != null && _network?.IsReady(interstitial) == true;

    public override void ShowInterstitial()
    {
        if (interstitial != null) _network?.Show(interstitial);
    }

    private IEnumerator<Wait> EnuFetchInterstitial(float delay)
    {
        yield return Wait.Seconds(delay);
        FetchInterstitial();
    }

    // ---- rewarded video ----

    public override void CreateRewardVideo()
    {
        rewardBasedVideo = new AdSlot(AdFormat.RewardedVideo, rewardVideoId);
        FetchRewardVideo();
    }

    public override void FetchRewardVideo()
    {
        // Cancels a waiting retry so that it does not request a second time. Before
        // CreateRewardVideo has made the slot, nothing is loaded.
        StopRoutine(nameof(EnuFetchRewardVideo));
        if (rewardBasedVideo != null) Load(rewardBasedVideo);
    }

    public override bool HasRewardVideo() => rewardBasedVideo != null && _network?.IsReady(rewardBasedVideo) == true;

    public override void ShowRewardVideo()
    {
        if (rewardBasedVideo != null) _network?.Show(rewardBasedVideo);
    }

    private IEnumerator<Wait> EnuFetchRewardVideo(float delay)
    {
        yield return Wait.Seconds(delay);
        FetchRewardVideo();
    }

    // ---- what the network reports ----

    private void OnAdEvent(AdEvent e)
    {
        var slot = e.Slot;
        // The null check keeps an event without a slot from matching a field that is still empty.
        if (slot == bannerView && slot != null) OnBannerEvent(e);
        else if (slot == mrecView && slot != null) OnMRecEvent(e);
        else if (slot == interstitial && slot != null) OnInterstitialEvent(e);
        else if (slot == rewardBasedVideo && slot != null) OnRewardVideoEvent(e);
        // anything else belongs to a view destroyed since: its events are no longer ours
    }

    private void OnBannerEvent(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.Loaded:
                // a loaded view is on screen until hidden; the manager hides one it no longer wants
                if (bannerView != null) _network?.Show(bannerView);
                // Told after Show, so that a hide the manager asks for in reply has the last word;
                // in the other order Show would undo it.
                RkADBannerManager.instance?.OnAdLoaded(this);
                bannerStatus = RkADStatus.LoadSuccess;
                break;
            case AdEventKind.FailedToLoad:
                Log.Info($"ads: main network banner failed to load ({e.Error}).");
                RkADBannerManager.instance?.OnAdFailedToLoad(this);
                bannerStatus = RkADStatus.LoadFail;
                break;
            case AdEventKind.LeftApplication:
                RkADBannerManager.instance?.DidClick();
                break;
        }
    }

    private void OnMRecEvent(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.Loaded:
                if (mrecView != null) _network?.Show(mrecView);
                // After Show for the same reason as the banner: the manager may hide the card in
                // reply.
                RkADMRecManager.instance?.OnAdLoaded(this);
                mrecStatus = RkADStatus.LoadSuccess;
                break;
            case AdEventKind.FailedToLoad:
                Log.Info($"ads: main network MRec failed to load ({e.Error}).");
                RkADMRecManager.instance?.OnAdFailedToLoad(this);
                mrecStatus = RkADStatus.LoadFail;
                break;
            case AdEventKind.LeftApplication:
                RkADMRecManager.instance?.DidClick();
                break;
        }
    }

    private void OnInterstitialEvent(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.FailedToLoad:
                Log.Info($"ads: main network interstitial failed to load ({e.Error}); trying again in {RetryFetchDelay:0} s.");
                // Stopping first leaves a single timer, counted from the latest failure: a load
                // that fails at 5 s is requested again at 65 s.
                StopRoutine(nameof(EnuFetchInterstitial));
                StartRoutine(nameof(EnuFetchInterstitial), EnuFetchInterstitial(RetryFetchDelay));
                break;
            case AdEventKind.Closed:
                RkADInterstitialManager.instance?.DidClose();
                FetchInterstitial();
                break;
            case AdEventKind.LeftApplication:
                RkADInterstitialManager.instance?.DidClick();
                break;
        }
    }

    private void OnRewardVideoEvent(AdEvent e)
    {
        var manager = RkADRewardVideoManager.instance;
        switch (e.Kind)
        {
            case AdEventKind.FailedToLoad:
                Log.Info($"ads: main network reward video failed to load ({e.Error}); trying again in {RetryFetchDelay:0} s.");
                StopRoutine(nameof(EnuFetchRewardVideo));
                StartRoutine(nameof(EnuFetchRewardVideo), EnuFetchRewardVideo(RetryFetchDelay));
                break;
            case AdEventKind.Opened:
                manager?.DidShow();
                break;
            case AdEventKind.Rewarded:
                // This only marks the video as watched, and the manager ignores the amount.
                // Payment follows the Closed event, whose DidClose starts the routine that pays a
                // frame later.
                manager?.DidComplete((int)e.RewardAmount);
                break;
            case AdEventKind.Closed:
                // True lets the manager give the offer back for a video that could not play; a
                // plain close without a Rewarded event before it pays nothing.
                manager?.DidClose(e.Result == AdShowResult.Failed);
                FetchRewardVideo();
                break;
            case AdEventKind.LeftApplication:
                manager?.DidClick();
                break;
        }
    }
}
