namespace Pebblegrove.Rendering;

/// <summary>
/// Where a frame goes: the device screen placed at an offset and scale on a target (the window's
/// back buffer, letterboxed, or a texture of the screen's own size for screenshots).
/// </summary>
public readonly record struct RenderSurface(float OffsetX, float OffsetY, float Scale, int TargetWidth, int TargetHeight)
{
    public static RenderSurface Window(Letterbox view, int windowWidth, int windowHeight) =>
        new(view.OffsetX, view.OffsetY, view.Scale, windowWidth, windowHeight);

    public static RenderSurface Texture(int width, int height) => new(0f, 0f, 1f, width, height);

    /// <summary>The screen's rectangle on the target in whole pixels (x, y from the top left).</summary>
    public (int X, int Y, int Width, int Height) PixelRect(int screenWidth, int screenHeight)
    {
        int x = (int)MathF.Round(OffsetX);
        int y = (int)MathF.Round(OffsetY);
        int w = Math.Max(1, (int)MathF.Round(screenWidth * Scale));
        int h = Math.Max(1, (int)MathF.Round(screenHeight * Scale));
        return (x, y, w, h);
    }
}
