using System.Numerics;
using Pebblegrove.Rendering;
using Raylib_cs;

namespace Pebblegrove.Overlays;

/// <summary>How the overlays put their texts and marks on the screen (pixels, rows top first), in the window's font.</summary>
internal readonly struct OverlayPen(FontAtlas font)
{
    public FontAtlas Font => font;

    public float Width(string text, float size) => font.MeasureWidth(text, size, true);

    /// <summary>The size at which the text fits the width, never larger than asked.</summary>
    public float Fit(string text, float size, float width) => OverlayText.Fit(font, text, size, width);

    /// <summary>One line with its top left at the point.</summary>
    public void Line(string text, float x, float top, float size, Color color) => font.DrawLine(text, new Vector2(x, top), size, color, 0f, default);

    /// <summary>One line centred on the x, at the size given.</summary>
    public void LineCentred(string text, float centreX, float top, float size, Color color) =>
        font.DrawLine(text, new Vector2(centreX - Width(text, size) / 2f, top), size, color, 0f, default);

    /// <summary>One line centred in the span from x across the width, at the size given.</summary>
    public void LineCentredIn(string text, float x, float width, float top, float size, Color color) =>
        font.DrawLine(text, new Vector2(x + (width - Width(text, size)) / 2f, top), size, color, 0f, default);

    /// <summary>One line centred on the x, smaller where it would be wider than the width.</summary>
    public void Centred(string text, float centreX, float top, float size, float width, Color color) =>
        LineCentred(text, centreX, top, Fit(text, size, width), color);

    /// <summary>One line centred in the box's width, at its top, smaller where it would be wider than the box.</summary>
    public void Centred(string text, Rectangle box, float size, Color color) => Centred(text, box.X + box.Width / 2f, box.Y, size, box.Width, color);

    /// <summary>Wrapped lines from the top down, each at the left or centred in the width; returns the y under them.</summary>
    public float Paragraph(List<string> lines, float x, float top, float width, float size, Color color, bool centred = false)
    {
        foreach (var line in lines)
        {
            if (centred) LineCentredIn(line, x, width, top, size, color);
            else font.DrawLine(line, new Vector2(x, top), size, color, 0f, default);
            top += size * OverlayUnits.LineHeight;
        }
        return top;
    }

    /// <summary>A cross of two strokes through the centre, each arm this long across and down.</summary>
    public static void Cross(Vector2 centre, float arm, float thickness, Color color)
    {
        Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), thickness, color);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thickness, color);
    }
}
