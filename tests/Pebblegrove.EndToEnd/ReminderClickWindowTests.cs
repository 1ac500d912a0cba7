/*
 * Runs the timer's reminder command inside the test process and lets its click callback start real
 * game processes, which share one data folder and one private bus with it. ClickReminder joins the
 * two sides: it waits for the recording server to receive a notification, clicks it and returns
 * the game that the callback started. The test does this twice, first with no game running and
 * then with the first game still up behind another window. Results are read from outside the game,
 * through its log, the analytics file (Launches) and the focused window (Focused), and are polled
 * because another process produces them.
 */
using System.Text.Json;
using Pebblegrove.Platform;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// A click on a reminder that a timer showed, on a private session bus with a recording notification server:
/// with the game closed the click starts it; with the game running the second start hands the click over and
/// the running game takes it. Both count as launches from a local notification in the analytics file.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ReminderClickWindowTests(XvfbDisplay display) : IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _dir = Directory.CreateTempSubdirectory("pebblegrove-click-").FullName;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-click-data-").FullName;
    private RecordingNotificationServer? _server;
    private readonly List<GameProcess> _games = [];
    private readonly List<System.Diagnostics.Process> _others = [];

    /// <summary>
    /// The runner awaits this before the test method, which is why Server can drop the null check.
    /// </summary>
    public async Task InitializeAsync() => _server = await RecordingNotificationServer.StartAsync(_dir);

    public async Task DisposeAsync()
    {
        // The games go first, since they use the bus and the data folder that are taken down
        // below.
        foreach (var g in _games) g.Dispose();
        foreach (var p in _others)
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        if (_server != null) await _server.DisposeAsync();
        foreach (var d in new[] { _dir, _dataDir })
        {
            try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }

    private RecordingNotificationServer Server => _server!;

    /// <summary>What a timer's run starts for a click, started as the real game on the test's display and bus.</summary>
    private GameProcess StartGame(IReadOnlyList<string> command)
    {
        // Drops whatever comes before "--data-dir" and keeps the rest: [game, --data-dir, /tmp/x]
        // becomes [--data-dir, /tmp/x, --mute]. GameProcess.Start picks the program itself, so the
        // command's own program must not be among the arguments.
        var args = command.SkipWhile(a => a != "--data-dir").Append("--mute").ToArray();
        var game = GameProcess.Start(display.Name, args, new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = Server.Address });
        _games.Add(game);
        return game;
    }

    private async Task<GameProcess> ClickReminder(string id, bool waitForExit)
    {
        GameProcess? started = null;
        // Counted before the command starts, so a notification left from an earlier call can't be
        // taken for the new one.
        int before = Server.Notified.Count;
        // The command gets a task of its own because this method has to make the click that the
        // command is waiting for.
        var run = Task.Run(() => ReminderCommand.Run(id, _dataDir, Server.Address, c =>
        {
            started = StartGame(c);
            // A start that only hands its click over must end by itself with code 0; the first
            // start is left running for the second half of the test.
            if (waitForExit) Assert.Equal(0, started.WaitForExit(Patience));
        }, Patience));
        await Until(() => Server.Notified.Count > before, "the reminder " + id);
        // The server's number for the notification, not the reminder's own id string.
        Server.Click(Server.Notified.Last().Id);
        Assert.Equal(0, await run.WaitAsync(Patience));
        return started ?? throw new InvalidOperationException("the click started nothing");
    }

    [Fact]
    public async Task A_click_starts_the_closed_game_or_brings_the_running_one_and_counts_as_a_launch_from_a_reminder()
    {
        File.WriteAllText(Path.Combine(_dataDir, "SaveData.json"), """{ "version": 1, "values": { "GDPR": 1 } }""");
        // An hour ahead, so neither reminder comes due during the test; each is shown only when
        // ClickReminder runs the command for its id.
        var ahead = DateTime.Now.AddHours(1).Ticks;
        string first = "pebblegrove-reminder-00000000000000a1", second = "pebblegrove-reminder-00000000000000a2";
        new ReminderStore(_dataDir).Save(
        [
            new ReminderEntry { Id = first, FireTicks = ahead, Title = "Your reward is ready!", Body = "Come back", ByTimer = true },
            new ReminderEntry { Id = second, FireTicks = ahead, Title = "Your reward is ready!", Body = "Come back", ByTimer = true },
        ]);

        var game = await ClickReminder(first, waitForExit: false);
        Assert.True(GameLog.WaitForState(game, "Home", Patience), $"no home:\n{game.Output}");
        Assert.True(await UntilTrue(() => Launches() == 1), $"no launch from the reminder in analytics:\n{game.Output}");
        Assert.Contains(game.Lines, l => l.EndsWith($"Started from reminder {first}.", StringComparison.Ordinal));
        // the start took what the timer's run had shown off the desktop
        Assert.True(await UntilTrue(() => Server.Closed.Contains(Server.Notified.First().Id)), "the shown reminder was not closed");

        // the game runs behind another window: the start for the click hands it over and ends, the running
        // game takes it and comes to the front
        var window = GameWindow.Find(display.Name, game);
        using var other = StartOtherWindow();
        var (found, otherIds) = GameProcess.RunTool(display.Name, "xdotool", "search", "--sync", "--classname", "pebblegrove-other");
        Assert.True(found == 0, otherIds);
        string otherId = otherIds.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
        GameProcess.RunTool(display.Name, "xdotool", "windowfocus", "--sync", otherId);
        // Makes sure the focus really left the game; otherwise the check for it coming to the
        // front could pass with nothing having happened.
        Assert.Equal(otherId, Focused());
        var handover = await ClickReminder(second, waitForExit: true);
        Assert.DoesNotContain(handover.Lines, l => l.Contains("already", StringComparison.OrdinalIgnoreCase));
        // Looks in the first game's log, not the handover's: the running process has to take the
        // click.
        Assert.True(GameLog.WaitForCount(game, $"Started from reminder {second}.", 1, TimeSpan.FromSeconds(10)), $"the click was not taken:\n{game.Output}");
        // The count covers the whole file, so the first launch plus this one makes 2.
        Assert.True(await UntilTrue(() => Launches() == 2), "the second launch is not in analytics");
        Assert.True(await UntilTrue(() => Focused() == window.Id), $"the game did not come to the front: {Focused()}");
        Assert.False(File.Exists(new ReminderStore(_dataDir).ClickPath));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }

    private System.Diagnostics.Process StartOtherWindow()
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xmessage") { UseShellExecute = false };
        foreach (var a in new[] { "-name", "pebblegrove-other", "another program" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        var p = System.Diagnostics.Process.Start(psi) ?? throw new InvalidOperationException("xmessage didn't start");
        _others.Add(p);
        return p;
    }

    private string Focused() => GameProcess.RunTool(display.Name, "xdotool", "getwindowfocus").Output.Trim();

    /// <summary>The launches from a local notification in the analytics file.</summary>
    private int Launches()
    {
        var path = Path.Combine(_dataDir, DesktopAnalytics.FileName);
        // Polling may begin before the game has written anything, which counts as no launches yet.
        if (!File.Exists(path)) return 0;
        int n = 0;
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0) continue;
            var e = JsonDocument.Parse(line).RootElement;
            // The parameters are read only for LaunchWith events, as GetProperty throws when a
            // property is absent.
            if (e.GetProperty("event").GetString() == "LaunchWith" && e.GetProperty("parameters").GetProperty("NotiType").GetString() == "Local") n++;
        }
        return n;
    }

    private static async Task Until(Func<bool> condition, string what)
    {
        if (!await UntilTrue(condition)) Assert.Fail("timed out waiting for " + what);
    }

    /// <summary>
    /// Tests the condition before the clock, so one that already holds returns at once; otherwise
    /// it is tried about every 50 ms for 30 s. It answers false instead of failing, so that callers
    /// can add the game's log to their message.
    /// </summary>
    private static async Task<bool> UntilTrue(Func<bool> condition)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            await Task.Delay(50);
        }
        return true;
    }
}
