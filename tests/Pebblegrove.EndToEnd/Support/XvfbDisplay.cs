using System.Diagnostics;
using System.Globalization;

namespace Pebblegrove.EndToEnd.Support;

/// <summary>
/// The X display the game's window opens on: always a virtual one started for the tests on a free
/// display number (and stopped after them), whatever DISPLAY says, so no click or key lands on the
/// user's own desktop.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public XvfbDisplay()
    {
        for (int n = 90; n < 400; n++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo("Xvfb")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            // -displayfd: the number is written once the server takes connections (not when its socket appears);
            // -noreset: the server does not start over when its last client leaves (a window opened in that
            // moment found no display, and raylib went on to draw through null GL functions)
            foreach (var a in new[] { $":{n}", "-displayfd", "1", "-noreset", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            Process p;
            try
            {
                p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb didn't start");
            }
            catch (System.ComponentModel.Win32Exception ex)
            {
                throw new InvalidOperationException("Xvfb is needed for the end-to-end tests (apt-get install xvfb)", ex);
            }
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var ready = p.StandardOutput.ReadLineAsync();
            // ours only when it says it is ready: a server that found the number taken ends without a word
            if (!ready.Wait(TestTime.Of(10)) || ready.Result?.Trim() != n.ToString(CultureInfo.InvariantCulture) || p.HasExited)
            {
                Stop(p);
                continue;
            }
            // the rest of its output is drained so the server never blocks on a full pipe
            p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            _xvfb = p;
            Name = $":{n}";
            return;
        }
        throw new InvalidOperationException("no free X display number for Xvfb");
    }

    /// <summary>A display number is taken while the server named in its lock file runs (Xvfb clears a dead one's files itself).</summary>
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            var text = File.ReadAllText(lockFile).Trim();
            return !int.TryParse(text, out int pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>The DISPLAY value, e.g. ":93".</summary>
    public string Name { get; } = "";

    public void Dispose()
    {
        if (_xvfb != null) Stop(_xvfb);
    }

    private static void Stop(Process xvfb)
    {
        try
        {
            if (!xvfb.HasExited)
            {
                // a polite stop lets Xvfb remove its lock and socket
                using (var term = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", xvfb.Id.ToString(CultureInfo.InvariantCulture) }, UseShellExecute = false }))
                    term?.WaitForExit(5000);
                if (!xvfb.WaitForExit(5000)) xvfb.Kill();
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        xvfb.Dispose();
    }
}
