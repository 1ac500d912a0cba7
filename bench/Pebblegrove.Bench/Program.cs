using Pebblegrove.Bench;

// Headless benchmarks; run with: dotnet run -c Release --project bench/Pebblegrove.Bench [figure or benchmark names]
// Prints one line per figure, "name: value unit".

IBenchmark[] benchmarks =
[
    new TweensFrameBenchmark(),
];

var wanted = new HashSet<string>(args, StringComparer.OrdinalIgnoreCase);
var unknown = wanted.Where(w => !benchmarks.Any(b => b.Name.Equals(w, StringComparison.OrdinalIgnoreCase)
    || b.Figures.Contains(w, StringComparer.OrdinalIgnoreCase))).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"unknown figure: {string.Join(", ", unknown)}");
    Console.Error.WriteLine("figures: " + string.Join(", ", benchmarks.SelectMany(b => b.Figures)));
    return 2;
}

foreach (var b in benchmarks)
{
    bool whole = wanted.Count == 0 || wanted.Contains(b.Name);
    if (!whole && !b.Figures.Any(wanted.Contains)) continue;
    foreach (var f in b.Run())
    {
        if (whole || wanted.Contains(f.Name)) Console.WriteLine(f);
    }
}
return 0;
