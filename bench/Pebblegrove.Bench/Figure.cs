using System.Globalization;

namespace Pebblegrove.Bench;

/// <summary>
/// One measured number, printed as "name: value unit", followed by its budget when it has one:
/// "name: value unit (budget &lt;= limit unit: met|MISSED)", or "budget low-high" for a figure held between
/// two bounds (a frame rate). A figure of a shortened run (--quick) is marked as such and judges no
/// budget: a short run can miss what only the whole run shows. A figure measured in rounds says how far
/// the rounds' own values lay apart: "[spread low-high over N rounds]".
/// </summary>
public readonly record struct Figure(string Name, double Value, string Unit, double? Budget = null, bool Shortened = false, double? Floor = null,
    double? SpreadLow = null, double? SpreadHigh = null, int Rounds = 0)
{
    /// <summary>Whether the budget is met; null when there is none or the run was shortened.</summary>
    public bool? Met => (Budget != null || Floor != null) && !Shortened ? Within : null;

    private bool Within => (Budget is not double b || Value <= b) && (Floor is not double f || Value >= f);

    /// <summary>A figure held between two bounds.</summary>
    public static Figure Between(string name, double value, string unit, double floor, double ceiling) =>
        new(name, value, unit, ceiling, Floor: floor);

    /// <summary>The figure with the lowest and highest of its rounds' values.</summary>
    public Figure WithSpread(IReadOnlyList<double> rounds, int digits) => rounds.Count < 2 ? this : this with
    {
        SpreadLow = Math.Round(rounds.Min(), digits),
        SpreadHigh = Math.Round(rounds.Max(), digits),
        Rounds = rounds.Count,
    };

    public override string ToString()
    {
        string line = $"{Name}: {Format(Value)} {Unit}";
        if (Rounds > 1 && SpreadLow is double lo && SpreadHigh is double hi) line += $" [spread {Format(lo)}-{Format(hi)} over {Rounds} rounds]";
        string? budget = (Floor, Budget) switch
        {
            (double f, double b) => $"budget {Format(f)}-{Format(b)} {Unit}",
            (double f, null) => $"budget >= {Format(f)} {Unit}",
            (null, double b) => $"budget <= {Format(b)} {Unit}",
            _ => null,
        };
        if (Shortened)
        {
            line += budget != null ? $" (quick run, shortened: {budget} not judged)" : " (quick run, shortened)";
        }
        else if (budget != null)
        {
            line += $" ({budget}: {(Within ? "met" : "MISSED")})";
        }
        return line;
    }

    /// <summary>One line a parent reads back from a child's output: tab-separated, invariant numbers.</summary>
    public string Serialize() => string.Join('\t', "result", Name, Num(Value), Unit, Num(Budget), Shortened ? "1" : "0", Num(Floor), Num(SpreadLow), Num(SpreadHigh),
        Rounds.ToString(CultureInfo.InvariantCulture));

    public static bool TryParse(string line, out Figure figure)
    {
        figure = default;
        var p = line.Split('\t');
        if (p.Length != 10 || p[0] != "result") return false;
        figure = new Figure(p[1], ParseNum(p[2]) ?? double.NaN, p[3], ParseNum(p[4]), p[5] == "1", ParseNum(p[6]), ParseNum(p[7]), ParseNum(p[8]),
            int.Parse(p[9], CultureInfo.InvariantCulture));
        return true;
    }

    private static string Num(double? v) => v is double d ? d.ToString("R", CultureInfo.InvariantCulture) : "";

    private static double? ParseNum(string s) => s.Length == 0 ? null : double.Parse(s, CultureInfo.InvariantCulture);

    private static string Format(double v) =>
        v.ToString(v == Math.Floor(v) ? "0" : "0.0##", CultureInfo.InvariantCulture);
}
