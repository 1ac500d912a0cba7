using Pebblegrove.Bench;

// dotnet run -c Release --project bench/Pebblegrove.Bench -- all [--quick] [--in-process]
// or name benchmarks/figures instead of "all". Prints one line per figure, "name: value unit", with its spread
// over rounds where it is measured in rounds, and the machine's load before and after.
// Each benchmark runs in a process of its own (--in-process runs them all in this one, for a debugger).
// --quick shortens the scripted memory run (5 minutes) to 30 seconds and the hosted states to 4 seconds
// each, for a quick check: their figures are marked as shortened and judge no budget. Exit code 0 when every judged budget is met, 3 when one is
// missed, 1 when a benchmark could not run.

static IBenchmark[] Benchmarks(bool quick) =>
[
    new TweensFrameBenchmark(),
    new PlayFrameBenchmark(),
    new PlayAllocationBenchmark(),
    new ReplayCheckBenchmark(),
    new SharedServicesBenchmark(),
    new BoardsBenchmark(),
    new WindowedFrameBenchmark(),
    new HostedBenchmark(quick),
    new StartupBenchmark(quick),
];

// the game's Redis client, which the game (and so the benchmark) runs in a process of its own
if (args.Length == 2 && args[0] == Pebblegrove.Scores.SharedClientProcess.Mode)
    return Pebblegrove.Scores.SharedClientProcess.Serve(args[1], Console.In, Console.Out);

// the windowed figures, and each benchmark of a whole run, run in children of this program
if (args.Length >= 2 && args[0] == ChildProcess.ChildFlag)
{
    return args[1] switch
    {
        Isolated.Mode when args.Length > 2 => Benchmarks(args.Contains("--quick")).FirstOrDefault(b => b.Name == args[2]) is { } one ? Isolated.Child(one) : 2,
        WindowedRun.Mode => WindowedRun.Run(),
        BareWindowRun.Mode => BareWindowRun.Run(),
        HostedRun.Mode => HostedRun.Run(args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10),
        ScriptedRun.Mode => ScriptedRun.Run(args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 300),
        _ => 2,
    };
}

var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
var flags = new HashSet<string>(args.Where(a => a.StartsWith("--", StringComparison.Ordinal)), StringComparer.OrdinalIgnoreCase);
var known = new HashSet<string>(["--quick", "--in-process"], StringComparer.OrdinalIgnoreCase);
var badFlags = flags.Where(f => !known.Contains(f)).ToList();

bool quickRun = flags.Contains("--quick");
bool inProcess = flags.Contains("--in-process");
IBenchmark[] benchmarks = Benchmarks(quickRun);

bool all = names.Count == 0 || names.Any(n => n.Equals("all", StringComparison.OrdinalIgnoreCase));
var wanted = new HashSet<string>(names.Where(n => !n.Equals("all", StringComparison.OrdinalIgnoreCase)), StringComparer.OrdinalIgnoreCase);
var unknown = wanted.Where(w => !benchmarks.Any(b => b.Name.Equals(w, StringComparison.OrdinalIgnoreCase)
    || b.Figures.Contains(w, StringComparer.OrdinalIgnoreCase))).ToList();
if (unknown.Count > 0 || badFlags.Count > 0)
{
    if (unknown.Count > 0) Console.Error.WriteLine($"unknown figure: {string.Join(", ", unknown)}");
    if (badFlags.Count > 0) Console.Error.WriteLine($"unknown option: {string.Join(", ", badFlags)}");
    Console.Error.WriteLine("benchmarks: all, " + string.Join(", ", benchmarks.Select(b => b.Name)));
    Console.Error.WriteLine("figures: " + string.Join(", ", benchmarks.SelectMany(b => b.Figures)));
    Console.Error.WriteLine("options: --quick, --in-process");
    return 2;
}

var report = new BudgetReport(Console.Out);
Console.WriteLine($"machine load before: {Isolated.Load()}");
// a benchmark judged against the calibration brings it along when only it was asked for
bool calibrate = !all && benchmarks.Any(b => Derived.NeedCalibration.Contains(b.Name) && (wanted.Contains(b.Name) || b.Figures.Any(wanted.Contains)));
var seen = new Dictionary<string, Figure>(StringComparer.Ordinal);
foreach (var b in benchmarks)
{
    bool whole = all || wanted.Contains(b.Name) || (calibrate && b.Name == Derived.CalibrationBenchmark);
    if (!whole && !b.Figures.Any(wanted.Contains)) continue;
    try
    {
        var figures = inProcess ? b.Run() : Isolated.Run(b, quickRun ? ["--quick"] : []);
        foreach (var f in figures)
        {
            seen[f.Name] = f;
            if (whole || wanted.Contains(f.Name)) report.Add(f);
        }
    }
    catch (Exception ex) when (ex is InvalidOperationException or TimeoutException or IOException or System.ComponentModel.Win32Exception)
    {
        // one benchmark that can't run (no display, no program) does not hide the others
        report.Failed();
        Console.Error.WriteLine($"{b.Name}: failed: {ex.Message}");
    }
}
foreach (var f in Derived.From(seen)) report.Add(f);
Console.WriteLine($"machine load after: {Isolated.Load()}");
return report.Finish();
