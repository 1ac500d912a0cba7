namespace Pebblegrove.Desktop.Platform;

/// <summary>One reported score and when it was reported (local time).</summary>
public sealed record LocalScore(long Value, DateTime Time);
