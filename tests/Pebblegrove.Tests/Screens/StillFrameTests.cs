using Pebblegrove.Game.Daily;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.Screens.ScreensRun;

namespace Pebblegrove.Tests.Screens;

/// <summary>
/// The screens a player may leave open for minutes: while the clock stands and nothing is touched, a
/// frame builds no string and allocates nothing (the countdowns write their text only when it changes).
/// </summary>
public sealed class StillFrameTests
{
    private const int Frames = 300;

    /// <summary>Managed bytes the main thread allocates over 5 s of frames, after a second to settle.</summary>
    private static long Allocated(GameHarness h)
    {
        h.Advance(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(Frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_still_frame_at_home_its_daily_panels_the_item_screen_and_the_result_allocates_nothing()
    {
        // two runs behind: the banner is up; the clock stands, so no countdown text changes
        using var h = GameHarness.Boot();
        for (int run = 0; run < 2; run++)
        {
            RunToResult(h, 50);
            TapResultHome(h);
        }
        Assert.Same(Home, Ui.GetLastShownScenePanel());
        var seen = new List<(string, long)>();
        seen.Add(("home", Allocated(h)));

        h.Tap(Home.dailyChallengeBtn!.Node);
        Settle(h);
        Assert.True(RkUIDailyChallengePanel.instance!.isShown);
        seen.Add(("daily challenges", Allocated(h)));
        h.Back();
        h.Advance(1.5f); // the menu buttons have grown in again

        h.Tap(Child(Home, "Daily Reward Btn"));
        Settle(h);
        Assert.True(RkUIDailyRewardPanel.instance!.isShown);
        Assert.False(RkUIDailyRewardContentContainer.instance!.arrContentItem[0]!.isDelayFinished);
        seen.Add(("daily rewards", Allocated(h)));
        h.Back();
        Settle(h);

        TapHomePlay(h);
        seen.Add(("item", Allocated(h)));
        TapItemPlay(h);
        Data.AddCurrentScore(120);
        Gm.StartPlayDeadBeginState();
        WaitFor(h, Pebblegrove.Game.GameFlow.RkGameState.Result);
        h.Advance(3f); // the score has counted up
        seen.Add(("result", Allocated(h)));

        Assert.Equal([("home", 0L), ("daily challenges", 0L), ("daily rewards", 0L), ("item", 0L), ("result", 0L)], seen);
    }
}
