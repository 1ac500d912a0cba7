/*
 * Checks the home screen through real taps on a booted game: how its menu buttons grow in, when
 * the challenge and reward badges show, and where each button leads. Several tests need a second
 * showing of the panel, because the badges are decided as it shows; BackHomeFromItem gives them
 * one by going to the item screen and back. Each test boots its own harness, and the timed ones
 * step the game by hand to just before and just after a limit.
 */
using System.Numerics;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.Screens.ScreensRun;

namespace Pebblegrove.Tests.Screens;

public sealed class HomeScreenTests
{
    /// <summary>From the item screen back home through the bar; returns at HomeBegin.</summary>
    private static void BackHomeFromItem(GameHarness h)
    {
        // Stops at HomeBegin, not Home, so that a caller can time what happens from the very start
        // of the show.
        TapHomePlay(h);
        TapBarBack(h);
        WaitFor(h, RkGameState.HomeBegin);
    }

    [Fact]
    public void The_menu_buttons_grow_in_one_after_another_at_every_show()
    {
        using var h = GameHarness.Boot();
        BackHomeFromItem(h);

        var buttons = Home.arrMenuBtn;
        Assert.Equal(4, buttons.Length);
        Assert.Same(Home.dailyChallengeBtn, buttons[0]);
        Assert.Same(Home.dailyRewardBtn, buttons[1]);
        var started = new float?[buttons.Length];
        var full = new float?[buttons.Length];
        float t = 0f;
        // The last of the four buttons starts at about 1.2 s, which leaves it some 1.4 s to reach
        // full size inside this window.
        while (t < 2.6f)
        {
            h.Step();
            t += Frame;
            for (int i = 0; i < buttons.Length; i++)
            {
                float s = buttons[i].Transform.LocalScale.X;
                if (started[i] == null && s != 0f) started[i] = t;
                // Full size counts only more than 0.9 s after the start, so a scale that passes
                // through 1 earlier in the growth is not taken for its end.
                if (full[i] == null && started[i] != null && MathF.Abs(s - 1f) < 1e-4f && t - started[i] > 0.9f) full[i] = t;
            }
        }
        // Button i is due 0.3 * (i + 1) s into the show, so the four start at about 0.3, 0.6, 0.9
        // and 1.2 s.
        for (int i = 0; i < buttons.Length; i++)
        {
            // counted from the frame after the show's own
            Assert.InRange(started[i]!.Value, 0.3f * i + 0.3f - Frame - 1e-3f, 0.3f * i + 0.3f + 2 * Frame);
            // Both times are sampled once a frame, hence the slack of two frames either way.
            Assert.InRange(full[i]!.Value - started[i]!.Value, RkUIHomeMenuBtn.ShowDuration - 2 * Frame, RkUIHomeMenuBtn.ShowDuration + 2 * Frame);
        }
        Assert.Equal(RkUINaviContainer.ButtonShowTargetType.Setting, RkUINaviContainer.instance!.leftBtnShowTargetType);
    }

    [Fact]
    public void The_play_button_leaves_home_for_the_item_screen()
    {
        using var h = GameHarness.Boot();
        Assert.Equal([Home], Ui.llShownScenePanel);
        TapHomePlay(h);
        Assert.Equal(["HomeBegin", "Home", "HomeEnd", "ItemBegin", "Item"], h.StateLines);
        Assert.Equal([Item], Ui.llShownScenePanel);
        Assert.False(Home.Node.ActiveSelf);
    }

    [Fact]
    public void The_daily_reward_button_only_warns_while_its_screen_is_missing()
    {
        using var h = GameHarness.Boot();
        // The warning is expected only while no daily reward panel is registered; with one, there
        // is nothing to check here.
        if (Ui.GetPanel(RkUIPanelSlot.DailyReward) != null) return;
        h.Advance(1.5f);
        // Warnings is a running count, so the tap is judged by its difference.
        int before = Warnings;
        h.Tap(Home.dailyRewardBtn!.Node);
        Assert.Equal(before + 1, Warnings);
        Assert.Equal([Home], Ui.llShownScenePanel);
        Assert.True(Home.isShown);
    }

    [Fact]
    public void The_challenge_badge_shows_exactly_when_a_reward_waits_as_the_panel_shows()
    {
        using var h = GameHarness.Boot();
        var btn = Home.dailyChallengeBtn!;
        Assert.False(btn.notiIconObj!.ActiveSelf);
        Assert.False(btn.notiFocusEffectBg!.Node.ActiveSelf);

        // counted while home shows: decided only at the next show
        btn.SetRewardNotiCount(0);
        btn.AddRewardNotiCount();
        Assert.False(btn.notiIconObj.ActiveSelf);
        // The count is now 1, and this new show is what turns it into a visible badge.
        BackHomeFromItem(h);
        Assert.True(btn.notiIconObj.ActiveSelf);
        Assert.True(btn.notiFocusEffectBg.Node.ActiveSelf);
        h.Advance(0.5f);
        float a = btn.notiIconObj.Transform.LocalScale.X;
        h.Advance(0.3f);
        Assert.NotEqual(a, btn.notiIconObj.Transform.LocalScale.X); // the badge keeps pulsing
        Assert.InRange(btn.notiIconObj.Transform.LocalScale.X, 0.5f, 1.2f);

        // Takes the count from 1 back to 0, and again only the next show hides the badge.
        btn.SubtractRewardNotiCount();
        BackHomeFromItem(h);
        Assert.False(btn.notiIconObj.ActiveSelf);
        Assert.False(btn.notiFocusEffectBg.Node.ActiveSelf);
    }

    [Fact]
    public void A_daily_reward_ready_in_10_s_raises_its_badge_after_10_s_and_a_new_show_restarts_the_wait()
    {
        using var h = GameHarness.Boot();
        // a first start starts every wait: the 4-hour reward is the first one ready
        var start = h.Clock.UtcNow;
        // Counts from the fixed start time, not from the current clock, so repeated calls do not
        // add up. With a delay of 4 hours, ReadyIn(10) sets the clock to start + 14,390 s.
        void ReadyIn(double seconds) => h.Clock.UtcNow = start.AddSeconds(Pebblegrove.Game.PlayerData.RkDataManager.DailyRewardDelay_0 - seconds);
        var btn = Home.dailyRewardBtn!;

        // The clock has to be moved before the show, since the wait is worked out from there.
        ReadyIn(10.0);
        BackHomeFromItem(h);
        // 9.8 s and then 0.3 s more put the two checks on either side of the 10 s mark.
        h.Advance(9.8f);
        Assert.False(btn.notiIconObj!.ActiveSelf);
        h.Advance(0.3f);
        Assert.True(btn.notiIconObj.ActiveSelf);
        Assert.True(btn.notiFocusEffectBg!.Node.ActiveSelf);

        // leaving home stops it; coming back starts the check from the beginning
        ReadyIn(4.0);
        BackHomeFromItem(h);
        Assert.False(btn.notiIconObj.ActiveSelf);
        Assert.False(btn.notiFocusEffectBg.Node.ActiveSelf);
        // The same bracket around 4 s: still hidden at 3.8 s, shown by 4.1 s.
        h.Advance(3.8f);
        Assert.False(btn.notiIconObj.ActiveSelf);
        h.Advance(0.3f);
        Assert.True(btn.notiIconObj.ActiveSelf);

        // a reward already waiting shows at once
        ReadyIn(0.0);
        BackHomeFromItem(h);
        h.Step(2);
        Assert.True(btn.notiIconObj.ActiveSelf);
    }

    [Fact]
    public void Leaderboard_and_achievements_open_the_game_services_screens()
    {
        using var h = GameHarness.Boot();
        h.Advance(1.5f);
        var fakes = HeadlessHost.Fakes.GameServices;
        h.Tap(Child(Home, "Leaderboard Btn"));
        Assert.Equal(1, fakes.LeaderboardShows);
        Assert.Contains("show leaderboard " + Pebblegrove.Game.Services.RkGameServiceManager.leaderboardIDScore + " AllTime", fakes.Calls);
        h.Tap(Child(Home, "Achievement Btn"));
        Assert.Equal(1, fakes.AchievementShows);

        // offline: nothing opens, and the player is told why
        fakes.IsAvailable = false;
        // The achievements tap above blocks the screen for 3 s; without this wait the next taps
        // would hit the block instead of the buttons.
        h.Advance(3.5f);
        var dialog = RkUIDialogPanel.instance!;
        foreach (var (button, title) in new[] { ("Leaderboard Btn", "Leaderboard"), ("Achievement Btn", "Achievements") })
        {
            h.Tap(Child(Home, button));
            h.Advance(0.5f);
            Assert.True(dialog.isShown, button);
            Assert.Equal(title, dialog.titleText!.Value);
            Assert.Equal("The leaderboards are offline", dialog.messageText!.Value);
            // A refused opening must not leave the 3 s block up, or the dialog's close button
            // could not be tapped.
            Assert.False(RkUIScreenBlockBtn.instance!.IsShown);
            h.Tap(dialog.Node.FindDeep("Close Btn")!);
            h.Advance(0.5f);
            Assert.False(dialog.isShown);
        }
        // Still 1 each, so the offline taps never reached the services.
        Assert.Equal(1, fakes.LeaderboardShows);
        Assert.Equal(1, fakes.AchievementShows);
    }

    [Fact]
    public void After_the_achievements_button_taps_on_home_do_nothing_for_3_s()
    {
        using var h = GameHarness.Boot();
        h.Advance(1.5f);
        h.Tap(Child(Home, "Achievement Btn"));
        var block = RkUIScreenBlockBtn.instance!;
        Assert.True(block.IsShown);
        Assert.Equal(RkUIScreenBlockBtn.WaitingColor, block.image!.Color);

        // The tap lands about 2.7 s into the block and the state is read at about 2.8 s; the 0.3 s
        // that follow carry it past the 3 s limit.
        h.Advance(2.7f);
        h.Tap(Child(Home, "Play Btn"));
        h.Advance(0.1f);
        Assert.Equal(RkGameState.Home, Gm.currGameState);

        h.Advance(0.3f);
        Assert.False(block.IsShown);
        h.Tap(Child(Home, "Play Btn"));
        Assert.Equal(RkGameState.HomeEnd, Gm.currGameState);
    }

    [Fact]
    public void Every_home_menu_button_is_laid_out_inside_the_screen_on_every_device()
    {
        foreach (var device in new[] { "phone", "tall", "tablet" })
        {
            // Each device gets its own boot, disposed at the end of its round before the next one
            // starts.
            using var h = GameHarness.Boot(new HarnessOptions { Device = device });
            h.Advance(2.5f);
            var screen = new Vector2(h.Runtime.Screen.Width, h.Runtime.Screen.Height);
            foreach (var name in new[] { "Play Btn", "Daily Challenge Btn", "Daily Reward Btn", "Leaderboard Btn", "Achievement Btn" })
            {
                var r = Pebblegrove.Engine.UI.RectTransform.Of(Child(Home, name))!.ScreenRect;
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= screen.X && r.Y + r.Height <= screen.Y, $"{device}: {name} at {r}");
            }
        }
    }
}
