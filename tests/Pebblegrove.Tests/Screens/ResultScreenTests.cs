/*
 * Plays the game headless up to the result screen and checks what it shows there: the two score
 * count-ups, the order in which its parts fade in, the room kept beside the lure, the paid and
 * video continues, and the way home. A test boots its own harness first, because Result and
 * Continue read static panel instances that need a running game. RunToResultBegin stops at the
 * first state of the screen, for tests that watch the fades and counts frame by frame; RunToResult
 * waits until these have settled. Frame-by-frame tests add up Frame after each step to get their
 * own clock.
 */
using System.Globalization;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.Screens.ScreensRun;

namespace Pebblegrove.Tests.Screens;

public sealed class ResultScreenTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the test changed it.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// With a fixed culture, texts such as "1,000" don't depend on the number format of the machine
    /// that runs the tests.
    /// </summary>
    public ResultScreenTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// xUnit calls this after each test, passed or failed, so the pinned culture does not leak into
    /// other tests.
    /// </summary>
    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    private static RkUIResultContinueContainer Continue => Result.continueContainer!;

    /// <summary>The texts both score rows show once they are up, each change once.</summary>
    private static (List<string> Best, List<string> Curr) Record(GameHarness h, float seconds)
    {
        var best = new List<string>();
        var curr = new List<string>();
        float t = 0f;
        // Starts at ResultBegin. With seconds below 0.7 both lists come back empty, and a caller's
        // best[^1] would throw.
        while (t < seconds)
        {
            h.Step();
            t += Frame;
            // the number left from the last screen stays until its row shows (invisible meanwhile)
            if (t < 0.7f) continue;
            var b = Result.bestScoreContainer!.scoreText!.Value;
            var c = Result.currScoreContainer!.scoreText!.Value;
            // The Count check comes first because [^1] throws on an empty list. Repeats in a row
            // are dropped: 0, 0, 1, 1, 3 is kept as 0, 1, 3.
            if (best.Count == 0 || best[^1] != b) best.Add(b);
            if (curr.Count == 0 || curr[^1] != c) curr.Add(c);
        }
        return (best, curr);
    }

    /// <summary>
    /// At long.MaxValue, adding one more step to the running count would overflow to a negative
    /// number, so the count has to stop at its target without passing it.
    /// </summary>
    [Fact]
    public void The_records_largest_best_score_counts_up_to_itself_and_never_through_a_negative_number()
    {
        using var h = GameHarness.Boot();
        // Set before the run, whose score of 10 is far lower, so this value is still the best when
        // the result shows.
        Data.SetBestScore(long.MaxValue);
        RunToResultBegin(h, 10);
        var best = Result.bestScoreContainer!;
        for (int i = 0; i < 200; i++)
        {
            h.Step();
            // Checked on each frame, since a wrap halfway through could be hidden by a correct
            // final value.
            Assert.DoesNotContain("-", best.scoreText!.Value);
            Assert.True(best.writtenScore >= 0, $"the count wrapped to {best.writtenScore}");
        }
        Assert.Equal(long.MaxValue, best.writtenScore);
        // The "0,0" format groups the digits by thousands: 9,223,372,036,854,775,807.
        Assert.Equal(long.MaxValue.ToString("0,0", CultureInfo.GetCultureInfo("en")), best.scoreText!.Value);
    }

    /// <summary>
    /// The step grows by one each time and the last one is cut to land on the score. For 1000 the
    /// steps are 50, 51, 52 up to 66, which reaches 986, then 14. For 7 they are 1, 2, 3, which
    /// reaches 6, then 1.
    /// </summary>
    [Theory]
    [InlineData(1000, "0,50,101,153,206,260,315,371,428,486,545,605,666,728,791,855,920,986,1,000")]
    [InlineData(7, "0,1,3,6,7")]
    [InlineData(0, "0")]
    public void Both_scores_count_up_in_growing_steps(int score, string expected)
    {
        using var h = GameHarness.Boot();
        RunToResultBegin(h, score);
        var best = Result.bestScoreContainer!;
        var curr = Result.currScoreContainer!;

        var values = new List<string>();
        // Both lists start with the text shown at ResultBegin, so the leading 0 in the expected
        // values is what the rows read before they count.
        var bestValues = new List<string> { best.scoreText!.Value };
        // -1 means no change seen yet; the first change overwrites it once and later ones leave it
        // alone.
        float t = 0f, bestFirst = -1f, currFirst = -1f;
        values.Add(curr.scoreText!.Value);
        while (t < 3.5f)
        {
            h.Step();
            t += Frame;
            if (curr.scoreText.Value != values[^1]) { values.Add(curr.scoreText.Value); if (currFirst < 0f) currFirst = t; }
            if (best.scoreText.Value != bestValues[^1]) { bestValues.Add(best.scoreText.Value); if (bestFirst < 0f) bestFirst = t; }
        }
        Assert.Equal(expected, string.Join(",", values));
        Assert.Equal(expected, string.Join(",", bestValues)); // the first run's best is its score
        Assert.Equal(score, best.writtenScore);
        Assert.Equal(score, curr.writtenScore);
        // A score of 0 has nothing to count: the text stays "0" and both times stay at -1, so
        // there is no start to measure.
        if (score > 0)
        {
            // best row at 0.3 s, score row at 0.6 s, each counting 0.6 s after it shows, a step every 0.05 s
            Assert.InRange(bestFirst, 0.9f - Frame, 0.9f + 5 * Frame);
            // The score row shows at 0.6 s and waits another 0.6 s, which gives 1.2 s. One frame
            // early and five late are allowed, because the clock moves in whole frames.
            Assert.InRange(currFirst, 1.2f - Frame, 1.2f + 5 * Frame);
        }
    }

    [Fact]
    public void A_score_of_999_ends_on_999_and_a_lower_best_counts_to_the_best()
    {
        using var h = GameHarness.Boot();
        RunToResult(h, 999);
        Assert.Equal("999", Result.currScoreContainer!.scoreText!.Value);
        // The second run starts from Home, with the 999 of the first one as its best score.
        TapResultHome(h);

        RunToResultBegin(h, 5);
        var (best, curr) = Record(h, 3.5f);
        Assert.Equal("999", best[^1]);
        Assert.Equal("5", curr[^1]);
        // This overload of int.Parse accepts no thousands separator. It works here because the
        // numbers stay at 999 or below.
        var numbers = best.Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToList();
        // Equal to its own sorted copy means that the count does not step back anywhere.
        Assert.Equal(numbers.OrderBy(n => n), numbers);
        // 5 is below the best of 999, so the marks of a new best must be off.
        Assert.False(Result.currScoreContainer.scoreShadow);
        Assert.False(Result.currScoreContainer.emphasisImg!.Node.ActiveSelf);
    }

    [Fact]
    public void The_children_come_0_3_s_apart_and_the_buttons_after_them()
    {
        using var h = GameHarness.Boot();
        RunToResultBegin(h, 42);
        // Alpha is a delegate so that the loop reads the current value on each frame; a plain
        // float would freeze the value from before the first step.
        var parts = new (string Name, Func<float> Alpha, float Expected)[]
        {
            ("lure", () => Result.lureContainer!.canvasGroup!.Alpha, Frame),
            ("best", () => Result.bestScoreContainer!.canvasGroup!.Alpha, 0.3f),
            ("score", () => Result.currScoreContainer!.canvasGroup!.Alpha, 0.6f),
            ("continue", () => Continue.canvasGroup!.Alpha, 0.9f),
            ("coin", () => Continue.coinBtn!.canvasGroup!.Alpha, 1.2f),
            ("video", () => Continue.rewardVideoBtn!.canvasGroup!.Alpha, 1.5f),
            ("home", () => Continue.closeBtn!.canvasGroup!.Alpha, 1.8f),
        };
        // 0 stands for not seen yet. It can't be mistaken for a real time, as t is already one
        // Frame at the first check.
        var seen = new float[parts.Length];
        float t = 0f;
        while (t < 2.5f)
        {
            h.Step();
            t += Frame;
            for (int i = 0; i < parts.Length; i++)
                if (seen[i] == 0f && parts[i].Alpha() > 0f) seen[i] = t;
        }
        // The extra 0.001 absorbs the rounding error that builds up in t from adding Frame many
        // times.
        for (int i = 0; i < parts.Length; i++)
            Assert.True(seen[i] >= parts[i].Expected - Frame - 1e-3f && seen[i] <= parts[i].Expected + 5 * Frame, $"{parts[i].Name} appeared at {seen[i]:0.000} s");
        Assert.All(parts, p => Assert.Equal(1f, p.Alpha(), 3));

        // ResultEnd puts every child back to nothing (the buttons with their container)
        TapResultHome(h);
        Assert.All(parts.Take(4), p => Assert.Equal(0f, p.Alpha()));
    }

    [Fact]
    public void The_rows_are_stretched_beside_the_share_lure_and_centred_while_no_small_share_button_shows()
    {
        using var h = GameHarness.Boot();
        var best = Result.bestScoreContainer!;
        var curr = Result.currScoreContainer!;
        // The game's own reduced width is taken as the expected value, with a range check so that
        // a senseless setting can't pass by agreeing with itself.
        float reduced = best.reducedAnchorMaxX;
        Assert.InRange(reduced, 0.5f, 0.9f);
        bool sawShare = false, sawOther = false;
        int[] scores = [150, 5, 3, 2, 4, 6, 1, 8];
        // Which lure comes up is the game's choice, so runs are played until both kinds have been
        // seen, eight at most.
        foreach (var score in scores)
        {
            RunToResult(h, score);
            bool share = Gm.lureType == RkResultLureType.Share;
            // room is kept beside the plates only for a small share button that shows
            float expected = share || !Result.smallShareBtn!.isAvailable ? 0.95f : reduced;
            Assert.Equal(expected, RectTransform.Of(best.Node)!.AnchorMax.X);
            Assert.Equal(expected, RectTransform.Of(curr.Node)!.AnchorMax.X);
            Assert.Equal(1f, RectTransform.Of(best.Node)!.AnchorMax.Y); // only the right anchor moves
            sawShare |= share;
            sawOther |= !share;
            TapResultHome(h);
            if (sawShare && sawOther) break;
        }
        // Without this check the test could pass having tried one layout alone.
        Assert.True(sawShare && sawOther, "the runs never gave both kinds of lure");
    }

    [Fact]
    public void A_new_best_keeps_pulsing_with_its_highlight_cycling_until_the_result_ends()
    {
        using var h = GameHarness.Boot();
        // On fresh data the best score is 0, so 120 is a new best and turns the highlight on.
        RunToResult(h, 120);
        var curr = Result.currScoreContainer!;
        Assert.True(curr.scoreShadow);
        var img = curr.emphasisImg!;
        Assert.True(img.Node.ActiveSelf);

        var frames = new List<object?>();
        var scales = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            h.Step();
            // A sprite is noted when it differs from the one before, so the list holds the changes
            // and not the 60 frames.
            if (frames.Count == 0 || !ReferenceEquals(frames[^1], img.Sprite)) frames.Add(img.Sprite);
            scales.Add(curr.scoreText!.Transform.LocalScale.X);
        }
        // a second's worth: about ten frames, through all six and round again
        Assert.InRange(frames.Count, 9, 12);
        // The distinct sprites match the array in number, so the cycle leaves none out.
        Assert.Equal(curr.arrEmphasisSprite.Length, frames.Distinct().Count());
        Assert.True(scales.Count > 20, "the score does not pulse");
        Assert.Contains(scales, s => s > 1.05f);

        TapResultHome(h);
        Assert.False(img.Node.ActiveSelf);
        // Time passes before the check, so a pulse that outlived the screen or was started again
        // late would be found.
        h.Advance(0.5f);
        Assert.False(Pebblegrove.Engine.Tweens.Tween.HasTweens(curr.scoreText!.Node));
    }

    [Fact]
    public void A_coin_continue_costs_100_once_per_run_keeps_score_and_wave_and_gives_one_life()
    {
        using var h = GameHarness.Boot();
        Data.AddCoin(250);
        TapHomePlay(h);
        TapItemPlay(h);
        // Moves the run to wave 2, so that a continue which wrongly began again at wave 1 would be
        // noticed.
        RkPlayManager.instance!.StartPlayWaveEndMode();
        int wave = RkPlayManager.instance.wave;
        Assert.Equal(2, wave);
        Data.AddCurrentScore(40);
        Gm.StartPlayDeadBeginState();
        WaitFor(h, RkGameState.Result);
        h.Advance(1.8f);

        Assert.Equal("100", Continue.coinBtn!.coinAmountText!.Value);
        // An inactive fgGameObj goes with a button that can be used; when the continue is not
        // available it is active and a tap only warns.
        Assert.False(Continue.coinBtn.fgGameObj!.ActiveSelf);
        h.Tap(Continue.coinBtn.Node);
        Assert.Equal(150, Data.GetCurrCoin());
        Assert.Equal((1, 0), (Gm.continueCount, Gm.rewardVideoContinueCount));
        Assert.Equal("-100", RkUINaviCoinContainer.instance!.addContainer!.countText!.Value);
        WaitFor(h, RkGameState.Play);
        // A continue goes from ResultEnd straight to PlayBegin, without passing Home, which is
        // where the counters go back to 0.
        Assert.Equal(["Result", "ResultEnd", "PlayBegin", "Play"], h.StateLines.TakeLast(4));
        Assert.Equal(1, Data.GetCurrLife());
        Assert.Equal(40, Data.GetCurrentScore());
        Assert.Equal(wave, RkPlayManager.instance.wave);

        // the second result of the run: neither continue can be used
        Gm.StartPlayDeadBeginState();
        WaitFor(h, RkGameState.Result);
        h.Advance(1.8f);
        // The 150 coins left would pay for another continue, so it is the limit of one per run
        // that blocks it. The coin continue uses up the video one too.
        Assert.True(Continue.coinBtn.fgGameObj.ActiveSelf);
        Assert.True(Continue.rewardVideoBtn!.fgGameObj!.ActiveSelf);
        int warnings = Warnings;
        h.Tap(Continue.coinBtn.Node);
        h.Tap(Continue.rewardVideoBtn.Node);
        Assert.Equal(warnings + 2, Warnings);
        Assert.Equal(150, Data.GetCurrCoin());
        // Gives a wrongly accepted continue time to leave the result before the state is checked.
        h.Advance(0.5f);
        Assert.Equal(RkGameState.Result, Gm.currGameState);

        // the counters are per run: back to 0 at HomeBegin, and still 0 at ItemBegin
        TapResultHome(h);
        Assert.Equal((0, 0), (Gm.continueCount, Gm.rewardVideoContinueCount));
        TapHomePlay(h);
        Assert.Equal((0, 0), (Gm.continueCount, Gm.rewardVideoContinueCount));
        TapItemPlay(h);
        // A new run starts with 3 lives, against the single one that a continue gives.
        Assert.Equal(3, Data.GetCurrLife());
        Gm.StartPlayDeadBeginState();
        WaitFor(h, RkGameState.Result);
        h.Advance(1.8f);
        Assert.False(Continue.coinBtn.fgGameObj.ActiveSelf);
    }

    [Fact]
    public void With_too_few_coins_the_coin_continue_pulses_the_coins_and_the_result_stays()
    {
        using var h = GameHarness.Boot();
        // One coin short of the price of 100.
        Data.AddCoin(99);
        RunToResult(h, 10);
        int warnings = Warnings;
        h.Tap(Continue.coinBtn!.Node);
        Assert.Equal(99, Data.GetCurrCoin());
        Assert.Equal(0, Gm.continueCount);
        // no shop yet: its button only warns; the count pulses
        if (Ui.GetPanel(RkUIPanelSlot.Shop) == null) Assert.Equal(warnings + 1, Warnings);
        // The pulse is caught partway, while the text is still enlarged.
        h.Advance(0.15f);
        Assert.True(RkUINaviCoinContainer.instance!.currCoinText!.Transform.LocalScale.X > 1.01f);
        h.Advance(1f);
        Assert.Equal(RkGameState.Result, Gm.currGameState);
    }

    [Fact]
    public void Without_a_video_the_video_continue_stays_unavailable_and_asks_once_a_second()
    {
        using var h = GameHarness.Boot();
        // Switched off before the run, so the button finds no video from its first ask on.
        HeadlessHost.Fakes.AdVideo.IsSupported = false;
        RunToResultBegin(h, 10);
        var video = Continue.rewardVideoBtn!;
        h.Advance(1.5f + 2 * Frame); // the video button shows at 0.9 + 0.6 s
        int asks = video.hasAdAskCount;
        Assert.True(asks >= 1);
        h.Advance(3f);
        // One ask a second makes 3 in 3 s; one more or less is allowed for where in its second the
        // poll stood at the start.
        Assert.InRange(video.hasAdAskCount - asks, 2, 4);
        Assert.True(video.fgGameObj!.ActiveSelf);
        int warnings = Warnings;
        h.Tap(video.Node);
        Assert.Equal(warnings + 1, Warnings);

        // the poll ends with the screen
        TapResultHome(h);
        int after = video.hasAdAskCount;
        // Long enough for at least two more asks if the poll had gone on at Home.
        h.Advance(2.5f);
        Assert.Equal(after, video.hasAdAskCount);
    }

    [Fact]
    public void The_home_button_ends_the_result_for_home()
    {
        using var h = GameHarness.Boot();
        RunToResult(h, 10);
        // The result is the only scene panel in the list, so nothing is left beneath it from the
        // run.
        Assert.Equal([Result], Ui.llShownScenePanel);
        Assert.Equal(RkUINaviContainer.ButtonShowTargetType.Setting, RkUINaviContainer.instance!.leftBtnShowTargetType);
        TapResultHome(h);
        Assert.Equal(["Result", "ResultEnd", "HomeBegin", "Home"], h.StateLines.TakeLast(4));
        Assert.Equal([Home], Ui.llShownScenePanel);
        Assert.Empty(h.Errors);
    }
}
