namespace Pebblegrove.Engine.Platform;

/// <summary>Targeting of one load: keywords and extras (such as "npa").</summary>
public sealed record AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = [];
    public IReadOnlyDictionary<string, string> Extras { get; init; } = new Dictionary<string, string>();
}
