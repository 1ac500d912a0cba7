using Pebblegrove.Desktop.Rendering;
using Pebblegrove.Engine.Ui;

namespace Pebblegrove.EndToEnd;

/// <summary>The headless layouts measure with the font file's own advances; they must be the window's to the pixel.</summary>
public sealed class FontMetricsTests
{
    [Fact]
    public void The_font_file_gives_every_baked_character_the_window_font_advance()
    {
        Assert.True(File.Exists(FontCharacters.DefaultFontPath), "fonts-dejavu-core is not installed");
        var window = FontAtlas.Begin(FontCharacters.DefaultFontPath);
        Assert.Equal(FontCharacters.DefaultFontPath, window.Source);
        var file = TrueTypeTextMeasurer.Load(FontCharacters.DefaultFontPath, FontCharacters.Codepoints());
        var differ = new List<string>();
        foreach (int cp in FontCharacters.Codepoints().Append(0x4E2D))
        {
            var s = char.ConvertFromUtf32(cp);
            float w = window.MeasureWidth(s, 64f, true), f = file.MeasureWidth(s, 64f, true);
            if (MathF.Abs(w - f) > 0.001f) differ.Add($"U+{cp:X4}: window {w}, file {f}");
        }
        Assert.True(differ.Count == 0, string.Join("\n", differ));
        Assert.Equal(window.MeasureWidth("Schicke jedes Monster", 53f, true), file.MeasureWidth("Schicke jedes Monster", 53f, true), 3);
    }
}
