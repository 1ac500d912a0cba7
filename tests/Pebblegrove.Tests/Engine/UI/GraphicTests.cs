/*
 * Checks how texts and images work out what they show: line placement and wrapping, fills, aspect
 * and corner radius, localized terms and tweens on elements. The tests put elements on the
 * fixture's canvas, set properties and read the computed results, with no drawing. xUnit makes a
 * new instance of the class for each test case, so _f and its canvas are not shared between cases.
 * Loc is static, though, and the test that loads languages must reset it.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Tests.Engine.UI;

public sealed class GraphicTests
{
    private readonly UiFixture _f = new();

    /// <summary>
    /// The rectangle is centred on the origin, so its edges lie at plus and minus half of size; the
    /// expected positions in the tests build on that.
    /// </summary>
    private Text Label(Vector2 size, string value, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = UiFixture.Rect(_f.Canvas.Node, "Label", Vector2.Zero, size);
        var t = rt.Node.AddComponent<Text>();
        t.FontSize = 40;
        t.Bold = false; // headless advance 0.55: 22 units a character
        t.Alignment = align;
        t.Value = value;
        return t;
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -200f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -66f, 20f)]
    [InlineData(TextAnchor.LowerRight, 68f, -10f)]
    public void A_line_is_placed_by_its_alignment(TextAnchor align, float x, float top)
    {
        // The rectangle runs from -200 to 200 and from -50 to 50. Centred, the line starts at -132
        // / 2 = -66 with its top at 40 / 2 = 20; at the lower right it starts at 200 - 132 = 68
        // with its top at -50 + 40 = -10.
        var t = Label(new Vector2(400, 100), "Coins!", align); // 6 x 22 = 132 wide
        var line = Assert.Single(t.Lines);
        Assert.Equal("Coins!", line.Value);
        Assert.Equal(132f, line.Width, 3);
        Assert.Equal(x, line.X, 3);
        Assert.Equal(top, line.Top, 3);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_within_the_width_and_keeps_explicit_line_breaks()
    {
        var t = Label(new Vector2(250, 400), "Slow motion for ten seconds\nNow", TextAnchor.UpperLeft);
        Assert.Single(t.Lines, l => l.Value.StartsWith("Slow"));
        t.Wrap = true;
        // At 22 units a character, 250 holds 11: "Slow motion" just fits with 242, while "for ten
        // seconds" would need 330.
        Assert.Equal(["Slow motion", "for ten", "seconds", "Now"], t.Lines.Select(l => l.Value));
        Assert.All(t.Lines, l => Assert.True(l.Width <= 250f));
        Assert.Equal(40f * 1.15f, t.Lines[0].Top - t.Lines[1].Top, 3);
        // Four lines: the last counts with its font size alone, the three above it with the full
        // step of 46, which gives 178.
        Assert.Equal(40f + 3 * 46f, t.PreferredHeight, 3);

        // a word longer than the line is cut
        t.Value = "Supercalifragilistic";
        // Cut after the 11 characters that fit, with no hyphen added.
        Assert.Equal(["Supercalifr", "agilistic"], t.Lines.Select(l => l.Value));

        // a wider rectangle lays out again
        t.RectTransform.SizeDelta = new Vector2(1000, 400);
        Assert.Single(t.Lines);
    }

    private sealed class WideMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize;
    }

    [Fact]
    public void The_hosts_measurer_replaces_the_headless_one()
    {
        var t = Label(new Vector2(400, 100), "abc");
        Assert.Equal(66f, t.PreferredWidth, 3);
        // Registered after the width was read once, so a width kept from the headless measurer
        // would show up here as 66.
        _f.Runtime.Services.Register<ITextMeasurer>(new WideMeasurer());
        Assert.Equal(120f, t.PreferredWidth, 3);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 0.75f, 1f, 0.25f)]
    public void A_linear_fill_shows_the_part_from_its_origin(FillMethod method, int origin, float u, float v, float w, float h)
    {
        var img = UiFixture.Panel(_f.Canvas.Node, "bar", Vector2.Zero, new Vector2(400, 40));
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = 0.25f;
        Assert.True(img.TryGetLinearFill(out var local, out var uv));
        // uv is the shown part as fractions of the whole image, and local the same part in units:
        // a horizontal fill from origin 1 starts at -200 + 0.75 x 400 = 100 and is 100 wide.
        Assert.Equal(new UiRect(u, v, w, h), uv);
        Assert.Equal(new UiRect(-200 + u * 400, -20 + v * 40, w * 400, h * 40), local);
    }

    [Fact]
    public void Fill_amount_is_clamped_radial_fills_give_angles_and_preserve_aspect_fits_the_sprite()
    {
        var img = UiFixture.Panel(_f.Canvas.Node, "pie", Vector2.Zero, new Vector2(400, 200));
        img.FillAmount = 3f;
        Assert.Equal(1f, img.FillAmount);
        // NaN passes through ordinary comparisons, so it is tested apart from the clamp; it counts
        // as empty.
        img.FillAmount = float.NaN;
        Assert.Equal(0f, img.FillAmount);
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = 2;
        img.FillAmount = 0.5f;
        Assert.False(img.TryGetLinearFill(out _, out _));
        img.GetRadialFill(out float start, out float sweep);
        // Half a fill is half of 360 degrees; the minus sign gives the direction of the sweep.
        Assert.Equal((90f, -180f), (start, sweep));

        img.Sprite = new Sprite(new Texture2D(64, 64));
        img.PreserveAspect = true;
        // A square sprite in a 400 x 200 rectangle is held to the shorter side and centred.
        Assert.Equal(new UiRect(-100, -100, 200, 200), img.GetDrawRect());
        img.CornerRadius = 500f;
        // The radius is capped at half the shorter side, 200 / 2, so opposite corners cannot
        // overlap.
        Assert.Equal(100f, img.CornerRadiusPixels(new Vector2(400, 200), 1f));
    }

    [Fact]
    public void A_localized_text_shows_its_term_and_follows_language_changes()
    {
        var dir = Directory.CreateTempSubdirectory("pg-loc-");
        try
        {
            // The file name without its extension is the name by which CurrentLanguage picks the
            // language.
            File.WriteAllText(Path.Combine(dir.FullName, "English.json"), """{ "Item/Add": "Add", "Max": "Max" }""");
            File.WriteAllText(Path.Combine(dir.FullName, "Deutsch.json"), """{ "Item/Add": "Kaufen", "Max": "Voll" }""");
            Loc.Reset();
            Loc.Load(dir.FullName);
            var t = Label(new Vector2(400, 100), "");
            var loc = t.Node.AddComponent<LocalizedText>();
            loc.Term = "Item/Add";
            Assert.Equal("Add", t.Value);

            Loc.CurrentLanguage = "Deutsch";
            Assert.Equal("Kaufen", t.Value);
            loc.Term = "Max";
            Assert.Equal("Voll", t.Value);

            t.Node.SetActive(false); // a hidden text catches up when shown again
            Loc.CurrentLanguage = "English";
            Assert.Equal("Voll", t.Value);
            t.Node.SetActive(true);
            Assert.Equal("Max", t.Value);
        }
        finally
        {
            // The loaded terms and the chosen language would otherwise carry over into other
            // tests.
            Loc.Reset();
            dir.Delete(true);
        }
    }

    [Fact]
    public void Ui_tweens_belong_to_the_elements_node()
    {
        var panel = UiFixture.Panel(_f.Canvas.Node, "panel", Vector2.Zero, new Vector2(100, 100));
        var group = panel.Node.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // The only one of the three tweens that runs on while the time scale is 0; the other two
        // must wait.
        UiTweens.Alpha(group, 1f, 0.3f).SetIgnoreTimeScale(true);
        UiTweens.AnchoredPosition(panel.RectTransform, new Vector2(0, 300), 0.5f);
        UiTweens.Color(panel, Color.Black, 0.5f);
        _f.Runtime.Time.TimeScale = 0f;
        _f.Step(20);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(Vector2.Zero, panel.RectTransform.AnchoredPosition);
        _f.Runtime.Time.TimeScale = 1f;
        _f.Step(15);
        // Stops the move and the colour change together by naming just the node, which shows that
        // both tweens belong to it.
        Tween.CancelAll(panel.Node);
        var pos = panel.RectTransform.AnchoredPosition;
        Assert.InRange(pos.Y, 1f, 299f);
        // Long enough for both to have finished had they lived on, so an unchanged position and a
        // colour short of black prove the cancel.
        _f.Step(30);
        Assert.Equal(pos, panel.RectTransform.AnchoredPosition);
        Assert.NotEqual(Color.Black, panel.Color);
    }
}
