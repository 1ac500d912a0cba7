/*
 * Compares two ways of measuring text that must agree: FontAtlas, which bakes glyphs for the
 * window, and TrueTypeTextMeasurer, which reads advances from the font file. Each test opens both
 * on the same default path and asks them for widths at the same size. The tests go from the
 * characters baked up front, to names whose letters are baked on demand, to characters the font
 * lacks and the cap on demand-baked glyphs. Measuring is not passive here: asking the atlas for a
 * width is what bakes a missing glyph, so the page checks come after the measurements.
 */
using Pebblegrove.Rendering;
using System.Text;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.EndToEnd;

/// <summary>The headless layouts measure with the font file's own advances; they must be the window's to the pixel.</summary>
public sealed class FontMetricsTests
{
    [Fact]
    public void The_font_file_gives_every_baked_character_the_window_font_advance()
    {
        Assert.True(File.Exists(FontCharacters.DefaultFontPath), "fonts-dejavu-core is not installed");
        var window = FontAtlas.Begin(FontCharacters.DefaultFontPath);
        // The atlas must really have been built from this path, or the widths below would compare
        // two different fonts.
        Assert.Equal(FontCharacters.DefaultFontPath, window.Source);
        var file = TrueTypeTextMeasurer.Load(FontCharacters.DefaultFontPath);
        var differ = new List<string>();
        // U+4E2D is a character the font lacks, so the replacement glyph's advance is compared as
        // well. Differences are collected, not asserted one by one, so a failure lists them
        // together.
        foreach (int cp in FontCharacters.Codepoints().Append(0x4E2D))
        {
            var s = char.ConvertFromUtf32(cp);
            float w = window.MeasureWidth(s, 64f, true), f = file.MeasureWidth(s, 64f, true);
            if (MathF.Abs(w - f) > 0.001f) differ.Add($"U+{cp:X4}: window {w}, file {f}");
        }
        Assert.True(differ.Count == 0, string.Join("\n", differ));
        Assert.Equal(window.MeasureWidth("Schicke jedes Monster", 53f, true), file.MeasureWidth("Schicke jedes Monster", 53f, true), 3);
    }

    /// <summary>Names in scripts beyond the main set: Hebrew, Arabic, Armenian, Georgian, Thai-less Lao, emoji.</summary>
    [Theory]
    [InlineData("דני כהן")]
    [InlineData("علي حسن")]
    [InlineData("Արամ")]
    [InlineData("ნინო")]
    [InlineData("ສົມ")]
    [InlineData("Zoë \U0001F600")]
    public void A_letter_the_font_has_is_drawn_as_itself_and_measured_as_the_file_measures_it(string name)
    {
        var window = FontAtlas.Begin(FontCharacters.DefaultFontPath);
        var file = TrueTypeTextMeasurer.Load(FontCharacters.DefaultFontPath);
        Assert.All(name.EnumerateRunes(), r => Assert.True(window.CanDraw(r.Value), $"U+{r.Value:X4} is not drawn"));
        float replacement = window.MeasureWidth("\uFFFD", 64f, true);
        Assert.True(window.MeasureWidth(name, 64f, true) > 0f);
        Assert.Equal(file.MeasureWidth(name, 64f, true), window.MeasureWidth(name, 64f, true), 3);
        // none of its letters came out as the replacement glyph: each measures as the file's own
        foreach (var r in name.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(r)) continue;
            // The file's advance is in bake-size units and is scaled to 64: an advance of half the
            // bake size must measure 32. The 3 is the number of decimals compared.
            Assert.Equal(file.AdvanceAtBakeSize(r.Value) * 64f / TrueTypeTextMeasurer.DefaultBakeSize, window.MeasureWidth(r.ToString(), 64f, true), 3);
        }
        Assert.True(window.PagedGlyphs > 0);
        Assert.True(window.PagesFit(), "a glyph baked on demand has no place of its own on its page");
        Assert.True(replacement > 0f);
        window.Dispose();
    }

    [Fact]
    public void A_letter_the_font_lacks_is_one_replacement_glyph_and_the_letters_baked_on_demand_stay_bounded()
    {
        var window = FontAtlas.Begin(FontCharacters.DefaultFontPath);
        Assert.False(window.CanDraw(0x4E2D));
        Assert.Equal(0xFFFD, window.CodepointOf(window.GlyphIndex(0x4E2D)));
        // Two missing letters must give two replacement glyphs, not one for the pair.
        Assert.Equal(window.MeasureWidth("\uFFFD\uFFFD", 64f, true), window.MeasureWidth("中文", 64f, true), 3);
        Assert.True(window.MeasureWidth("\uFFFD", 64f, true) > window.MeasureWidth(".", 64f, true));
        // a board full of names in every script the font has bakes no more than the cap
        var file = TrueTypeTextMeasurer.Load(FontCharacters.DefaultFontPath);
        var all = new System.Text.StringBuilder();
        // The range ends below the surrogates, so the Rune constructor cannot throw. Combining
        // marks are left out by category name, since NonSpacingMark, SpacingCombiningMark and
        // EnclosingMark share the word "Mark".
        for (int cp = 0x0100; cp < 0x3000; cp++)
            if (file.HasGlyph(cp) && !Rune.GetUnicodeCategory(new Rune(cp)).ToString().Contains("Mark", StringComparison.Ordinal)) all.Append(char.ConvertFromUtf32(cp));
        // The width is thrown away; the call is made to bake the letters.
        window.MeasureWidth(all.ToString(), 64f, true);
        Assert.Equal(FontAtlas.MaxPagedGlyphs, window.PagedGlyphs);
        Assert.True(window.PagesFit());
        window.Dispose();
    }
}
