namespace Pebblegrove.Engine.Core;

/// <summary>The screen the game sees: the device profile's pixels and dots per inch.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
    public float Dpi { get; set; } = 420f;
    public int ProcessorCount { get; set; } = Environment.ProcessorCount;
}

public static class Screen
{
    public static int Width => Runtime.Current.Screen.Width;
    public static int Height => Runtime.Current.Screen.Height;
    public static float Dpi => Runtime.Current.Screen.Dpi;
    public static int ProcessorCount => Runtime.Current.Screen.ProcessorCount;
}
