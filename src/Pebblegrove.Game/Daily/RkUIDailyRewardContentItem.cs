/*
 * Works out one reward's wait as its delay minus the time since a stored start date, and shows
 * either a running countdown or the finished reward. Create must come first with a valid index,
 * since Show and CalcRemainingTime do nothing without one. Show reads the date, then either
 * presents the reward or starts a routine that refreshes the text until the wait is over.
 * DidCompleteRewardVideoAD takes the time text over from that routine for a short animation and
 * hands it back at the end; Hide stops both.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Daily;

/// <summary>
/// One timed reward: counts down from its stored start date while waiting, then offers its coins.
/// The state follows from the stored date alone, so it is right again after any restart.
/// </summary>
public sealed class RkUIDailyRewardContentItem : Behaviour
{
    /// <summary>
    /// These tables run in parallel: the same item index picks the coins, the delay, the advert's
    /// reduction and the advert's reward type, so their order must stay in step.
    /// </summary>
    public static readonly int[] Coins = [RkDataManager.DailyRewardCoinCount_0, RkDataManager.DailyRewardCoinCount_1, RkDataManager.DailyRewardCoinCount_2];
    public static readonly int[] Delays = [RkDataManager.DailyRewardDelay_0, RkDataManager.DailyRewardDelay_1, RkDataManager.DailyRewardDelay_2];
    public static readonly int[] AdReduceTimes = [RkDataManager.DailyRewardAdReduceTime_0, RkDataManager.DailyRewardAdReduceTime_1, RkDataManager.DailyRewardAdReduceTime_2];
    public static readonly RkAdRewardType[] AdRewardTypes = [RkAdRewardType.DailyRewardDelay_0, RkAdRewardType.DailyRewardDelay_1, RkAdRewardType.DailyRewardDelay_2];

    /// <summary>
    /// Seconds between two refreshes of the countdown. Accuracy does not hang on it, because each
    /// pass measures against the clock instead of subtracting a step.
    /// </summary>
    public const float RemainingTimeStep = 0.2f;

    public int itemIndex { get; private set; } = -1;
    public float remainingTime { get; private set; }

    public RkUIFocusEffectBg? coinFocusEffectBg { get; private set; }
    public Image? timeIconImg { get; private set; }
    public Text? timeText { get; private set; }
    public Text? rewardText { get; private set; }
    public RkUIDailyRewardContentBtn? contentBtn { get; private set; }
    public RkUIDailyRewardContentItemNotiBtn? itemNotiBtn { get; private set; }
    public DateTime dailyRewardStartDate { get; private set; }
    public float dailyRewardDelay { get; private set; }
    public int dailyRewardCoin { get; private set; }

    /// <summary>Whether the reward is ready, as last shown.</summary>
    public bool isDelayFinished => contentBtn?.isDelayFinished == true;

    /// <summary>
    /// Item 1 gets each prefix followed by "1". The yes button builds the on/off key from the
    /// prefix itself, so a change of format has to be made there too.
    /// </summary>
    public string dateKey => RkDataManager.KeyDailyRewardDatePrefix + itemIndex;
    public string turnOnOffKey => RkDataManager.KeyDailyRewardTurnOnOffPrefix + itemIndex;
    public string localIdKey => RkDataManager.KeyLocalNotificationIdPrefix + itemIndex;

    public static bool IsDefined(int index) => index >= 0 && index < RkDataManager.DailyRewardTypeCount;

    public void Create(int newItemIndex)
    {
        if (!IsDefined(newItemIndex))
        {
            Log.Error("RkUIDailyRewardContentItem - itemIndex (" + newItemIndex + ") is not defined.");
            return;
        }
        itemIndex = newItemIndex;
        dailyRewardDelay = Delays[newItemIndex];
        dailyRewardCoin = Coins[newItemIndex];

        // A node or component that is not found leaves its field null, and later calls simply skip
        // that part of the item.
        var count = Node.FindDeep(RkNodeNames.RewardCount)?.GetComponent<Text>();
        if (count != null) count.Value = "+ " + dailyRewardCoin;
        coinFocusEffectBg = Node.FindDeep(RkNodeNames.CoinFocusEffectBg)?.GetComponent<RkUIFocusEffectBg>();
        timeIconImg = Node.FindDeep(RkNodeNames.TimeIcon)?.GetComponent<Image>();
        timeText = Node.FindDeep(RkNodeNames.TimeText)?.GetComponent<Text>();
        rewardText = Node.FindDeep(RkNodeNames.RewardText)?.GetComponent<Text>();
        contentBtn = Node.FindDeep(RkNodeNames.ContentBtn)?.GetComponent<RkUIDailyRewardContentBtn>();
        itemNotiBtn = Node.FindDeep(RkNodeNames.NotiBtn)?.GetComponent<RkUIDailyRewardContentItemNotiBtn>();
        // The buttons come after the delay is set: the reminder switch copies dailyRewardDelay in
        // its own Create and would otherwise keep 0.
        contentBtn?.Create(this);
        itemNotiBtn?.Create(this);
        CalcRemainingTime();
    }

    /// <summary>
    /// Rereads the start date from the player data, which is needed whenever the date may have been
    /// moved; without data or a valid index the old remainingTime stays.
    /// </summary>
    public void CalcRemainingTime()
    {
        var data = RkDataManager.instance;
        if (data == null || !IsDefined(itemIndex)) return;
        dailyRewardStartDate = data.GetDailyRewardStartDate(dateKey);
        RecalcFromKeptDate();
    }

    /// <summary>
    /// Works from the date already held, so the countdown needs no lookup at each step; a date
    /// moved in the player data goes unnoticed here until CalcRemainingTime runs.
    /// </summary>
    private void RecalcFromKeptDate()
    {
        // instants: the same wait in every time zone and across a daylight-saving change
        double elapsed = (Runtime.Current.Clock.UtcNow - dailyRewardStartDate).TotalSeconds;
        // A delay of 600 with 450 seconds elapsed leaves 150; with 700 elapsed the difference is
        // -100 and becomes 0, which counts as finished.
        remainingTime = (float)Math.Max(0.0, dailyRewardDelay - elapsed);
    }

    public void Show()
    {
        if (!IsDefined(itemIndex)) return;
        StopRoutine(nameof(EnuRemainingTime));
        // Matches no real time, so the first ShowTime after this writes the text whatever it
        // showed before.
        _shownTime = (-1, -1, -1);
        if (timeText != null)
        {
            // An animation cut short by Hide can leave the text enlarged, so its scale is put back
            // as well.
            Tween.CancelAll(timeText.Node);
            timeText.Transform.LocalScale = Vector3.One;
        }
        CalcRemainingTime();
        if (remainingTime <= 0f) ShowRewardDelayFinished();
        else StartRoutine(nameof(EnuRemainingTime), EnuRemainingTime());
        itemNotiBtn?.Show();
    }

    public void Hide()
    {
        StopRoutine(nameof(EnuRemainingTime));
        // The video animation runs its count on this node and its scaling on the text's node, so
        // both have to be cancelled.
        Tween.CancelAll(Node);
        if (timeText != null) Tween.CancelAll(timeText.Node);
        coinFocusEffectBg?.Hide();
        contentBtn?.Hide();
        itemNotiBtn?.Hide();
    }

    /// <summary>
    /// The switch hides itself while reminders are not allowed; showing it again makes it check the
    /// permission anew.
    /// </summary>
    public void AllowedNotification() => itemNotiBtn?.Show();

    public void ShowRewardDelayFinished()
    {
        coinFocusEffectBg?.Show();
        timeText?.Node.SetActive(false);
        timeIconImg?.Node.SetActive(false);
        rewardText?.Node.SetActive(true);
        contentBtn?.ShowRewardDelayFinished();
    }

    private void ShowRewardDelayOngoing()
    {
        contentBtn?.ShowRewardDelayOngoing();
        coinFocusEffectBg?.Hide();
        timeText?.Node.SetActive(true);
        timeIconImg?.Node.SetActive(true);
        rewardText?.Node.SetActive(false);
    }

    // what the time text shows, as its two numbers and unit: it is written again only when they change
    private (int, int, int) _shownTime = (-1, -1, -1);

    /// <summary>
    /// Serves the countdown and, as a callback, the count animation, both of which call it more
    /// often than the shown numbers change.
    /// </summary>
    private void ShowTime(float seconds)
    {
        if (timeText == null) return;
        var parts = TimeParts(seconds);
        if (parts == _shownTime) return;
        timeText.Value = Format(parts);
        _shownTime = parts;
    }

    private IEnumerator<Wait> EnuRemainingTime()
    {
        // Set once before the loop, since the finished look from an earlier reward may still be
        // on.
        ShowRewardDelayOngoing();
        while (true)
        {
            if (remainingTime > 0f)
            {
                ShowTime(remainingTime);
                // a video may have become ready (or gone) meanwhile
                contentBtn?.RefreshAdIcon();
                yield return Wait.Seconds(RemainingTimeStep);
                // The wait is measured again after the pause, so a late or long frame makes the
                // next value smaller instead of stretching the countdown.
                RecalcFromKeptDate();
            }
            else
            {
                ShowRewardDelayFinished();
                yield break;
            }
        }
    }

    /// <summary>After a video moved the start date back: the time text jumps visibly to the shorter wait.</summary>
    public void DidCompleteRewardVideoAD()
    {
        // From here the animation owns the time text; a routine still running would write its own
        // values in between.
        StopRoutine(nameof(EnuRemainingTime));
        if (remainingTime <= 0f)
        {
            ShowRewardDelayFinished();
            return;
        }
        // With no text to animate, Show rereads the moved date and restarts the countdown
        // directly.
        if (timeText == null)
        {
            Show();
            return;
        }
        var textTransform = timeText.Transform;
        // Clears what an earlier run of this animation may have left going, on both nodes it uses.
        Tween.CancelAll(timeText.Node);
        Tween.CancelAll(Node);
        Tween.Scale(textTransform, new Vector3(1.1f, 1.2f, 1f), 0.3f)
            .SetEase(Ease.OutBack)
            .OnComplete(() =>
            {
                // Taken before CalcRemainingTime replaces it with the wait from the moved date:
                // with 500 before and 200 after, the text runs from 500 to 200 within one second.
                float before = remainingTime;
                CalcRemainingTime();
                Tween.Value(Node, before, remainingTime, 1f, ShowTime)
                    .OnComplete(() =>
                    {
                        // The count itself took a second, so its end value is already old and the
                        // wait is measured again.
                        CalcRemainingTime();
                        ShowTime(remainingTime);
                        Tween.Scale(textTransform, Vector3.One, 0.3f)
                            .SetEase(Ease.InBack)
                            .OnComplete(() =>
                            {
                                CalcRemainingTime();
                                ShowTime(remainingTime);
                                // The same choice as in Show: the shorter wait may have run out
                                // during the animation, otherwise the routine takes the text back.
                                if (remainingTime <= 0f) ShowRewardDelayFinished();
                                else StartRoutine(nameof(EnuRemainingTime), EnuRemainingTime());
                            });
                    });
            });
    }

    /// <summary>Seconds as the panel shows them; every part truncated.</summary>
    public static string GetStringTime(float time) => Format(TimeParts(time));

    private static readonly string[] Units = ["s", "m", "h", "d"];

    /// <summary>The shown numbers: (seconds, -1, 0), (minutes, seconds, 1), (hours, minutes, 2) or (days, hours, 3).</summary>
    private static (int Big, int Small, int Unit) TimeParts(float time)
    {
        // 59.9 gives (59, -1, 0), shown as "59s"; the -1 marks that there is no second number.
        if (time < 60f) return ((int)time, -1, 0);
        if (time < 3600f)
        {
            int minutes = (int)(time / 60f);
            // 125 seconds are 2 whole minutes with 5 seconds left, shown as "2m 5s".
            return (minutes, (int)(time - minutes * 60f), 1);
        }
        if (time < 86400f)
        {
            int hours = (int)(time / 3600f);
            // 3725 seconds are 1 hour; the remaining 125 hold 2 whole minutes, so "1h 2m" is shown
            // and the last 5 seconds are dropped.
            return (hours, (int)((time - hours * 3600f) / 60f), 2);
        }
        int days = (int)(time / 86400f);
        return (days, (int)((time - days * 86400f) / 3600f), 3);
    }

    /// <summary>
    /// The second number takes the next smaller unit, one place back in Units; unit 0 has none
    /// before it and is handled apart.
    /// </summary>
    private static string Format((int Big, int Small, int Unit) t) =>
        t.Unit == 0 ? t.Big + "s" : t.Big + Units[t.Unit] + " " + t.Small + Units[t.Unit - 1];
}
