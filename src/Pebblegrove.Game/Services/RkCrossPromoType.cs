namespace Pebblegrove.Game.Services;

/// <summary>Our sibling games; the names are part of resource paths, terms and analytics values.</summary>
public enum RkCrossPromoType
{
    None = -1,
    Fennix = 0,
    Gravlo = 1,
    Hoptik = 2,
    End = 3,
}
