/*
 * Plays the leaderboard and achievement features through the booted game, with the back-end chosen
 * by the subclass. A test seeds entries through SeedTarget, then calls Boot, which wraps a real
 * facility in a recorder and waits for the game's own sign-in to finish. After an action, Settle
 * steps frames until no request or answer is left, and only then are the data manager, the rank
 * bar, the recorded calls and the boards compared. The clock is fixed at Now, so that "this week"
 * means the same on each run. Seeds have to go in before Boot if the first sign-in is to see them.
 */
using System.Diagnostics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.Services;
using Pebblegrove.Game.UI;
using Pebblegrove.Scores;
using Pebblegrove.Game.Screens;
using Pebblegrove.Tests.GameFlow;
using Pebblegrove.Tests.Harness;

namespace Pebblegrove.Tests.Services;

/// <summary>
/// The game's leaderboard and achievements through the real scenes over a real back-end. Every case
/// runs once on this computer's file and once on a shared Redis server.
/// </summary>
public abstract class GameServicesContract : IDisposable
{
    protected const string Board = RkGameServiceManager.leaderboardIDScore;
    protected const string Me = "Ada";
    // a Tuesday: the week began on Sunday 20 December
    protected static readonly DateTime Now = new(2026, 12, 22, 10, 0, 0, DateTimeKind.Local);
    // this data folder's player, as its first start made it
    protected static readonly string MyId = PlayerStore.IdPrefix + "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// A random suffix gives each test instance a folder of its own, so cases can't read one
    /// another's boards.
    /// </summary>
    protected readonly string ServicesDir = Path.Combine(Path.GetTempPath(), "pg-gs-" + Guid.NewGuid().ToString("N")[..10]);
    /// <summary>
    /// Null until Boot configures the runtime, and replaced by a later Boot. A test that boots
    /// twice on the same data disposes the first facility before it loses this reference.
    /// </summary>
    protected GameServicesFacility? Facility;
    protected RecordingGameServices? Rec;
    protected readonly RecordingScreens Screens = new();

    protected GameServicesContract()
    {
        Directory.CreateDirectory(ServicesDir);
        // Has to be written before a facility is built: PlayerStore then finds this id, and
        // entries seeded under MyId count as the player's own.
        new Pebblegrove.Engine.Storage.SaveFile(Path.Combine(ServicesDir, PlayerStore.FileName)).SetString("id", MyId);
    }

    /// <summary>Another player's id: made on their own computer, nothing to do with their name.</summary>
    protected static string IdOf(string name) => name == Me ? MyId : "other:" + name;

    /// <summary>The shared back-end of the case, or null for this computer alone.</summary>
    protected abstract IScoreBackend? NewShared();

    /// <summary>Where the seeded entries go: the board the game reads.</summary>
    protected abstract IScoreBackend SeedTarget();

    /// <summary>
    /// Opens a back-end for this one write and closes it again. The time decides whether the entry
    /// falls in the current week, and an explicit id stands for a player not keyed by IdOf.
    /// </summary>
    protected void Seed(string name, long score, DateTime when, string? id = null)
    {
        using var b = SeedTarget();
        b.AddScore(Board, id ?? IdOf(name), name, score, when);
    }

    protected void SeedAchievement(string id, double percent)
    {
        using var b = SeedTarget();
        b.ReportAchievement(MyId, id, percent);
    }

    /// <summary>
    /// Returns with the sign-in and its loads already answered, so tests can check the data at
    /// once. The exception is an answer that setup told the recorder to hold: it is still
    /// outstanding on return.
    /// </summary>
    protected GameHarness Boot(Action<RecordingGameServices>? setup = null, bool offline = false, string? dataDir = null)
    {
        var h = GameHarness.Boot(new HarnessOptions
        {
            Now = Now,
            DataDir = dataDir,
            Configure = rt =>
            {
                // The clock is passed as a function, so the facility reads the harness's time at
                // each use. Me is only the name offered at the start: a name saved in the player
                // store wins over it.
                Facility = new GameServicesFacility(new LocalScoreBackend(ServicesDir), NewShared(), rt.MainThread, offline, Me, () => rt.Clock.Now, new PlayerStore(ServicesDir));
                Facility.Screens = Screens;
                Rec = new RecordingGameServices(Facility);
                // Runs before the recorder is registered, so a hold set here already applies to
                // the sign-in the game makes while starting.
                setup?.Invoke(Rec);
                rt.Services.Register<IGameServices>(Rec);
            },
        });
        Settle(h);
        return h;
    }

    protected static RkGameServiceManager Manager => RkGameServiceManager.instance ?? throw new InvalidOperationException("no game services manager");
    protected static RkDataManager Data => RkDataManager.instance ?? throw new InvalidOperationException("no data manager");
    /// <summary>
    /// The rank the bar was last given, which can differ from the stored record and so shows
    /// whether the UI was told.
    /// </summary>
    protected static int NaviRank => RkUINaviContainer.instance!.rankContainer!.lastRank;

    /// <summary>Frames until the condition holds, in real time: the back-ends answer from their own thread.</summary>
    protected static void Pump(GameHarness h, Func<bool> condition, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            // A hang becomes a failure that carries the last twelve log messages, since the cause
            // usually lies on another thread.
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException("not reached; log:\n" + string.Join("\n", h.Log.Lines.TakeLast(12).Select(l => l.Message)));
            h.Step();
            // Gives the back-end's thread time to work. Without the pause the loop would spin
            // through frames faster than answers can come.
            Thread.Sleep(1);
        }
    }

    /// <summary>Until nothing is on its way: no request at the worker, no answer waiting for the main thread.</summary>
    protected void Settle(GameHarness h)
    {
        // Asks for three quiet frames in a row, because handling one answer can start the next
        // request: a report leads to the all-time load, and that to the weekly one. Activity sets
        // the count back to 0. An answer held by the recorder doesn't count as pending, so this
        // returns while it is held.
        for (int quiet = 0; quiet < 3;)
        {
            Pump(h, () => Facility!.Pending == 0 && h.Runtime.MainThread.Count == 0);
            h.Step();
            quiet = Facility!.Pending == 0 && h.Runtime.MainThread.Count == 0 ? quiet + 1 : 0;
        }
    }

    [Theory]
    [InlineData(7, 4)]
    [InlineData(2, 2)]
    public void Sign_in_raises_the_best_score_keeps_the_rank_and_the_weekly_top_four(int others, int kept)
    {
        // Gives the others 100, 200 and so on, dated yesterday and therefore inside the week. The
        // player's 250 is 30 days old, so it counts for all time only.
        for (int i = 1; i <= others; i++) Seed("P" + i, 100 * i, Now.AddDays(-1));
        Seed(Me, 250, Now.AddDays(-30));
        using var h = Boot();

        Assert.Equal(250, Data.GetBestScore());
        // P1 and P2 stay below 250 and the rest are above it. With 7 others, five players are
        // ahead and the rank is 6; with 2 others it is 1.
        int rank = 1 + Math.Max(0, others - 2);
        Assert.Equal(new RkLeaderboardUserData(MyId, Me, rank, 250), Data.leaderboardLocalUserDataAllTime);
        Assert.Equal(rank, NaviRank);
        var weekly = Data.lLeaderboardGlobalTopUserDataWeekly;
        Assert.Equal(kept, weekly.Count);
        // The weekly list starts at the highest score: 700, 600, 500, 400 for 7 others, and 200,
        // 100 for 2.
        Assert.Equal(Enumerable.Range(0, kept).Select(i => 100L * (others - i)), weekly.Select(w => w.score));
        Assert.Equal(Enumerable.Range(1, kept), weekly.Select(w => w.rank));
        Assert.Equal("P" + others, weekly[0].name);
        // The sign-in during Boot ran one chain, an all-time load followed by a weekly one, and
        // nothing has asked again.
        Assert.Equal(1, Rec!.Loads(LeaderboardTimeScope.AllTime));
        Assert.Equal(1, Rec.Loads(LeaderboardTimeScope.Week));
    }

    /// <summary>Both back-ends: my board entries, best first.</summary>
    private List<long> MyRows(IScoreBackend b, LeaderboardTimeScope scope) =>
        b.LoadTop(Board, scope, 100, MyId, Now).Rows.Where(r => r.UserId == MyId).Select(r => r.Value).ToList();

    /// <summary>
    /// The age of the old best decides the weekly result. 500 from 30 days ago keeps the all-time
    /// row but leaves the week to the run's 340, while 500 from yesterday holds both. 200 from
    /// yesterday is beaten by 340 on both.
    /// </summary>
    [Theory]
    // my best before the run (0: none, else days ago), the run's score at its first end and at its final end,
    // and my one row on the all-time and weekly boards afterwards
    [InlineData(0, 0, 120, 340, 340, 340)]
    [InlineData(500, 30, 120, 340, 500, 340)]
    [InlineData(500, 1, 120, 340, 500, 500)]
    [InlineData(200, 1, 120, 340, 340, 340)]
    public void A_continued_run_leaves_one_row_per_board_with_the_best_score(long before, int daysAgo, int firstEnd, int finalEnd, long allTime, long week)
    {
        if (before > 0) Seed(Me, before, Now.AddDays(-daysAgo));
        Seed("Bo", 250, Now.AddDays(-1));
        using var h = Boot();
        // The run is continued through the coin button further down, so the player needs coins
        // first.
        Data.AddCoin(300);
        Cycle.HomeToPlay(h);
        Data.AddCurrentScore(firstEnd);
        Cycle.Die(h);
        Settle(h);
        h.Advance(1.8f);
        h.Tap(RkUIResultPanel.instance!.continueContainer!.coinBtn!.Node);
        Cycle.WaitFor(h, Pebblegrove.Game.GameFlow.RkGameState.Play);
        Assert.Equal(1, Cycle.Gm.continueCount);
        // The score carries on after the continue, so only the difference is added: 340 - 120 =
        // 220 brings the run to 340.
        Data.AddCurrentScore(finalEnd - firstEnd);
        Cycle.Die(h);
        Settle(h);
        // Both ends of the run are reported. Merging them into one row is therefore the boards'
        // work, which the checks below look at.
        Assert.Equal(2, Rec!.Calls.Count(c => c.StartsWith("report ", StringComparison.Ordinal)));

        // what the game shows: my one weekly row beside Bo's, my all-time record
        Assert.Equal([week], Data.lLeaderboardGlobalTopUserDataWeekly.Where(w => w.userId == MyId).Select(w => w.score));
        Assert.Contains(Data.lLeaderboardGlobalTopUserDataWeekly, w => w.name == "Bo" && w.score == 250);
        Assert.Equal(allTime, Data.leaderboardLocalUserDataAllTime.score);

        // what the boards hold: one row each, on the shared one and on this computer's copy
        using (var target = SeedTarget())
        {
            Assert.Equal([allTime], MyRows(target, LeaderboardTimeScope.AllTime));
            Assert.Equal([week], MyRows(target, LeaderboardTimeScope.Week));
        }
        // Closes the facility first, so that the local file is read after its last writer is done
        // with it.
        Facility!.Dispose();
        using var local = new LocalScoreBackend(ServicesDir);
        Assert.Single(MyRows(local, LeaderboardTimeScope.AllTime));
        // Only a lower bound, because seeds go to SeedTarget alone. With 500 seeded yesterday,
        // this computer's copy holds 500 if it is the board itself, but may hold just the run's
        // 340 beside a shared one.
        Assert.True(Assert.Single(MyRows(local, LeaderboardTimeScope.Week)) >= finalEnd);
    }

    [Fact]
    public void An_equal_all_time_value_rewrites_the_record_and_a_lower_one_keeps_it_while_the_week_still_loads()
    {
        Seed("P1", 300, Now.AddDays(-1));
        Seed(Me, 500, Now.AddDays(-1));
        using var h = Boot();
        Assert.Equal(1, Data.leaderboardLocalUserDataAllTime.rank);

        // equal: the stored record (a stale rank) is replaced
        Data.leaderboardLocalUserDataAllTime = new RkLeaderboardUserData(MyId, Me, 77, 500);
        // Emptied so that rows found afterwards must come from a new weekly load.
        Data.lLeaderboardGlobalTopUserDataWeekly.Clear();
        // A score of 10 changes nothing on a board where the player has 500. It serves to start
        // the chain of loads.
        Manager.ReportScore(10);
        Settle(h);
        Assert.Equal(new RkLeaderboardUserData(MyId, Me, 1, 500), Data.leaderboardLocalUserDataAllTime);
        Assert.Equal(1, NaviRank);
        Assert.Equal([500L, 300L], Data.lLeaderboardGlobalTopUserDataWeekly.Take(2).Select(w => w.score));

        // lower: the record stays, the weekly list is reloaded all the same
        Data.leaderboardLocalUserDataAllTime = new RkLeaderboardUserData(MyId, Me, 77, 900);
        Data.lLeaderboardGlobalTopUserDataWeekly.Clear();
        Manager.ReportScore(10);
        Settle(h);
        Assert.Equal(new RkLeaderboardUserData(MyId, Me, 77, 900), Data.leaderboardLocalUserDataAllTime);
        Assert.Equal(500, Data.lLeaderboardGlobalTopUserDataWeekly[0].score);
        // One weekly load from the sign-in and one from each of the two reports.
        Assert.Equal(3, Rec!.Loads(LeaderboardTimeScope.Week));
    }

    [Fact]
    public void A_report_answered_while_the_chain_loads_starts_no_second_chain()
    {
        Seed("P1", 300, Now.AddDays(-1));
        Seed(Me, 200, Now.AddDays(-1));
        // The all-time answer of the first sign-in is held back, which keeps the manager in the
        // middle of its chain when Boot returns.
        using var h = Boot(r => r.HoldLoads = true);
        Assert.Equal(1, Rec!.HeldCount);
        Assert.True(Manager.isLoadingLeaderboardData);

        Manager.ReportScore(400);
        // Waits for the report's own answer. That is the moment at which a second chain would
        // begin if the loading flag did not prevent it.
        Pump(h, () => Rec.ReportsAnswered == 1);
        Settle(h);
        Assert.Equal(1, Rec.Loads(LeaderboardTimeScope.AllTime));

        Rec.Release(); // the all-time answer: the weekly load follows
        Settle(h);
        Assert.Equal(1, Rec.Loads(LeaderboardTimeScope.Week));
        Rec.Release();
        Settle(h);
        Assert.False(Manager.isLoadingLeaderboardData);
        // Both loads belong to the one chain: all-time, then week.
        Assert.Equal(2, Rec.Calls.Count(c => c.StartsWith("load ", StringComparison.Ordinal)));
        // the running chain delivers the week as it stands after the report
        Assert.Equal((MyId, 400L), (Data.lLeaderboardGlobalTopUserDataWeekly[0].userId, Data.lLeaderboardGlobalTopUserDataWeekly[0].score));
    }

    [Fact]
    public void Two_hundred_runs_complete_every_play_count_and_a_completed_one_is_never_sent_again()
    {
        // Stored before the game starts, so the sign-in brings it into the manager's dictionary as
        // completed.
        SeedAchievement(RkGameServiceManager.achievementID10Times, 100);
        using var h = Boot();
        Assert.True(Manager.dicAchievement[RkGameServiceManager.achievementID10Times].Completed);

        // 200 runs reach the largest goal, 160, so the four open achievements go out at 100
        // percent, capped from values such as 200 / 160 = 125. The goal of 10 is left out because
        // it is already complete.
        Manager.SubmitAchievementPlayCount(200);
        Settle(h);
        Assert.Equal(
            [(RkGameServiceManager.achievementID20Times, 100.0), (RkGameServiceManager.achievementID40Times, 100.0),
             (RkGameServiceManager.achievementID80Times, 100.0), (RkGameServiceManager.achievementID160Times, 100.0)],
            Rec!.Achievements);

        IReadOnlyList<AchievementProgress>? stored = null;
        // Asks the facility directly instead of the recorder, so this read doesn't show up among
        // the recorded calls. The answer comes on a later frame, hence the Pump.
        Facility!.LoadAchievements((list, _) => stored = list);
        Pump(h, () => stored != null);
        Assert.Equal(5, stored!.Count);
        Assert.All(stored, a => Assert.True(a.Completed && a.PercentCompleted == 100.0, a.Id));
    }

    [Fact]
    public void Thirty_runs_send_their_percentages_and_progress_never_goes_back()
    {
        using var h = Boot();
        Manager.SubmitAchievementPlayCount(30);
        Settle(h);
        // The percentage is runs divided by goal, capped at 100: 30 of 40 gives 75, 30 of 80 gives
        // 37.5 and 30 of 160 gives 18.75.
        Assert.Equal([100.0, 100.0, 75.0, 37.5, 18.75], Rec!.Achievements.Select(a => a.Percent));
        // 3 of 80 would be 3.75 percent, less than the 37.5 already stored, and the stored value
        // has to stay.
        Manager.SubmitAchievementPlayCount(3);
        Settle(h);
        IReadOnlyList<AchievementProgress>? stored = null;
        Facility!.LoadAchievements((list, _) => stored = list);
        Pump(h, () => stored != null);
        Assert.Equal(37.5, stored!.Single(a => a.Id == RkGameServiceManager.achievementID80Times).PercentCompleted);
    }

    [Fact]
    public void Sign_out_keeps_the_best_score_and_clears_the_leaderboard_data_until_the_next_sign_in()
    {
        Seed("P1", 300, Now.AddDays(-1));
        // Two days before Now is Sunday the 20th at 10:00, just inside the week, so both players
        // are in the weekly list.
        Seed(Me, 500, Now.AddDays(-2));
        using var h = Boot();
        Assert.Equal(2, Data.lLeaderboardGlobalTopUserDataWeekly.Count);

        Manager.SignOut();
        Settle(h);
        Assert.False(Manager.IsAuthenticated());
        Assert.Equal(RkLeaderboardUserData.Empty, Data.leaderboardLocalUserDataAllTime);
        Assert.Empty(Data.lLeaderboardGlobalTopUserDataWeekly);
        // The best score is the player's own progress and survives the sign-out. Rank, record and
        // weekly rows are cleared.
        Assert.Equal(500, Data.GetBestScore());
        Assert.Equal(RkUINaviRankContainer.NoRankShown, NaviRank);

        // the restart of the game reads the cleared record; the next sign-in writes it again
        using var h2 = h.Restart();
        Settle(h2);
        Assert.Equal(new RkLeaderboardUserData(MyId, Me, 1, 500), Data.leaderboardLocalUserDataAllTime);
    }

    [Fact]
    public void A_report_before_the_sign_in_reaches_the_board_but_reloads_nothing()
    {
        // Leaves the sign-in unanswered, which separates two states: the facility is available,
        // but the player isn't authenticated yet.
        using var h = Boot(r => r.HoldAuthenticate = true);
        Assert.False(Manager.IsAuthenticated());
        Assert.True(Manager.IsAvailable());

        Manager.ReportScore(321);
        Pump(h, () => Rec!.ReportsAnswered == 1);
        Settle(h);
        // Reloading after a report depends on being signed in, while sending the report does not.
        Assert.Equal(0, Rec!.Calls.Count(c => c.StartsWith("load ", StringComparison.Ordinal)));
        LeaderboardScores? top = null;
        // Read from the facility itself, since the game has loaded nothing that could show the
        // 321.
        Facility!.LoadTopScores(Board, 10, LeaderboardTimeScope.AllTime, s => top = s);
        Pump(h, () => top != null);
        Assert.Equal(321, top!.LocalPlayer!.Value);
    }

    [Fact]
    public void The_screens_open_when_available_and_an_unavailable_facility_signs_in_instead()
    {
        Seed("Bea", 900, Now.AddDays(-1));
        // 20 days old, so Cy appears among the all-time rows but not in the week.
        Seed("Cy", 400, Now.AddDays(-20));
        Seed(Me, 600, Now.AddDays(-1));
        using (var h = Boot())
        {
            Manager.ShowLeaderboardScore();
            Settle(h);
            var board = Screens.Board!;
            Assert.Equal(["Bea", Me, "Cy"], board.AllTime.Rows.Select(r => r.UserName));
            Assert.Equal(["Bea", Me], board.Week.Rows.Select(r => r.UserName));
            Assert.Equal(MyId, board.PlayerId);
            Assert.False(board.WeekFirst);
            // The message belongs to the closing of the screen and must not be logged when it
            // opens.
            Assert.DoesNotContain("Closed leaderboard UI.", h.Log.Messages(LogLevel.Info));
            Screens.Close();
            Settle(h);
            Assert.Contains("Closed leaderboard UI.", h.Log.Messages(LogLevel.Info));

            Manager.SubmitAchievementPlayCount(20);
            Manager.ShowAchievements();
            Settle(h);
            // 20 runs against the goals 10, 20, 40, 80 and 160, in the order of the catalog.
            Assert.Equal([100.0, 100.0, 50.0, 25.0, 12.5], Screens.Achievements!.Rows.Select(r => r.Percent));
            Assert.Equal(AchievementCatalog.PlayCounts, Screens.Achievements.Rows.Select(r => r.Info));
        }

        Screens.Close();
        using var off = Boot(offline: true);
        // Counted after the start, so that the difference shows what the two show calls did: one
        // sign-in attempt each and no screen.
        int signIns = Rec!.Calls.Count(c => c == "authenticate");
        Manager.ShowLeaderboardScore();
        Manager.ShowAchievements();
        Settle(off);
        Assert.Equal(signIns + 2, Rec.Calls.Count(c => c == "authenticate"));
        Assert.DoesNotContain(Rec.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
        Assert.False(Manager.IsAvailable());
    }

    [Fact]
    public void The_week_runs_from_sunday_and_names_show_as_clean_short_text()
    {
        // One minute before the week begins. With 800 Sat would lead the list if the boundary were
        // off, while Sun, on the stroke of midnight, must be in.
        Seed("Sat", 800, new DateTime(2026, 12, 19, 23, 59, 0));
        Seed("Sun", 100, new DateTime(2026, 12, 20, 0, 0, 0));
        Seed(Me, 10, Now.AddDays(-40));
        // The bell and line break become one space, the tab another, and the leading space goes.
        // "Zed the Great of the" is exactly 20 characters, where the rest is cut.
        Seed(" Zed\u0007\nthe\tGreat of the Long Names ", 90, Now.AddHours(-1));
        using var h = Boot();
        Assert.Equal(["Sun", "Zed the Great of the"], Data.lLeaderboardGlobalTopUserDataWeekly.Select(w => w.name));
    }

    [Fact]
    public void A_name_typed_in_the_settings_is_the_player_s_own_entry_from_then_on_and_at_the_next_start()
    {
        Seed(Me, 250, Now.AddDays(-1));
        Seed("Bo", 900, Now.AddDays(-1));
        // Both starts use this save folder, so the second one finds what the first one saved. It
        // lies inside ServicesDir and is deleted with it.
        string game = Path.Combine(ServicesDir, "game");
        using (var h = Boot(dataDir: game))
        {
            Assert.Equal(2, NaviRank);
            TypeName(h, "Cy");
            Assert.Equal("Cy", Facility!.DisplayName);
            // One load from the start and one because the new name makes the game fetch the board
            // again.
            Assert.Equal(2, Rec!.Loads(LeaderboardTimeScope.AllTime));
            Manager.ReportScore(1000);
            Settle(h);
            Assert.Equal(1, NaviRank);
        }
        // The first facility lets go of the files before the second start opens the same folder.
        Facility!.Dispose();
        using (var h = Boot(dataDir: game))
        {
            // Boot passes "Ada" again as the starting name, so "Cy" can only come from what was
            // saved.
            Assert.Equal("Cy", Facility!.DisplayName);
            Assert.Equal(1, NaviRank);
            Assert.Equal(new RkLeaderboardUserData(MyId, "Cy", 1, 1000), Data.leaderboardLocalUserDataAllTime);
        }
    }

    /// <summary>The player types a name in the settings, as on the device.</summary>
    protected void TypeName(GameHarness h, string name)
    {
        h.Advance(1f);
        h.Tap(RkUINaviContainer.instance!.settingBtnObj!);
        h.Advance(0.5f);
        var field = Game.Screens.RkUISettingsPanel.instance!.displayNameField!;
        h.Tap(field.Node);
        // Names are at most 20 characters long, so 20 backspaces empty the field whatever it held.
        for (int i = 0; i < 20; i++)
        {
            h.Runtime.Input.QueueKey(Pebblegrove.Engine.Input.Key.Backspace);
            h.Step();
        }
        foreach (char c in name) h.Runtime.Input.QueueChar(c);
        h.Step();
        h.Runtime.Input.QueueKey(Pebblegrove.Engine.Input.Key.Enter);
        h.Step();
        // Committing the name starts requests of its own, so callers get control back once those
        // are answered.
        Settle(h);
    }

    [Fact]
    public void Two_players_of_one_name_are_two_rows_and_a_name_change_renames_only_this_player_s_rows()
    {
        // a Bo whose row an earlier build keyed by the name, and another bo of today
        Seed("Bo", 900, Now.AddDays(-1), PlayerName.LegacyIdOf("Bo"));
        // Differs from the first Bo in case and in id, so it must remain a player of its own.
        Seed("bo", 400, Now.AddDays(-1));
        using var h = Boot();
        Manager.ReportScore(300);
        Settle(h);
        // Takes a name that another row already carries. Rows are told apart by id, so the three
        // stay separate.
        TypeName(h, "Bo");
        Assert.Equal("Bo", Facility!.DisplayName);

        // the other Bo's best is not mine, and mine is still mine under the new name
        Assert.Equal(300, Data.GetBestScore());
        Assert.Equal(new RkLeaderboardUserData(MyId, "Bo", 3, 300), Data.leaderboardLocalUserDataAllTime);
        using var target = SeedTarget();
        var rows = target.LoadTop(Board, LeaderboardTimeScope.AllTime, 10, MyId, Now).Rows;
        Assert.Equal([(PlayerName.LegacyIdOf("Bo"), "Bo", 900L), (IdOf("bo"), "bo", 400L), (MyId, "Bo", 300L)], rows.Select(r => (r.UserId, r.UserName, r.Value)));
        Assert.Equal([(PlayerName.LegacyIdOf("Bo"), "Bo"), (IdOf("bo"), "bo"), (MyId, "Bo")], Data.lLeaderboardGlobalTopUserDataWeekly.Select(w => (w.userId!, w.name!)));
    }

    public virtual void Dispose()
    {
        // Closed before the folder is deleted, because it works on files in there. It is null if
        // the test failed before Boot.
        Facility?.Dispose();
        try { Directory.Delete(ServicesDir, true); }
        catch (IOException) { }
    }
}
