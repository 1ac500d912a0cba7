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

    /// <summary>Polls until the condition holds or the time is up; answers the last look.</summary>
    public static bool WaitFor(Func<bool> condition, int seconds = 10)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }
}
