using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;

namespace Pebblegrove.Game.Ads;

/// <summary>
/// The entry point of advertising: adds the placement managers at start-up, follows the game's states
/// with the per-state hooks, keeps the back key from the game while a full-screen ad is up, and turns
/// personalised ads on or off from the player's consent answer.
/// </summary>
public sealed class RkADManager : SingletonBehaviour<RkADManager>
{
    public const int SuddenRewardChance = 20;

    protected override void OnSingletonAwake() => RkUIGDPRPanel.ConsentAnswered += OnConsentAnswered;

    protected override void OnDestroy()
    {
        RkUIGDPRPanel.ConsentAnswered -= OnConsentAnswered;
        base.OnDestroy();
    }

    protected override void OnApplicationQuit()
    {
        RkUIGDPRPanel.ConsentAnswered -= OnConsentAnswered;
        base.OnApplicationQuit();
    }

    /// <summary>Once, from the start-up sequence.</summary>
    public void Create()
    {
        if (GetComponent<RkADBannerManager>() == null) AddComponent<RkADBannerManager>();
        if (GetComponent<RkADMRecManager>() == null) AddComponent<RkADMRecManager>();
        if (GetComponent<RkADInterstitialManager>() == null) AddComponent<RkADInterstitialManager>();
    }

    private void OnConsentAnswered(bool accepted)
    {
        if (accepted) EnablePersonalizedAds();
        else DisablePersonalizedAds();
    }

    public void EnablePersonalizedAds()
    {
        RkADMainNetwork.instance?.EnablePersonalizedAds();
        RkADVideoNetwork.instance?.EnablePersonalizedAds();
    }

    public void DisablePersonalizedAds()
    {
        RkADMainNetwork.instance?.DisablePersonalizedAds();
        RkADVideoNetwork.instance?.DisablePersonalizedAds();
    }

    /// <summary>True while a full-screen ad is up: the back key then does nothing in the game.</summary>
    public bool OnClickBack() =>
        RkADInterstitialManager.instance?.isShown == true || RkADRewardVideoManager.instance?.isShown == true;

    // ---- the per-state hooks ----

    public void StartHomeBeginState()
    {
        if ((RkDataManager.instance?.playCountAllTime ?? 0) >= 2) RkADBannerManager.instance?.ShowAd(RkAdPlacement.Always, 0f);
    }

    public void StartHomeState()
    {
        var data = RkDataManager.instance;
        if (data == null) return;
        if (RkADRewardVideoManager.instance?.HasAd() == true && data.playCountThisSession >= 2 && Runtime.Current.Random.Range(0, 100) <= SuddenRewardChance)
        {
            if (Daily.RkUISuddenRewardAdPanel.ShowOverHome()) return;
        }
        // the sudden reward's draw said no (it says "sudden reward: offered" when it shows)
        Log.Info("home: no sudden reward");
        if (data.playCountAllTime >= 4) RkADInterstitialManager.instance?.ShowIfAvailable(RkAdPlacement.Home);
    }

    public void StartPlayBeginState()
    {
        if ((RkDataManager.instance?.playCountAllTime ?? 0) >= 3) RkADBannerManager.instance?.ShowAd(RkAdPlacement.Always, 0f);
    }

    public void StartPlayEndState()
    {
        var lure = RkGameManager.instance?.lureType ?? RkResultLureType.None;
        if (lure is RkResultLureType.Rate or RkResultLureType.CrossPromo or RkResultLureType.MRec)
            RkADBannerManager.instance?.HideAd(false);
    }

    public void StartResultState()
    {
        if (RkGameManager.instance?.lureType == RkResultLureType.MRec) RkADMRecManager.instance?.ShowAd(RkAdPlacement.Result, 0f);
    }

    public void StartResultEndState()
    {
        if (RkGameManager.instance?.lureType == RkResultLureType.MRec) RkADMRecManager.instance?.HideAd(false);
    }
}
