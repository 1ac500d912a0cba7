namespace Pebblegrove.Engine.UI;

/// <summary>Measures text in canvas units. The host registers one backed by its font in
/// Runtime.Services; headless runs use <see cref="HeadlessTextMeasurer"/>.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>False for a character the font has no glyph for (it is drawn as the replacement glyph).</summary>
    bool CanDraw(int codepoint) => true;
}
