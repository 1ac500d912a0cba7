using Pebblegrove.Engine.Storage;
using Pebblegrove.Game.Daily;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.Daily;

/// <summary>Today's challenges chosen by the test: stored as the game stores them, then the game restarted on them.</summary>
internal static class DailyFixture
{
    public static RkDailyChallengeManager Dc => RkDailyChallengeManager.instance ?? throw new InvalidOperationException("no daily challenge manager");

    public readonly record struct Challenge(RkChallengeType Type, int Goal, int Progress = 0, RkChallengeState State = RkChallengeState.Ongoing);

    public static GameHarness With(GameHarness h, Challenge first, Challenge second, Action<HarnessOptions>? change = null)
    {
        var prefs = Data.preferenceStore;
        prefs.SetInt(RkDailyChallengeManager.KeyDay, RkDailyChallengeManager.GetTodayDayNumber());
        prefs.SetString(RkDailyChallengeManager.KeyTodayOrder, (int)first.Type + "," + (int)second.Type);
        for (int i = 0; i < RkDailyChallengeManager.ChallengeTypeCount; i++)
        {
            string name = ((RkChallengeType)i).ToString();
            var c = (RkChallengeType)i == first.Type ? first : (RkChallengeType)i == second.Type ? second : (Challenge?)null;
            prefs.SetInt(RkDailyChallengeManager.KeyStatePrefix + name, (int)(c?.State ?? RkChallengeState.None));
            prefs.SetInt(RkDailyChallengeManager.KeyGoalPrefix + name, c?.Goal ?? 1);
            prefs.SetInt(RkDailyChallengeManager.KeyOngoingPrefix + name, c?.Progress ?? 0);
        }
        return h.Restart(change);
    }

    public static (RkChallengeState State, int Progress, int Goal) Of(RkChallengeType type) =>
        (Dc.GetChallengeState(type), Dc.GetChallengeOngoingValue(type), Dc.GetChallengeGoalValue(type));

    /// <summary>A run from Home to its result, ending with the given score added during play.</summary>
    public static void RunToResult(GameHarness h, int score)
    {
        HomeToPlay(h);
        if (score != 0) Data.AddCurrentScore(score);
        Die(h);
    }

    /// <summary>What the preference store holds on disk now.</summary>
    public static PreferenceStore OnDisk(GameHarness h) => PreferenceStore.InFolder(h.DataDir);

    /// <summary>Home, the item screen and back home (a HomeBegin without a run).</summary>
    public static void HomeTrip(GameHarness h)
    {
        HomeToItem(h);
        Gm.SetNextGameState(RkGameState.HomeBegin);
        Gm.StartItemEndState();
        WaitFor(h, RkGameState.Home);
    }

    /// <summary>A continue paid by a video, from the result screen into the run again.</summary>
    public static void ContinueByVideo(GameHarness h)
    {
        Gm.ContinuePlayState(0);
        WaitFor(h, RkGameState.Play);
    }
}
