namespace Pebblegrove.Cli;

/// <summary>What the command line asked for.</summary>
public sealed class HostOptions
{
    /// <summary>The data folder as given, or null for the default one.</summary>
    public string? DataDir { get; init; }
    public DeviceProfile Device { get; init; } = DeviceProfile.Phone;
    /// <summary>Null when not fixed: the run picks one.</summary>
    public int? Seed { get; init; }
    public string Ads { get; init; } = "on";
    public bool Offline { get; init; }
    /// <summary>The shared leaderboard server; null: this computer only.</summary>
    public Pebblegrove.Scores.RedisAddress? SharedServices { get; init; }
    public bool Mute { get; init; }
    public string? LogFile { get; init; }
    /// <summary>Quit after this many frames (tests and benchmarks).</summary>
    public int? Frames { get; init; }
    public bool SelfTest { get; init; }
    /// <summary>Re-simulate this replay headless, say whether it matches, and end.</summary>
    public string? CheckReplay { get; init; }
    /// <summary>Runs a board keeper against this server instead of the game.</summary>
    public Pebblegrove.Scores.RedisAddress? BoardKeeper { get; init; }
    public int? ClaimAfter { get; init; }
    /// <summary>Play this replay back in the window.</summary>
    public string? Replay { get; init; }
    /// <summary>Show this reminder and end, without the game (its timer runs this).</summary>
    public string? ShowReminder { get; init; }
    /// <summary>A click on this reminder started the game.</summary>
    public string? FromReminder { get; init; }
}
