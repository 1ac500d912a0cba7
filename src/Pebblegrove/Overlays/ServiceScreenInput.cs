using System.Numerics;

namespace Pebblegrove.Overlays;

/// <summary>What a tap on the services' screen asks for.</summary>
internal enum ServiceScreenTap
{
    Nothing,
    Close,
    AllTime,
    ThisWeek,
}

/// <summary>The services' touches: the close button, the leaderboard's tabs, and a tap begun and ended beside the card close or switch.</summary>
internal static class ServiceScreenInput
{
    /// <summary>A tap let go at the point (rows top first); pressedInside is whether it began on the card.</summary>
    public static ServiceScreenTap Up(ServiceScreenLayout l, bool tabs, bool pressedInside, Vector2 p)
    {
        if (OverlayUnits.Contains(l.Close, p)) return ServiceScreenTap.Close;
        if (tabs && OverlayUnits.Contains(l.TabAll, p)) return ServiceScreenTap.AllTime;
        if (tabs && OverlayUnits.Contains(l.TabWeek, p)) return ServiceScreenTap.ThisWeek;
        return !pressedInside && !OverlayUnits.Contains(l.Card, p) ? ServiceScreenTap.Close : ServiceScreenTap.Nothing;
    }
}
