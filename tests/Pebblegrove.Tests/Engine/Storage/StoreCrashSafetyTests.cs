using System.Diagnostics;
using Pebblegrove.Engine.Storage;

namespace Pebblegrove.Tests.Engine.Storage;

public sealed class StoreCrashSafetyTests : IDisposable
{
    private const int PayloadChars = 200_000;

    private readonly TempFolder _dir = new("crash");
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_whole_file()
    {
        var random = new Random(20261222);
        int lastReported = 0;
        int kills = 0;
        for (int round = 0; round < 30; round++)
        {
            using var child = StoreWriterProcess.Start("write", _dir.Path, PayloadChars.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // wait for the first finished write of this run, then let it write on for a random while
            var first = child.StandardOutput.ReadLine();
            if (first == null) Assert.Fail("the writer ended early: " + child.StandardError.ReadToEnd());
            int reported = int.Parse(first!, System.Globalization.CultureInfo.InvariantCulture);
            var sw = Stopwatch.StartNew();
            // a write of this size takes a few milliseconds: about a quarter of the kills land inside one
            int wait = random.Next(0, 60);
            var lines = new List<string>();
            var pump = new Thread(() =>
            {
                string? l;
                while ((l = child.StandardOutput.ReadLine()) != null) lock (lines) lines.Add(l);
            }) { IsBackground = true };
            pump.Start();
            while (sw.ElapsedMilliseconds < wait) Thread.SpinWait(100);
            child.Kill();
            kills++;
            child.WaitForExit();
            pump.Join(TimeSpan.FromSeconds(10));
            lock (lines)
            {
                if (lines.Count > 0) reported = int.Parse(lines[^1], System.Globalization.CultureInfo.InvariantCulture);
            }

            var save = SaveFile.InFolder(_dir.Path);
            int n = save.GetInt("n", -1);
            var rec = save.GetRecord<WriterRecord>("rec");
            Assert.NotNull(rec);
            Assert.True(rec!.IsWhole(PayloadChars), $"round {round}: the record is not whole");
            // a kill between the two sets leaves n one behind its record, never further
            Assert.InRange(rec.N - n, 0, 1);
            // every write that was reported as done is on disk
            Assert.True(n >= reported, $"round {round}: n {n} < last reported {reported}");
            Assert.True(n >= lastReported);
            lastReported = n;
        }
        Assert.Equal(30, kills);
        Assert.Empty(_log.Errors);
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt"));
    }

    [Fact]
    public void A_second_running_copy_is_refused_the_data_folder()
    {
        using var child = StoreWriterProcess.Start("lock", _dir.Path);
        try
        {
            Assert.Equal("locked", child.StandardOutput.ReadLine());
            Assert.False(DataFolderLock.TryAcquire(_dir.Path, out _, out var message));
            Assert.Contains("already running", message);
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }
        // the lock dies with the process that held it
        Assert.True(DataFolderLock.TryAcquire(_dir.Path, out var mine, out var m2), m2);
        mine.Dispose();
    }
}
