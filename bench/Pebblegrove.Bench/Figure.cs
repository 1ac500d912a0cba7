using System.Globalization;

namespace Pebblegrove.Bench;

/// <summary>One measured number, printed as "name: value unit".</summary>
public readonly record struct Figure(string Name, double Value, string Unit)
{
    public override string ToString() =>
        $"{Name}: {Value.ToString(Value == Math.Floor(Value) ? "0" : "0.0##", CultureInfo.InvariantCulture)} {Unit}";
}
