namespace Pebblegrove.Engine.Platform;

/// <summary>
/// One ad unit (or video placement) of a network. Size and position are in density-independent
/// units from the top-left; they matter only for banners and MRecs.
/// </summary>
public sealed record AdSlot(AdFormat Format, string UnitId)
{
    public int Width { get; init; }
    public int Height { get; init; }
    public AdPosition Position { get; init; } = AdPosition.Bottom;
    public int X { get; init; }
    public int Y { get; init; }
}
