using System.Globalization;
using System.Text;

namespace Pebblegrove.Engine.UI;

/// <summary>
/// One line of text in the order it is drawn, left to right: Arabic letters in their joined forms, and
/// right-to-left runs (Hebrew, Arabic and their neighbours) turned round, numbers inside them kept left
/// to right, as the Unicode bidirectional rules lay out a single line without embeddings.
/// </summary>
public static class BidiText
{
    private enum Kind : byte { L, R, EN, Neutral, Mark }

    /// <summary>True when the text holds a right-to-left letter (else it is drawn as it stands).</summary>
    public static bool NeedsReorder(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (c >= 0x0590 && IsRtl(c)) return true;
        return false;
    }

    /// <summary>
    /// The text as drawn. <paramref name="hasGlyph"/> says which joined Arabic forms the font has
    /// (a form it lacks keeps the plain letter).
    /// </summary>
    public static string Visual(string text, Func<int, bool>? hasGlyph = null)
    {
        if (!NeedsReorder(text)) return text;
        string shaped = ArabicForms.Shape(text, hasGlyph);
        return Reorder(shaped);
    }

    private static bool IsRtl(int c) =>
        c is (>= 0x0590 and <= 0x08FF) or (>= 0xFB1D and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF) or (>= 0x10800 and <= 0x10FFF) or (>= 0x1E800 and <= 0x1EFFF);

    private static Kind KindOf(Rune r)
    {
        int c = r.Value;
        var cat = Rune.GetUnicodeCategory(r);
        if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return Kind.Mark;
        // Arabic digits sit in the right-to-left blocks but run left to right
        if (cat == UnicodeCategory.DecimalDigitNumber) return Kind.EN;
        if (IsRtl(c)) return cat is UnicodeCategory.OtherPunctuation or UnicodeCategory.SpaceSeparator ? Kind.Neutral : Kind.R;
        if (Rune.IsLetter(r) || cat is UnicodeCategory.SpacingCombiningMark or UnicodeCategory.LetterNumber) return Kind.L;
        return Kind.Neutral;
    }

    private static string Reorder(string text)
    {
        // clusters: a letter with its marks moves as one
        var starts = new List<int>();
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) starts.Add(e.ElementIndex);
        int n = starts.Count;
        var kinds = new Kind[n];
        for (int i = 0; i < n; i++)
        {
            Rune.DecodeFromUtf16(text.AsSpan(starts[i]), out var r, out _);
            kinds[i] = KindOf(r);
            if (kinds[i] == Kind.Mark) kinds[i] = i > 0 ? kinds[i - 1] : Kind.Neutral;
        }
        // the line's direction: its first strong letter's
        int para = 0;
        foreach (var k in kinds)
        {
            if (k == Kind.L) break;
            if (k == Kind.R) { para = 1; break; }
        }
        // numbers after left-to-right letters are part of them
        var last = para == 1 ? Kind.R : Kind.L;
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] is Kind.L or Kind.R) last = kinds[i];
            else if (kinds[i] == Kind.EN && last == Kind.L) kinds[i] = Kind.L;
        }
        // neutrals between two of one direction take it (numbers count as right to left), else the line's
        var paraKind = para == 1 ? Kind.R : Kind.L;
        for (int i = 0; i < n;)
        {
            if (kinds[i] != Kind.Neutral) { i++; continue; }
            int j = i;
            while (j < n && kinds[j] == Kind.Neutral) j++;
            var before = i == 0 ? paraKind : Strong(kinds[i - 1]);
            var after = j == n ? paraKind : Strong(kinds[j]);
            var take = before == after ? before : paraKind;
            for (int k = i; k < j; k++) kinds[k] = take;
            i = j;
        }
        var levels = new int[n];
        int max = 0, minOdd = int.MaxValue;
        for (int i = 0; i < n; i++)
        {
            int level = para == 0
                ? kinds[i] switch { Kind.R => 1, Kind.EN => 2, _ => 0 }
                : kinds[i] switch { Kind.R => 1, _ => 2 };
            levels[i] = level;
            max = Math.Max(max, level);
            if ((level & 1) == 1) minOdd = Math.Min(minOdd, level);
        }
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        if (minOdd == int.MaxValue) minOdd = 1;
        for (int level = max; level >= minOdd; level--)
        {
            for (int i = 0; i < n;)
            {
                if (levels[order[i]] < level) { i++; continue; }
                int j = i;
                while (j < n && levels[order[j]] >= level) j++;
                Array.Reverse(order, i, j - i);
                i = j;
            }
        }
        var sb = new StringBuilder(text.Length);
        foreach (int c in order)
        {
            int end = c + 1 < n ? starts[c + 1] : text.Length;
            var cluster = text.AsSpan(starts[c], end - starts[c]);
            if ((levels[c] & 1) == 1 && cluster.Length == 1) sb.Append(Mirror(cluster[0]));
            else sb.Append(cluster);
        }
        return sb.ToString();
    }

    private static Kind Strong(Kind k) => k == Kind.EN ? Kind.R : k;

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        '«' => '»', '»' => '«', '‹' => '›', '›' => '‹',
        _ => c,
    };
}
