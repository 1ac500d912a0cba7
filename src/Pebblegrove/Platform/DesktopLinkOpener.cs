using System.Diagnostics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Platform;

/// <summary>
/// Opens web links in the desktop's browser through xdg-open; any other kind of address is refused. Opened
/// means xdg-open said so (exit code 0): missing, or ending with another code, it failed, and
/// <see cref="Failed"/> says so, so the player is told.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    /// <summary>How long xdg-open may run before the link counts as opened (some start the browser in the foreground).</summary>
    public static readonly TimeSpan StillRunningIsOpened = TimeSpan.FromSeconds(10);

    private readonly Func<ProcessStartInfo, bool>? _start;
    private readonly string _program;

    public DesktopLinkOpener()
        : this("xdg-open") { }

    /// <summary>Another program in xdg-open's place (tests).</summary>
    internal DesktopLinkOpener(string program) => _program = program;

    /// <summary>For tests: what would be started; its answer is the outcome.</summary>
    public DesktopLinkOpener(Func<ProcessStartInfo, bool> start)
        : this("xdg-open") => _start = start;

    /// <summary>A link (false) or one of the game's folders (true) couldn't be opened; raised on any thread.</summary>
    public event Action<string, bool>? Failed;

    public bool Open(string url)
    {
        if (!IsWebLink(url, out var uri))
        {
            Log.Warning($"Refused to open '{url}': only http and https links are opened.");
            return false;
        }
        return Launch(uri.AbsoluteUri, "link", uri.AbsoluteUri, folder: false);
    }

    /// <summary>Shows one of the game's own folders in the desktop's file manager.</summary>
    public bool OpenFolder(string folder)
    {
        if (!Path.IsPathFullyQualified(folder) || !Directory.Exists(folder))
        {
            Log.Warning($"Refused to open the folder '{folder}': it is not there.");
            Failed?.Invoke(folder, true);
            return false;
        }
        return Launch(new Uri(Path.GetFullPath(folder)).AbsoluteUri, "folder", folder, folder: true);
    }

    private bool Launch(string argument, string what, string shown, bool folder)
    {
        // An argument list, never a shell line: the address can't become a command.
        var psi = new ProcessStartInfo(_program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        psi.ArgumentList.Add(argument);
        if (_start != null)
        {
            bool ok = _start(psi);
            if (ok) Log.Info($"Opened {what} {shown}");
            else Fail(what, shown, folder, "it couldn't be started.");
            return ok;
        }
        Process p;
        try
        {
            p = Process.Start(psi) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Fail(what, shown, folder, $"{_program} couldn't be started (is xdg-utils installed?): {ex.Message}");
            return false;
        }
        _ = WatchAsync(p, what, shown, folder);
        return true;
    }

    private async Task WatchAsync(Process p, string what, string shown, bool folder)
    {
        using (p)
        {
            p.StandardInput.Close();
            var error = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            var exited = p.WaitForExitAsync();
            if (await Task.WhenAny(exited, Task.Delay(StillRunningIsOpened)).ConfigureAwait(false) != exited)
            {
                Log.Info($"Opened {what} {shown} ({_program} still runs: the program it started)");
                return;
            }
            await exited.ConfigureAwait(false);
            if (p.ExitCode == 0)
            {
                Log.Info($"Opened {what} {shown}");
                return;
            }
            string said = (await error.ConfigureAwait(false)).Trim();
            if (said.Length > 300) said = said[..300];
            Fail(what, shown, folder, $"{Path.GetFileName(_program)} exited with code {p.ExitCode}{(said.Length > 0 ? ": " + said : ".")}");
        }
    }

    private void Fail(string what, string shown, bool folder, string why)
    {
        Log.Warning($"The {what} {shown} couldn't be opened: {why}");
        try { Failed?.Invoke(shown, folder); }
        catch (Exception ex) { Log.Warning($"A listener of a failed {what} failed: {ex.Message}"); }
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
}
