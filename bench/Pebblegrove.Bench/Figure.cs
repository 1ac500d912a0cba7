using System.Globalization;

namespace Pebblegrove.Bench;

/// <summary>
/// One measured number, printed as "name: value unit", followed by its budget when it has one:
/// "name: value unit (budget <= limit unit: met|MISSED)", or "budget low-high" for a figure held between
/// two bounds (a frame rate). A figure of a shortened run (--quick) is marked as such and judges no
/// budget: a short run can miss what only the whole run shows.
/// </summary>
public readonly record struct Figure(string Name, double Value, string Unit, double? Budget = null, bool Shortened = false, double? Floor = null)
{
    /// <summary>Whether the budget is met; null when there is none or the run was shortened.</summary>
    public bool? Met => (Budget != null || Floor != null) && !Shortened ? Within : null;

    private bool Within => (Budget is not double b || Value <= b) && (Floor is not double f || Value >= f);

    /// <summary>A figure held between two bounds.</summary>
    public static Figure Between(string name, double value, string unit, double floor, double ceiling) =>
        new(name, value, unit, ceiling, Floor: floor);

    public override string ToString()
    {
        string line = $"{Name}: {Format(Value)} {Unit}";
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

    private static string Format(double v) =>
        v.ToString(v == Math.Floor(v) ? "0" : "0.0##", CultureInfo.InvariantCulture);
}
