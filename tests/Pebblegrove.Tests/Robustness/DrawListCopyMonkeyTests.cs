using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Tests.Engine.UI;
using Xunit.Abstractions;

namespace Pebblegrove.Tests.Robustness;

/// <summary>
/// The monkey plays every screen (panels sliding and fading, scroll views, the board's signs and labels, runs,
/// restarts) while, after every frame, the draw list that copies unchanged subtrees is held against one walked
/// from scratch: a change the interface fails to report shows here as a stale item.
/// </summary>
public sealed class DrawListCopyMonkeyTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(3)] // phone
    [InlineData(4)] // tall
    [InlineData(5)] // tablet
    public void The_copied_draw_list_equals_a_full_walk_on_every_frame_of_a_monkey_run(int seed)
    {
        const int frames = 40_000;
        using var monkey = new Monkey(seed);
        var cached = new UiDrawList();
        var reference = new UiDrawList { RebuildEverything = true };
        long walked = 0, items = 0;
        monkey.AfterFrame = () =>
        {
            var rt = monkey.Harness.Runtime;
            cached.Build(rt);
            reference.Build(rt);
            DrawListCompare.AssertSameItems(reference, cached, monkey.Describe("draw list"));
            walked += cached.Walked;
            items += cached.Count;
        };
        monkey.Run(frames);
        monkey.CollectErrors();
        output.WriteLine($"seed {seed} on the {monkey.Device} screen: {items / frames} items and {walked / (double)frames:0.0} subtrees walked a frame; states {string.Join(" ", monkey.StatesSeen.Order())}");
        Assert.True(monkey.Errors.Count == 0, monkey.Describe("errors were logged:\n" + string.Join("\n", monkey.Errors.Take(5))));
        Assert.Contains(RkGameState.Play, monkey.StatesSeen);
        Assert.True(items / frames > 20, "the interface drew almost nothing");
    }
}
