/*
 * Starts an Xvfb server on the first display number that works and exposes it as Name for a child
 * process to use. The constructor probes numbers, launches the server and waits for its socket
 * before returning. The caller must dispose the object to end the server.
 */
using System.Diagnostics;
using System.Globalization;

namespace Pebblegrove.Bench;

/// <summary>A virtual X display on a free number for the windowed figures, stopped afterwards.</summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public XvfbDisplay()
    {
        for (int n = 140; n < 240; n++)
        {
            // Either the lock file or the socket marks a number as taken; numbers 140 to 239 are
            // tried.
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            Process p;
            try
            {
                p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb didn't start");
            }
            catch (System.ComponentModel.Win32Exception ex)
            {
                throw new InvalidOperationException("the windowed figures need Xvfb (apt-get install xvfb)", ex);
            }
            // Empty handlers drain both redirected pipes, since a full pipe would block the
            // server.
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            // An early exit, for example when another server took the number after the check,
            // moves on to the next one.
            if (p.HasExited) continue;
            _xvfb = p;
            Name = ":" + n.ToString(CultureInfo.InvariantCulture);
            return;
        }
        throw new InvalidOperationException("no free X display number for Xvfb");
    }

    /// <summary>The DISPLAY value, e.g. ":141".</summary>
    public string Name { get; } = "";

    public void Dispose()
    {
        if (_xvfb == null) return;
        try
        {
            if (!_xvfb.HasExited)
            {
                // TERM lets Xvfb remove its lock and socket, which the constructor tests for; Kill
                // follows only if it outlives the five seconds.
                using (var term = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", _xvfb.Id.ToString(CultureInfo.InvariantCulture) }, UseShellExecute = false }))
                    term?.WaitForExit(5000);
                if (!_xvfb.WaitForExit(5000)) _xvfb.Kill();
            }
        }
        catch (InvalidOperationException)
        {
        }
        _xvfb.Dispose();
    }
}
