/*
 * Checks the bar at the top of the screen: the coin count with its change label, the rank, the
 * corner and shop buttons, and the best-score display. Each test boots its own game, calls the bar
 * or the player's record, advances the harness clock to a chosen moment of an animation and reads
 * texts, colours, alpha or positions there. The waits are therefore part of the expectation, and
 * changing an animation's length means changing them too. Shown turns the drawn coin text back
 * into a number, and AssertIconLaidOut measures the icon against the drawn digits.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.GameFlow;
using static Pebblegrove.Tests.UI.UiBoot;

namespace Pebblegrove.Tests.UI;

public sealed class NaviBarTests
{
    /// <summary>
    /// Looked up at each use rather than kept, since every test boots a new game; valid only after
    /// Boot.
    /// </summary>
    private static RkUINaviCoinContainer Coins => RkUINaviCoinContainer.instance!;
    private static RkUINaviContainer Bar => RkUINaviContainer.instance!;

    /// <summary>
    /// The total is the new one, so the count starts at total minus change: 1100 and 400 start at
    /// 700, 0 and -100 start at 100. A change of 5 takes half a second, the larger ones one second.
    /// </summary>
    [Theory]
    [InlineData(100, 5, "+5", 0.5f)]
    [InlineData(130, 30, "+30", 1f)]
    [InlineData(1100, 400, "+400", 1f)] // the count never takes longer than a second
    [InlineData(0, -100, "-100", 1f)]
    public void A_change_shows_its_label_and_runs_the_count_from_the_old_total(int total, int change, string label, float duration)
    {
        using var h = Boot(testPanels: 0);
        Coins.SetCoinCount(total, change);
        Assert.Equal(label, Coins.addContainer!.countText!.Value);

        // the count starts at the old total and reaches the new one after the duration
        h.Step();
        int first = Shown();
        // Min and Max let the same check serve a falling count: 0 with -100 gives the range 0 to
        // 100. The old total itself is allowed, as one frame may move the count by less than a
        // coin.
        Assert.InRange(first, Math.Min(total - change, total), Math.Max(total - change, total));
        Assert.NotEqual(total, first);
        // One frame has already run, so the time starts at one frame and not at zero.
        float t = Frame;
        // The 2 s limit ends the loop if the count never arrives; the range check below then
        // fails.
        while (Shown() != total && t < 2f) { h.Step(); t += Frame; }
        Assert.InRange(t, duration - 2 * Frame, duration + 2 * Frame);
        Assert.Equal(RkGlobalFunctions.GetModifiedNumberText(total), Coins.currCoinText!.Value);
        AssertIconLaidOut();
    }

    [Fact]
    public void Small_changes_show_at_once_and_zero_does_nothing()
    {
        using var h = Boot(testPanels: 0);
        Coins.SetCoinCount(95);
        Coins.SetCoinCount(97, 2);
        Assert.Equal("97", Coins.currCoinText!.Value);
        Assert.Equal("+2", Coins.addContainer!.countText!.Value);
        // A change of 2 skips the count but still shows its label.
        Assert.False(Coins.IsCountAnimating);

        h.Advance(4f); // the label is gone again
        Assert.Equal(0f, Coins.addContainer.canvasGroup!.Alpha);
        Coins.SetCoinCount(97, 0);
        h.Advance(0.3f);
        Assert.Equal(0f, Coins.addContainer.canvasGroup.Alpha);
        // The old text is still there, so a change of zero neither raises the label nor rewrites
        // it.
        Assert.Equal("+2", Coins.addContainer.countText.Value);
    }

    [Fact]
    public void A_second_change_cancels_the_running_count_and_starts_from_its_own_old_total()
    {
        using var h = Boot(testPanels: 0);
        Coins.SetCoinCount(100, 100);
        h.Advance(0.3f);
        // The first count runs from 0 to 100 in a second and is caught on its way.
        Assert.InRange(Shown(), 1, 99);
        Coins.SetCoinCount(1000, 20); // from 980
        h.Step();
        // The first count stood below 100, so a value of 980 or more shows that the second starts
        // from its own old total and not from the number on screen.
        Assert.InRange(Shown(), 980, 999);
        h.Advance(1f);
        Assert.Equal("1,000", Coins.currCoinText!.Value);
        AssertIconLaidOut();
    }

    [Fact]
    public void The_change_label_stays_3_s_after_the_last_change_then_fades()
    {
        using var h = Boot(testPanels: 0);
        var group = Coins.addContainer!.canvasGroup!;
        Coins.SetCoinCount(10, 10);
        // Long enough for the label to have faded in completely.
        h.Advance(0.32f);
        Assert.Equal(1f, group.Alpha);
        h.Advance(2f);
        Coins.SetCoinCount(20, 10); // within the 3 s: the wait starts again
        // This is 4.82 s after the first change but only 2.5 s after the second, so a wait still
        // bound to the first would have hidden the label by now.
        h.Advance(2.5f);
        Assert.Equal(1f, group.Alpha);
        // 3.15 s after the second change the fade is under way; 0.3 s later it is over.
        h.Advance(0.65f);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        h.Advance(0.3f);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void A_plain_total_stops_a_running_count_and_its_label_and_no_change_is_too_large_to_show()
    {
        using var h = Boot(testPanels: 0);
        Coins.SetCoinCount(100, 100);
        h.Advance(0.3f);
        Coins.SetCoinCount(5);
        Assert.Equal(0f, Coins.addContainer!.canvasGroup!.Alpha);
        // Longer than the one second a count may take: a count that had not been stopped would
        // have ended at 100 instead of 5.
        h.Advance(1.5f);
        Assert.Equal(5, Shown());
        Assert.Equal(0f, Coins.addContainer.canvasGroup.Alpha);

        // The old total is int.MinValue minus itself, which is 0. The change has no positive
        // counterpart in an int, so a label built with Math.Abs would throw.
        Coins.SetCoinCount(int.MinValue, int.MinValue);
        Assert.Equal("-2147483648", Coins.addContainer.countText!.Value);
        h.Advance(1.5f);
        Assert.Equal(int.MinValue, Shown());
    }

    [Fact]
    public void The_bar_follows_every_change_of_the_records_coins_and_coins_told_later_wait_for_their_telling()
    {
        using var h = Boot(testPanels: 0);
        var data = Pebblegrove.Game.PlayerData.RkDataManager.instance!;
        int start = data.GetCurrCoin();
        // The test never calls SetCoinCount here: the record itself has to tell the bar.
        data.AddCoin(30);
        Assert.Equal("+30", Coins.addContainer!.countText!.Value);
        h.Advance(1.1f);
        Assert.Equal(start + 30, Shown());

        // Lets the "+30" label fade out, so that the alpha of 0 checked below can only mean that
        // the later coins were not announced.
        h.Advance(4f);
        data.AddCoinToldLater(200);
        h.Advance(1.1f);
        Assert.Equal(start + 30, Shown());
        Assert.Equal(0f, Coins.addContainer.canvasGroup!.Alpha);
        data.TellCoinsAdded(200);
        Assert.Equal("+200", Coins.addContainer.countText!.Value);
        h.Advance(1.1f);
        Assert.Equal(start + 230, Shown());
        // The record holds 30 and 200 more, so telling the coins only announces them and does not
        // add them again.
        Assert.Equal(start + 230, data.GetCurrCoin());
    }

    /// <summary>
    /// A character counts 33 units and the gap 10. "+5" has two characters and puts the icon at
    /// -76; "-100" has four, -142, and moves back by half a character to -125.5.
    /// </summary>
    [Theory]
    [InlineData(5, -(2 * 33f + 10f))]            // "+5"
    [InlineData(-100, -(4 * 33f + 10f) + 16.5f)] // "-100": half a character further right
    public void The_change_icon_sits_left_of_the_change(int change, float iconX)
    {
        using var h = Boot(testPanels: 0);
        Coins.SetCoinCount(200, change);
        Assert.Equal(iconX, Coins.addContainer!.coinIconRectTrans!.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Not_enough_coins_pulses_the_count_and_shakes_the_shop_button()
    {
        using var h = Boot(testPanels: 0);
        var text = Coins.currCoinText!.Transform;
        var shop = Coins.shopBtn!.Transform;
        Coins.FocusAniCurrentCoinLack();
        h.Advance(0.3f);
        // Three round trips in 1.8 s take 0.6 s each, so 0.3 s is the peak of the first one.
        Assert.Equal(1.3f, text.LocalScale.X, 2);
        h.Advance(0.15f);
        Assert.NotEqual(0f, shop.LocalEulerAngles.Z);
        h.Advance(1.45f); // 1.8 s: three round trips and six shakes are over
        Assert.Equal(Vector3.One, text.LocalScale);
        Assert.Equal(0f, shop.LocalEulerAngles.Z, 3);
    }

    /// <summary>
    /// A smaller rank number is better: 120 to 118 is up, 118 to 120 is down. Coming from no rank
    /// counts as up, and the change is cut to "999+".
    /// </summary>
    [Theory]
    [InlineData(-1, 5000, "5,000", "999+", true)]
    [InlineData(120, 118, "118", "2", true)]
    [InlineData(118, 120, "120", "2", false)]
    public void Rank_changes_show_arrow_colour_and_size(int from, int to, string shown, string change, bool up)
    {
        using var h = Boot(testPanels: 0);
        var rank = Bar.rankContainer!;
        Assert.Equal(RkUINaviRankContainer.NoRankText, rank.currRankText!.text!.Value);
        Assert.False(rank.addRankArrow!.Enabled);
        // The row with -1 makes no call here and starts from the rankless state of a fresh boot.
        if (from > 0) rank.SetRank(from);
        rank.SetRank(to);
        Assert.Equal(shown, rank.currRankText.text.Value);
        Assert.True(rank.addRankArrow.Enabled);
        Assert.True(rank.addRankText!.Enabled);
        Assert.Equal(change, rank.addRankText.Value);
        var colour = up ? RkUINaviRankContainer.rankUpColor : RkUINaviRankContainer.rankDownColor;
        Assert.Equal(colour, rank.addRankArrow.Color);
        Assert.Equal(colour, rank.addRankText.Color);
        // One arrow serves both directions; a Y scale of -1 turns it upside down.
        Assert.Equal(up ? 1f : -1f, rank.addRankArrow.Transform.LocalScale.Y);
        h.Advance(0.5f);
        Assert.NotEqual(RkUINaviRankContainer.rankDefaultColor, rank.currRankText.text.Color);
        h.Advance(0.6f);
        Assert.Equal(RkUINaviRankContainer.rankDefaultColor, rank.currRankText.text.Color);
    }

    [Fact]
    public void The_same_rank_again_changes_nothing_and_losing_the_rank_shows_no_rank()
    {
        using var h = Boot(testPanels: 0);
        var rank = Bar.rankContainer!;
        rank.SetRank(40);
        rank.SetRank(40);
        Assert.Equal(40, rank.lastRank);
        rank.SetRank(-1);
        Assert.Equal(RkUINaviRankContainer.NoRankText, rank.currRankText!.text!.Value); // no rank: a dash, not 999,999
        Assert.Equal(RkUINaviRankContainer.NoRankShown, rank.lastRank);
        Assert.Equal(RkUINaviRankContainer.rankUpColor, rank.addRankArrow!.Color); // -1 counts as "better"
        // The -1 goes into the difference as it is: 40 - (-1) = 41.
        Assert.Equal("41", rank.addRankText!.Value);
    }

    /// <summary>
    /// For the tall screen 1080 * 1920 / 2340 is 886.15, and less 960 that leaves -73.85.
    /// </summary>
    [Theory]
    [InlineData("phone", 0f)]
    [InlineData("tablet", 0f)]
    [InlineData("tall", 1080f * 1920f / 2340f - 960f)] // about 74 units down
    public void Tall_screens_move_the_bar_down(string device, float offset)
    {
        using var h = Boot(device, testPanels: 0);
        var rect = RectTransform.Of(Bar.Node)!;
        // Both offsets move by the same amount, so the bar shifts without changing its height.
        Assert.Equal(offset, rect.OffsetMin.Y, 2);
        Assert.Equal(offset, rect.OffsetMax.Y, 2);
        if (device == "tall") Assert.InRange(offset, -74.5f, -73.5f);
    }

    [Fact]
    public void The_corner_button_swaps_between_settings_and_back_on_real_time()
    {
        using var h = Boot(testPanels: 0);
        var settings = Bar.settingBtnObj!;
        var back = Bar.backBtnObj!;
        Bar.ShowSettingsBtn();
        h.Advance(0.65f);
        Assert.Equal(Vector3.One, settings.Transform.LocalScale);
        Assert.False(back.ActiveSelf);

        h.Runtime.Time.TimeScale = 0f; // the settings screen pauses the game; the bar keeps moving
        Bar.ShowBackBtn();
        Bar.ShowBackBtn(); // already the target: nothing restarts
        // Half of the swap: the old button has gone and the new one is active, but it needs the
        // second half to reach full size.
        h.Advance(0.32f);
        Assert.False(settings.ActiveSelf);
        Assert.True(back.ActiveSelf);
        h.Advance(0.32f);
        Assert.Equal(Vector3.One, back.Transform.LocalScale);
        Assert.Equal(RkUINaviContainer.ButtonShowTargetType.Back, Bar.leftBtnShowTargetType);
        h.Runtime.Time.TimeScale = 1f;
    }

    [Fact]
    public void The_shop_button_leaves_for_the_run_and_returns_at_the_result()
    {
        using var h = Boot(testPanels: 0);
        var shop = Coins.shopBtn!.Node;
        Cycle.HomeToPlay(h);
        h.Advance(0.35f);
        Assert.False(shop.ActiveSelf);

        // Gives the bar another colour than the default, so that its return to the default at the
        // result can be seen.
        Bar.SetBgColor(RkConst.PlayBarBgItemSlowColor);
        Cycle.Die(h);
        h.Advance(0.35f);
        Assert.True(shop.ActiveSelf);
        Assert.Equal(1f, shop.Transform.LocalScale.X, 2);
        Assert.Equal(RkConst.PlayBarBgDefaultColor, Bar.bgFillImg!.Color);
        Assert.Equal(RkConst.PlayBarBgDefaultColor, Bar.bgGradientImg!.Color);
    }

    [Fact]
    public void The_shop_and_settings_buttons_only_warn_while_their_screen_is_missing_or_shown()
    {
        using var h = Boot(testPanels: 1);
        var p = EmptyStackWithPanels(h)[0];
        p.Show();
        // Waits out the panel's fade-in, because the screen block swallows taps until then.
        h.Advance(0.35f);
        Bar.ShowSettingsBtn();
        h.Advance(0.65f);
        // The tap is tried only where no such panel exists; the stack must then stay as it was.
        if (Ui.GetPanel(RkUIPanelSlot.Settings) == null)
        {
            h.Tap(Bar.settingBtnObj!);
            Assert.Equal([p], Ui.llShownScenePanel);
        }
        if (Ui.GetPanel(RkUIPanelSlot.Shop) == null)
        {
            h.Tap(Coins.shopBtn!.Node);
            Assert.Equal([p], Ui.llShownScenePanel);
            Assert.True(p.isShown);
        }
    }

    [Fact]
    public void The_best_score_display_shows_the_best_until_the_run_passes_it()
    {
        using var h = Boot(testPanels: 0);
        var node = UiSceneBuilderForTests.BestScore(h);
        var best = node.GetComponent<RkUINaviBestScoreContainer>()!;
        best.Create();
        var text = best.scoreText!.text!;
        Assert.Equal("0", text.Value);
        Cycle.Data.SetBestScore(1500);
        Cycle.Data.AddCurrentScore(1200);
        // 1200 is still under the best of 1500, so the best is shown; 400 more make 1600 and the
        // run's own score takes over.
        best.UpdateScore(true);
        Assert.Equal("1,500", text.Value);
        Cycle.Data.AddCurrentScore(400);
        // A flash is over within 1.1 s, as the last lines show, so the colour checked below
        // belongs to the second update.
        h.Advance(1.1f);
        best.UpdateScore(true);
        Assert.Equal("1,600", text.Value);
        h.Advance(0.5f);
        Assert.NotEqual(Color.White, text.Color); // flashing
        h.Advance(0.6f);
        Assert.Equal(Color.White, text.Color);
    }

    /// <summary>
    /// Only commas are removed, so this reads the count only while the game groups digits the
    /// English way. A leading minus parses as it is.
    /// </summary>
    private static int Shown() => int.Parse(Coins.currCoinText!.Value.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture);

    // the icon sits beside the number as drawn, whatever its length
    private static void AssertIconLaidOut()
    {
        var count = Coins.currCoinText!;
        float numberLeft = count.Lines[0].X;
        var icon = RectTransform.Of(Coins.currCoinIconRectTrans!.Node)!.ScreenRect;
        var text = RectTransform.Of(count.Node)!;
        // Carries the left edge of the digits from the text's own units to the screen. With a rect
        // from -150, 300 wide and drawn 150 wide, digits at -50 lie 100 * 0.5 = 50 to the right of
        // the rect's screen edge. The icon's right edge is then taken off.
        float gap = text.ScreenRect.XMin + (numberLeft - text.Rect.XMin) * (text.ScreenRect.Width / text.Rect.Width) - icon.XMax;
        // Below zero the icon would overlap the digits; above the limit it would have drifted away
        // from them.
        Assert.InRange(gap, 0f, 2f * RkUINaviBarLayout.IconGap);
    }
}

internal static class UiSceneBuilderForTests
{
    /// <summary>A best-score display on the bar, as a screen that wants one would add it.</summary>
    public static Node BestScore(Harness.GameHarness h)
    {
        // Needs a booted game, since the display is hung under the bar's node.
        var bar = RkUINaviContainer.instance!.Node;
        var node = Game.Scenes.UiSceneBuilder.AddRect(bar, "Best Score Container", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 80f));
        var text = Game.Scenes.UiSceneBuilder.AddText(node, "Score", null, 50f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 80f));
        text.Node.AddComponent<RkUIText>();
        // The caller still has to run Create on this component before it reads scoreText.
        node.AddComponent<RkUINaviBestScoreContainer>();
        _ = h;
        return node;
    }
}
