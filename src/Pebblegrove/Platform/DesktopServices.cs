using Pebblegrove.Desktop.Cli;
using Pebblegrove.Desktop.Hosting;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Services;

namespace Pebblegrove.Desktop.Platform;

/// <summary>Registers the desktop stand-ins of the platform services.</summary>
public static class DesktopServices
{
    /// <summary>Returns what must be shut down at quit (the game services finish their writes).</summary>
    public static IDisposable Register(DesktopHost host, HostOptions options)
    {
        var runtime = host.Runtime;
        var services = runtime.Services;
        services.Register<IFrameCapture>(new DesktopFrameCapture(host.Frame, runtime));
        services.Register<ILinkOpener>(new DesktopLinkOpener());
        services.Register<IAnalyticsService>(new DesktopAnalytics(host.DataDir, runtime.MainThread));
        var games = GameServicesFacility.Create(host.DataDir, options.SharedServices, options.Offline, runtime.MainThread);
        var overlay = new ServiceOverlay(host.Frame.Font);
        games.Screens = overlay;
        host.Input.Overlay = overlay;
        host.Frame.Overlay = overlay.Draw;
        services.Register<IGameServices>(games);
        services.Register<INotificationService>(ReminderCommand.CreateService(host, options));
        return games;
    }
}
