using System.Numerics;
using Raylib_cs;

namespace Pebblegrove.Overlays;

/// <summary>
/// The measures every overlay shares: they are laid out on the 1080 x 1920 design and scaled to the screen,
/// in screen pixels with rows top first; the pointer comes with its origin at the bottom left.
/// </summary>
internal static class OverlayUnits
{
    public const float DesignWidth = 1080f;
    public const float DesignHeight = 1920f;

    /// <summary>A line's box, in sizes: the letters and what hangs below them.</summary>
    public const float LineBox = 1.2f;

    /// <summary>From one line of a paragraph to the next, in sizes.</summary>
    public const float LineHeight = 1.3f;

    /// <summary>The corners of a sheet or card, in design units.</summary>
    public const float CardRadius = 56f;

    /// <summary>raylib's roundness of a button or badge with round ends.</summary>
    public const float PillRoundness = 0.5f;

    /// <summary>Pixels per design unit: a tall screen keeps the width's scale, so texts still fit across.</summary>
    public static float Scale(int width, int height) => MathF.Min(height / DesignHeight, width / DesignWidth);

    /// <summary>The pointer (origin bottom left) on the overlays' screen (rows top first).</summary>
    public static Vector2 TopDown(Vector2 pointer, int height) => new(pointer.X, height - pointer.Y);

    /// <summary>A box's centre as the pointer gives it (origin bottom left), for what drives the window.</summary>
    public static Vector2 CentreBottomUp(Rectangle r, int height) => new(r.X + r.Width / 2f, height - (r.Y + r.Height / 2f));

    public static Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    /// <summary>Whether the point is on the box, its edges included; a box of no width holds nothing.</summary>
    public static bool Contains(Rectangle r, Vector2 p) => r.Width > 0 && p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    /// <summary>raylib's roundness for corners of this radius.</summary>
    public static float Roundness(Rectangle r, float radius) => Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);
}
