using Pebblegrove.Engine.UI;
using Raylib_cs;

namespace Pebblegrove.Overlays;

/// <summary>
/// A text an overlay drawn by the host shows: its term, the box it must stay in (screen pixels, y down),
/// the size it is drawn at, and how many lines it may wrap to. The overlays list theirs so the check of
/// every language measures what the window draws.
/// </summary>
internal readonly record struct OverlayLabel(string Term, Rectangle Box, float Size, int MaxLines = 1);

/// <summary>
/// How the host's overlays fit a text to its room: one line shrinks to the width or is cut with "…", a
/// paragraph wraps by words and takes smaller letters while it has too many lines or runs too high.
/// </summary>
internal static class OverlayText
{
    /// <summary>The size at which the text fits the width, never larger than asked.</summary>
    public static float Fit(ITextMeasurer font, string text, float size, float width)
    {
        float w = font.MeasureWidth(text, size, true);
        return w <= width || w <= 0f ? size : size * width / w;
    }

    /// <summary>The text, or as much of it as fits the width followed by "…".</summary>
    public static string Ellipsize(ITextMeasurer font, string text, float size, float width)
    {
        if (font.MeasureWidth(text, size, true) <= width) return text;
        for (int keep = text.Length - 1; keep > 0; keep--)
        {
            if (char.IsLowSurrogate(text[keep])) continue;
            string cut = text[..keep].TrimEnd() + "\u2026";
            if (font.MeasureWidth(cut, size, true) <= width) return cut;
        }
        return "\u2026";
    }

    /// <summary>Breaks the text into lines no wider than the width, and at each '\n' (a word longer than the width keeps a line of its own).</summary>
    public static void Wrap(ITextMeasurer font, string text, float size, float width, List<string> lines)
    {
        lines.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var next = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && font.MeasureWidth(next, size, true) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = next;
            }
            if (line.Length > 0) lines.Add(line);
        }
    }

    /// <summary>
    /// Wraps the text at the size, then at nine tenths of it again while it takes more lines than allowed or
    /// runs higher than the room, down to the smallest size; returns the size the lines are for.
    /// </summary>
    public static float WrapToFit(ITextMeasurer font, string text, float size, float width, int maxLines, float maxHeight, float smallest, List<string> lines)
    {
        Wrap(font, text, size, width, lines);
        while ((lines.Count > maxLines || Height(lines.Count, size) > maxHeight) && size > smallest)
        {
            size *= 0.9f;
            Wrap(font, text, size, width, lines);
        }
        return size;
    }

    /// <summary>The paragraph's height in lines of the size.</summary>
    public static float Height(int lines, float size) => lines <= 0 ? 0f : ((lines - 1) * OverlayUnits.LineHeight + OverlayUnits.LineBox) * size;
}
