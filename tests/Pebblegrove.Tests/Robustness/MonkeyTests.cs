/*
 * Drives one seeded monkey through the game for a set number of frames, prints what it met, then
 * checks that no errors were logged and that the run covered enough of the game. Seed and Frames
 * let environment variables override the constants. The run, CollectErrors and the report come
 * before the first assertion, so a failing run still leaves its seed and tallies in the output.
 * Coverage is asked for in two tiers: the game states and six core panels at any length, and the
 * rest only from DefaultFrames frames up.
 */
using System.Globalization;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;
using Xunit.Abstractions;

namespace Pebblegrove.Tests.Robustness;

/// <summary>
/// The monkey run: a fixed seed and 100,000 frames here; a fresh seed and a longer run with
/// PG_MONKEY_SEED=random PG_MONKEY_FRAMES=1000000 (any number for either).
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper output)
{
    // a seed whose path meets every screen and lure (the path moves with every change to what it can tap or what the game pays)
    private const int DefaultSeed = 5;
    private const int DefaultFrames = 100_000;

    /// <summary>
    /// Blank or unset gives the default, and "random" counts in any letter case. The mask clears
    /// the sign bit, because TickCount turns negative after about 25 days of uptime, so a random
    /// seed is never below zero. Other text makes int.Parse throw, which fails the test instead of
    /// quietly running the default seed.
    /// </summary>
    private static int Seed()
    {
        var s = Environment.GetEnvironmentVariable("PG_MONKEY_SEED");
        if (string.IsNullOrWhiteSpace(s)) return DefaultSeed;
        if (s.Equals("random", StringComparison.OrdinalIgnoreCase)) return Environment.TickCount & int.MaxValue;
        return int.Parse(s, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Takes plain digits only: "1000000" parses, while "1,000,000" and "random" throw.
    /// </summary>
    private static int Frames()
    {
        var s = Environment.GetEnvironmentVariable("PG_MONKEY_FRAMES");
        return string.IsNullOrWhiteSpace(s) ? DefaultFrames : int.Parse(s, CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_seeded_monkey_plays_every_screen_and_leaves_the_game_whole()
    {
        int seed = Seed();
        int frames = Frames();
        using var monkey = new Monkey(seed);
        output.WriteLine($"monkey seed {seed}, {frames} frames on the {monkey.Device} screen");
        monkey.Run(frames);
        monkey.CollectErrors();

        output.WriteLine($"runs {monkey.Runs}, continues {monkey.Continues}, pauses {monkey.Pauses}, restarts {monkey.Restarts}");
        output.WriteLine("states: " + string.Join(" ", monkey.StatesSeen.Order()));
        output.WriteLine("panels: " + string.Join(" ", monkey.PanelsSeen.Order()));
        output.WriteLine("actions: " + string.Join(", ", monkey.Actions.Select(a => $"{a.Key} {a.Value}")));
        output.WriteLine($"daily rewards taken {monkey.DailyRewardsTaken}, challenge rewards taken {monkey.ChallengeRewardsTaken}, free coins taken {monkey.FreeCoinsTaken}, service screens {monkey.ServiceScreens} ({string.Join(", ", monkey.ServiceScreensSeen.Order())})");
        output.WriteLine($"reached: {string.Join(", ", monkey.Reached.Order())}; shares closed {monkey.SharesCompleted}, best score {monkey.BestScore}");
        foreach (var w in monkey.Warnings.OrderByDescending(w => w.Value).Take(20)) output.WriteLine($"warning x{w.Value}: {w.Key}");

        Assert.True(monkey.Errors.Count == 0, monkey.Describe($"seed {seed}: errors were logged:\n" + string.Join("\n", monkey.Errors.Take(5))));
        // Ties the coverage checks below to a run of the full length asked for.
        Assert.Equal(frames, monkey.Frames);
        // it went everywhere a player goes
        foreach (var s in Enum.GetValues<RkGameState>().Where(s => s is > RkGameState.None and < RkGameState.End))
            Assert.True(monkey.StatesSeen.Contains(s), $"seed {seed}: the monkey never reached {s}");
        // A short run cannot be expected to meet the rarer events, so with 20,000 frames these
        // minimums are skipped, while exactly 100,000 still has to meet them.
        if (frames >= DefaultFrames)
        {
            Assert.True(monkey.Runs >= 5, $"seed {seed}: only {monkey.Runs} runs");
            Assert.True(monkey.Pauses >= 1, $"seed {seed}: never paused");
            Assert.True(monkey.Continues >= 1, $"seed {seed}: never continued a run");
            Assert.True(monkey.Restarts >= 1, $"seed {seed}: never quit and started again");
        }
        foreach (var slot in new[] { RkUIPanelSlot.Home, RkUIPanelSlot.Item, RkUIPanelSlot.Play, RkUIPanelSlot.Result, RkUIPanelSlot.DailyReward, RkUIPanelSlot.DailyChallenge })
            Assert.Contains(slot, monkey.PanelsSeen);
        if (frames >= DefaultFrames)
        {
            Assert.True(monkey.DailyRewardsTaken >= 1, $"seed {seed}: never took a daily reward");
            Assert.True(monkey.ServiceScreensSeen.Count == 2, $"seed {seed}: the leaderboard and achievement screens seen: {string.Join(", ", monkey.ServiceScreensSeen)}");
            foreach (var slot in new[] { RkUIPanelSlot.Shop, RkUIPanelSlot.Settings, RkUIPanelSlot.Language, RkUIPanelSlot.SuddenReward })
                Assert.True(monkey.PanelsSeen.Contains(slot), $"seed {seed}: the monkey never opened the {slot} panel");
            // These strings must match the entries of monkey.Reached letter for letter, so
            // renaming one there fails the test even if the monkey got to it.
            foreach (var what in new[] { "interstitial", "share sheet", "lure CoinFree", "lure Leaderboard", "lure CrossPromo", "lure Share", "lure Rate" })
                Assert.True(monkey.Reached.Contains(what), $"seed {seed}: the monkey never met the {what}; it met {string.Join(", ", monkey.Reached.Order())}");
            Assert.True(monkey.SharesCompleted >= 1, $"seed {seed}: no share sheet was closed");
        }
    }
}
