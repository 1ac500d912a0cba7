using System.Diagnostics;
using System.Text;
using Pebblegrove.Platform;

namespace Pebblegrove.EndToEnd.Facilities;

/// <summary>
/// A user service manager of the test's own: systemd --user in a private mount namespace (a tmpfs over
/// /run/systemd with /run/systemd/system in it, so it believes systemd booted), with a private runtime folder.
/// Every process that talks to it gets XDG_RUNTIME_DIR; the rest of the machine never sees it.
/// </summary>
public sealed class UserManager : IDisposable
{
    private const string Script = """
        set -e
        mount -t tmpfs -o mode=755 tmpfs /run/systemd
        mkdir -p /run/systemd/system
        export XDG_RUNTIME_DIR="$1"
        /lib/systemd/systemd --user >"$1/manager.log" 2>&1 &
        manager=$!
        # ends with the test: its standard input closes
        read -r _ || true
        kill "$manager" 2>/dev/null || true
        wait "$manager" 2>/dev/null || true
        """;

    private readonly Process _process;

    public string RuntimeDir { get; }

    private UserManager(Process process, string runtimeDir)
    {
        _process = process;
        RuntimeDir = runtimeDir;
    }

    /// <summary>Why none can be started here, or null.</summary>
    public static string? WhyUnavailable()
    {
        if (!File.Exists("/usr/bin/unshare")) return "unshare is missing (Debian package util-linux)";
        if (!File.Exists("/lib/systemd/systemd")) return "systemd is missing (Debian package systemd)";
        if (!File.Exists("/usr/bin/systemd-run") || !File.Exists("/usr/bin/systemctl")) return "systemd-run or systemctl is missing";
        return null;
    }

    /// <summary>A running manager, or null with the reason where unshare or systemd is missing; any other failure fails the test.</summary>
    public static UserManager? Start(string parent, out string? why)
    {
        why = WhyUnavailable();
        if (why != null) return null;
        string runtimeDir = Path.Combine(parent, "run");
        Directory.CreateDirectory(runtimeDir);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(runtimeDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var psi = new ProcessStartInfo("unshare", ["-m", "--propagation", "private", "bash", "-c", Script, "manager", runtimeDir])
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var process = Process.Start(psi)!;
        var error = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        var end = DateTime.UtcNow.AddSeconds(60);
        string socket = Path.Combine(runtimeDir, "systemd", "private");
        while (!File.Exists(socket))
        {
            if (process.HasExited || DateTime.UtcNow > end)
            {
                try { process.Kill(true); } catch (InvalidOperationException) { }
                string said = process.HasExited ? error.Result.Trim() : "its socket never appeared";
                process.Dispose();
                // with unshare and systemd installed this must work (as root, as test.sh and CI run)
                Assert.Fail("the user service manager didn't start: " + said + "\n" + ManagerLog(runtimeDir));
            }
            Thread.Sleep(50);
        }
        var manager = new UserManager(process, runtimeDir);
        // ready once it answers
        while (manager.Systemctl("is-system-running").Code is not (0 or 1) && DateTime.UtcNow < end) Thread.Sleep(100);
        return manager;
    }

    private static string ManagerLog(string runtimeDir)
    {
        try { return File.ReadAllText(Path.Combine(runtimeDir, "manager.log")); }
        catch (IOException) { return ""; }
    }

    /// <summary>The variables a process needs to reach this manager.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = RuntimeDir };

    public (int Code, string Output) Systemctl(params string[] args)
    {
        var r = UserTimers.RunAsync("systemctl", ["--user", .. args], Environment).GetAwaiter().GetResult();
        return r;
    }

    /// <summary>systemctl's standard output (the runner keeps only stderr).</summary>
    public string SystemctlOutput(params string[] args)
    {
        var psi = new ProcessStartInfo("systemctl", ["--user", .. args]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["XDG_RUNTIME_DIR"] = RuntimeDir;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        p.WaitForExit(30_000);
        return output.Result;
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.Close();
            if (!_process.WaitForExit(30_000)) _process.Kill(true);
        }
        catch (InvalidOperationException)
        {
            // gone already
        }
        _process.Dispose();
    }
}

/// <summary>
/// A private session bus with Debian's dunst on it, drawing on the test's display. Its -print output is what it
/// was asked to show (summary, body, desktop entry, actions with their labels); dunstctl drives it.
/// </summary>
public sealed class DunstSession : IDisposable
{
    private readonly Process _bus;
    private readonly Process _dunst;
    private readonly StringBuilder _printed = new();

    public string Address { get; }

    private DunstSession(Process bus, string address, Process dunst)
    {
        _bus = bus;
        Address = address;
        _dunst = dunst;
    }

    public static DunstSession Start(string dir, string display)
    {
        Assert.True(File.Exists("/usr/bin/dunst"), "dunst is missing: install the Debian package dunst (test.sh does)");
        Assert.True(File.Exists("/usr/bin/dbus-daemon"), "dbus-daemon is missing: install the Debian package dbus (test.sh does)");
        var busInfo = new ProcessStartInfo("dbus-daemon", ["--session", "--nofork", "--nopidfile", "--print-address=1", "--address=unix:path=" + Path.Combine(dir, "bus")])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var bus = Process.Start(busInfo)!;
        string address = bus.StandardOutput.ReadLine()?.Trim() ?? throw new InvalidOperationException("dbus-daemon printed no address");
        // shown until acted on, whatever the machine's own dunstrc says
        string config = Path.Combine(dir, "dunstrc");
        File.WriteAllText(config, "[global]\n    timeout = 0\n    idle_threshold = 0\n");
        var dunstInfo = new ProcessStartInfo("dunst", ["-config", config, "-print"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        dunstInfo.Environment["DISPLAY"] = display;
        dunstInfo.Environment["DBUS_SESSION_BUS_ADDRESS"] = address;
        var dunst = Process.Start(dunstInfo)!;
        var session = new DunstSession(bus, address, dunst);
        dunst.OutputDataReceived += (_, e) => { if (e.Data != null) lock (session._printed) session._printed.AppendLine(e.Data); };
        dunst.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (session._printed) session._printed.AppendLine(e.Data); };
        dunst.BeginOutputReadLine();
        dunst.BeginErrorReadLine();
        var end = DateTime.UtcNow.AddSeconds(60);
        while (session.Ctl("is-paused").Code != 0)
        {
            Assert.True(DateTime.UtcNow < end && !dunst.HasExited, "dunst didn't come up: " + session.Printed);
            Thread.Sleep(100);
        }
        return session;
    }

    /// <summary>Everything dunst printed: one block per notification it was given.</summary>
    public string Printed
    {
        get { lock (_printed) return _printed.ToString(); }
    }

    public (int Code, string Output) Ctl(params string[] args)
    {
        var psi = new ProcessStartInfo("dunstctl", args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = Address;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            return (-1, "dunstctl hung");
        }
        return (p.ExitCode, output.Result + error.Result);
    }

    public int Displayed => int.TryParse(Ctl("count", "displayed").Output.Trim(), out int n) ? n : -1;

    public void Dispose()
    {
        foreach (var p in new[] { _dunst, _bus })
        {
            try
            {
                if (!p.HasExited) p.Kill();
                p.WaitForExit(10_000);
            }
            catch (InvalidOperationException)
            {
                // gone already
            }
            p.Dispose();
        }
    }
}
