using System.Globalization;
using System.Text;

namespace Pebblegrove.Engine.Core;

/// <summary>
/// The one rule for a player's name, shared by the settings field and the boards: plain text on one line,
/// blanks made single spaces and trimmed, at most <see cref="MaxGraphemes"/> letters as a reader counts them
/// (a letter with its accents, or an emoji, is one).
/// </summary>
public static class DisplayNames
{
    public const int MaxGraphemes = 20;

    /// <summary>The name cleaned; "" when nothing is left of it.</summary>
    public static string Clean(string? raw)
    {
        if (string.IsNullOrWhiteSpace(raw)) return "";
        var sb = new StringBuilder(raw.Length);
        bool space = false;
        foreach (var rune in raw.EnumerateRunes())
        {
            if (IsBlank(rune))
            {
                space = sb.Length > 0;
                continue;
            }
            if (!IsKept(rune)) continue;
            if (space) sb.Append(' ');
            space = false;
            sb.Append(rune.ToString());
        }
        var s = sb.ToString();
        var e = StringInfo.GetTextElementEnumerator(s);
        int n = 0;
        while (e.MoveNext())
        {
            if (++n > MaxGraphemes)
            {
                s = s[..e.ElementIndex].TrimEnd();
                break;
            }
        }
        return s;
    }

    /// <summary>Letters as a reader counts them.</summary>
    public static int Graphemes(string s) => s.Length == 0 ? 0 : new StringInfo(s).LengthInTextElements;

    /// <summary>Blanks, line breaks and control or format characters: a space at most.</summary>
    public static bool IsBlank(Rune rune)
    {
        var cat = Rune.GetUnicodeCategory(rune);
        return Rune.IsWhiteSpace(rune) || cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
    }

    /// <summary>Characters a name keeps: no private-use or unassigned ones.</summary>
    public static bool IsKept(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned);

    /// <summary>The computer's user, cleaned ("" when there is none).</summary>
    public static string SystemUser()
    {
        try { return Clean(Environment.UserName); }
        catch (Exception ex) when (ex is InvalidOperationException or PlatformNotSupportedException) { return ""; }
    }
}
