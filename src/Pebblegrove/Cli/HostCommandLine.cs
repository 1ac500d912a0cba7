using System.CommandLine;

namespace Pebblegrove.Desktop.Cli;

/// <summary>The command line of the game: options, help and errors.</summary>
public sealed class HostCommandLine
{
    /// <summary>Exit code of a command line that could not be understood.</summary>
    public const int UsageError = 2;

    private readonly RootCommand _root;
    private readonly Option<string?> _dataDir = new("--data-dir")
    {
        Description = "Folder for saves, preferences, logs and screenshots (default: $XDG_DATA_HOME/Pebblegrove or ~/.local/share/Pebblegrove).",
        HelpName = "folder",
    };
    private readonly Option<string> _device = new("--device")
    {
        Description = "Screen the game sees: phone (1080x1920), tall (1080x2340) or tablet (1536x2048).",
        DefaultValueFactory = _ => "phone",
    };
    private readonly Option<int?> _seed = new("--seed")
    {
        Description = "Fixes the random draws of the run.",
        HelpName = "number",
    };
    private readonly Option<string> _ads = new("--ads")
    {
        Description = "House ads: on (always filled), off (never filled) or flaky (slow and sometimes failing).",
        DefaultValueFactory = _ => "on",
    };
    private readonly Option<bool> _offline = new("--offline") { Description = "Leaderboards and achievements are unavailable." };
    private readonly Option<string?> _services = new("--services")
    {
        Description = "Shares the leaderboards and achievements through a Redis server: redis://HOST:PORT, or rediss://HOST:PORT with TLS; the password comes from PEBBLEGROVE_REDIS_PASSWORD.",
        HelpName = "url",
    };
    private readonly Option<bool> _mute = new("--mute") { Description = "Silences all sound." };
    private readonly Option<string?> _logFile = new("--log-file")
    {
        Description = "Writes the log to this file instead of Pebblegrove.log in the data folder.",
        HelpName = "file",
    };
    private readonly Option<int?> _frames = new("--frames")
    {
        Description = "Quits after this many frames (for tests and benchmarks).",
        HelpName = "N",
    };
    private readonly Option<bool> _selfTest = new("--self-test") { Description = "Shows a small test scene to check the graphics." };

    public HostCommandLine()
    {
        _device.AcceptOnlyFromAmong("phone", "tall", "tablet");
        _ads.AcceptOnlyFromAmong("on", "off", "flaky");
        _frames.Validators.Add(r =>
        {
            // a word that is no number at all is already reported by the parser
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, System.Globalization.CultureInfo.InvariantCulture, out int n) && n <= 0)
                r.AddError("--frames needs a positive number of frames.");
        });
        _services.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && Pebblegrove.Services.RedisAddress.TryParse(r.Tokens[0].Value, out var why) == null) r.AddError(why!);
        });
        _logFile.AcceptLegalFilePathsOnly();
        _dataDir.AcceptLegalFilePathsOnly();
        _root = new RootCommand("Pebblegrove: steer the rolling cube monsters into their goals.")
        {
            _dataDir, _device, _seed, _ads, _offline, _services, _mute, _logFile, _frames, _selfTest,
        };
    }

    /// <summary>
    /// Parses the arguments. Returns the options to run with, or null with the exit code when the run
    /// ends here (help shown: 0; a bad command line: <see cref="UsageError"/>).
    /// </summary>
    public HostOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        var result = _root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine($"Error: {e.Message}");
            error.WriteLine();
            WriteHelp(error);
            exitCode = UsageError;
            return null;
        }
        // The root has no action of its own: any action here is --help or --version.
        if (result.Action is not null)
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        exitCode = 0;
        return new HostOptions
        {
            DataDir = result.GetValue(_dataDir),
            Device = DeviceProfile.Find(result.GetValue(_device) ?? "phone") ?? DeviceProfile.Phone,
            Seed = result.GetValue(_seed),
            Ads = result.GetValue(_ads) ?? "on",
            Offline = result.GetValue(_offline),
            SharedServices = Pebblegrove.Services.RedisAddress.TryParse(result.GetValue(_services), out _),
            Mute = result.GetValue(_mute),
            LogFile = result.GetValue(_logFile),
            Frames = result.GetValue(_frames),
            SelfTest = result.GetValue(_selfTest),
        };
    }

    public void WriteHelp(TextWriter to) =>
        _root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = to, Error = to });
}
