namespace Pebblegrove.Engine.Core;

/// <summary>What the game was started with; the host and the test harness register one in the services.</summary>
public sealed class LaunchOptions
{
    /// <summary>Folder of the save file, the preference store, logs and screenshots.</summary>
    public string DataDir { get; set; } = "";
    public string Device { get; set; } = "phone";
    public int Seed { get; set; } = 1;
    /// <summary>"on", "off" or "flaky".</summary>
    public string Ads { get; set; } = "on";
    public bool Offline { get; set; }
    public bool Mute { get; set; }
}
