using System.Globalization;

namespace Pebblegrove.Bench;

/// <summary>
/// One measured number, printed as "name: value unit", followed by its budget when it has one:
/// "name: value unit (budget <= limit unit: met|MISSED)".
/// </summary>
public readonly record struct Figure(string Name, double Value, string Unit, double? Budget = null)
{
    public bool? Met => Budget is double b ? Value <= b : null;

    public override string ToString()
    {
        string line = $"{Name}: {Format(Value)} {Unit}";
        if (Budget is double b) line += $" (budget <= {Format(b)} {Unit}: {(Value <= b ? "met" : "MISSED")})";
        return line;
    }

    private static string Format(double v) =>
        v.ToString(v == Math.Floor(v) ? "0" : "0.0##", CultureInfo.InvariantCulture);
}
