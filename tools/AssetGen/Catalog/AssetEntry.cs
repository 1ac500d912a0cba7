namespace Pebblegrove.AssetGen.Catalog;

/// <summary>One generated file: its resource path (no extension), what it is, and how to make it.</summary>
public sealed record AssetEntry(string Path, AssetKind Kind, string Description, Func<byte[]> Build)
{
    /// <summary>The music track is the slowest to make; tests may skip it.</summary>
    public bool IsMusic { get; init; }

    /// <summary>Nine-slice border in pixels (left, bottom, right, top) for stretchable UI sprites.</summary>
    public int[]? Border { get; init; }

    public string Extension => Kind == AssetKind.Png ? ".png" : ".wav";

    public string FileName => Path + Extension;
}
