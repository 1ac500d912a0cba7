using Raylib_cs;

namespace Pebblegrove.Overlays;

/// <summary>
/// Every colour the host's overlays draw with. The share sheet is blue on paper, the ads green on glass, the
/// services' screens orange on white, as each platform sheet they stand in for would be; the ink is one.
/// </summary>
internal static class OverlayPalette
{
    public static readonly Color Ink = new(40, 44, 60, 255);
    /// <summary>The ad card's second line.</summary>
    public static readonly Color InkSoft = new(96, 102, 120, 255);
    /// <summary>The share sheet's cancel.</summary>
    public static readonly Color InkHint = new(110, 116, 132, 255);
    /// <summary>The services' notes, idle tabs and open trophies.</summary>
    public static readonly Color InkFaint = new(120, 126, 140, 255);

    /// <summary>What the share sheet lays over the game.</summary>
    public static readonly Color Dim = new(0, 0, 0, 140);
    /// <summary>What a full-screen ad lays over itself for its question and its failure.</summary>
    public static readonly Color DimDeep = new(0, 0, 0, 170);
    /// <summary>What the services' screens lay over the game.</summary>
    public static readonly Color DimNight = new(10, 14, 30, 170);
    /// <summary>The ad's picture darkened under its card, and the ring's disc.</summary>
    public static readonly Color Shade = new(0, 0, 0, 130);

    public static readonly Color Paper = new(250, 250, 252, 255);
    /// <summary>The ad's card and its question, the picture a little through.</summary>
    public static readonly Color Glass = new(255, 255, 255, 235);
    public static readonly Color Card = new(255, 255, 255, 246);

    public static readonly Color Row = new(236, 239, 245, 255);
    public static readonly Color RowDown = new(214, 220, 232, 255);
    public static readonly Color RowAlt = new(245, 247, 251, 255);
    public static readonly Color RowMine = new(255, 236, 190, 255);
    public static readonly Color TabOff = new(232, 235, 242, 255);
    public static readonly Color ButtonGrey = new(226, 228, 234, 255);
    public static readonly Color BarBack = new(226, 230, 238, 255);

    /// <summary>The share sheet's link.</summary>
    public static readonly Color Link = new(58, 141, 240, 255);
    /// <summary>The ads' buttons.</summary>
    public static readonly Color Go = new(74, 186, 92, 255);
    /// <summary>The services' tab, bar and own score.</summary>
    public static readonly Color Orange = new(255, 150, 40, 255);
    public static readonly Color BarDone = new(80, 190, 110, 255);
    /// <summary>The "Ad" badge and the ad's countdown.</summary>
    public static readonly Color Badge = new(255, 208, 64, 255);
    public static readonly Color RingBack = new(255, 255, 255, 90);
    public static readonly Color Gold = new(250, 196, 60, 255);
    public static readonly Color Silver = new(190, 198, 210, 255);
    public static readonly Color Bronze = new(214, 150, 100, 255);

    public static readonly Color Toast = new(34, 38, 52, 235);
    public static readonly Color ToastDetail = new(200, 208, 224, 255);
    /// <summary>The replay's bar across the top.</summary>
    public static readonly Color Bar = new(20, 24, 40, 200);

    /// <summary>The colour at this opacity (0 to 255) of its own.</summary>
    public static Color Faded(Color c, byte alpha) => c with { A = (byte)(c.A * alpha / 255) };
}
