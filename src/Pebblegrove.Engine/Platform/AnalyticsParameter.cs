namespace Pebblegrove.Engine.Platform;

/// <summary>A named event parameter: a text or a 64-bit integer.</summary>
public readonly record struct AnalyticsParameter(string Name, string? Text, long? Number)
{
    public static AnalyticsParameter Of(string name, string value) => new(name, value, null);
    public static AnalyticsParameter Of(string name, long value) => new(name, null, value);

    public bool IsNumber => Number.HasValue;

    public override string ToString() => IsNumber ? $"{Name}={Number}" : $"{Name}={Text}";
}
