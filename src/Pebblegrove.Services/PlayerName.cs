using Pebblegrove.Engine.Core;

namespace Pebblegrove.Services;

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

    /// <summary>The player's id on the boards: the name, case folded, so one name is one player.</summary>
    public static string IdOf(string cleanName) => "player:" + cleanName.ToLowerInvariant();

    /// <summary>The system user's name, the default display name.</summary>
    public static string SystemUser()
    {
        try { return Clean(Environment.UserName); }
        catch (Exception ex) when (ex is InvalidOperationException or PlatformNotSupportedException) { return Fallback; }
    }
}
