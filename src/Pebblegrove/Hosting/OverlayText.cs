using Pebblegrove.Engine.Ui;
using Raylib_cs;

namespace Pebblegrove.Desktop.Hosting;

/// <summary>
/// A text an overlay drawn by the host shows: its term, the box it must stay in (screen pixels, y down),
/// the size it is drawn at, and how many lines it may wrap to. The overlays list theirs so the check of
/// every language measures what the window draws.
/// </summary>
internal readonly record struct OverlayLabel(string Term, Rectangle Box, float Size, int MaxLines = 1);

/// <summary>How the host's overlays fit a text to its box: one line shrinks to the width, a paragraph wraps by words.</summary>
internal static class OverlayText
{
    /// <summary>A paragraph's line height, in sizes.</summary>
    public const float LineHeight = 1.3f;

    /// <summary>The size at which the text fits the width, never larger than asked.</summary>
    public static float Fit(ITextMeasurer font, string text, float size, float width)
    {
        float w = font.MeasureWidth(text, size, true);
        return w <= width || w <= 0f ? size : size * width / w;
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

    /// <summary>The paragraph's height in lines of the size.</summary>
    public static float Height(int lines, float size) => lines <= 0 ? 0f : ((lines - 1) * LineHeight + 1.2f) * size;
}
