using Pebblegrove.Engine.Storage;
using Pebblegrove.Engine.Time;

namespace Pebblegrove.Tests.Harness;

public static class StoredInstantExtensions
{
    /// <summary>A reward date as the save file keeps it (an instant with its offset), in UTC; null when it is no such text.</summary>
    public static DateTime? StoredInstant(this SaveFile save, string key) =>
        ClockZone.TryParse(save.GetString(key, null), out var utc) ? utc : null;
}
