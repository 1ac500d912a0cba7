/*
 * Taps an unselected item, presses play after a set delay while the list is still animating, then
 * dies, goes home and opens the item screen again. The second visit must show rows, bottom lines
 * and descriptions at their resting values, with no trace of the animation that was cut. Row
 * positions are checked twice, at once and a second later.
 */
using System.Numerics;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Screens;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.Screens.ScreensRun;

namespace Pebblegrove.Tests.Screens;

/// <summary>A selection cut short by the play button leaves nothing behind for the next visit of the item screen.</summary>
public sealed class ItemAccordionVisitTests
{
    private static readonly RkItemType[] Types = [RkItemType.NoCrash, RkItemType.Color, RkItemType.Slow];

    /// <summary>
    /// The four delays fall inside the 0.6 s for which a selection locks the list: 0.05 and 0.2 s
    /// cut the 0.3 s row movement itself, 0.4 and 0.55 s the wait after it.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.2f)]
    [InlineData(0.4f)]
    [InlineData(0.55f)]
    public void A_selection_cut_by_play_leaves_the_next_visit_laid_out(float playAfter)
    {
        using var h = GameHarness.Boot();
        TapHomePlay(h);
        // Tapping the item that is already open starts no animation, so one that differs from it
        // is picked.
        var other = Types.First(t => t != List.selectedItemBtn!.itemType);
        h.Tap(List.GetItemBtn(other)!.Node);
        Assert.True(List.isSelectAnimating);
        h.Advance(playAfter);
        h.Tap(Child(Item, "Play Btn"));
        WaitFor(h, RkGameState.Play);
        Gm.StartPlayDeadBeginState();
        WaitFor(h, RkGameState.Result);
        h.Advance(3f);
        TapResultHome(h);
        TapHomePlay(h);

        var selected = List.selectedItemBtn!;
        // A closed row takes 200 and the open one 400. With Color open, Color sits at -200 and
        // Slow at -200 - 400 = -600.
        var (color, slow) = selected.itemType switch
        {
            RkItemType.NoCrash => (-400f, -600f),
            RkItemType.Color => (-200f, -600f),
            _ => (-200f, -400f),
        };
        Assert.False(List.isSelectAnimating);
        Assert.Equal(new Vector3(0f, 0f, 0f), List.itemNoCrashBtn!.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, color, 0f), List.itemColorBtn!.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, slow, 0f), List.itemSlowBtn!.Transform.LocalPosition);
        foreach (var t in Types)
        {
            var b = List.GetItemBtn(t)!;
            bool open = b == selected;
            Assert.Equal(open ? RkUIItemBtn.ExpandedLineY : RkUIItemBtn.CollapsedLineY, b.bottomLineTrans!.LocalPosition.Y);
            Assert.Equal(open, b.descText!.Node.ActiveSelf);
            Assert.Equal(open ? RkUIItemBtn.MaxDescAlpha : 0f, b.descText.Color.A, 4);
            Assert.Equal(Vector3.One, b.descText.Transform.LocalScale);
        }

        // and it stays so: nothing left over moves a row afterwards
        h.Advance(1f);
        Assert.Equal(new Vector3(0f, color, 0f), List.itemColorBtn.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, slow, 0f), List.itemSlowBtn.Transform.LocalPosition);
        Assert.Equal(RkUIItemBtn.ExpandedLineY, selected.bottomLineTrans!.LocalPosition.Y);
    }
}
