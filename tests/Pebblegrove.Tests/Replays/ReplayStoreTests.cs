using Pebblegrove.Game.Replays;
using Pebblegrove.Tests.Engine.Storage;

namespace Pebblegrove.Tests.Replays;

/// <summary>The replays folder keeps the last 20 runs and the best of all time, and follows no link.</summary>
public sealed class ReplayStoreTests
{
    private static RkReplay Run(int i, long score) => new()
    {
        RunId = new Guid(i, 0, 0, new byte[8]),
        StartedUtcTicks = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i).Ticks,
        Score = score,
        Steps = [1f / 60f, 1f / 60f],
    };

    [Fact]
    public void The_last_20_runs_and_the_best_are_kept()
    {
        using var dir = new TempFolder("replays");
        var store = new RkReplayStore(dir.Path);
        // the best comes early and stays the best after it has left the last 20
        for (int i = 0; i < 25; i++) store.Keep(Run(i, i == 2 ? 900 : 10 + i));
        Assert.True(store.Flush(TimeSpan.FromSeconds(30)));

        var files = store.RunFiles();
        Assert.Equal(RkReplayStore.KeepLast, files.Count);
        Assert.Equal(RkReplayStore.FileNameOf(Run(24, 0)), Path.GetFileName(files[0]));
        Assert.Equal(RkReplayStore.FileNameOf(Run(5, 0)), Path.GetFileName(files[^1]));
        var best = RkReplay.Decode(File.ReadAllBytes(Path.Combine(store.Folder, RkReplayStore.BestFileName)), out _);
        Assert.Equal(900, best!.Score);

        // a later store on the same folder knows the best from its file
        var again = new RkReplayStore(dir.Path);
        again.Keep(Run(30, 500));
        Assert.True(again.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal(900, RkReplay.Decode(File.ReadAllBytes(Path.Combine(store.Folder, RkReplayStore.BestFileName)), out _)!.Score);
    }

    [Fact]
    public void A_link_where_a_replay_goes_is_not_followed()
    {
        using var dir = new TempFolder("replays");
        using var elsewhere = new TempFolder("elsewhere");
        string target = elsewhere.File("precious.txt");
        File.WriteAllText(target, "keep me");
        var store = new RkReplayStore(dir.Path);
        Directory.CreateDirectory(store.Folder);
        File.CreateSymbolicLink(Path.Combine(store.Folder, RkReplayStore.BestFileName), target);
        File.CreateSymbolicLink(Path.Combine(store.Folder, RkReplayStore.FileNameOf(Run(1, 50))), target);

        store.Keep(Run(1, 50));
        Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Empty(store.RunFiles());

        // a replays "folder" that is a link keeps nothing either
        using var other = new TempFolder("replays");
        Directory.CreateSymbolicLink(Path.Combine(other.Path, RkReplayStore.FolderName), elsewhere.Path);
        var linked = new RkReplayStore(other.Path);
        linked.Keep(Run(2, 60));
        Assert.True(linked.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal(["precious.txt"], Directory.GetFiles(elsewhere.Path).Select(Path.GetFileName));
    }
}
