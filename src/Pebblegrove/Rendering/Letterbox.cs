using System.Numerics;

namespace Pebblegrove.Rendering;

/// <summary>The game's screen fitted into the window: scaled to fit, centred, bars on the sides left over.</summary>
public readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale, int ScreenWidth, int ScreenHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int screenWidth, int screenHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 1f, screenWidth, screenHeight);
        float scale = MathF.Min(windowWidth / (float)screenWidth, windowHeight / (float)screenHeight);
        float w = screenWidth * scale;
        float h = screenHeight * scale;
        return new Letterbox(MathF.Floor((windowWidth - w) / 2f), MathF.Floor((windowHeight - h) / 2f), scale, screenWidth, screenHeight);
    }

    public float Width => ScreenWidth * Scale;
    public float Height => ScreenHeight * Scale;

    /// <summary>Whether a window point (origin top left, y down) falls on the game's screen.</summary>
    public bool Contains(Vector2 window) =>
        window.X >= OffsetX && window.Y >= OffsetY && window.X < OffsetX + Width && window.Y < OffsetY + Height;

    /// <summary>A window point to the game's screen pixels (origin bottom left, y up), clamped to the screen.</summary>
    public Vector2 ToScreen(Vector2 window)
    {
        float x = (window.X - OffsetX) / Scale;
        float yDown = (window.Y - OffsetY) / Scale;
        x = Math.Clamp(x, 0f, ScreenWidth);
        yDown = Math.Clamp(yDown, 0f, ScreenHeight);
        return new Vector2(x, ScreenHeight - yDown);
    }

    /// <summary>The game's screen pixels (origin bottom left, y up) to a window point.</summary>
    public Vector2 ToWindow(Vector2 screen) =>
        new(OffsetX + screen.X * Scale, OffsetY + (ScreenHeight - screen.Y) * Scale);
}
