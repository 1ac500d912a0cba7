using System.Globalization;
using System.Text;

namespace Pebblegrove.Engine.UI;

/// <summary>
/// Arabic letters in the form their neighbours give them (alone, at the end, at the start, in the middle),
/// as the presentation forms of Unicode write them; lam and alef become their ligature. The table is read
/// from Unicode itself: the forms of one letter follow each other, and each folds back to the letter.
/// </summary>
internal static class ArabicForms
{
    private readonly record struct Forms(int Isolated, int Final, int Initial, int Medial)
    {
        public bool Dual => Initial != 0;
    }

    private static readonly Lazy<(Dictionary<int, Forms> Letters, Dictionary<int, Forms> LamAlef)> Table = new(Build);

    private static (Dictionary<int, Forms>, Dictionary<int, Forms>) Build()
    {
        var letters = new Dictionary<int, Forms>();
        var lamAlef = new Dictionary<int, Forms>();
        void Scan(int from, int to)
        {
            int c = from;
            while (c <= to)
            {
                string base1 = Fold(c);
                int run = 1;
                while (c + run <= to && Fold(c + run) == base1 && run < 4) run++;
                if (base1.Length == 1 && base1[0] >= 0x0620 && base1[0] <= 0x06FF && (run == 2 || run == 4) && !letters.ContainsKey(base1[0]))
                    letters[base1[0]] = run == 4 ? new Forms(c, c + 1, c + 2, c + 3) : new Forms(c, c + 1, 0, 0);
                else if (base1.Length == 2 && base1[0] == 0x0644 && run == 2)
                    lamAlef[base1[1]] = new Forms(c, c + 1, 0, 0);
                c += run;
            }
        }
        Scan(0xFE80, 0xFEFC);
        Scan(0xFB50, 0xFBFF);
        return (letters, lamAlef);
    }

    private static string Fold(int c)
    {
        var s = char.ConvertFromUtf32(c);
        string f = s.Normalize(NormalizationForm.FormKC);
        return f == s ? "" : f;
    }

    private static bool IsTransparent(char c) => CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

    /// <summary>Joins to the letter after it: a letter with four forms, or the tatweel.</summary>
    private static bool JoinsForward(char c, Dictionary<int, Forms> letters) => c == 0x0640 || (letters.TryGetValue(c, out var f) && f.Dual);

    private static bool JoinsBack(char c, Dictionary<int, Forms> letters) => c == 0x0640 || letters.ContainsKey(c);

    public static string Shape(string text, Func<int, bool>? hasGlyph)
    {
        var (letters, lamAlef) = Table.Value;
        bool any = false;
        foreach (char c in text)
            if (letters.ContainsKey(c)) { any = true; break; }
        if (!any) return text;
        bool Has(int cp) => hasGlyph == null || hasGlyph(cp);
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!letters.TryGetValue(c, out var forms))
            {
                sb.Append(c);
                continue;
            }
            int p = i - 1;
            while (p >= 0 && IsTransparent(text[p])) p--;
            bool joinBefore = p >= 0 && JoinsForward(text[p], letters);
            int nx = i + 1;
            while (nx < text.Length && IsTransparent(text[nx])) nx++;
            bool joinAfter = forms.Dual && nx < text.Length && JoinsBack(text[nx], letters);
            // lam then alef: one ligature, which joins only back
            if (c == 0x0644 && nx < text.Length && nx == i + 1 && lamAlef.TryGetValue(text[nx], out var lig))
            {
                int l = joinBefore ? lig.Final : lig.Isolated;
                if (Has(l))
                {
                    sb.Append((char)l);
                    i = nx;
                    continue;
                }
            }
            int form = forms.Dual
                ? (joinBefore, joinAfter) switch { (true, true) => forms.Medial, (true, false) => forms.Final, (false, true) => forms.Initial, _ => forms.Isolated }
                : joinBefore ? forms.Final : forms.Isolated;
            sb.Append(Has(form) ? (char)form : c);
        }
        return sb.ToString();
    }
}
