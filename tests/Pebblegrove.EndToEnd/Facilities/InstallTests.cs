using System.Diagnostics;
using System.Globalization;
using Pebblegrove.Platform;

namespace Pebblegrove.EndToEnd.Facilities;

/// <summary>
/// ./run.sh --install and --uninstall in a home of the test's own: the shipped program, its launcher, the desktop
/// entry, the icons and the metainfo go where a desktop looks for them, pass the desktop's own checkers, start the
/// installed program (and so do its reminders), and uninstall takes exactly that away again, never the saves.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class InstallTests(XvfbDisplay display) : IDisposable
{
    private const string AppId = "io.github.pebblegrove.Pebblegrove";
    private readonly string _root = Directory.CreateTempSubdirectory("pebblegrove-install-").FullName;
    private string Home => Path.Combine(_root, "home");

    /// <summary>Every file and folder under the home, relative, folders ending in '/'.</summary>
    private HashSet<string> List() => Directory.EnumerateFileSystemEntries(Home, "*", SearchOption.AllDirectories)
        .Select(p => Path.GetRelativePath(Home, p) + (Directory.Exists(p) && new FileInfo(p).LinkTarget == null ? "/" : "")).ToHashSet();

    /// <summary>What the build (dotnet, NuGet) and the graphics driver keep of their own in a home: not the game's.</summary>
    private static bool Others(string path) =>
        path.StartsWith(".local/share/NuGet/", StringComparison.Ordinal) || path.StartsWith(".dotnet/", StringComparison.Ordinal)
        || path.StartsWith(".nuget/", StringComparison.Ordinal) || path.StartsWith(".cache/", StringComparison.Ordinal)
        || path is ".cache/" or ".local/" or ".local/share/";

    private (int Code, string Output) RunSh(string option)
    {
        var psi = new ProcessStartInfo("bash", [Path.Combine(DesktopWindowTests.RepositoryRoot(), "run.sh"), option])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _root,
        };
        string realHome = Environment.GetEnvironmentVariable("HOME") ?? "/root";
        psi.Environment["HOME"] = Home;
        foreach (var v in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME", "XDG_PICTURES_DIR", "XDG_RUNTIME_DIR" }) psi.Environment.Remove(v);
        // the build's packages and dotnet's own files stay where they always are
        psi.Environment["NUGET_PACKAGES"] = Environment.GetEnvironmentVariable("NUGET_PACKAGES") ?? Path.Combine(realHome, ".nuget", "packages");
        psi.Environment["DOTNET_CLI_HOME"] = Environment.GetEnvironmentVariable("DOTNET_CLI_HOME") ?? realHome;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            p.Kill(true);
            Assert.Fail("run.sh " + option + " didn't end in 10 minutes");
        }
        return (p.ExitCode, output.Result + error.Result);
    }

    private static string Tool(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        p.WaitForExit(60_000);
        Assert.True(p.ExitCode == 0, $"{file} {string.Join(' ', args)} failed ({p.ExitCode}): {output.Result}{error.Result}");
        return output.Result + error.Result;
    }

    [Fact]
    public void Install_puts_the_game_where_the_desktop_finds_it_and_uninstall_takes_exactly_that_away()
    {
        // a player who played before: the data folder is theirs
        string dataDir = Path.Combine(Home, ".local", "share", "Pebblegrove");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "SaveData.json"), """{ "version": 1, "values": { "bestScore": 4242 } }""");
        var before = List();

        var (code, said) = RunSh("--install");
        Assert.True(code == 0, said);
        var installed = List();
        var added = installed.Except(before).Where(p => !Others(p)).ToHashSet();

        // the install's list of what it made is exactly what appeared
        string prefix = Path.Combine(Home, ".local", "share", "pebblegrove");
        var manifest = File.ReadAllLines(Path.Combine(prefix, "installed-files"))
            .Select(l => Path.GetRelativePath(Home, l[2..]) + (l.StartsWith("d ", StringComparison.Ordinal) ? "/" : "")).ToHashSet();
        Assert.Equal(manifest.Where(p => !Others(p)).Order(), added.Order());
        // nothing of it in the player's data folder
        Assert.DoesNotContain(added, p => p.StartsWith(".local/share/Pebblegrove/", StringComparison.Ordinal));

        string launcher = Path.Combine(Home, ".local", "bin", "pebblegrove");
        string program = Path.Combine(prefix, "Pebblegrove");
        foreach (var file in new[] { launcher, program }) Assert.True(OperatingSystem.IsWindows() || File.GetUnixFileMode(file).HasFlag(UnixFileMode.UserExecute), file + " is not executable");
        Assert.True(File.Exists(Path.Combine(prefix, "assets", "Textures", "App", "icon.png")));
        Assert.DoesNotContain(added, p => p.EndsWith(".pdb", StringComparison.Ordinal) || p.EndsWith(".dbg", StringComparison.Ordinal));
        foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 256 })
        {
            var png = PngPixels.Load(Path.Combine(Home, ".local", "share", "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png"));
            Assert.Equal((size, size), (png.Width, png.Height));
        }

        // the desktop's own checkers take the entry and the metainfo
        string entry = Path.Combine(Home, ".local", "share", "applications", AppId + ".desktop");
        Tool("desktop-file-validate", entry);
        Assert.Contains("Exec=" + launcher + "\n", File.ReadAllText(entry));
        Assert.Contains("Icon=" + AppId + "\n", File.ReadAllText(entry));
        Assert.Contains("✔", Tool("appstreamcli", "validate", "--no-net", Path.Combine(Home, ".local", "share", "metainfo", AppId + ".metainfo.xml")));

        StartInstalled(launcher, program, dataDir);

        (code, said) = RunSh("--uninstall");
        Assert.True(code == 0, said);
        var left = List();
        Assert.DoesNotContain(manifest, p => !Others(p) && left.Contains(p));
        // what is new since before the install is the game's data folder's, and the build's own
        Assert.All(left.Except(before).Where(p => !Others(p)), p => Assert.StartsWith(".local/share/Pebblegrove/", p));
        Assert.Contains("4242", File.ReadAllText(Path.Combine(dataDir, "SaveData.json")));
        Assert.Contains("Your saves stay in", said);
    }

    /// <summary>The launcher starts the installed program, and a reminder it sets runs that program again.</summary>
    private void StartInstalled(string launcher, string program, string dataDir)
    {
        var env = new Dictionary<string, string> { ["HOME"] = Home };
        var manager = UserManager.Start(_root, out var why);
        string? id = null;
        try
        {
            if (manager != null)
            {
                env["XDG_RUNTIME_DIR"] = manager.RuntimeDir;
                // a reminder set before a restart of the machine: the start sets its timer again, from the installed program
                id = "pebblegrove-reminder-0123456789abcdef";
                new ReminderStore(dataDir).Save([new ReminderEntry { Id = id, FireTicks = DateTime.Now.AddHours(4).Ticks, Title = "Later", Body = "Ready", ByTimer = true }]);
            }
            var psi = new ProcessStartInfo("sh", [launcher, "--mute"]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["DISPLAY"] = display.Name;
            foreach (var (k, v) in env) psi.Environment[k] = v;
            foreach (var v in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "DBUS_SESSION_BUS_ADDRESS" }) psi.Environment.Remove(v);
            if (manager == null) psi.Environment.Remove("XDG_RUNTIME_DIR");
            using var game = Process.Start(psi)!;
            var lines = new List<string>();
            game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            string Said() { lock (lines) return string.Join("\n", lines); }
            var end = DateTime.UtcNow.AddSeconds(90);
            string wanted = id != null ? $"Reminder {id} gets its timer again." : "First frame drawn";
            while (!Said().Contains(wanted, StringComparison.Ordinal))
            {
                Assert.True(DateTime.UtcNow < end && !game.HasExited, "the installed game didn't get to: " + wanted + "\n" + Said());
                Thread.Sleep(50);
            }
            // the launcher became the installed program itself
            Assert.Equal(program, new FileInfo($"/proc/{game.Id}/exe").LinkTarget);
            Assert.Contains("data folder " + dataDir, Said());
            if (manager != null)
            {
                end = DateTime.UtcNow.AddSeconds(60);
                while (manager.Systemctl("is-active", "--quiet", id + ".timer").Code != 0)
                {
                    Assert.True(DateTime.UtcNow < end, "no timer:\n" + Said());
                    Thread.Sleep(100);
                }
                string exec = manager.SystemctlOutput("show", "-p", "ExecStart", "--value", id + ".service");
                Assert.Contains("path=" + program + " ;", exec);
                Assert.Contains("--show-reminder " + id + " --data-dir " + dataDir, exec);
            }
            using (var term = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])) term.WaitForExit();
            Assert.True(game.WaitForExit(30_000), "the installed game didn't quit");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            manager?.Dispose();
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
