using System.Globalization;
using System.Text;

namespace Pebblegrove.Services;

/// <summary>Display names as the leaderboards show them: plain text, one line, trimmed and short.</summary>
public static class PlayerName
{
    public const int MaxLength = 20;
    public const string Fallback = "Player";

    /// <summary>Control and format characters dropped, runs of blanks made one space, at most <see cref="MaxLength"/> letters.</summary>
    public static string Clean(string? raw)
    {
        if (string.IsNullOrWhiteSpace(raw)) return Fallback;
        var sb = new StringBuilder(raw.Length);
        bool space = false;
        foreach (var rune in raw.EnumerateRunes())
        {
            var cat = Rune.GetUnicodeCategory(rune);
            if (Rune.IsWhiteSpace(rune) || cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                space = sb.Length > 0;
                continue;
            }
            if (cat is UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned) continue;
            if (space) sb.Append(' ');
            space = false;
            sb.Append(rune.ToString());
        }
        var s = sb.ToString();
        var e = StringInfo.GetTextElementEnumerator(s);
        int n = 0;
        while (e.MoveNext())
        {
            if (++n > MaxLength)
            {
                s = s[..e.ElementIndex].TrimEnd();
                break;
            }
        }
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
