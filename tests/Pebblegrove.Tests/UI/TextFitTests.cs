using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.UI;
using Pebblegrove.Tests.Harness;

namespace Pebblegrove.Tests.UI;

public sealed class TextFitTests
{
    [Theory]
    [InlineData("phone")]
    [InlineData("tall")]
    [InlineData("tablet")]
    public void Every_text_fits_its_box_in_every_language(string device)
    {
        using var h = GameHarness.Boot(new HarnessOptions
        {
            Device = device,
            Configure = rt => rt.Services.Register<ITextMeasurer>(TextFit.Measurer),
        });
        Assert.Equal(7, Loc.Languages.Count);
        var faults = new List<string>();
        // the player may switch language at any time: every screen follows it without a new layout
        foreach (var language in Loc.Languages.Reverse().Append(Loc.Languages[0]))
        {
            Assert.True(Loc.SetLanguage(language));
            h.Step(2);
            faults.AddRange(TextFit.Check(h.Runtime, $"{device} {language}"));
            faults.AddRange(TextFit.CheckRuntimeTexts(h.Runtime, $"{device} {language}"));
        }
        Assert.True(faults.Count == 0, $"{faults.Count} texts overflow:\n" + string.Join("\n", faults.Distinct()));
        // and every text found its term in every language, from the first frame on
        var missing = h.Warnings.Where(w => w.Contains("is missing", StringComparison.Ordinal)).ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void The_font_file_measures_as_the_window_draws()
    {
        var m = TextFit.Measurer;
        Assert.True(m.AdvanceAtBakeSize('i') < m.AdvanceAtBakeSize('W'));
        Assert.True(m.HasGlyph('Ж') && m.HasGlyph('ß') && m.HasGlyph('€'));
        // a character the font lacks is drawn, and measured, as the replacement glyph; one it has as itself
        Assert.Equal(m.MeasureWidth("\uFFFD", 50f, true), m.MeasureWidth("\u4E2D", 50f, true));
        Assert.NotEqual(m.MeasureWidth("?", 50f, true), m.MeasureWidth("\u05D0", 50f, true));
        Assert.Equal(m.MeasureWidth("ab", 40f, true), m.MeasureWidth("a", 40f, true) + m.MeasureWidth("b", 40f, true), 3);
    }
}
