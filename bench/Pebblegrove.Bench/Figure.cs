using System.Globalization;

namespace Pebblegrove.Bench;

/// <summary>
/// One measured number, printed as "name: value unit", followed by its budget when it has one:
/// "name: value unit (budget <= limit unit: met|MISSED)". A figure of a shortened run (--quick) is
/// marked as such and judges no budget: a short run can miss what only the whole run shows.
/// </summary>
public readonly record struct Figure(string Name, double Value, string Unit, double? Budget = null, bool Shortened = false)
{
    /// <summary>Whether the budget is met; null when there is none or the run was shortened.</summary>
    public bool? Met => Budget is double b && !Shortened ? Value <= b : null;

    public override string ToString()
    {
        string line = $"{Name}: {Format(Value)} {Unit}";
        if (Shortened)
        {
            line += Budget is double s ? $" (quick run, shortened: budget <= {Format(s)} {Unit} not judged)" : " (quick run, shortened)";
        }
        else if (Budget is double b)
        {
            line += $" (budget <= {Format(b)} {Unit}: {(Value <= b ? "met" : "MISSED")})";
        }
        return line;
    }

    private static string Format(double v) =>
        v.ToString(v == Math.Floor(v) ? "0" : "0.0##", CultureInfo.InvariantCulture);
}
