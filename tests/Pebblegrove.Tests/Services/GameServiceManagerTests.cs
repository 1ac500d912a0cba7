/*
 * Drives the game service manager in a headless game whose platform facility is a scripted fake. A
 * facility test boots the harness, sets the answers the fake will give, calls the manager, and
 * steps frames so that the answers can arrive. It then compares the data manager's leaderboard
 * fields, the rank bar, the logged warnings or the fake's record of calls. The name cases at the
 * end need no game, because they call a pure text function.
 */
using Pebblegrove.Engine.Platform;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.Services;
using Pebblegrove.Game.UI;
using Pebblegrove.Scores;
using Pebblegrove.Tests.Harness;

namespace Pebblegrove.Tests.Services;

/// <summary>The manager's answers to what a facility may say, scripted: huge ranks, failures, one-shot achievements.</summary>
public sealed class GameServiceManagerTests
{
    /// <summary>
    /// Looks the singleton up again on every use, so it follows the game that is running. A harness
    /// must be booted before it is touched.
    /// </summary>
    private static RkGameServiceManager Manager => RkGameServiceManager.instance!;
    private static RkDataManager Data => RkDataManager.instance!;

    /// <summary>
    /// The id is derived from the name, which is why the stored record for "Me" is expected under
    /// "id:Me".
    /// </summary>
    private static LeaderboardEntry E(string name, int rank, long value) => new("id:" + name, name, rank, value);

    [Fact]
    public void Ranks_above_the_maximum_are_stored_clamped_and_the_bar_gets_what_the_service_said()
    {
        using var h = GameHarness.Boot();
        var fake = HeadlessHost.Fakes.GameServices;
        var me = E("Me", 1_234_567, 40);
        fake.TopScores[LeaderboardTimeScope.AllTime] = new LeaderboardScores([E("Top", 1, 9000)], me, null);
        // Seven rows show the cut to four, and the 3,000,000 in third place shows that list
        // entries are clamped like the player's own.
        fake.TopScores[LeaderboardTimeScope.Week] = new LeaderboardScores(
            [E("A", 1, 900), E("B", 2, 800), E("C", 3_000_000, 700), E("D", 4, 600), E("E", 5, 500), E("F", 6, 400), E("G", 7, 300)], me, null);
        var rank = RkUINaviContainer.instance!.rankContainer!;
        // Gives the bar a rank to compare with. It must be set before the sign-in, whose answer
        // then moves the bar by 234,577 places.
        rank.SetRank(999_990);

        fake.AuthenticateSucceeds = true;
        Manager.SignIn();
        h.Step(4);
        Assert.Equal(new RkLeaderboardUserData("id:Me", "Me", RkGameServiceManager.MaxRank, 40), Data.leaderboardLocalUserDataAllTime);
        Assert.Equal(["A", "B", "C", "D"], Data.lLeaderboardGlobalTopUserDataWeekly.Select(w => w.name));
        Assert.Equal(RkGameServiceManager.MaxRank, Data.lLeaderboardGlobalTopUserDataWeekly[2].rank);
        // the rise from 999,990 to 1,234,567 is a fall of more than 999 places: the bar saw the real rank
        Assert.Equal("999+", rank.addRankText!.Value);
        Assert.Equal(RkUINaviRankContainer.rankDownColor, rank.addRankText.Color);
    }

    [Fact]
    public void Every_failure_is_one_warning_and_changes_nothing()
    {
        using var h = GameHarness.Boot();
        var fake = HeadlessHost.Fakes.GameServices;
        fake.AuthenticateSucceeds = true;
        Manager.SignIn();
        h.Step(4);
        // A marker row: if a failed or empty answer cleared or refilled the list, "Kept" would be
        // gone at the later check.
        Data.lLeaderboardGlobalTopUserDataWeekly.Add(new RkLeaderboardUserData("x", "Kept", 1, 5));
        var before = Data.leaderboardLocalUserDataAllTime;

        fake.ReportSucceeds = false;
        fake.Error = "no network";
        Manager.ReportScore(70);
        h.Step(3);
        Assert.Contains("Error= no network.", h.Warnings);
        // The sign-in already loaded all-time scores once, before this report. A load started by
        // the failed report would put the last "load" behind "report 70" in the call list, and the
        // predicate would match.
        Assert.DoesNotContain(fake.ScoreLoads, l => l.Scope == LeaderboardTimeScope.AllTime && fake.Calls.IndexOf("report " + RkGameServiceManager.leaderboardIDScore + " 70") < fake.Calls.LastIndexOf("load " + RkGameServiceManager.leaderboardIDScore + " 1 AllTime"));

        // an all-time answer without the player's own entry: no weekly load
        fake.ReportSucceeds = true;
        fake.TopScores[LeaderboardTimeScope.AllTime] = new LeaderboardScores([E("Top", 1, 9000)], null, "no entry");
        // Counted before the report, because the sign-in has already made loads of its own.
        int weekLoads = fake.ScoreLoads.Count(l => l.Scope == LeaderboardTimeScope.Week);
        Manager.ReportScore(80);
        h.Step(4);
        Assert.Contains("Error. OnLoadGlobalTopScoresFinished :no entry", h.Warnings);
        Assert.Equal(weekLoads, fake.ScoreLoads.Count(l => l.Scope == LeaderboardTimeScope.Week));
        Assert.Equal(before, Data.leaderboardLocalUserDataAllTime);

        // a weekly answer without rows leaves the list as it was
        fake.TopScores[LeaderboardTimeScope.AllTime] = new LeaderboardScores([E("Top", 1, 9000)], E("Me", 9, 80), null);
        fake.TopScores[LeaderboardTimeScope.Week] = new LeaderboardScores([], null, null);
        Manager.ReportScore(90);
        h.Step(5);
        Assert.Equal(["Kept"], Data.lLeaderboardGlobalTopUserDataWeekly.Select(w => w.name));

        fake.Achievements = null;
        fake.Error = "gone";
        Manager.SignIn();
        h.Step(5);
        Assert.Contains("Couldn't load achievement list with error = gone", h.Warnings);
    }

    [Fact]
    public void A_one_shot_achievement_is_sent_only_when_reached_and_not_yet_completed()
    {
        using var h = GameHarness.Boot();
        var fake = HeadlessHost.Fakes.GameServices;
        // Empties the fake's list, so that the exact comparison at the end covers the three calls
        // below.
        fake.ReportedAchievements.Clear();
        Manager.SubmitOneShotAchievement("one", 99.9);
        Manager.SubmitOneShotAchievement("one", 250);
        // Puts a completed achievement straight into the manager's dictionary. "two" is then held
        // back although it reaches 100, while "one" is held back at 99.9 and sent at 250 as 100.
        Manager.dicAchievement["two"] = new AchievementProgress("two", 100, true);
        Manager.SubmitOneShotAchievement("two", 100);
        Assert.Equal([("one", 100.0)], fake.ReportedAchievements);
    }

    /// <summary>
    /// Control and direction characters act as spaces, runs of spaces shrink to one and the ends
    /// are trimmed. 26 letters are cut to the first 20, and a name with nothing left becomes the
    /// fallback.
    /// </summary>
    [Theory]
    [InlineData("ada", "ada")]
    [InlineData("  two   words\t", "two words")]
    [InlineData("line\nbreak\u0000and\u202Ebidi", "line break and bidi")]
    [InlineData("", PlayerName.Fallback)]
    [InlineData("\u0007\u0008", PlayerName.Fallback)]
    [InlineData("Ünïcödé Пётр", "Ünïcödé Пётр")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst")]
    public void Names_are_one_short_line_of_plain_text(string raw, string shown) => Assert.Equal(shown, PlayerName.Clean(raw));
}
