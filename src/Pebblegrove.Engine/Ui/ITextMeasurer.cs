namespace Pebblegrove.Engine.Ui;

/// <summary>Measures text in canvas units. The host registers one backed by its font in
/// Runtime.Services; headless runs use <see cref="HeadlessTextMeasurer"/>.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);
}
