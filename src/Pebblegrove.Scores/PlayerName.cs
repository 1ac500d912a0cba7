using Pebblegrove.Engine.Core;

namespace Pebblegrove.Scores;

/// <summary>Display names as the leaderboards show them: plain text, one line, trimmed and short.</summary>
public static class PlayerName
{
    /// <summary>The same cap as the settings field, counted the same way.</summary>
    public const int MaxLength = DisplayNames.MaxGraphemes;
    public const string Fallback = "Player";

    /// <summary>Control and format characters dropped, runs of blanks made one space, at most <see cref="MaxLength"/> letters.</summary>
    public static string Clean(string? raw)
    {
        var s = DisplayNames.Clean(raw);
        return s.Length == 0 ? Fallback : s;
    }

    /// <summary>The id earlier builds gave a name's rows (the name case folded); rows under it are carried over once.</summary>
    public static string LegacyIdOf(string cleanName) => "player:" + cleanName.ToLowerInvariant();

    /// <summary>The system user's name, the default display name.</summary>
    public static string SystemUser()
    {
        try { return Clean(Environment.UserName); }
        catch (Exception ex) when (ex is InvalidOperationException or PlatformNotSupportedException) { return Fallback; }
    }
}
