using Pebblegrove.Game.GameFlow;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.PlayScreen.PlayRun;

namespace Pebblegrove.Tests.PlayScreen;

/// <summary>An item used just before a run was lost must not cut short the same item used again after the continue.</summary>
public sealed class ItemUseAcrossContinueTests
{
    private const float Tolerance = 2.5f * GameHarness.FrameTime;

    [Theory]
    [InlineData(RkItemType.NoCrash, 10f, 30f)]
    [InlineData(RkItemType.Color, 3f, 16f)]
    [InlineData(RkItemType.Slow, 5f, 20f)]
    public void The_second_use_after_a_continue_runs_its_whole_duration_and_delay(RkItemType item, float duration, float busy)
    {
        using var h = GameHarness.Boot();
        Data.AddItemNoCrash(2);
        Data.AddItemColor(2);
        Data.AddItemSlow(2);
        FirstRunPastTutorial(h);
        WaitFor(h, RkGameState.Play);
        KeepAlive();
        var btn = Button(item);

        // the first use, then the run is lost 1 s later and continued at once
        h.Tap(btn.Node);
        h.Advance(1f);
        Gm.StartPlayDeadBeginState();
        WaitFor(h, RkGameState.Result);
        Gm.ContinuePlayState(0);
        WaitFor(h, RkGameState.Play);
        KeepAlive();
        Assert.True(btn.IsReady);

        // the second use: the first one's late end touches neither its effect nor its bars
        h.Tap(btn.Node);
        float used = GameTime(h) - GameHarness.FrameTime;
        Assert.True(EffectOn(item));
        h.StepUntil(() => !btn.progressUsingItem!.Enabled || !EffectOn(item), duration + 1f);
        Assert.Equal(duration, GameTime(h) - used, Tolerance);
        Assert.False(EffectOn(item));
        Assert.False(btn.progressUsingItem!.Enabled);
        h.StepUntil(() => btn.IsReady, busy + 1f);
        Assert.Equal(busy, GameTime(h) - used, Tolerance);
    }
}
