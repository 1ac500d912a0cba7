using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.Services;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Ads;

/// <summary>
/// Rewarded videos: screens ask <see cref="RkADPlacementManager{T}.HasAd"/> and call <see cref="ShowAd"/>; the network reports
/// back whether the video was watched to the end and when it closed, and only then is the reward paid,
/// once, a frame after the close. The music pauses while a video is up and taps are blocked for its
/// first seconds.
/// </summary>
public sealed class RkADRewardVideoManager : RkADPlacementManager<RkADRewardVideoManager>
{
    public const float InitStepTime = 3f;
    public const float ScreenBlockTime = 3f;
    public const int MinRewardADShopCoinCount = 5;
    public const int MaxRewardADShopCoinCount = 50;

    /// <summary>
    /// A daily-reward wait was shortened (the reward index): the daily reward screen refreshes that item
    /// and the reminders move. Raised after the saved start date has moved.
    /// </summary>
    public static event Action<int>? DailyRewardDelayReduced;

    public bool isShown { get; private set; }
    public int showCount { get; private set; }
    public bool isCompleted { get; private set; }

    /// <summary>The last video could not be played (reported with its close).</summary>
    public bool closeFailed { get; private set; }
    public RkAdRewardType rewardType { get; private set; } = RkAdRewardType.None;

    /// <summary>Rewards paid since start-up (tests and the log follow it).</summary>
    public int paidCount { get; private set; }

    protected override RkADFrame? FindOrAddAdFrame(int index) => index switch
    {
        0 => FindOrAdd<RkADVideoNetwork>(),
        1 => FindOrAdd<RkADMainNetwork>(),
        _ => null,
    };

    protected override void CreateAdKind(RkADFrame adFrame) => adFrame.CreateRewardVideo();

    protected override bool HasAdKind(RkADFrame adFrame) => adFrame.HasRewardVideo();

    protected override float InitStepSeconds(int i) => InitStepTime;

    protected override void Start()
    {
        isShown = false;
        showCount = 0;
        isCompleted = false;
        base.Start();
    }

    public void ShowAd(RkAdPlacement placement, RkAdRewardType reward)
    {
        if (lAdFrame == null) return;
        RkBGMManager.instance?.Pause();
        // replaces the waiting block a caller may have raised; a video that never reports lifts it anyway
        RkUIScreenBlockBtn.instance?.Show(RkUIScreenBlockBtn.TransparentColor, ScreenBlockTime);
        isCompleted = false;
        closeFailed = false;
        isShown = true;
        showCount++;
        adPlacement = placement;
        rewardType = reward;
        shownADFrame = TakeAdFrameToShow();
        Log.Info($"ads: reward video {placement}/{reward} shown on {shownADFrame?.GetType().Name ?? "no network"}.");
        RkAnalyticsManager.instance?.AdRewardVideoShow(placement, reward);
        if (shownADFrame != null) shownADFrame.ShowRewardVideo();
        else DidClose(true);
    }

    public void DidShow() { }

    public void DidClick()
    {
        if (shownADFrame == null) return;
        RkAnalyticsManager.instance?.AdRewardVideoClick(adPlacement, rewardType);
        shownADFrame = null;
    }

    /// <summary>The amount a network offers is not ours to pay: the reward type decides.</summary>
    public void DidComplete(int amount)
    {
        _ = amount;
        isCompleted = true;
    }

    /// <summary>The video ended; <paramref name="failed"/> when it could not be played (an error, no fill).</summary>
    public void DidClose(bool failed = false)
    {
        if (!isShown) return;
        isShown = false;
        closeFailed = failed;
        RkADInterstitialManager.instance?.ClosedRewardedVideo();
        StartRoutine(nameof(EnuDidClose), EnuDidClose());
    }

    private IEnumerator<Wait> EnuDidClose()
    {
        yield return Wait.NextFrame;
        RkUIScreenBlockBtn.instance?.Hide();
        RkBGMManager.instance?.Play();
        if (!isCompleted)
        {
            if (closeFailed)
            {
                Log.Info($"ads: reward video {adPlacement}/{rewardType} could not be played, nothing paid; its offer stays.");
                GiveOfferBack(adPlacement);
            }
            else Log.Info($"ads: reward video {adPlacement}/{rewardType} closed before its end, nothing paid.");
            yield break;
        }
        // what is paid belongs to this video alone: a later ShowAd resets it
        isCompleted = false;
        paidCount++;
        Log.Info($"ads: reward video {adPlacement}/{rewardType} watched, paying.");
        Pay(rewardType);
    }

    /// <summary>A video that never played took nothing from the player: the button that asked for it is theirs again.</summary>
    private static void GiveOfferBack(RkAdPlacement placement)
    {
        switch (placement)
        {
            case RkAdPlacement.Continue:
                RkUIResultPanel.instance?.continueContainer?.rewardVideoBtn?.OnVideoFailed();
                break;
            case RkAdPlacement.SuddenReward:
                Daily.RkUISuddenRewardAdPanel.instance?.contentContainer?.videoBtn?.OnVideoFailed();
                break;
        }
    }

    private static void Pay(RkAdRewardType reward)
    {
        var data = RkDataManager.instance;
        int coins = 0;
        switch (reward)
        {
            case RkAdRewardType.Continue:
                var gm = RkGameManager.instance;
                // the run can only go on from its result screen
                if (gm != null && gm.currGameState == RkGameState.Result) gm.ContinuePlayState(0);
                else Log.Warning("ads: a continue video ended outside the result screen; the run is not continued.");
                return;
            case RkAdRewardType.ShopCoin:
                coins = Runtime.Current.Random.Range(MinRewardADShopCoinCount, MaxRewardADShopCoinCount + 1);
                break;
            case RkAdRewardType.DailyRewardDelay_0:
                ReduceDailyRewardDelay(0, RkDataManager.DailyRewardAdReduceTime_0);
                return;
            case RkAdRewardType.DailyRewardDelay_1:
                ReduceDailyRewardDelay(1, RkDataManager.DailyRewardAdReduceTime_1);
                return;
            case RkAdRewardType.DailyRewardDelay_2:
                ReduceDailyRewardDelay(2, RkDataManager.DailyRewardAdReduceTime_2);
                return;
            case RkAdRewardType.SuddenReward:
                coins = data?.currSuddenRewardADCoinCount ?? 0;
                break;
            case RkAdRewardType.RandomItem:
                ShowItemReward();
                return;
        }
        if (coins >= 1)
        {
            RkSoundFXManager.instance?.PlaySoundBuyCoin();
            data?.AddCoin(coins);
        }
    }

    private static void ReduceDailyRewardDelay(int index, int seconds)
    {
        // the panel moves the date, its reminder and its time text together
        var panel = Daily.RkUIDailyRewardContentContainer.instance;
        if (panel != null) panel.PayRewardVideo(index);
        else
        {
            Log.Warning("ads: the daily reward panel is missing; only the date moves.");
            RkDataManager.instance?.ReduceDailyRewardRemnantTime(RkDataManager.KeyDailyRewardDatePrefix + index, seconds);
        }
        DailyRewardDelayReduced?.Invoke(index);
    }

    /// <summary>The free item shows over the item screen, and showing it gives the item.</summary>
    private static void ShowItemReward()
    {
        var panel = RkUIItemRewardPanel.instance;
        if (panel == null || panel.contentContainer?.randomItemBtn == null)
        {
            Log.Warning("ads: the random item's reward panel is missing; nothing given.");
            return;
        }
        // the stock may have reached the cap since the offer was made (bought meanwhile): another item then
        var btn = panel.contentContainer.randomItemBtn;
        if (btn.currItemCount >= RkDataManager.MaxItemOwnCount)
        {
            var list = RkUIItemPanel.instance?.itemListContainer;
            RkUIItemBtn? other = null;
            for (int i = 0; i < 3 && other == null; i++)
            {
                var b = list?.GetItemBtn((RkItemType)i);
                if (b != null && b.currItemCount < RkDataManager.MaxItemOwnCount) other = b;
            }
            if (other == null)
            {
                Log.Info("ads: every item stock is full; the free item has nothing to give.");
                return;
            }
            panel.contentContainer.randomItemBtn = btn = other;
        }
        if (RkGameManager.instance?.currGameState != RkGameState.Item)
        {
            // watched to the end is paid: without its screen the item goes straight to the stock
            int count = RkDataManager.instance?.AddItem(btn.itemType) ?? btn.currItemCount;
            btn.SetItemCount(count);
            RkSoundFXManager.instance?.PlaySoundReward();
            Log.Info($"ads: the item screen has gone; the free {btn.itemType} goes to the stock.");
            return;
        }
        panel.contentContainer.rewardPending = true;
        panel.Show();
    }
}
