namespace Pebblegrove.Engine.Platform;

/// <summary>A reminder shown by the system at a local time. The id is given by the service when scheduled.</summary>
public sealed record LocalNotification
{
    public string Id { get; init; } = "";
    public DateTime FireDate { get; init; }
    public string Title { get; init; } = "";
    public string Body { get; init; } = "";

    /// <summary>Null: once.</summary>
    public TimeSpan? RepeatInterval { get; init; }

    /// <summary>An icon resource name, when the platform shows one.</summary>
    public string? LargeIcon { get; init; }

    public bool HasAction { get; init; }

    /// <summary>The words of the action that opens the game, in the player's language; empty: the platform's own.</summary>
    public string ActionLabel { get; init; } = "";
}
