/*
 * Defines the game's options and turns the argument array into a HostOptions, or into an exit code
 * when the run ends at the command line. The constructor attaches parsers and validators to the
 * option fields, so bad values become parse errors before Parse reads any of them. Parse then
 * deals with errors first, next with help or version, and only then builds the options. Describe
 * and the Takes table put the first error into one plain line. A new option needs its field, its
 * place in the root command and its line in the HostOptions initializer.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Pebblegrove.Cli;

/// <summary>The command line of the game: options, help and errors.</summary>
public sealed class HostCommandLine
{
    /// <summary>Exit code of a command line that could not be understood.</summary>
    public const int UsageError = 2;

    // "@file" is a plain argument here: expanding it would read any file and echo its lines in errors.
    private static readonly ParserConfiguration Config = new() { ResponseFileTokenReplacer = null };

    private readonly RootCommand _root;
    /// <summary>
    /// Has no default factory, so it reads as null when absent, which HostOptions.DataDir takes to
    /// mean the default folder.
    /// </summary>
    private readonly Option<string?> _dataDir = new("--data-dir")
    {
        Description = "Folder for saves, preferences, logs and screenshots (default: $XDG_DATA_HOME/Pebblegrove or ~/.local/share/Pebblegrove).",
        HelpName = "folder",
    };
    /// <summary>
    /// The factory supplies "phone" when the option is absent, so the fallbacks in Parse are only a
    /// second guard.
    /// </summary>
    private readonly Option<string> _device = new("--device")
    {
        Description = "Screen the game sees: phone (1080x1920), tall (1080x2340) or tablet (1536x2048).",
        DefaultValueFactory = _ => "phone",
    };
    /// <summary>
    /// Nullable so that an absent seed (null, the run picks one) differs from a given 0.
    /// </summary>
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
    private readonly Option<bool> _mute = new("--mute") { Description = "Silences all sound (the audio device is not opened)." };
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
    private readonly Option<string?> _checkReplay = new("--check-replay")
    {
        Description = "Re-simulates a replay file without a window and says whether it reaches its recorded score (exit code 0 when it does, 1 when not).",
        HelpName = "file",
    };
    private readonly Option<string?> _replay = new("--replay")
    {
        Description = "Plays a replay file back in the window (space pauses, 1/2/4 set the speed, left/right go to the previous or next wave).",
        HelpName = "file",
    };
    private readonly Option<string?> _boardKeeper = new("--board-keeper")
    {
        Description = "Runs a board keeper without a window: it re-simulates the runs the games sent to this Redis server and writes only the matching scores to the shared boards (redis://[USER@]HOST:PORT; the password comes from PEBBLEGROVE_REDIS_PASSWORD).",
        HelpName = "url",
    };
    /// <summary>
    /// The 60 in the help is only text. When the option is absent the value is null, and
    /// BoardKeeperCommand passes null on to the keeper, so the text has to agree with the default
    /// used there.
    /// </summary>
    private readonly Option<int?> _claimAfter = new("--claim-after")
    {
        Description = "A board keeper takes over a run another keeper left unanswered for this many seconds (default 60).",
        HelpName = "seconds",
    };
    private readonly Option<bool> _selfTest = new("--self-test") { Description = "Shows a small test scene to check the graphics." };
    private readonly Option<string?> _showReminder = new("--show-reminder")
    {
        Description = "Shows the scheduled reminder with this id as a desktop notification and waits for a click (run by its timer).",
        HelpName = "id",
    };
    private readonly Option<string?> _fromReminder = new("--from-reminder")
    {
        Description = "The game was started by a click on the reminder with this id.",
        HelpName = "id",
    };

    public HostCommandLine()
    {
        // These names must match those in DeviceProfile.All: a name allowed here but unknown to
        // DeviceProfile.Find would silently run as the phone.
        _device.AcceptOnlyFromAmong("phone", "tall", "tablet");
        _ads.AcceptOnlyFromAmong("on", "off", "flaky");
        // No minimum, so negative seeds are accepted.
        _seed.CustomParser = r => WholeNumber(r, "--seed takes a whole number.", null);
        // The minimum of 1 turns "--frames 0" into an error rather than a run of no frames.
        _frames.CustomParser = r => WholeNumber(r, "--frames takes a positive whole number of frames.", 1);
        PathValue(_dataDir, "folder");
        PathValue(_logFile, "file");
        PathValue(_checkReplay, "file");
        PathValue(_replay, "file");
        _claimAfter.CustomParser = r => WholeNumber(r, "--claim-after takes a positive whole number of seconds.", 1);
        _boardKeeper.Validators.Add(r =>
        {
            // Only a single given value is checked; a missing one is left to the parser's own
            // error. The address parser is shared with --services, so its message is reworded to
            // name the option the user typed.
            if (r.Tokens.Count == 1 && Pebblegrove.Scores.RedisAddress.TryParse(r.Tokens[0].Value, out var why) == null)
                r.AddError(why!.Replace("--services", "--board-keeper", StringComparison.Ordinal));
        });
        _services.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && Pebblegrove.Scores.RedisAddress.TryParse(r.Tokens[0].Value, out var why) == null) r.AddError(why!);
        });
        // An option is recognised only if it is listed here; a field left out would make its name
        // an unknown argument.
        _root = new RootCommand("Pebblegrove: steer the rolling cube monsters into their goals.")
        {
            _dataDir, _device, _seed, _ads, _offline, _services, _mute, _logFile, _frames, _selfTest, _checkReplay, _replay, _boardKeeper, _claimAfter, _showReminder, _fromReminder,
        };
    }

    /// <summary>Our own words for a number that isn't one, instead of the parser's type names.</summary>
    private static int? WholeNumber(ArgumentResult r, string message, int? min)
    {
        // Takes an optional sign and digits, whatever the system's language: "-5" and "+5" pass,
        // while "1,000", "5.0" and " 5" fail. A number beyond the int range, such as 3000000000,
        // fails too and gets the same message.
        if (r.Tokens.Count == 1
            && int.TryParse(r.Tokens[0].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            && (min == null || n >= min))
            return n;
        r.AddError(message);
        // The null is not mistaken for an absent option, because the error added above makes Parse
        // stop before it reads values.
        return null;
    }

    /// <summary>
    /// An empty path would quietly mean the default folder (the player's real record), and a value that
    /// looks like an option is almost always a forgotten value ("--data-dir --mute").
    /// </summary>
    private static void PathValue(Option<string?> option, string what)
    {
        option.Validators.Add(r =>
        {
            // A missing or repeated value is left to the parser, which reports it itself.
            if (r.Tokens.Count != 1) return;
            string v = r.Tokens[0].Value;
            // The tests run from the emptiest value on, and only the first that applies adds an
            // error. "-run.log" is refused with the advice to write "./-run.log", while a lone "-"
            // passes because of the length test. The null character is shown as the two characters
            // \0, so the message stays printable.
            if (string.IsNullOrWhiteSpace(v))
                r.AddError($"{option.Name} takes a {what} name, and it was empty.");
            else if (v.Length > 1 && v[0] == '-')
                r.AddError($"{option.Name} takes a {what} name, not the option '{v}' (write ./{v} for a {what} with that name).");
            else if (v.Contains('\0'))
                r.AddError($"{option.Name} takes a {what} name; '{v.Replace("\0", "\\0", StringComparison.Ordinal)}' can't be one.");
        });
    }

    /// <summary>
    /// Parses the arguments. Returns the options to run with, or null with the exit code when the run
    /// ends here (help shown: 0; a bad command line: <see cref="UsageError"/>).
    /// </summary>
    public HostOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        var result = _root.Parse(args, Config);
        if (result.Errors.Count > 0)
        {
            // one line: the first problem (a value the parser also finds missing says so only once)
            error.WriteLine($"Error: {Describe(result.Errors[0])}");
            error.WriteLine();
            // Goes to the error writer, so standard output stays empty after a bad command line.
            WriteHelp(error);
            exitCode = UsageError;
            return null;
        }
        // The root has no action of its own: any action here is --help or --version.
        if (result.Action is not null)
        {
            // Lines with errors have already returned above, so this only prints the help or
            // version text, to the caller's writers.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        exitCode = 0;
        // The validators have already refused malformed addresses, so TryParse gives null here
        // only when the option was not given, and its reason can be dropped.
        return new HostOptions
        {
            DataDir = result.GetValue(_dataDir),
            Device = DeviceProfile.Find(result.GetValue(_device) ?? "phone") ?? DeviceProfile.Phone,
            Seed = result.GetValue(_seed),
            Ads = result.GetValue(_ads) ?? "on",
            Offline = result.GetValue(_offline),
            SharedServices = Pebblegrove.Scores.RedisAddress.TryParse(result.GetValue(_services), out _),
            Mute = result.GetValue(_mute),
            LogFile = result.GetValue(_logFile),
            Frames = result.GetValue(_frames),
            SelfTest = result.GetValue(_selfTest),
            CheckReplay = result.GetValue(_checkReplay),
            Replay = result.GetValue(_replay),
            BoardKeeper = Pebblegrove.Scores.RedisAddress.TryParse(result.GetValue(_boardKeeper), out _),
            ClaimAfter = result.GetValue(_claimAfter),
            ShowReminder = result.GetValue(_showReminder),
            FromReminder = result.GetValue(_fromReminder),
        };
    }

    /// <summary>
    /// Keyed by the option's name with its dashes, as Option.Name holds it. An option without an
    /// entry keeps the parser's message.
    /// </summary>
    private static readonly Dictionary<string, string> Takes = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = "--data-dir takes a folder name.",
        ["--device"] = "--device takes phone, tall or tablet.",
        ["--seed"] = "--seed takes a whole number.",
        ["--ads"] = "--ads takes on, off or flaky.",
        ["--log-file"] = "--log-file takes a file name.",
        ["--frames"] = "--frames takes a positive whole number of frames.",
        ["--check-replay"] = "--check-replay takes a replay file name.",
        ["--replay"] = "--replay takes a replay file name.",
        ["--board-keeper"] = "--board-keeper takes redis://HOST:PORT or rediss://HOST:PORT.",
        ["--claim-after"] = "--claim-after takes a positive whole number of seconds.",
    };

    // An option given without its value reads as what the option takes, not as the parser's wording.
    private static string Describe(ParseError e)
    {
        // The error may hang on the option itself or on its argument, whose parent is the option;
        // both lead to the same option here. An error tied to neither, such as an unknown
        // argument, gives null.
        var option = e.SymbolResult as OptionResult ?? (e.SymbolResult as ArgumentResult)?.Parent as OptionResult;
        // Only a missing value gets the table's sentence. "--frames" alone has no tokens and
        // matches, while "--device watch" has one and keeps the message that explains the bad
        // value.
        if (option != null && option.Tokens.Count == 0 && Takes.TryGetValue(option.Option.Name, out var takes))
            return takes;
        return OneLine(e.Message);
    }

    /// <summary>
    /// A quoted argument may hold line breaks that the message repeats; "a\r\n b" becomes "a b", so
    /// the error stays on one line.
    /// </summary>
    private static string OneLine(string s) => string.Join(' ', s.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    /// <summary>
    /// Help is produced by parsing "--help", so it is the same text the user gets by asking for it.
    /// Both outputs go to the given writer, which lets Parse send it to the error stream.
    /// </summary>
    public void WriteHelp(TextWriter to) =>
        _root.Parse(["--help"], Config).Invoke(new InvocationConfiguration { Output = to, Error = to });
}
