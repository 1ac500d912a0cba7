/*
 * Plays a saved replay in a desktop window on a temporary data folder. ReplayCheck.Load decodes
 * the file, then services are registered, the host opens and ReplayPlayer is hooked into its
 * stepping, keys, input overlay and drawing before the game boots and host.Run takes over. The
 * player is built after Open and takes its font from the host's frame. The result is an exit code:
 * 1 for a refused replay or an exception, otherwise what host.Run returns.
 */
using Pebblegrove.Cli;
using Pebblegrove.Hosting;
using Pebblegrove.Platform;
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.Replays;

namespace Pebblegrove.Replays;

/// <summary>
/// "--replay FILE": the game in its window on a throw-away data folder (the run played back is nobody's
/// run here: no record, no board, no replay of its own), offline and without ads.
/// </summary>
public static class ReplayWindow
{
    public static int Run(HostOptions given)
    {
        var rp = ReplayCheck.Load(given.Replay!, out string? why);
        // A replay can decode well and still be refused: a build mismatch fills in why, so the
        // test below has to look at both values.
        if (rp != null && rp.Build != RkReplay.CurrentBuild)
            why = $"it was made by build {rp.Build} and this is build {RkReplay.CurrentBuild} (its rules may differ)";
        if (rp == null || why != null)
        {
            Console.Error.WriteLine($"The replay {given.Replay} can't be played: {why}.");
            return 1;
        }
        // Twelve hex digits of a new GUID keep replay windows running at once out of each other's
        // folder. The finally block deletes this folder whole, so it must never be the player's
        // own.
        string dataDir = Path.Combine(Path.GetTempPath(), "pg-replay-window-" + Guid.NewGuid().ToString("N")[..12]);
        RkReplaySimulator.PrepareDataFolder(dataDir);
        var options = new HostOptions
        {
            DataDir = dataDir,
            Device = given.Device,
            Seed = 1,
            Ads = "off",
            Offline = true,
            Mute = given.Mute,
            LogFile = given.LogFile,
            Frames = given.Frames,
            Replay = given.Replay,
        };
        try
        {
            Log.AddSink(new ConsoleLogSink());
            if (given.LogFile != null) Log.AddSink(new FileLogSink(Path.GetFullPath(given.LogFile)));
            var runtime = new Runtime(1);
            runtime.Services.Register(new LaunchOptions { DataDir = dataDir, Device = options.Device.Name, Seed = 1, Ads = "off", Offline = true, Mute = options.Mute });
            runtime.Services.Register(new RkReplayStore(dataDir) { Disabled = true });
            Log.Info($"Pebblegrove replaying {given.Replay}: score {rp.Score}, {rp.FrameCount} frames, built by {rp.Build}.");
            using var host = new DesktopHost(options, dataDir, runtime);
            host.Open();
            using var services = DesktopServices.Register(host, options);
            var player = new ReplayPlayer(rp, runtime, host.Frame.Font);
            host.Stepper = player.Step;
            host.Input.KeyHook = player.OnKey;
            var below = host.Input.Overlay;
            host.Input.Overlay = below != null ? new StackedOverlays(player, below) : player;
            var drawBelow = host.Frame.Overlay;
            // The earlier overlay is captured outside the lambda, since reading host.Frame.Overlay
            // inside it would make the lambda call itself without end. It draws first, so the
            // replay bar lands on top.
            host.Frame.Overlay = (w, h) =>
            {
                drawBelow?.Invoke(w, h);
                player.Draw(w, h);
            };
            GameBoot.Boot(runtime);
            return host.Run();
        }
        catch (Exception ex)
        {
            Log.Error($"The replay stopped: {ex}");
            return 1;
        }
        finally
        {
            // By now the using declarations have disposed the services and then the host. A folder
            // that can't be deleted is left behind without changing the exit code.
            Log.ClearSinks();
            try { Directory.Delete(dataDir, true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
