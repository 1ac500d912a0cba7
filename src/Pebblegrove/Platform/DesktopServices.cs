/*
 * Builds the desktop platform services for one host, registers them with its runtime, and hooks
 * their overlays into the host's input and drawing. Register's order matters because later objects
 * take earlier ones: the ad stage and share sheet need the link opener, and the ad networks need
 * the stage.
 */
using Pebblegrove.Cli;
using Pebblegrove.Hosting;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Scores;

namespace Pebblegrove.Platform;

/// <summary>Registers the desktop stand-ins of the platform services.</summary>
public static class DesktopServices
{
    /// <summary>Returns what must be shut down at quit (the game services finish their writes).</summary>
    public static IDisposable Register(DesktopHost host, HostOptions options)
    {
        var runtime = host.Runtime;
        var services = runtime.Services;
        services.Register<IFrameCapture>(new DesktopFrameCapture(host.Frame, runtime));
        // One opener serves the registry, the ads and the share sheet, so a Failed listener on it
        // hears of links opened through it by any of them.
        var links = new DesktopLinkOpener();
        services.Register<ILinkOpener>(links);
        services.Register<IAnalyticsService>(new DesktopAnalytics(host.DataDir, runtime.MainThread));
        var games = GameServicesFacility.Create(host.DataDir, options.SharedServices, options.Offline, runtime.MainThread);
        var overlay = new ServiceOverlay(host.Frame.Font);
        games.Screens = overlay;
        if (games.ChecksRuns) overlay.WatchRequested = new Replays.ReplayWatch(games, host.DataDir, options).Request;
        services.Register<IGameServices>(games);
        services.Register<IRunProofs>(games);
        services.Register<INotificationService>(ReminderCommand.CreateService(host, options));

        var ads = new HouseAdStage(host.Frame.Font, runtime.Screen, links);
        var fill = HouseAdNetwork.ParseFill(options.Ads);
        // Each network's seed derives from the runtime's: 40 gives 41 and 42, so the two differ.
        int seed = runtime.Random.Seed;
        services.Register(new AdNetworks(
            new HouseAdNetwork("main", fill, selfLoading: false, seed + 1, runtime.MainThread, ads),
            new HouseAdNetwork("video", fill, selfLoading: true, seed + 2, runtime.MainThread, ads)));
        var share = new DesktopShareSheet(host.Frame, runtime, links, PicturesFolder.Resolve());
        services.Register<IShareService>(share);
        // a full-screen ad above all; the banner and MRec belong to the game's screen, under the platform's sheets
        host.Input.Overlay = new StackedOverlays(ads.FullScreenLayer, share, overlay, ads.ViewLayer);
        // Drawn bottom to top, the reverse of the input stack: what is painted last covers the
        // rest, so reorder both together.
        host.Frame.Overlay = (w, h) =>
        {
            ads.DrawViews();
            overlay.Draw(w, h);
            share.Draw(w, h);
            ads.DrawFullScreenAd(w, h);
        };
        return games;
    }
}
