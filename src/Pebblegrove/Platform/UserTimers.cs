using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Platform;

/// <summary>
/// Transient timers of the user's service manager (systemd --user): a reminder fires at its time even
/// while the game is closed. The unit is named by the reminder's id and cancelled by that name.
/// Every process gets an argument list, never a shell line.
/// </summary>
public sealed partial class UserTimers
{
    /// <summary>Runs a program with its argument list: its exit code and what it wrote to stderr.</summary>
    public delegate Task<(int Code, string Error)> ProcessRunner(string file, IReadOnlyList<string> args);

    /// <summary>
    /// What the reminder's run needs of the session that scheduled it. A unit of the service manager gets the
    /// manager's environment, which a desktop may never have been given its display or bus in; the names go
    /// without values, so systemd-run copies them from its own environment and no value passes as an argument.
    /// </summary>
    public static readonly string[] SessionVariables =
        ["DISPLAY", "WAYLAND_DISPLAY", "XAUTHORITY", "DBUS_SESSION_BUS_ADDRESS", "DOTNET_ROOT"];

    private readonly ProcessRunner _run;
    private readonly Func<string, string?> _environment;

    public UserTimers(ProcessRunner? run = null, Func<string, string?>? environment = null)
    {
        _run = run ?? RunAsync;
        _environment = environment ?? Environment.GetEnvironmentVariable;
    }

    /// <summary>
    /// Ids become unit names and single arguments: the game's own prefix, then only these letters. An id
    /// from a damaged save file can so never name (and stop) a timer of another program.
    /// </summary>
    [GeneratedRegex("^pebblegrove-reminder-[A-Za-z0-9_-]{1,100}$")]
    private static partial Regex IdPattern();

    public static bool IsValidId(string? id) => id != null && IdPattern().IsMatch(id);

    /// <summary>Why no user timer is used here, or null when a user service manager runs.</summary>
    public static string? WhyUnavailable()
    {
        string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtimeDir)) return "XDG_RUNTIME_DIR is not set";
        if (!File.Exists(Path.Combine(runtimeDir, "systemd", "private"))) return "no user service manager (systemd --user) runs";
        if (FindOnPath("systemd-run") == null || FindOnPath("systemctl") == null) return "systemd-run or systemctl is missing";
        return null;
    }

    /// <summary>Command arguments the timer would run, checked for what the service manager expands itself.</summary>
    public static bool CanCarry(IEnumerable<string> command) => command.All(a => !a.Contains('$') && !a.Contains('%'));

    /// <summary>
    /// The calendar time in UTC: the manager may run in another time zone than the game, and a local time in
    /// the hour a clock is set back names two moments.
    /// </summary>
    public static string CalendarTime(DateTime fire) =>
        (fire.Kind == DateTimeKind.Utc ? fire : fire.ToUniversalTime()).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";

    public IReadOnlyList<string> ScheduleArguments(string id, DateTime fire, IReadOnlyList<string> command)
    {
        var args = new List<string>
        {
            "--user", "--quiet", "--collect",
            "--unit=" + id,
            "--description=Pebblegrove reminder",
            "--on-calendar=" + CalendarTime(fire),
            "--timer-property=AccuracySec=1s",
        };
        foreach (var name in SessionVariables)
        {
            if (!string.IsNullOrEmpty(_environment(name))) args.Add("--setenv=" + name);
        }
        args.Add("--");
        args.AddRange(command);
        return args;
    }

    public async Task<bool> ScheduleAsync(string id, DateTime fire, IReadOnlyList<string> command)
    {
        if (!IsValidId(id)) return false;
        var (code, error) = await _run("systemd-run", ScheduleArguments(id, fire, command)).ConfigureAwait(false);
        if (code != 0) Log.Warning($"Reminder timer {id} couldn't be set (systemd-run exit {code}): {error.Trim()}");
        return code == 0;
    }

    public async Task CancelAsync(string id)
    {
        if (!IsValidId(id)) return;
        var (code, error) = await _run("systemctl", ["--user", "stop", id + ".timer"]).ConfigureAwait(false);
        // a timer that already fired and went is no failure
        if (code != 0 && !error.Contains("not loaded", StringComparison.OrdinalIgnoreCase))
            Log.Warning($"Reminder timer {id} couldn't be stopped (systemctl exit {code}): {error.Trim()}");
    }

    /// <summary>Whether the timer unit of the id is loaded now.</summary>
    public async Task<bool> IsScheduledAsync(string id)
    {
        if (!IsValidId(id)) return false;
        var (code, _) = await _run("systemctl", ["--user", "is-active", "--quiet", id + ".timer"]).ConfigureAwait(false);
        return code == 0;
    }

    public static Task<(int Code, string Error)> RunAsync(string file, IReadOnlyList<string> args) => RunAsync(file, args, null);

    /// <summary>The same with some variables of the program's environment set (a test's own user manager).</summary>
    public static async Task<(int Code, string Error)> RunAsync(string file, IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? environment)
    {
        var psi = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
        {
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        }
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return (-1, file + " didn't start");
            p.StandardInput.Close();
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            try
            {
                await p.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return (-1, file + " took too long");
            }
            await output.ConfigureAwait(false);
            return (p.ExitCode, await error.ConfigureAwait(false));
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return (-1, ex.Message);
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
