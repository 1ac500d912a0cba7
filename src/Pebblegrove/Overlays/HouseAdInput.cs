using System.Numerics;

namespace Pebblegrove.Overlays;

/// <summary>What a tap on a full-screen ad asks for.</summary>
internal enum HouseAdTap
{
    Nothing,
    /// <summary>The corner: close, or ask first when a video is still playing.</summary>
    Close,
    /// <summary>PLAY FREE, or a banner or MRec: the game's store page.</summary>
    Open,
    /// <summary>The question's CLOSE VIDEO.</summary>
    CloseVideo,
    /// <summary>The question's KEEP WATCHING.</summary>
    KeepWatching,
}

/// <summary>The house ads' touches: which button a tap is on, and which taps are the end of one meant for the screen before.</summary>
internal static class HouseAdInput
{
    /// <summary>
    /// A tap that lands on an ad within this long of it appearing is the end of a tap meant for what was
    /// there before (a button of the screen): it is swallowed, not taken as a click.
    /// </summary>
    public const double TapGuardSeconds = 0.5;

    /// <summary>Pressed before the ad had been up for the guard's time, or let go within it.</summary>
    public static bool Guarded(double now, double downAt, double shownAt) => now - shownAt < TapGuardSeconds || downAt < shownAt + TapGuardSeconds;

    /// <summary>The button of the full-screen ad (or of its question, while it asks) under the point (rows top first).</summary>
    public static HouseAdTap FullScreen(HouseAdLayout l, bool confirming, Vector2 p)
    {
        if (confirming)
        {
            if (OverlayUnits.Contains(l.ConfirmClose, p)) return HouseAdTap.CloseVideo;
            return OverlayUnits.Contains(l.ConfirmKeep, p) ? HouseAdTap.KeepWatching : HouseAdTap.Nothing;
        }
        if (OverlayUnits.Contains(l.Corner, p)) return HouseAdTap.Close;
        return OverlayUnits.Contains(l.Cta, p) ? HouseAdTap.Open : HouseAdTap.Nothing;
    }
}
