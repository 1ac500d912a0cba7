using Pebblegrove.Game.GameFlow;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.Screens.ScreensRun;

namespace Pebblegrove.Tests.Screens;

/// <summary>A panel that has started to fade out takes no taps: a quick second tap never pays or goes anywhere twice.</summary>
public sealed class FadingPanelTapTests
{
    // a double click of a mouse: the second press comes about 120 ms after the first
    private const float SecondTapAfter = 0.12f;

    [Theory]
    [InlineData("continue", "continue", RkGameState.Play, 400, 1)]
    [InlineData("continue", "home", RkGameState.Play, 400, 1)]
    [InlineData("home", "continue", RkGameState.Home, 500, 0)]
    [InlineData("home", "home", RkGameState.Home, 500, 0)]
    public void On_the_result_the_second_of_two_quick_taps_does_nothing(string first, string second, RkGameState endsIn, int coins, int continues)
    {
        using var h = GameHarness.Boot();
        Data.AddCoin(500);
        RunToResult(h, 30);
        var box = Result.continueContainer!;
        var tap = new Dictionary<string, Pebblegrove.Engine.Core.Node> { ["continue"] = box.coinBtn!.Node, ["home"] = box.closeBtn!.Node };

        h.Tap(tap[first]);
        h.Advance(SecondTapAfter - 2 * Frame);
        Assert.True(Result.canvasGroup!.Alpha > 0.3f, "the result is still in view for the second tap");
        h.Tap(tap[second]);
        WaitFor(h, endsIn);

        Assert.Equal(coins, Data.GetCurrCoin());
        Assert.Equal(continues, Gm.continueCount);
        Assert.Equal(1, h.StateLines.Count(s => s == "ResultEnd"));
    }

    [Fact]
    public void A_continue_is_taken_only_on_the_result_screen_once_per_visit()
    {
        using var h = GameHarness.Boot();
        RunToResult(h, 10);
        Gm.ContinuePlayState(0);
        Gm.ContinuePlayState(0);
        Assert.Equal((1, 1), (Gm.continueCount, Gm.rewardVideoContinueCount));
        WaitFor(h, RkGameState.Play);
        Gm.ContinuePlayState(100);
        Assert.Equal(1, Gm.continueCount);
        Assert.Equal(RkGameState.Play, Gm.currGameState);
    }

    [Fact]
    public void The_coin_continue_turns_unavailable_at_the_tap()
    {
        using var h = GameHarness.Boot();
        Data.AddCoin(500);
        RunToResult(h, 10);
        var coin = Result.continueContainer!.coinBtn!;
        Assert.False(coin.fgGameObj!.ActiveSelf);
        h.Tap(coin.Node);
        Assert.True(coin.fgGameObj.ActiveSelf);
    }

    [Fact]
    public void Every_scene_panel_refuses_taps_from_the_moment_its_hide_starts()
    {
        using var h = GameHarness.Boot();
        Data.AddCoin(500);

        // home: play, then the play button again while home fades out
        Settle(h);
        h.Tap(Child(Home, "Play Btn"));
        h.Tap(Child(Home, "Play Btn"));
        WaitFor(h, RkGameState.Item);
        Assert.Equal(1, h.StateLines.Count(s => s == "HomeEnd"));
        Settle(h);

        // item screen: play, then a paid add while it fades out
        h.Tap(Child(Item, "Play Btn"));
        Assert.True(Item.Node.ActiveSelf);
        h.Tap(List.itemNoCrashBtn!.addBtn!.Node);
        Assert.Equal(500, Data.GetCurrCoin());
        Assert.Equal(0, Data.GetItemNoCrashCount());
        WaitFor(h, RkGameState.Play);

        // every panel that is shown again takes taps again
        Gm.StartPlayDeadBeginState();
        WaitFor(h, RkGameState.Result);
        h.Advance(3f);
        TapResultHome(h);
        h.Tap(Child(Home, "Play Btn"));
        WaitFor(h, RkGameState.Item);
        Assert.Equal(2, h.StateLines.Count(s => s == "HomeEnd"));
    }
}
