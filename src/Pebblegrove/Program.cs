using System.Globalization;
using Pebblegrove.Cli;
using Pebblegrove.Hosting;
using Pebblegrove.Platform;
using Pebblegrove.SelfTest;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Storage;

namespace Pebblegrove;

public static class Program
{
    public const string LogFileName = "Pebblegrove.log";

    public static int Main(string[] args)
    {
        // the shared boards' Redis client, started by the game itself: no window, no data folder
        if (args.Length == 2 && args[0] == Pebblegrove.Scores.SharedClientProcess.Mode)
            return Pebblegrove.Scores.SharedClientProcess.Serve(args[1], Console.In, Console.Out);
        var options = new HostCommandLine().Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options == null) return exitCode;
        // a keeper needs no window and no player's data folder
        if (options.BoardKeeper != null) return Cli.BoardKeeperCommand.Run(options, Console.Out);
        string dataDir;
        try
        {
            dataDir = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or NotSupportedException or System.Security.SecurityException)
        {
            Console.Error.WriteLine($"The data folder {options.DataDir} can't be used: {ex.Message}");
            return 1;
        }
        // a keeper's check needs no window and no data folder of a player
        if (options.CheckReplay != null) return Replays.ReplayCheck.Run(options.CheckReplay, Console.Out, Console.Error);
        if (options.ShowReminder != null)
        {
            // a reminder's timer: a notification needs the session bus, not a display
            Log.AddSink(new ConsoleLogSink());
            return ReminderCommand.Run(options.ShowReminder, dataDir);
        }
        if (DisplayProbe.WhyNoDisplay() is string noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        // a replay plays on a folder of its own: the player's record is not touched
        if (options.Replay != null) return Replays.ReplayWindow.Run(options);
        if (!DataFolderLock.TryAcquire(dataDir, out var folderLock, out var message))
        {
            // a click on a reminder while the game runs: the running game comes to the front
            if (options.FromReminder != null)
            {
                new ReminderStore(dataDir).LeaveClick(options.FromReminder);
                return 0;
            }
            Console.Error.WriteLine(message);
            return 1;
        }
        using (folderLock)
        {
            if (!StartLog(options, dataDir)) return 1;
            if (folderLock.Note != null) Log.Warning(folderLock.Note);
            try
            {
                return Run(options, dataDir);
            }
            catch (Exception ex)
            {
                Log.Error($"The game stopped: {ex}");
                return 1;
            }
            finally
            {
                Log.ClearSinks();
            }
        }
    }

    /// <summary>
    /// False stops the start, and only a log file named in the options can cause it; when the
    /// default log fails, the game runs on with the console sink alone.
    /// </summary>
    private static bool StartLog(HostOptions options, string dataDir)
    {
        Log.AddSink(new ConsoleLogSink());
        string path = options.LogFile != null ? Path.GetFullPath(options.LogFile) : Path.Combine(dataDir, LogFileName);
        // Only the default log is rotated, Pebblegrove.log becoming Pebblegrove.prev.log; a named
        // file is left in place. If the move fails, no file sink is added.
        try
        {
            // One run per file: the previous run's log stays beside it.
            if (options.LogFile == null && File.Exists(path)) File.Move(path, Path.ChangeExtension(path, ".prev.log"), overwrite: true);
            Log.AddSink(new FileLogSink(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The log file {path} can't be written: {ex.Message}");
            return options.LogFile == null;
        }
        return true;
    }

    private static int Run(HostOptions options, string dataDir)
    {
        int seed = options.Seed ?? Environment.TickCount & int.MaxValue;
        var runtime = new Runtime(seed);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Pebblegrove starting: data folder {dataDir}, seed {seed}, ads {options.Ads}{(options.Offline ? ", offline" : "")}{(options.SharedServices != null ? ", services " + options.SharedServices : "")}{(options.Mute ? ", muted" : "")}."));
        runtime.Services.Register(new LaunchOptions
        {
            DataDir = dataDir,
            Device = options.Device.Name,
            Seed = seed,
            Ads = options.Ads,
            Offline = options.Offline,
            Mute = options.Mute,
        });

        using var host = new DesktopHost(options, dataDir, runtime);
        host.Open();
        using var services = DesktopServices.Register(host, options);

        if (options.SelfTest)
        {
            SelfTestScene.Register(runtime, host.RequestScreenshot);
            runtime.LoadScene(SelfTestScene.Name);
        }
        else
        {
            GameBoot.Boot(runtime);
        }
        return host.Run();
    }
}
