using Pebblegrove.Desktop.Cli;
using Pebblegrove.Desktop.Hosting;
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Desktop.Platform;

/// <summary>Registers the desktop stand-ins of the platform services.</summary>
public static class DesktopServices
{
    public static void Register(DesktopHost host, HostOptions options)
    {
        var runtime = host.Runtime;
        var services = runtime.Services;
        services.Register<IFrameCapture>(new DesktopFrameCapture(host.Frame, runtime));
        services.Register<ILinkOpener>(new DesktopLinkOpener());
        services.Register<IAnalyticsService>(new DesktopAnalytics(host.DataDir, runtime.MainThread));
        var games = new LocalGameServices(host.DataDir, options.Offline, runtime.MainThread);
        var overlay = new ServiceOverlay(host.Frame.Font);
        games.ShowOverlay = overlay.Show;
        host.Input.Overlay = overlay;
        host.Frame.Overlay = overlay.Draw;
        services.Register<IGameServices>(games);
        services.Register<INotificationService>(ReminderCommand.CreateService(host, options));
    }
}
