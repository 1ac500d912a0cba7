using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pebblegrove.EndToEnd.Support;

/// <summary>What the game wrote into its data folder, read while it runs, and waiting for it.</summary>
public static class DataFolder
{
    /// <summary>An int of the preference store as the game last wrote it; -1 while it is not there.</summary>
    public static int PreferenceInt(string dataDir, string key)
    {
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, "Preferences.json")));
            return root?["values"]?[key]?.GetValue<int>() ?? -1;
        }
        catch (IOException) { return -1; }
        catch (JsonException) { return -1; }
    }

    /// <summary>A text of the preference store as the game last wrote it; null while it is not there.</summary>
    public static string? PreferenceString(string dataDir, string key)
    {
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, "Preferences.json")));
            return root?["values"]?[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
        }
        catch (IOException) { return null; }
        catch (JsonException) { return null; }
    }

    /// <summary>Polls until the condition holds or the time is up (an idle machine's seconds, scaled); answers the last look.</summary>
    public static bool WaitFor(Func<bool> condition, int seconds = 10)
    {
        var end = DateTime.UtcNow + TestTime.Of(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }

    /// <summary>
    /// Does <paramref name="act"/> (a tap) until the condition holds: again after each second (scaled)
    /// without it, up to the deadline (an idle machine's seconds). For a control that may still be growing in.
    /// </summary>
    public static bool RepeatUntil(Func<bool> condition, Action act, int seconds = 60)
    {
        var end = DateTime.UtcNow + TestTime.Of(seconds);
        do
        {
            act();
            if (WaitFor(condition, 1)) return true;
        }
        while (DateTime.UtcNow < end);
        return condition();
    }
}
