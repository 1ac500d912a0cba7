namespace Pebblegrove.Platform;

/// <summary>A scheduled reminder as kept in the data folder: what to show, and when (local ticks).</summary>
public sealed record ReminderEntry
{
    public string Id { get; init; } = "";
    public long FireTicks { get; init; }
    public string Title { get; init; } = "";
    public string Body { get; init; } = "";
    public string? Icon { get; init; }

    /// <summary>The words of the button that opens the game, in the language of the scheduling game (absent in older files).</summary>
    public string? ActionLabel { get; init; }

    /// <summary>A transient user timer shows it (also while the game is closed); otherwise the running game does.</summary>
    public bool ByTimer { get; init; }
}
