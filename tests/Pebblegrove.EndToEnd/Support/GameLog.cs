namespace Pebblegrove.EndToEnd.Support;

/// <summary>Reading the game's log lines while it runs. Deadlines are an idle machine's: the waits scale them (<see cref="TestTime"/>).</summary>
public static class GameLog
{
    /// <summary>Lines that end with the text ("state: Play" is not "state: PlayBegin").</summary>
    public static int Count(GameProcess game, string text) => game.Lines.Count(l => l.EndsWith(text, StringComparison.Ordinal));

    /// <summary>Waits until that many lines end with the text.</summary>
    public static bool WaitForCount(GameProcess game, string text, int count, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + TestTime.Scaled(timeout);
        while (DateTime.UtcNow < end)
        {
            if (Count(game, text) >= count) return true;
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Lines that contain the text anywhere.</summary>
    public static int CountContaining(GameProcess game, string text) => game.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits until that many lines contain the text.</summary>
    public static bool WaitForContaining(GameProcess game, string text, int count, TimeSpan? timeout = null)
    {
        var end = DateTime.UtcNow + TestTime.Scaled(timeout ?? TestTime.Deadline);
        while (DateTime.UtcNow < end)
        {
            if (CountContaining(game, text) >= count) return true;
            Thread.Sleep(20);
        }
        return CountContaining(game, text) >= count;
    }

    /// <summary>Does <paramref name="act"/> once and waits until one more line than before contains the text.</summary>
    public static bool AfterContaining(GameProcess game, string text, Action act, TimeSpan? timeout = null)
    {
        int before = CountContaining(game, text);
        act();
        return WaitForContaining(game, text, before + 1, timeout);
    }

    /// <summary>Waits for the state's own log line ("state: Home" is not "state: HomeBegin"); false once the game says it quits.</summary>
    public static bool WaitForState(GameProcess game, string state, TimeSpan timeout)
    {
        var line = "state: " + state;
        var end = DateTime.UtcNow + TestTime.Scaled(timeout);
        while (DateTime.UtcNow < end)
        {
            var lines = game.Lines;
            if (lines.Any(l => l.EndsWith(line, StringComparison.Ordinal))) return true;
            if (lines.Any(l => l.Contains("Quitting after", StringComparison.Ordinal))) return false;
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>
    /// Does <paramref name="act"/> (a click, a key) and waits until one more line than before ends with the
    /// text; the deadline is <see cref="TestTime.Deadline"/> unless given.
    /// </summary>
    public static bool After(GameProcess game, string text, Action act, TimeSpan? timeout = null)
    {
        int before = Count(game, text);
        act();
        return WaitForCount(game, text, before + 1, timeout ?? TestTime.Deadline);
    }

    /// <summary>
    /// Does <paramref name="act"/> until one more line than before ends with the text: again after each
    /// second (scaled) without it, up to the deadline. For a tap on a control that may still be growing in
    /// (a panel shown is not each of its buttons).
    /// </summary>
    public static bool RepeatUntil(GameProcess game, string text, Action act, TimeSpan? timeout = null)
    {
        int before = Count(game, text);
        var end = DateTime.UtcNow + TestTime.Scaled(timeout ?? TestTime.Deadline);
        do
        {
            act();
            if (WaitForCount(game, text, before + 1, TimeSpan.FromSeconds(1))) return true;
        }
        while (DateTime.UtcNow < end);
        return false;
    }

    /// <summary>Like <see cref="RepeatUntil"/>, for a line that contains the text anywhere ("Share sheet opened").</summary>
    public static bool RepeatUntilContains(GameProcess game, string text, Action act, TimeSpan? timeout = null)
    {
        int Containing() => game.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));
        int before = Containing();
        var end = DateTime.UtcNow + TestTime.Scaled(timeout ?? TestTime.Deadline);
        do
        {
            act();
            var next = DateTime.UtcNow + TestTime.Of(1);
            while (DateTime.UtcNow < next)
            {
                if (Containing() > before) return true;
                Thread.Sleep(20);
            }
        }
        while (DateTime.UtcNow < end);
        return Containing() > before;
    }

    /// <summary>Does <paramref name="act"/> (the back key) and waits until the panel has faded out once more: the one under it takes taps.</summary>
    public static bool HiddenAfter(GameProcess game, string panel, Action act, TimeSpan? timeout = null) =>
        After(game, "panel hidden: " + panel, act, timeout);

    /// <summary>Does <paramref name="act"/> and waits until the panel (its node's name, "Settings Panel") has faded in once more and takes taps.</summary>
    public static bool ShownAfter(GameProcess game, string panel, Action act, TimeSpan? timeout = null) =>
        After(game, PanelShown(panel), act, timeout);

    /// <summary>Waits until the panel has been shown that many times in all.</summary>
    public static bool WaitForPanel(GameProcess game, string panel, int count = 1, TimeSpan? timeout = null) =>
        WaitForCount(game, PanelShown(panel), count, timeout ?? TestTime.Deadline);

    /// <summary>The game's line for a panel that has faded in.</summary>
    public static string PanelShown(string panel) => "panel shown: " + panel;

    /// <summary>The lure the last result offers, from the game's line ("result lure: Share"); null before one.</summary>
    public static string? LastLure(GameProcess game)
    {
        const string Prefix = "result lure: ";
        var line = game.Lines.LastOrDefault(l => l.Contains(Prefix, StringComparison.Ordinal));
        return line?[(line.IndexOf(Prefix, StringComparison.Ordinal) + Prefix.Length)..].Trim();
    }

    /// <summary>The states the game went through, in order.</summary>
    public static List<string> States(GameProcess game) => game.Lines.Where(l => l.Contains("state: ", StringComparison.Ordinal))
        .Select(l => l[(l.IndexOf("state: ", StringComparison.Ordinal) + 7)..].Trim()).ToList();
}
