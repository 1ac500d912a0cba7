using System.Globalization;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Time;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Daily;

/// <summary>
/// The countdown to the local midnight that ends the challenges' day, over a turning coin glow. Once it
/// is reached the screen says new challenges are ready, and a tap on the countdown draws them.
/// </summary>
public sealed class RkUIDailyChallengeNextContainer : Behaviour
{
    public const float TimeTextInterval = 0.2f;
    public const string NextTerm = "Daily Challenge/Next";
    public const string ReadyTerm = "Daily Challenge/Ready";
    public const string ShowTerm = "Daily Challenge/Show";
    public const string TimeBgName = "Time Bg";

    public RkUIFocusEffectBg? coinFocusEffectBg { get; private set; }
    public Text? timeText { get; private set; }
    public LocalizedText? labelText { get; private set; }

    /// <summary>New challenges are due and the screen says so.</summary>
    public bool isReady { get; private set; }

    // what the text shows: written again only when the seconds left (or the language of the ready text) change
    private long _shownSeconds = long.MinValue;
    private string? _shownLanguage;

    public void Create()
    {
        coinFocusEffectBg = Node.FindDeep(RkNodeNames.CoinFocusEffectBg)?.GetComponent<RkUIFocusEffectBg>();
        timeText = Node.FindDeep(RkNodeNames.TimeText)?.GetComponent<Text>();
        labelText = Node.Find(RkNodeNames.Label)?.GetComponent<LocalizedText>();
        var button = Node.Find(TimeBgName)?.GetComponent<Button>();
        if (button != null)
        {
            button.OnClick -= OnClick;
            button.OnClick += OnClick;
        }
        coinFocusEffectBg?.Hide();
    }

    public void Show()
    {
        coinFocusEffectBg?.Show();
        StopRoutine(nameof(EnuRemainingTime));
        _shownSeconds = long.MinValue;
        StartRoutine(nameof(EnuRemainingTime), EnuRemainingTime());
    }

    public void Hide()
    {
        StopRoutine(nameof(EnuRemainingTime));
        coinFocusEffectBg?.Hide();
    }

    /// <summary>A tap on the countdown once it has run out draws the new challenges here and now.</summary>
    public void OnClick()
    {
        var panel = RkUIDailyChallengePanel.instance;
        if (panel is not { takesInput: true }) return;
        var manager = RkDailyChallengeManager.instance;
        // the day is checked at the tap: a countdown still running draws nothing
        if (manager == null || !manager.IsNewDrawDue() || RkGameManager.instance?.currGameState is not (RkGameState.Home or null))
        {
            RkUIClick.Warning();
            return;
        }
        RkUIClick.Normal();
        manager.DrawIfDue();
        panel.contentContainer?.InitChallengeContentItem();
        RkUIDailyChallengeToast.instance?.ShowKeptRewards();
        Refresh();
    }

    private IEnumerator<Wait> EnuRemainingTime()
    {
        while (true)
        {
            Refresh();
            yield return Wait.Seconds(TimeTextInterval);
        }
    }

    private void Refresh()
    {
        var manager = RkDailyChallengeManager.instance;
        var clock = Runtime.Current.Clock;
        bool ready = manager?.IsNewDrawDue() == true;
        long seconds = ready ? -1 : SecondsLeft(clock, manager?.GetStoredDayNumber() ?? RkDailyChallengeManager.GetTodayDayNumber());
        if (seconds <= 0) ready = true;
        if (ready != isReady || _shownSeconds == long.MinValue)
        {
            isReady = ready;
            if (labelText != null) labelText.Term = ready ? ReadyTerm : NextTerm;
        }
        string language = Loc.CurrentLanguage;
        if (timeText == null || (seconds == _shownSeconds && (!ready || ReferenceEquals(language, _shownLanguage)))) return;
        timeText.Value = ready ? Loc.Get(ShowTerm) : FormatTimeLeft(seconds);
        _shownSeconds = ready ? -1 : seconds;
        _shownLanguage = language;
    }

    /// <summary>
    /// Whole seconds, rounded up, until the local midnight that ends the given day: real time, so a
    /// daylight-saving day has 23 or 25 hours of it.
    /// </summary>
    public static long SecondsLeft(IClock clock, int dayNumber)
    {
        var end = RkConst.MinDateTime.AddDays(Math.Min((long)dayNumber + 1, RkDailyChallengeManager.LastDayNumber));
        var left = ClockZone.ToUtc(end, clock.Zone) - clock.UtcNow;
        return (left.Ticks + TimeSpan.TicksPerSecond - 1) / TimeSpan.TicksPerSecond;
    }

    /// <summary>"hh:mm:ss"; the hours may pass 23 on a 25-hour day or after a clock set back.</summary>
    public static string FormatTimeLeft(long seconds)
    {
        if (seconds < 0) seconds = 0;
        return (seconds / 3600).ToString("00", CultureInfo.InvariantCulture) + ":" +
            (seconds / 60 % 60).ToString("00", CultureInfo.InvariantCulture) + ":" +
            (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The countdown's text at a local time on a day of 24 hours.</summary>
    public static string GetRemainingTimeText(DateTime now)
    {
        long ticks = (now.Date.AddDays(1) - now).Ticks;
        return FormatTimeLeft((ticks + TimeSpan.TicksPerSecond - 1) / TimeSpan.TicksPerSecond);
    }

    /// <summary>The countdown's text for a clock: what the open screen shows while the day lasts.</summary>
    public static string GetRemainingTimeText(IClock clock, int dayNumber) => FormatTimeLeft(SecondsLeft(clock, dayNumber));
}
