/*
 * Shows the time left in the day and a glow behind it while its screen is open. Create finds the
 * parts, Show starts a polling routine that rewrites the text when the clock's second changes, and
 * Hide stops it. Create has to come before Show, or there is no text to write.
 */
using System.Globalization;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Ui;
using Pebblegrove.Game.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Daily;

/// <summary>The countdown to local midnight, when the next challenges become due, over a turning coin glow.</summary>
public sealed class RkUIDailyChallengeNextContainer : Behaviour
{
    public const float TimeTextInterval = 0.2f;

    public RkUIFocusEffectBg? coinFocusEffectBg { get; private set; }
    public Text? timeText { get; private set; }

    // the seconds of the day the text shows: it is written again only when they change
    private int _shownSecondOfDay = -1;

    public void Create()
    {
        coinFocusEffectBg = Node.FindDeep(RkNodeNames.CoinFocusEffectBg)?.GetComponent<RkUIFocusEffectBg>();
        timeText = Node.FindDeep(RkNodeNames.TimeText)?.GetComponent<Text>();
        coinFocusEffectBg?.Hide();
    }

    public void Show()
    {
        coinFocusEffectBg?.Show();
        // Stopping first keeps repeated Show calls from leaving two loops running.
        StopRoutine(nameof(EnuRemainingTime));
        // No second of the day is -1 (they run from 0 to 86399), so the first pass writes the
        // text.
        _shownSecondOfDay = -1;
        StartRoutine(nameof(EnuRemainingTime), EnuRemainingTime());
    }

    public void Hide()
    {
        StopRoutine(nameof(EnuRemainingTime));
        coinFocusEffectBg?.Hide();
    }

    private IEnumerator<Wait> EnuRemainingTime()
    {
        while (true)
        {
            var now = Runtime.Current.Clock.Now;
            int second = (int)(now.TimeOfDay.Ticks / TimeSpan.TicksPerSecond);
            if (timeText != null && second != _shownSecondOfDay)
            {
                // At 22:15:30 this gives "01:44:29"; the last second of the day gives "00:00:00"
                // and midnight itself "23:59:59".
                timeText.Value = GetRemainingTimeText(now);
                _shownSecondOfDay = second;
            }
            yield return Wait.Seconds(TimeTextInterval);
        }
    }

    /// <summary>"hh:mm:ss" left until local midnight.</summary>
    public static string GetRemainingTimeText(DateTime now) =>
        (23 - now.Hour).ToString("00", CultureInfo.InvariantCulture) + ":" +
        (59 - now.Minute).ToString("00", CultureInfo.InvariantCulture) + ":" +
        (59 - now.Second).ToString("00", CultureInfo.InvariantCulture);
}
