/*
 * Plays visits to the item screen, where the player picks one of three items to read about, buys
 * stock with coins, and goes on to the run or back home. Stocks and coins are set through Data,
 * mostly before the screen opens, because it reads the stocks afresh at each visit. The helpers at
 * the top turn the layout into numbers that can be compared: which item is open, where the buttons
 * below it sit, and how large the coin count is drawn.
 */
using Pebblegrove.Engine.Localization;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.Screens.ScreensRun;

namespace Pebblegrove.Tests.Screens;

public sealed class ItemScreenTests
{
    private static RkUIItemBtn Btn(RkItemType type) => List.GetItemBtn(type)!;

    private static float Y(RkUIItemBtn b) => b.Transform.LocalPosition.Y;

    private static float LineY(RkUIItemBtn b) => b.bottomLineTrans!.LocalPosition.Y;

    /// <summary>
    /// The line is compared exactly, so this is true only once an opening has landed, not while it
    /// is still moving.
    /// </summary>
    private static bool IsExpanded(RkUIItemBtn b) =>
        LineY(b) == RkUIItemBtn.ExpandedLineY && b.descText!.Node.ActiveSelf && Math.Abs(b.descText.Color.A - RkUIItemBtn.MaxDescAlpha) < 1e-4f;

    /// <summary>
    /// Heights of the Color and Slow buttons; NoCrash stays at 0. A button sits 200 below a closed
    /// neighbour and 400 below the open one. With Color open, Color is at -200 and Slow at -600;
    /// with Slow open nothing lies beneath it, so the two are at -200 and -400.
    /// </summary>
    private static (float Color, float Slow) Expected(RkItemType selected) => selected switch
    {
        RkItemType.NoCrash => (-400f, -600f),
        RkItemType.Color => (-200f, -600f),
        _ => (-200f, -400f),
    };

    /// <summary>
    /// Whole hundredths hide float noise: a scale of 1.003 still reads as 100, and only a real
    /// pulse goes above it.
    /// </summary>
    private static int CoinScale100 => (int)MathF.Round(RkUINaviCoinContainer.instance!.currCoinText!.Transform.LocalScale.X * 100f);

    [Fact]
    public void The_screen_reads_the_stocks_and_opens_one_item_without_animation()
    {
        using var h = GameHarness.Boot();
        Data.AddItemNoCrash(2);
        Data.AddItemSlow(5);
        TapHomePlay(h);

        Assert.Equal("2", Btn(RkItemType.NoCrash).itemCountText!.Value);
        Assert.Equal("0", Btn(RkItemType.Color).itemCountText!.Value);
        Assert.Equal("5", Btn(RkItemType.Slow).itemCountText!.Value);
        Assert.Equal(Loc.Get("Max"), Btn(RkItemType.Slow).addBtn!.titleText!.Value);
        Assert.Equal(Loc.Get("Item/Add"), Btn(RkItemType.NoCrash).addBtn!.titleText!.Value);
        Assert.All(new[] { RkItemType.NoCrash, RkItemType.Color, RkItemType.Slow }, t => Assert.Equal("100", Btn(t).Node.FindDeep("Coin Amount")!.GetComponent<Pebblegrove.Engine.UI.Text>()!.Value));

        // exactly the selected one is open, already in place at the first frame of the screen
        var selected = List.selectedItemBtn!;
        // The first selection is placed directly, so the exact comparisons below can be made
        // without waiting.
        Assert.False(List.isSelectAnimating);
        Assert.True(IsExpanded(selected));
        foreach (var t in new[] { RkItemType.NoCrash, RkItemType.Color, RkItemType.Slow })
        {
            if (Btn(t) == selected) continue;
            Assert.Equal(RkUIItemBtn.CollapsedLineY, LineY(Btn(t)));
            Assert.Equal(0f, Btn(t).descText!.Color.A);
        }
        var (color, slow) = Expected(selected.itemType);
        Assert.Equal((0f, color, slow), (Y(Btn(RkItemType.NoCrash)), Y(Btn(RkItemType.Color)), Y(Btn(RkItemType.Slow))));
        Assert.Equal(RkUINaviContainer.ButtonShowTargetType.Back, RkUINaviContainer.instance!.leftBtnShowTargetType);
    }

    [Theory]
    [InlineData(RkItemType.NoCrash)]
    [InlineData(RkItemType.Color)]
    [InlineData(RkItemType.Slow)]
    public void Tapping_an_item_opens_it_in_0_3_s_and_the_list_ignores_taps_for_0_6_s(RkItemType target)
    {
        using var h = GameHarness.Boot();
        TapHomePlay(h);
        // The target must start closed, so if the screen opened with it, the next item is opened
        // first and 0.7 s outlast the 0.6 s lock. The arithmetic here and for the third item needs
        // the types to be numbered 0, 1 and 2: with target 0 and old 2, the third is 3 - 0 - 2 =
        // 1.
        if (List.selectedItemBtn!.itemType == target)
        {
            h.Tap(Btn((RkItemType)(((int)target + 1) % 3)).Node);
            h.Advance(0.7f);
        }
        var old = List.selectedItemBtn!;

        h.Tap(Btn(target).Node);
        Assert.True(List.isSelectAnimating);
        Assert.Same(Btn(target), List.selectedItemBtn);

        // a tap on a third item while the selection runs changes nothing
        var third = Btn((RkItemType)(3 - (int)target - (int)old.itemType));
        h.Advance(0.1f);
        h.Tap(third.Node);
        Assert.Same(Btn(target), List.selectedItemBtn);

        // Together with the 0.1 s above this makes 0.32 s less two frames: the movement has
        // landed, while the list is still locked.
        h.Advance(0.3f - 0.1f - 2 * Frame + 0.02f);
        var (color, slow) = Expected(target);
        // Positions that were animated are compared to two decimals; NoCrash never moves, so it is
        // compared exactly.
        Assert.Equal(color, Y(Btn(RkItemType.Color)), 2);
        Assert.Equal(slow, Y(Btn(RkItemType.Slow)), 2);
        Assert.Equal(0f, Y(Btn(RkItemType.NoCrash)));
        Assert.Equal(RkUIItemBtn.ExpandedLineY, LineY(Btn(target)), 2);
        Assert.Equal(RkUIItemBtn.CollapsedLineY, LineY(old), 2);
        Assert.True(List.isSelectAnimating);
        Assert.True(old.descText!.Color.A < 1e-3f); // faded out in 0.15 s, left active
        Assert.True(old.descText.Node.ActiveSelf);

        // Brings the advances to 0.64 s less two frames, past the lock, so the tap on the third
        // item now counts.
        h.Advance(0.32f);
        Assert.False(List.isSelectAnimating);
        Assert.True(IsExpanded(Btn(target)));
        h.Tap(third.Node);
        Assert.Same(third, List.selectedItemBtn);
    }

    [Fact]
    public void Tapping_the_open_item_only_clicks()
    {
        using var h = GameHarness.Boot();
        TapHomePlay(h);
        var open = List.selectedItemBtn!;
        // Taken after the visit to the item screen began, so that the taps leading there are not
        // counted.
        var clicks = HeadlessHost.Audio.OneShots.Count;
        h.Tap(open.Node);
        Assert.Equal(clicks + 1, HeadlessHost.Audio.OneShots.Count);
        Assert.False(List.isSelectAnimating);
        Assert.True(IsExpanded(open));
    }

    [Theory]
    [InlineData(99, 0, true)]    // too few coins: checked first
    [InlineData(99, 5, true)]    // ...even when the item is already at 5
    [InlineData(500, 5, false)]  // at 5 with coins: only the warning
    public void A_refused_buy_warns_and_pulses_the_coins_only_when_they_are_lacking(int coins, int stock, bool pulse)
    {
        using var h = GameHarness.Boot();
        Data.AddCoin(coins);
        Data.AddItemColor(stock);
        TapHomePlay(h);
        // A count still moving from the coins just added could be mistaken for the pulse.
        h.Advance(2f); // the coin count has settled
        int warnings = Warnings;

        h.Tap(Btn(RkItemType.Color).addBtn!.Node);
        Assert.Equal(warnings + 1, Warnings);
        Assert.Equal(coins, Data.GetCurrCoin());
        Assert.Equal(stock, Data.GetItemColorCount());
        // Samples the scale while a pulse would be under way.
        h.Advance(0.15f);
        Assert.Equal(pulse, CoinScale100 > 100);
        // short of coins, or at the most: the button looks as unavailable as it is
        Assert.True(Btn(RkItemType.Color).addBtn!.fgObj!.ActiveSelf);
    }

    [Fact]
    public void Buy_looks_unavailable_while_the_coins_fall_short_and_available_once_they_reach_the_price()
    {
        using var h = GameHarness.Boot();
        Data.AddCoin(150);
        TapHomePlay(h);
        h.Step(2);
        var add = Btn(RkItemType.Slow).addBtn!;
        // The foreground object is the unavailable look, so inactive means the item can be bought.
        Assert.False(add.fgObj!.ActiveSelf);
        h.Tap(add.Node);
        h.Step(2);
        Assert.Equal(50, Data.GetCurrCoin());
        Assert.True(add.fgObj.ActiveSelf);
        // The coins are shared, so buying one item makes the others unavailable too.
        Assert.True(Btn(RkItemType.NoCrash).addBtn!.fgObj!.ActiveSelf);
        // 50 + 50 is exactly the price of 100, and reaching it is enough.
        Data.AddCoin(50);
        h.Step(2);
        Assert.False(add.fgObj.ActiveSelf);
    }

    [Fact]
    public void Buying_takes_100_coins_each_and_the_fifth_switches_to_max()
    {
        using var h = GameHarness.Boot();
        // Pays for five items and leaves 50.
        Data.AddCoin(550);
        TapHomePlay(h);
        var btn = Btn(RkItemType.NoCrash);
        var add = btn.addBtn!;
        Assert.False(add.fgObj!.ActiveSelf);

        for (int i = 1; i <= 5; i++)
        {
            h.Tap(add.Node);
            Assert.Equal(550 - 100 * i, Data.GetCurrCoin());
            Assert.Equal(i, Data.GetItemNoCrashCount());
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), btn.itemCountText!.Value);
        }
        Assert.Equal(Loc.Get("Max"), add.titleText!.Value);
        Assert.Equal(RkUIItemAddBtn.MaxTitleColor, add.titleText.Color);
        Assert.True(add.fgObj.ActiveSelf);
        // Shows the last purchase alone, not the 500 spent in all.
        Assert.Equal("-100", RkUINaviCoinContainer.instance!.addContainer!.countText!.Value);

        int warnings = Warnings;
        h.Tap(add.Node);
        Assert.Equal(warnings + 1, Warnings);
        Assert.Equal(50, Data.GetCurrCoin());
        Assert.Equal(5, Data.GetItemNoCrashCount());

        // the next visit reads the stock afresh: below 5 (and with the coins for it) the add button is back
        Data.AddItemNoCrash(-2);
        // 50 + 100 = 150 covers the price again; with the stock at 3 but only 50 coins, the button
        // would still look unavailable.
        Data.AddCoin(100);
        TapBarBack(h);
        WaitFor(h, RkGameState.Home);
        Settle(h);
        TapHomePlay(h);
        Assert.Equal(Loc.Get("Item/Add"), add.titleText.Value);
        Assert.Equal(RkUIItemAddBtn.TitleColor, add.titleText.Color);
        Assert.False(add.fgObj.ActiveSelf);
        Assert.Equal("3", btn.itemCountText!.Value);
    }

    [Fact]
    public void Back_returns_home_through_item_end_and_play_starts_the_run()
    {
        using var h = GameHarness.Boot();
        TapHomePlay(h);
        TapBarBack(h);
        WaitFor(h, RkGameState.Home);
        Assert.Equal(["HomeBegin", "Home", "HomeEnd", "ItemBegin", "Item", "ItemEnd", "HomeBegin", "Home"], h.StateLines);
        // The Home state can be reached before the item panel has finished fading, so the panels
        // are checked only after settling.
        Settle(h);
        Assert.Equal([Home], Ui.llShownScenePanel);
        Assert.False(Item.Node.ActiveSelf);

        TapHomePlay(h);
        h.Tap(Child(Item, "Play Btn"));
        WaitFor(h, RkGameState.PlayBegin);
        // StateLines holds the states since boot, so only its last two belong to this step.
        Assert.Equal(["ItemEnd", "PlayBegin"], h.StateLines.TakeLast(2));
    }

    [Fact]
    public void The_free_item_offer_stays_unavailable_while_no_video_can_be_had()
    {
        using var h = GameHarness.Boot();
        // Set before the item screen opens, so the offer finds no video from its first frame.
        HeadlessHost.Fakes.AdVideo.IsSupported = false;
        TapHomePlay(h);
        var offer = Item.randomItemContainer!.playADBtn!;
        h.Advance(3f);
        Assert.True(offer.fgGameObj!.ActiveSelf);
        Assert.Equal(RkUIRandomItemPlayADBtn.UnavailableTitleColor, offer.titleText!.Color);
        int warnings = Warnings;
        h.Tap(offer.Node);
        // A tap on the unavailable offer is answered with one warning and must log no error.
        Assert.Equal(warnings + 1, Warnings);
        Assert.Empty(h.Errors);
    }
}
