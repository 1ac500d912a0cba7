namespace Pebblegrove.EndToEnd.Support;

/// <summary>Reading the game's log lines while it runs.</summary>
public static class GameLog
{
    /// <summary>Lines that end with the text ("state: Play" is not "state: PlayBegin").</summary>
    public static int Count(GameProcess game, string text) => game.Lines.Count(l => l.EndsWith(text, StringComparison.Ordinal));

    /// <summary>Waits until that many lines end with the text.</summary>
    public static bool WaitForCount(GameProcess game, string text, int count, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (Count(game, text) >= count) return true;
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Waits for the state's own log line ("state: Home" is not "state: HomeBegin"); false once the game says it quits.</summary>
    public static bool WaitForState(GameProcess game, string state, TimeSpan timeout)
    {
        var line = "state: " + state;
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            var lines = game.Lines;
            if (lines.Any(l => l.EndsWith(line, StringComparison.Ordinal))) return true;
            if (lines.Any(l => l.Contains("Quitting after", StringComparison.Ordinal))) return false;
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>The states the game went through, in order.</summary>
    public static List<string> States(GameProcess game) => game.Lines.Where(l => l.Contains("state: ", StringComparison.Ordinal))
        .Select(l => l[(l.IndexOf("state: ", StringComparison.Ordinal) + 7)..].Trim()).ToList();
}
