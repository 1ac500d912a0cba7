using Pebblegrove.Desktop.Cli;
using Pebblegrove.Desktop.Hosting;

namespace Pebblegrove.Desktop.Platform;

/// <summary>Registers the desktop stand-ins of the platform services.</summary>
public static class DesktopServices
{
    public static void Register(DesktopHost host, HostOptions options)
    {
        _ = host;
        _ = options;
    }
}
