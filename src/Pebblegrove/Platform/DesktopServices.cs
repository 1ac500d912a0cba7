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
        var opener = new DesktopLinkOpener();
        services.Register<ILinkOpener>(opener);
        services.Register<IAnalyticsService>(new DesktopAnalytics(host.DataDir, runtime.MainThread));
        var games = new LocalGameServices(host.DataDir, options.Offline, runtime.MainThread);
        var overlay = new ServiceOverlay(host.Frame.Font);
        games.ShowOverlay = overlay.Show;
        var overlays = new HostOverlays();
        overlays.Add(overlay, overlay.Draw);
        var share = new DesktopShareSheet(host.Frame, runtime, opener, PicturesFolder.Resolve());
        overlays.Add(share, share.Draw);
        host.Input.Overlay = overlays;
        host.Frame.Overlay = overlays.Draw;
        services.Register<IGameServices>(games);
        services.Register<IShareService>(share);
    }
}
