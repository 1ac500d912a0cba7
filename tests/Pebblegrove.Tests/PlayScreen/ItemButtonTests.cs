/*
 * Taps the three item buttons in a booted game and checks the stock, the effect, the two progress
 * bars, the sounds and the bounce at wave begin. Each test boots, sets the stocks, then starts the
 * run, and follows the game clock from there. A tap uses an item only in Play, with stock left and
 * the button ready; otherwise it plays the warning sound and leaves the stock as it was. The
 * button's busy time and the play manager's effect run separately, which shows when a run ends
 * while an item is active.
 */
using System.Numerics;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.PlayScreen;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.PlayScreen.PlayRun;

namespace Pebblegrove.Tests.PlayScreen;

public sealed class ItemButtonTests
{
    /// <summary>
    /// In seconds. Changes show only at frame ends, so a measured time can be off by a frame or so
    /// at either end.
    /// </summary>
    private const float Tolerance = 2.5f * GameHarness.FrameTime;

    private static void SetStocks(int noCrash, int color, int slow)
    {
        // Adds the difference to reach the wanted count from whatever the data holds; it is
        // negative when the stock is above the target, such as -2 from 3 to 1.
        Data.AddItemNoCrash(noCrash - Data.GetItemNoCrashCount());
        Data.AddItemColor(color - Data.GetItemColorCount());
        Data.AddItemSlow(slow - Data.GetItemSlowCount());
    }

    /// <summary>
    /// Slow is the fallback arm, so a new item type would read the slow stock until it gets an arm
    /// of its own.
    /// </summary>
    private static int Stock(RkItemType item) => item switch
    {
        RkItemType.NoCrash => Data.GetItemNoCrashCount(),
        RkItemType.Color => Data.GetItemColorCount(),
        _ => Data.GetItemSlowCount(),
    };

    /// <summary>
    /// The busy time counts from the tap and includes the duration: NoCrash acts for 10 s and then
    /// waits 20 s more, 30 s in all.
    /// </summary>
    [Theory]
    [InlineData(RkItemType.NoCrash, 10f, 30f)]
    [InlineData(RkItemType.Color, 3f, 16f)]
    [InlineData(RkItemType.Slow, 5f, 20f)]
    public void An_item_acts_for_its_duration_and_keeps_its_button_busy_until_its_use_delay_ran_down(RkItemType item, float duration, float busy)
    {
        using var h = GameHarness.Boot();
        SetStocks(2, 2, 2);
        FirstRunPastTutorial(h);
        // The test goes through two full busy times, 60 s for NoCrash, and must still be in Play
        // at its end.
        KeepAlive();
        WaitFor(h, RkGameState.Play);
        var btn = Button(item);
        Assert.Equal("2", btn.itemCountText!.Value);
        Assert.True(btn.IsReady);
        Assert.False(btn.progressActiveItem!.Enabled || btn.progressUsingItem!.Enabled);

        // The sound counts add up over the whole game, so each check compares with a count taken
        // before the tap.
        int normal = OneShots(NormalClip);
        h.Tap(btn.Node);
        // The tap has used up a frame by the time it returns; taking it off gives the moment the
        // item started.
        float used = GameTime(h) - GameHarness.FrameTime;
        Assert.Equal(normal + 1, OneShots(NormalClip));
        Assert.Equal(1, Stock(item));
        Assert.Equal("1", btn.itemCountText.Value);
        Assert.Equal(btn.bgActiveColor, btn.bgImg!.Color);
        Assert.True(btn.progressActiveItem.Enabled && btn.progressUsingItem!.Enabled);
        Assert.True(EffectOn(item));

        // the effect bar runs down over the duration; a tap meanwhile only warns
        h.Advance(duration / 2f);
        Assert.InRange(btn.progressUsingItem.FillAmount, 0.45f, 0.55f);
        // The busy bar stays full while the effect lasts and starts to run down only after it.
        Assert.Equal(1f, btn.progressActiveItem.FillAmount);
        int warnings = OneShots(WarningClip);
        h.Tap(btn.Node);
        Assert.Equal(warnings + 1, OneShots(WarningClip));
        Assert.Equal(1, Stock(item));

        h.StepUntil(() => !btn.progressUsingItem.Enabled, duration);
        Assert.Equal(duration, GameTime(h) - used, Tolerance);
        Assert.False(EffectOn(item));
        Assert.True(btn.progressActiveItem.Enabled);

        // then the busy bar runs down over the use delay
        h.Advance((busy - duration) / 2f);
        // Half of the use delay, not of the whole busy time: for NoCrash 10 of the 20 s after the
        // effect, so about 0.5 is left.
        Assert.InRange(btn.progressActiveItem.FillAmount, 0.45f, 0.55f);
        h.Tap(btn.Node);
        Assert.Equal(warnings + 2, OneShots(WarningClip));
        h.StepUntil(() => btn.IsReady, busy);
        Assert.Equal(busy, GameTime(h) - used, Tolerance);

        // the last one: dark grey with 0, and it still runs to its end
        h.Tap(btn.Node);
        Assert.Equal(0, Stock(item));
        Assert.Equal("0", btn.itemCountText.Value);
        Assert.Equal(RkUIPlayItemBtn.EmptyBgColor, btn.bgImg.Color);
        Assert.True(EffectOn(item));
        h.Advance(busy + 0.1f);
        // Ready means that no time is running, not that there is stock: the button is ready at 0,
        // and the next tap warns because nothing is left.
        Assert.True(btn.IsReady);
        Assert.False(EffectOn(item));
        h.Tap(btn.Node);
        Assert.Equal(warnings + 3, OneShots(WarningClip));
        Assert.Equal(RkGameState.Play, Gm.currGameState);
    }

    [Fact]
    public void A_tap_with_no_stock_warns_and_changes_nothing()
    {
        using var h = GameHarness.Boot();
        SetStocks(0, 0, 0);
        FirstRunPastTutorial(h);
        WaitFor(h, RkGameState.Play);
        foreach (var item in new[] { RkItemType.NoCrash, RkItemType.Color, RkItemType.Slow })
        {
            var btn = Button(item);
            // The count and the grey are already there when play starts, before any tap.
            Assert.Equal("0", btn.itemCountText!.Value);
            Assert.Equal(RkUIPlayItemBtn.EmptyBgColor, btn.bgImg!.Color);
            int warnings = OneShots(WarningClip);
            h.Tap(btn.Node);
            Assert.Equal(warnings + 1, OneShots(WarningClip));
            Assert.True(btn.IsReady);
            Assert.False(btn.progressUsingItem!.Enabled);
            Assert.False(EffectOn(item));
            Assert.Equal(0, Stock(item));
        }
    }

    [Fact]
    public void A_tap_outside_play_warns_during_play_begin_and_the_death_slow_down()
    {
        using var h = GameHarness.Boot();
        SetStocks(3, 3, 3);
        FirstRunPastTutorial(h);
        Assert.Equal(RkGameState.PlayBegin, Gm.currGameState);
        int warnings = OneShots(WarningClip);
        h.Tap(Items.slowBtn!.Node);
        Assert.Equal(warnings + 1, OneShots(WarningClip));
        Assert.Equal(3, Data.GetItemSlowCount());

        WaitFor(h, RkGameState.Play);
        Gm.StartPlayDeadBeginState();
        h.Tap(Items.noCrashBtn!.Node);
        Assert.Equal(warnings + 2, OneShots(WarningClip));
        Assert.Equal(3, Data.GetItemNoCrashCount());
        // A refused tap does not start the busy time.
        Assert.True(Items.noCrashBtn.IsReady);
    }

    /// <summary>
    /// A delay of -1 means no bounce. The 0.3 s steps count only the buttons with stock: with 2, 0
    /// and 4 the slow button comes second, at 0.3 s and not at 0.6.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 0f, 0.3f, 0.6f)]
    [InlineData(0, 0, 1, -1f, -1f, 0f)]
    [InlineData(2, 0, 4, 0f, -1f, 0.3f)]
    [InlineData(0, 5, 0, -1f, 0f, -1f)]
    public void At_every_wave_begin_the_buttons_with_stock_bounce_one_after_another(int noCrash, int color, int slow,
        float noCrashDelay, float colorDelay, float slowDelay)
    {
        using var h = GameHarness.Boot();
        SetStocks(noCrash, color, slow);
        FirstRunPastTutorial(h);
        // The first monster on the board marks the wave begin, from which the delays are measured.
        h.StepUntil(() => Monsters > 0, 5f);
        float begin = GameTime(h);

        var buttons = new RkUIPlayItemBtn[] { Items.noCrashBtn!, Items.colorBtn!, Items.slowBtn! };
        var started = new float[] { -1f, -1f, -1f };
        var peak = new Vector3[3];
        // The last bounce can start at 0.6 s, which leaves it 0.9 s to go there and back before
        // the checks for rest.
        while (GameTime(h) - begin < 1.5f)
        {
            h.Step();
            for (int i = 0; i < 3; i++)
            {
                var t = buttons[i].Transform;
                // A bounce shows in the scale one frame after it starts, so a frame is taken off.
                // The small margin over 1 keeps rounding from counting as a start.
                if (started[i] < 0f && t.LocalScale.X > 1.0001f) started[i] = GameTime(h) - GameHarness.FrameTime - begin;
                // Keeps the height from the frame with the largest scale, so both values belong to
                // the same moment.
                if (t.LocalScale.X > peak[i].X) peak[i] = new Vector3(t.LocalScale.X, t.LocalPosition.Y, 0f);
            }
        }
        float[] expected = [noCrashDelay, colorDelay, slowDelay];
        for (int i = 0; i < 3; i++)
        {
            if (expected[i] < 0f)
            {
                Assert.Equal(-1f, started[i]);
                continue;
            }
            Assert.Equal(expected[i], started[i], Tolerance);
            // Sampling once a frame can miss the very top of the bounce, hence a range below 1.5.
            Assert.InRange(peak[i].X, 1.45f, 1.5f);
            Assert.InRange(peak[i].Y, 18f, 19.2f);
            // there and back: at rest again
            Assert.Equal(Vector3.One, buttons[i].Transform.LocalScale);
            Assert.Equal(0f, buttons[i].Transform.LocalPosition.Y, 3);
        }
    }

    [Fact]
    public void An_item_used_at_the_end_of_a_run_finishes_in_the_next_whose_button_is_ready_from_play_begin()
    {
        using var h = GameHarness.Boot();
        SetStocks(0, 0, 2);
        FirstRunPastTutorial(h);
        WaitFor(h, RkGameState.Play);
        var btn = Items.slowBtn!;
        h.Tap(btn.Node);
        float used = GameTime(h) - GameHarness.FrameTime;
        Assert.False(btn.IsReady);
        Die(h);

        Gm.ContinuePlayState(0);
        WaitFor(h, RkGameState.PlayBegin);
        // Guards the setup: had the effect already run out, the checks below would say nothing
        // about an item carried over.
        Assert.True(GameTime(h) - used < RkPlayManager.ItemSlowDuration);
        // The new run has reset the button, although its 20 s of busy time are far from over and
        // the effect still runs in the play manager.
        Assert.True(btn.IsReady);
        Assert.False(btn.progressUsingItem!.Enabled);
        Assert.Equal("1", btn.itemCountText!.Value);
        Assert.Equal(RkConst.PlayBarBgDefaultColor, Panel.bgFillImg!.Color);

        // the slow item's end still runs, now: the bars fade in from the slow colour
        h.StepUntil(() => Panel.bgFillImg.Color != RkConst.PlayBarBgDefaultColor, 5f);
        Assert.Equal(RkPlayManager.ItemSlowDuration, GameTime(h) - used, Tolerance);
        Assert.True(btn.IsReady);

        WaitFor(h, RkGameState.Play);
        h.Tap(btn.Node);
        Assert.Equal(0, Data.GetItemSlowCount());
        // The old item's end does not get in the way of a new use, which slows the run again.
        Assert.Equal(RkPlayManager.PlaySpeedItemSlow, Pm.playSpeed);
    }

    [Fact]
    public void Hiding_the_panel_puts_a_bouncing_button_back_in_its_place()
    {
        using var h = GameHarness.Boot();
        SetStocks(1, 1, 1);
        FirstRunPastTutorial(h);
        h.StepUntil(() => Monsters > 0, 5f);
        // The bounces start at 0, 0.3 and 0.6 s, so at 0.45 s the first is still under way and the
        // slow button's has yet to start.
        h.Advance(0.45f);
        Assert.NotEqual(Vector3.One, Items.noCrashBtn!.Transform.LocalScale);
        Panel.Hide(true);
        foreach (var b in new RkUIPlayItemBtn[] { Items.noCrashBtn, Items.colorBtn!, Items.slowBtn! })
        {
            Assert.Equal(Vector3.One, b.Transform.LocalScale);
            // The place to return to is the position the button has stored, not the origin.
            Assert.Equal(b.vec3LocalPos, b.Transform.LocalPosition);
        }
        // the slow button's bounce was still waiting for its delay: it never comes
        h.Advance(1f);
        Assert.Equal(Vector3.One, Items.slowBtn!.Transform.LocalScale);
    }
}
