using Pebblegrove.Cli;
using Pebblegrove.Hosting;
using Pebblegrove.Platform;
using Pebblegrove.Engine.Core;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Bench;

/// <summary>
/// What the windowed children share: a throw-away data folder holding a returning player's record, a muted
/// phone-profile runtime, the real host's window and services, and a count of the errors the game logs.
/// </summary>
public static class WindowedChild
{
    public static int Run(string folderPrefix, int seed, Func<DesktopHost, Runtime, HeadlessGame.ErrorCount, int> body)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dataDir);
        EveryService.WriteReturningPlayer(dataDir);
        var options = new HostOptions { DataDir = dataDir, Device = DeviceProfile.Phone, Seed = seed, Mute = true };
        var runtime = new Runtime(seed);
        runtime.Services.Register(new LaunchOptions { DataDir = dataDir, Device = "phone", Seed = seed, Mute = true });
        EngineResources.Root = RepoPaths.Assets;
        var errors = new HeadlessGame.ErrorCount();
        Log.AddSink(errors);
        try
        {
            using var host = new DesktopHost(options, dataDir, runtime);
            host.Open();
            DesktopServices.Register(host, options);
            return body(host, runtime, errors);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
