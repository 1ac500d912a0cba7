/*
 * Runs the inherited contract on the local score file alone, and adds cases for files that are
 * old, damaged or read-only. These tests write the file's JSON by hand before Boot, let the game
 * start and report scores, then compare the weekly list, the logged errors and the files left in
 * the folder. Several finally reopen the file with a new LocalScoreBackend, after disposing the
 * facility, to see what was really stored. ReadOnlyMount supplies the read-only folder through the
 * system's mount commands.
 */
using System.Diagnostics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Scores;

namespace Pebblegrove.Tests.Services;

/// <summary>The contract on this computer's file, and what the file goes through on users' machines.</summary>
public sealed class LocalGameServicesTests : GameServicesContract
{
    /// <summary>
    /// Without a shared back-end the facility works on the local file only.
    /// </summary>
    protected override IScoreBackend? NewShared() => null;

    /// <summary>
    /// Opens the same file the facility uses, so what is seeded here is what the game reads.
    /// </summary>
    protected override IScoreBackend SeedTarget() => new LocalScoreBackend(ServicesDir);

    private string FilePath => Path.Combine(ServicesDir, LocalScoreBackend.FileName);

    /// <summary>
    /// One run as the file stores it, with the id derived from the name. The name goes in
    /// unescaped, so it must not contain quotes or backslashes.
    /// </summary>
    private static string Row(string name, long score, DateTime when) =>
        $"{{\"Id\":\"{PlayerName.LegacyIdOf(name)}\",\"Name\":\"{name}\",\"Score\":{score},\"Time\":\"{when:yyyy-MM-ddTHH:mm:ss}\"}}";

    [Fact]
    public void A_file_with_several_rows_per_name_reads_each_name_once_with_its_best_and_the_next_run_tidies_it()
    {
        // as the file was written when every run was a row of its own
        string[] rows =
        [
            Row(Me, 300, Now.AddDays(-30)), Row(Me, 100, Now.AddDays(-60)), Row("Bo", 250, Now.AddDays(-1)),
            Row(Me, 200, Now.AddDays(-1)), Row(Me, 150, Now.AddDays(-1)), Row("Bo", 90, Now.AddDays(-2)),
        ];
        File.WriteAllText(FilePath, $"{{\"version\":1,\"values\":{{\"board:{Board}\":{{\"Runs\":[{string.Join(",", rows)}]}}}}}}");
        using var h = Boot();
        // In this week the player has 200 and 150, so 200 counts. The 300 is 30 days old and shows
        // up only in the all-time record.
        Assert.Equal([("Bo", 250L, 1), (Me, 200L, 2)], Data.lLeaderboardGlobalTopUserDataWeekly.Select(w => (w.name!, w.score, w.rank)));
        Assert.Equal(new Game.PlayerData.RkLeaderboardUserData(MyId, Me, 1, 300), Data.leaderboardLocalUserDataAllTime);
        Assert.Equal(300, Data.GetBestScore());
        // my name's rows are mine now; Bo's stay his
        Assert.Contains("Game services: 4 rows of this computer's leaderboard carried over from the player's name to the player's id.", h.Log.Messages(LogLevel.Info));
        Assert.Equal(PlayerName.LegacyIdOf("Bo"), Data.lLeaderboardGlobalTopUserDataWeekly[0].userId);

        // Beats the week's 200 but not the all-time 300, so both have to be kept from now on.
        Manager.ReportScore(280);
        Settle(h);
        Assert.Equal([(Me, 280L), ("Bo", 250L)], Data.lLeaderboardGlobalTopUserDataWeekly.Select(w => (w.name!, w.score)));
        Facility!.Dispose();
        // An old layout is readable, not damaged, so no copy may be set aside.
        Assert.Empty(Directory.GetFiles(ServicesDir, "*.corrupt*"));

        // kept: my best of all time and of this week, Bo's best; the lesser rows are gone from the file
        using var again = new LocalScoreBackend(ServicesDir);
        Assert.Equal([300L, 250L], again.LoadTop(Board, LeaderboardTimeScope.AllTime, 10, MyId, Now).Rows.Select(r => r.Value));
        var stored = new Pebblegrove.Engine.Storage.SaveFile(FilePath).GetRecord<LocalBoard>("board:" + Board)!.Runs;
        // A player can hold two rows, the best of all time and the best of the week. Of the six
        // rows and the new run, three remain.
        Assert.Equal([(Me, 300L), ("Bo", 250L), (Me, 280L)], stored.Select(r => (r.Name!, r.Score)));
    }

    [Fact]
    public void A_second_unreadable_file_is_kept_aside_beside_the_first_one()
    {
        File.WriteAllText(FilePath, "{ not json");
        // Opening the back-end is what moves the unreadable file aside. It is closed again before
        // the next damage is written.
        using (var first = new LocalScoreBackend(ServicesDir)) Assert.True(first.Usable);
        File.WriteAllText(FilePath, "second damage");
        using (var second = new LocalScoreBackend(ServicesDir)) Assert.True(second.Usable);

        // The part between the file name and ".corrupt" keeps the two copies apart. In ordinal
        // order 's' comes before '{', so the second file's text is first.
        var aside = Directory.GetFiles(ServicesDir, LocalScoreBackend.FileName + ".*.corrupt*").Select(File.ReadAllText).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(["second damage", "{ not json"], aside);
    }

    /// <summary>A good run of Bo (250, yesterday) beside what a damaged or hand-edited file may hold.</summary>
    public static TheoryData<string, bool, string?> DamagedEntries()
    {
        string bo = $"{{\"Id\":\"{PlayerName.LegacyIdOf("Bo")}\",\"Name\":\"Bo\",\"Score\":250,\"Time\":\"{Now.AddDays(-1):yyyy-MM-ddTHH:mm:ss}\"}}";
        string achieved = $"\"achievements:{MyId}\":{{\"Progress\":{{\"{RkAchievement10}\":100}}}}";
        // An empty object still reads as a row, while a wrong type in Score, Time or Id does not,
        // which gives 1 of 3 and 3 of 4. Runs that isn't a list loses the board, Bo included. A
        // null message means no error is expected: null fields, a negative score or unreadable
        // achievement progress pass quietly.
        return new()
        {
            // the stored values of game-services.json, whether Bo's run is still there afterwards, what the log says
            { $"\"board:{Board}\":{{\"Runs\":[null,{bo},null]}}", true, "2 of its 3 rows can't be read" },
            { $"\"board:{Board}\":{{\"Runs\":[{bo},{{}},{{\"Score\":\"high\"}}]}}", true, "1 of its 3 rows can't be read" },
            { $"\"board:{Board}\":{{\"Runs\":[{{\"Score\":\"900\"}},{bo},{{\"Time\":\"yesterday\"}},{{\"Id\":5}}]}}", true, "3 of its 4 rows can't be read" },
            { $"\"board:{Board}\":{{\"Runs\":null}}", false, "it can't be read; it starts empty" },
            { $"\"board:{Board}\":{{\"Runs\":7}}", false, "it can't be read; it starts empty" },
            { $"\"board:{Board}\":[{bo}]", false, "it can't be read; it starts empty" },
            { $"\"board:{Board}\":\"{bo.Replace("\"", "\\\"", StringComparison.Ordinal)}\"", false, "it can't be read; it starts empty" },
            { $"\"board:{Board}\":{{\"Runs\":[{bo},{{\"Id\":null,\"Name\":null,\"Score\":-5}}]}},\"achievements:{MyId}\":{{\"Progress\":null}}", true, null },
            { $"\"board:{Board}\":{{\"Runs\":[{bo}]}},\"achievements:{MyId}\":{{\"Progress\":[1,2]}}", true, null },
            { $"\"board:{Board}\":{{\"Runs\":[{bo}]}},{achieved}", true, null },
        };
    }

    private const string RkAchievement10 = Pebblegrove.Game.Services.RkGameServiceManager.achievementID10Times;

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void Entries_that_are_no_run_are_left_out_said_once_and_the_file_as_it_was_kept_aside(string values, bool boKept, string? said)
    {
        // Kept as bytes, so that the copy set aside can be compared exactly with what was on disk.
        var original = System.Text.Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{" + values + "}}");
        File.WriteAllBytes(FilePath, original);
        using var h = Boot();
        Assert.Equal("Home", h.LastState);
        Assert.True(Manager.IsAvailable());

        // Several reads and writes follow one another here, so an error repeated on each read
        // would break the check for a single one.
        Manager.ReportScore(280);
        Manager.SubmitAchievementPlayCount(20);
        Manager.ReportScore(300);
        Settle(h);
        Assert.Equal(300, Data.lLeaderboardGlobalTopUserDataWeekly[0].score);
        Assert.Equal(boKept, Data.lLeaderboardGlobalTopUserDataWeekly.Any(w => w.name == "Bo" && w.score == 250));
        var aside = Directory.GetFiles(ServicesDir, LocalScoreBackend.FileName + ".*.corrupt");
        if (said == null)
        {
            Assert.Empty(h.Errors);
            Assert.Empty(aside);
        }
        else
        {
            // said once however often the board is read, and the bytes as they were are kept before any write
            var error = Assert.Single(h.Errors);
            Assert.Contains(said, error);
            Assert.Equal(original, File.ReadAllBytes(Assert.Single(aside)));
            Assert.Contains(aside[0], error);
        }

        // what is on disk now reads whole: the new run and achievements, Bo's run where it could be read
        Facility!.Dispose();
        using var again = new LocalScoreBackend(ServicesDir);
        var top = again.LoadTop(Board, LeaderboardTimeScope.AllTime, 10, MyId, Now).Rows;
        // The filter drops the entry with score -5, which is readable and therefore stays on the
        // board in one of the cases.
        Assert.Equal(boKept ? [300L, 250L] : [300L], top.Where(r => r.Value > 0).Select(r => r.Value));
        // 20 runs complete the goal of 10, whether the stored progress was lost or already at 100.
        Assert.Equal(100, again.LoadAchievements(MyId)[RkAchievement10]);
    }

    /// <summary>
    /// In the first case Runs is no list, so the board as a whole can't be read and the backup
    /// replaces it. In the second the list is readable and only its row is bad, so the board counts
    /// as empty and Bo's backup entry is not brought in.
    /// </summary>
    [Theory]
    [InlineData("{\"Runs\":\"lost\"}", "taken from the backup")]
    [InlineData("{\"Runs\":[{\"Score\":\"1000\"}]}", "1 of its 1 rows can't be read")]
    public void A_damaged_board_leaves_the_backup_as_it_was_and_one_that_cant_be_read_is_taken_from_it(string damaged, string said)
    {
        string bo = $"{{\"Id\":\"{PlayerName.LegacyIdOf("Bo")}\",\"Name\":\"Bo\",\"Score\":250,\"Time\":\"{Now.AddDays(-1):yyyy-MM-ddTHH:mm:ss}\"}}";
        var backup = System.Text.Encoding.UTF8.GetBytes($"{{\"version\":1,\"values\":{{\"board:{Board}\":{{\"Runs\":[{bo}]}}}}}}");
        File.WriteAllBytes(FilePath + ".bak", backup);
        File.WriteAllText(FilePath, $"{{\"version\":1,\"values\":{{\"board:{Board}\":{damaged}}}}}");
        using var h = Boot();
        Manager.ReportScore(280);
        Settle(h);
        Assert.Contains(said, Assert.Single(h.Errors));
        // The expected message also tells the two cases apart: Bo's 250 is expected only where the
        // backup was used.
        bool fromBackup = said.Contains("backup", StringComparison.Ordinal);
        Assert.Equal(fromBackup ? [(Me, 280L), ("Bo", 250L)] : [(Me, 280L)], Data.lLeaderboardGlobalTopUserDataWeekly.Select(w => (w.name!, w.score)));
        // the first write of the mended board kept the good backup, not the damaged file
        Assert.Equal(backup, File.ReadAllBytes(FilePath + ".bak"));
        Facility!.Dispose();
        using var again = new LocalScoreBackend(ServicesDir);
        Assert.Equal(fromBackup ? [280L, 250L] : [280L], again.LoadTop(Board, LeaderboardTimeScope.AllTime, 10, MyId, Now).Rows.Select(r => r.Value));
    }

    [Fact]
    public void A_damaged_file_in_a_read_only_folder_is_left_alone_and_the_game_starts_without_services()
    {
        // Written before the mount, because the folder accepts no writes afterwards.
        File.WriteAllText(FilePath, "{ damaged");
        if (!ReadOnlyMount.TryMake(ServicesDir, out var mount)) return; // needs root to mount the folder read-only
        // Leaving this block unmounts the folder, which has to happen before the base class
        // deletes it.
        using (mount)
        {
            using var h = Boot();
            Assert.Equal("Home", h.LastState);
            Assert.False(Manager.IsAvailable());
            Assert.Contains(h.Errors, e => e.StartsWith(LocalScoreBackend.FileName + " is damaged and its folder is read-only", StringComparison.Ordinal)
                && e.Contains("leaderboards and achievements are unavailable", StringComparison.Ordinal));
            Manager.ReportScore(50);
            Manager.ShowLeaderboardScore();
            Settle(h);
            // With the services unavailable, neither the report nor the request for the screen has
            // an effect.
            Assert.Null(Screens.Board);
            Assert.Equal("{ damaged", File.ReadAllText(FilePath));
            // Exactly the two files from before the start: no copy was set aside and no temporary
            // file left behind.
            Assert.Equal([PlayerStore.FileName, LocalScoreBackend.FileName], Directory.GetFiles(ServicesDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
    }
}

/// <summary>A folder bound read-only onto itself, as a read-only disk or share is; undone on dispose.</summary>
internal sealed class ReadOnlyMount : IDisposable
{
    private readonly string _dir;

    private ReadOnlyMount(string dir) => _dir = dir;

    /// <summary>
    /// Returns true only when the folder is really read-only. The mount object is assigned in
    /// either case, but there is something to undo only after true.
    /// </summary>
    public static bool TryMake(string dir, out ReadOnlyMount mount)
    {
        mount = new ReadOnlyMount(dir);
        // Binding the folder onto itself makes it a mount of its own, so the read-only remount
        // below affects this folder and not the disk around it.
        if (!Run("mount", "--bind", dir, dir)) return false;
        if (Run("mount", "-o", "remount,bind,ro", dir)) return true;
        // The first step worked and the second did not, so the bind is taken back to leave the
        // folder as it was.
        Run("umount", dir);
        return false;
    }

    public void Dispose() => Run("umount", _dir);

    /// <summary>
    /// Reports success only for exit code 0, so a refusal for lack of rights looks the same to
    /// TryMake as a missing program.
    /// </summary>
    private static bool Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // Passed one by one, so a path with spaces needs no quoting.
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit(10000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Thrown when the program can't be started, for example on a system without a mount
            // command. The test then ends early instead of failing.
            return false;
        }
    }
}
