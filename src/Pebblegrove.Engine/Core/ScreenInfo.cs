namespace Pebblegrove.Engine.Core;

/// <summary>The screen the game sees: the device profile's pixels and dots per inch.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
    public float Dpi { get; set; } = 420f;
    public int ProcessorCount { get; set; } = Environment.ProcessorCount;
}
