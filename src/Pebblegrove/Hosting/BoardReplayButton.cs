using System.Numerics;
using Raylib_cs;

namespace Pebblegrove.Hosting;

/// <summary>
/// The play button at the right end of a leaderboard row whose run a keeper checked: a tap fetches that
/// run's replay from the server and plays it back. The overlay asks it where it goes and draws it.
/// </summary>
internal static class BoardReplayButton
{
    private static readonly Color Disc = new(60, 150, 240, 255);
    private const float Size = 68f, Gap = 22f;

    /// <summary>Where the button sits in a row (pixels, y down).</summary>
    public static Rectangle Place(Rectangle row, float k) =>
        new(row.X + row.Width - (Gap + Size) * k, row.Y + (row.Height - Size * k) / 2f, Size * k, Size * k);

    /// <summary>How much of the row's right end the button takes from the score.</summary>
    public static float Room(float k) => (Size + Gap) * k;

    public static void Draw(Rectangle r)
    {
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Raylib.DrawCircleV(c, r.Width / 2f, Disc);
        float a = r.Width * 0.22f;
        // a triangle pointing right, its weight a little right of the centre
        Raylib.DrawTriangle(new Vector2(c.X - a * 0.8f, c.Y - a), new Vector2(c.X - a * 0.8f, c.Y + a), new Vector2(c.X + a * 1.1f, c.Y), Color.White);
    }

    public static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
}
