/*
 * Hands web addresses and local folders to xdg-open as a child process and reports whether that
 * process could be started. Open and OpenFolder check their argument first, put the target into
 * the argument list as one item, and pass the start info to the _start delegate, which is
 * StartProcess unless the caller supplied another. A true result means the launcher was started,
 * not that a browser or file manager showed anything.
 */
using System.Diagnostics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Desktop.Platform;

/// <summary>Opens web links in the desktop's browser through xdg-open; any other kind of address is refused.</summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly Func<ProcessStartInfo, bool> _start;

    public DesktopLinkOpener()
        : this(StartProcess) { }

    /// <summary>For tests: what would be started.</summary>
    public DesktopLinkOpener(Func<ProcessStartInfo, bool> start) => _start = start;

    public bool Open(string url)
    {
        if (!IsWebLink(url, out var uri))
        {
            Log.Warning($"Refused to open '{url}': only http and https links are opened.");
            return false;
        }
        // An argument list, never a shell line: the address can't become a command.
        var psi = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        bool ok = _start(psi);
        if (ok) Log.Info($"Opened link {uri.AbsoluteUri}");
        else Log.Warning($"The link {uri.AbsoluteUri} couldn't be opened (is xdg-open installed?).");
        return ok;
    }

    /// <summary>Shows one of the game's own folders in the desktop's file manager.</summary>
    public bool OpenFolder(string folder)
    {
        if (!Path.IsPathFullyQualified(folder) || !Directory.Exists(folder))
        {
            Log.Warning($"Refused to open the folder '{folder}': it is not there.");
            return false;
        }
        var psi = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(new Uri(Path.GetFullPath(folder)).AbsoluteUri);
        bool ok = _start(psi);
        if (ok) Log.Info($"Opened folder {folder}");
        else Log.Warning($"The folder {folder} couldn't be opened (is xdg-open installed?).");
        return ok;
    }

    /// <summary>
    /// On false, uri is null in spite of its non-nullable type, so callers may read it only after a
    /// true result. Spaces around the address are trimmed before parsing.
    /// </summary>
    public static bool IsWebLink(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        // A missing or unstartable xdg-open surfaces as a Win32Exception and becomes false here,
        // which the callers log.
        try
        {
            var p = Process.Start(psi);
            if (p == null) return false;
            // Both streams are redirected, so they must be read even though the text is dropped: a
            // child that fills an unread pipe would block.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) => p.Dispose();
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
