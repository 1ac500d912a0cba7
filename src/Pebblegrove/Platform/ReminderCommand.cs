using System.Diagnostics;
using Pebblegrove.Cli;
using Pebblegrove.Hosting;
using Pebblegrove.Engine.Core;
using Raylib_cs;

namespace Pebblegrove.Platform;

/// <summary>
/// The two ends of a reminder: the game's notification service, and the small run without a window that a
/// user timer starts at the reminder's time to show it and, on a click, start the game.
/// </summary>
public static class ReminderCommand
{
    /// <summary>How long a shown reminder waits for its click before the process ends.</summary>
    public static readonly TimeSpan ClickWait = TimeSpan.FromHours(12);

    public static DesktopNotifications CreateService(DesktopHost host, HostOptions options)
    {
        string dataDir = host.DataDir;
        string? why = UserTimers.WhyUnavailable();
        Func<string, IReadOnlyList<string>>? timerCommand = why == null ? id => SelfCommand(["--show-reminder", id, "--data-dir", dataDir]) : null;
        if (timerCommand != null && !UserTimers.CanCarry(timerCommand("x")))
        {
            why = "the program's or the data folder's path holds a '$' or '%' that the service manager would expand";
            timerCommand = null;
        }
        Log.Info(DesktopNotifications.DescribeWay(timerCommand != null, dataDir, why));
        string icon = Path.Combine(AppContext.BaseDirectory, "assets", DesktopNotifications.IconResource) + ".png";
        var service = new DesktopNotifications(dataDir, host.Runtime.MainThread, host.Runtime.Clock, new FreedesktopNotifier(), timerCommand,
            options.FromReminder, File.Exists(icon) ? icon : null)
        {
            BringToFront = () =>
            {
                if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
                Raylib.SetWindowFocused();
            },
        };
        return service;
    }

    /// <summary>This program with the given arguments, whether it runs as its own executable or through dotnet.</summary>
    public static List<string> SelfCommand(IEnumerable<string> args)
    {
        string exe = Environment.ProcessPath ?? "Pebblegrove";
        var list = new List<string> { exe };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") list.Add(Path.Combine(AppContext.BaseDirectory, typeof(ReminderCommand).Assembly.GetName().Name + ".dll"));
        list.AddRange(args);
        return list;
    }

    /// <summary>Shows the reminder, waits for a click on it, and starts the game for that click.</summary>
    public static int Run(string id, string dataDir, string? busAddress = null, Action<IReadOnlyList<string>>? start = null, TimeSpan? clickWait = null)
    {
        var store = new ReminderStore(dataDir);
        var entry = store.Load().Find(e => e.Id == id);
        if (entry == null)
        {
            Log.Info($"Reminder {id} is no longer scheduled.");
            return 0;
        }
        try
        {
            return RunAsync(entry, store, dataDir, busAddress, start ?? StartAndWait, clickWait ?? ClickWait).GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is Tmds.DBus.Protocol.DBusExceptionBase or InvalidOperationException or IOException or TimeoutException)
        {
            Log.Warning($"Reminder {id} couldn't be shown: {ex.Message}");
            return 1;
        }
    }

    private static async Task<int> RunAsync(ReminderEntry entry, ReminderStore store, string dataDir, string? busAddress, Action<IReadOnlyList<string>> start, TimeSpan clickWait)
    {
        await using var notifier = new FreedesktopNotifier(busAddress);
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        uint serverId = 0;
        notifier.ActionInvoked += (sid, _) => { if (sid == Volatile.Read(ref serverId)) answer.TrySetResult(true); };
        notifier.NotificationClosed += sid => { if (sid == Volatile.Read(ref serverId)) answer.TrySetResult(false); };
        Volatile.Write(ref serverId, await notifier.NotifyAsync(entry.Title, entry.Body, entry.Icon, entry.ActionLabel).ConfigureAwait(false));
        store.AddShown(serverId, await notifier.ServerOwnerAsync().ConfigureAwait(false));
        Log.Info($"Reminder {entry.Id} shown.");

        var done = await Task.WhenAny(answer.Task, Task.Delay(clickWait)).ConfigureAwait(false);
        if (done == answer.Task && answer.Task.Result)
            start(SelfCommand(["--data-dir", dataDir, "--from-reminder", entry.Id]));
        return 0;
    }

    /// <summary>
    /// The game runs as a child of this run, which waits for it: the service manager ends every process of a
    /// timer's unit once the unit's own process has ended, so a game left behind would be closed at once.
    /// </summary>
    private static void StartAndWait(IReadOnlyList<string> command)
    {
        var psi = new ProcessStartInfo(command[0]) { UseShellExecute = false };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        try
        {
            using var game = Process.Start(psi);
            if (game == null) return;
            // the unit's stop sends SIGTERM to the game as well; ended at once, this process would leave the
            // manager to send the game a second one, and that one ends it before it has saved
            using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx =>
            {
                if (!game.HasExited) ctx.Cancel = true;
            });
            using var hup = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGHUP, ctx =>
            {
                if (!game.HasExited) ctx.Cancel = true;
            });
            game.WaitForExit();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"The game couldn't be started from the reminder: {ex.Message}");
        }
    }
}
