/*
 * Draws the interface sprites and lists them for the asset catalog. Entries pairs each path with a
 * drawing method through Png, or through Sliced for sprites that are stretched in nine parts.
 * Sliced also stores the border, which AssetGenerator.SpriteBordersJson later writes to a file
 * beside the pictures. Each drawing method makes its own canvas and shares only the palette, so
 * entries can be built in parallel. Borders must be kept in step with the corner radii and lips
 * drawn below, or the curves get stretched.
 */
using Pebblegrove.AssetGen.Catalog;
using Pebblegrove.AssetGen.Raster;

namespace Pebblegrove.AssetGen.Art;

/// <summary>Interface pieces: white nine-slice panels and buttons (tinted by the game), bars, badges, decorations.</summary>
public static class UiArt
{
    public static IEnumerable<AssetEntry> Entries()
    {
        // The border of 44 exceeds the corner radius of 40, so the curves stay inside the fixed
        // corners and only straight parts stretch.
        yield return Sliced("Textures/UI/panel", "white rounded panel, 128x128, corner radius 40", Panel, 44, 44, 44, 44);
        // The shadow's corners end at 16 + 40 = 56 px from the sides and 20 + 40 = 60 px from the
        // top, so 60 just contains them.
        yield return Sliced("Textures/UI/panel_shadow", "soft shadow to put under a panel, 160x160", PanelShadow, 60, 60, 60, 60);
        yield return Sliced("Textures/UI/panel_outline", "white rounded outline (selection ring), 128x128", Outline, 44, 44, 44, 44);
        // The bottom border is larger because of the lip: the face ends at 118 and its lower
        // corners start at 118 - 36 = 82, which is 46 px above the image's bottom edge and so
        // within 48.
        yield return Sliced("Textures/UI/button", "white rounded button with a darker bottom lip, 128x128", Button, 40, 48, 40, 40);
        yield return Sliced("Textures/UI/button_flat", "white rounded button without lip, 128x128", ButtonFlat, 40, 40, 40, 40);
        // The top and bottom borders together fill the 32 px height, so the only stretchable part
        // is the 32 columns in the middle. The toggle track works the same way at twice the size.
        yield return Sliced("Textures/UI/bar", "white rounded bar (progress fills, busy bars), 64x32", Bar, 16, 16, 16, 16);
        yield return Sliced("Textures/UI/toggle_track", "white switch track, 128x64", ToggleTrack, 32, 32, 32, 32);
        yield return Png("Textures/UI/toggle_knob", "white switch knob with a soft shadow, 64x64", ToggleKnob);
        yield return Png("Textures/UI/circle", "white disc (round buttons, dots), 128x128", Circle);
        yield return Png("Textures/UI/circle_button", "white round button with a darker bottom lip, 128x128", CircleButton);
        yield return Png("Textures/UI/white", "plain white 8x8 (full-screen fills: screen block, damage flash)", White);
        yield return Png("Textures/UI/gradient_v", "white fading to transparent downwards, 4x256 (top bar gradient)", GradientV);
        yield return Png("Textures/UI/vignette", "white screen-edge vignette, clear centre, 256x256 (tint red for damage)", Vignette);
        yield return Png("Textures/UI/badge", "red notification badge with \"!\" mark, 64x64", Badge);
        yield return Png("Textures/UI/ribbon", "white ribbon banner with folded ends, 512x128 (wave banner, titles)", Ribbon);
        yield return Png("Textures/UI/Result/burst", "gold starburst medal behind a new best score, 256x256", Burst);
        yield return Png("Textures/UI/Result/laurel", "golden laurel branch (left side; mirror for the right), 128x256", Laurel);
        yield return Png("Textures/UI/Result/score_plate", "rounded plate behind the result scores, 512x160", ScorePlate);
        yield return Png("Textures/UI/Item/slot", "item icon slot: soft blue rounded square, 160x160", Slot);
        yield return Png("Textures/UI/Item/max_tag", "gold tag behind the \"Max\" text, 160x64", MaxTag);
    }

    private static AssetEntry Png(string path, string desc, Func<Canvas> f) => new(path, AssetKind.Png, desc, () => f().ToPng());

    /// <summary>
    /// The parameter order is left, bottom, right, top, and it must match the array, the
    /// description and the JSON. SpriteBordersJson picks out entries whose Border is not null, so a
    /// sprite made with Png gets no line there.
    /// </summary>
    private static AssetEntry Sliced(string path, string desc, Func<Canvas> f, int l, int b, int r, int t) =>
        new(path, AssetKind.Png, $"{desc}; 9-slice border L{l} B{b} R{r} T{t}", () => f().ToPng()) { Border = new[] { l, b, r, t } };

    public static Canvas Panel()
    {
        var c = new Canvas(128, 128);
        c.Draw(Shapes.RoundRect(0, 0, 128, 128, 40), Rgba.White);
        return c;
    }

    public static Canvas PanelShadow()
    {
        var c = new Canvas(160, 160);
        // The shape sits 4 px below the centre, with margins of 20 above, 12 below and 16 at the
        // sides, so the shadow appears to fall downwards.
        c.Draw(Shapes.RoundRect(16, 20, 128, 128, 40), Palette.Ink.WithAlpha(0.35f), 24f);
        return c;
    }

    public static Canvas Outline()
    {
        var c = new Canvas(128, 128);
        c.Draw(Shapes.RoundRect(4, 4, 120, 120, 38).Outline(8), Rgba.White);
        return c;
    }

    public static Canvas Button()
    {
        var c = new Canvas(128, 128);
        var full = Shapes.RoundRect(0, 0, 128, 128, 36);
        c.Draw(full, Rgba.Hex("#B9BECB"));
        // The face is 10 px shorter than the grey shape beneath it, and that uncovered strip is
        // the lip.
        c.Draw(Shapes.RoundRect(0, 0, 128, 118, 36), Paints.Linear(0, 0, Rgba.White, 0, 118, Rgba.Hex("#F1F3F7")));
        c.Draw(Shapes.RoundRect(10, 6, 108, 30, 15), Rgba.White.WithAlpha(0.5f), 6f);
        return c;
    }

    public static Canvas ButtonFlat()
    {
        var c = new Canvas(128, 128);
        c.Draw(Shapes.RoundRect(0, 0, 128, 128, 36), Rgba.White);
        return c;
    }

    public static Canvas Bar()
    {
        var c = new Canvas(64, 32);
        // A radius of half the height makes the ends full half circles.
        c.Draw(Shapes.RoundRect(0, 0, 64, 32, 16), Rgba.White);
        return c;
    }

    public static Canvas ToggleTrack()
    {
        var c = new Canvas(128, 64);
        c.Draw(Shapes.RoundRect(0, 0, 128, 64, 32), Rgba.White);
        return c;
    }

    public static Canvas ToggleKnob()
    {
        var c = new Canvas(64, 64);
        // The shadow's centre is 4 px below the knob's; its disc ends at 35 + 26 = 61, inside the
        // 64 px image before softening.
        c.Draw(Shapes.Circle(32, 35, 26), Palette.Ink.WithAlpha(0.35f), 8f);
        c.Draw(Shapes.Circle(32, 31, 26), Paints.Linear(0, 5, Rgba.White, 0, 57, Rgba.Hex("#E8EBF1")));
        return c;
    }

    public static Canvas Circle()
    {
        var c = new Canvas(128, 128);
        // Radius 63 instead of 64 leaves a pixel free at the border, so the smooth edge is not cut
        // flat.
        c.Draw(Shapes.Circle(64, 64, 63), Rgba.White);
        return c;
    }

    public static Canvas CircleButton()
    {
        var c = new Canvas(128, 128);
        // The grey disc spans y 8 to 128 and the white one 0 to 120, which leaves a lip up to 8 px
        // deep at the bottom.
        c.Draw(Shapes.Circle(64, 68, 60), Rgba.Hex("#B9BECB"));
        c.Draw(Shapes.Circle(64, 60, 60), Paints.Linear(0, 0, Rgba.White, 0, 120, Rgba.Hex("#F1F3F7")));
        c.Draw(Shapes.Ellipse(64, 26, 36, 14), Rgba.White.WithAlpha(0.5f), 6f);
        return c;
    }

    public static Canvas White()
    {
        var c = new Canvas(8, 8);
        c.Fill(Rgba.White);
        return c;
    }

    public static Canvas GradientV()
    {
        var c = new Canvas(4, 256);
        // Both ends are white and differ only in alpha, so a tint keeps its hue while the strip
        // fades.
        c.Fill(Paints.Linear(0, 0, Rgba.White, 0, 256, Rgba.White.WithAlpha(0)));
        return c;
    }

    public static Canvas Vignette()
    {
        var c = new Canvas(256, 256);
        c.Fill((x, y) =>
        {
            float dx = (x - 128) / 128f, dy = (y - 128) / 128f;
            // The clear centre reaches to where d is 0.45, about 64 px from the middle. At the
            // middle of an edge d is about 0.89 and alpha about 0.74; at a corner d is about 1.26
            // and the clamp holds alpha at 1.
            float d = MathF.Sqrt(dx * dx * 0.8f + dy * dy * 0.8f);
            return Rgba.White.WithAlpha(Math.Clamp((d - 0.45f) / 0.6f, 0f, 1f));
        });
        return c;
    }

    public static Canvas Badge()
    {
        var c = new Canvas(64, 64);
        c.Draw(Shapes.Circle(32, 34, 28), Palette.Ink.WithAlpha(0.3f), 6f);
        c.Draw(Shapes.Circle(32, 32, 29), Rgba.White);
        // The red disc is 5 px smaller in radius than the white one beneath, which leaves a white
        // ring.
        c.Draw(Shapes.Circle(32, 32, 24), Paints.Linear(0, 8, Rgba.Hex("#FF6B6B"), 0, 56, Rgba.Hex("#E02D3C")));
        c.Draw(Shapes.Capsule(32, 19, 32, 36, 8), Rgba.White);
        c.Draw(Shapes.Circle(32, 45, 4.5f), Rgba.White);
        return c;
    }

    public static Canvas Ribbon()
    {
        const int W = 512, H = 128;
        var c = new Canvas(W, H);
        var shade = Rgba.Hex("#C8CDD8");
        // tails behind, folded
        var leftTail = Shapes.Polygon((6, 40), (78, 40), (78, 112), (6, 112), (34, 76));
        var rightTail = Shapes.Polygon((W - 6, 40), (W - 78, 40), (W - 78, 112), (W - 6, 112), (W - 34, 76));
        c.Draw(leftTail, shade);
        c.Draw(rightTail, shade);
        // These dark triangles fill the step between the band's lower edge at y 100 and the tail's
        // inner corner at y 112, which makes the tail look folded behind. The band is drawn
        // afterwards so that it covers the tops of the tails.
        c.Draw(Shapes.Polygon((60, 100), (78, 112), (78, 100)), Rgba.Hex("#9EA4B3"));
        c.Draw(Shapes.Polygon((W - 60, 100), (W - 78, 112), (W - 78, 100)), Rgba.Hex("#9EA4B3"));
        var band = Shapes.RoundRect(60, 16, W - 120, 84, 10);
        c.Draw(band.Offset(0, 5), Palette.Ink.WithAlpha(0.2f), 8f);
        c.Draw(band, Paints.Linear(0, 16, Rgba.White, 0, 100, Rgba.Hex("#E9ECF2")));
        c.Draw(Shapes.Rect(72, 26, W - 144, 3), Rgba.Hex("#DDE1E8"));
        c.Draw(Shapes.Rect(72, 87, W - 144, 3), Rgba.Hex("#DDE1E8"));
        return c;
    }

    public static Canvas Burst()
    {
        const int S = 256;
        var c = new Canvas(S, S);
        var outer = Shapes.Star(128, 128, 122, 100, 16).Inflate(3);
        c.Draw(outer.Offset(0, 5), Palette.Ink.WithAlpha(0.25f), 8f);
        c.Draw(outer, Paints.Linear(0, 6, Palette.Gold.Lighten(0.2f), 0, 250, Palette.GoldDark));
        // The darker disc is 6 px larger in radius than the bright one on top, so it remains as a
        // rim.
        c.Draw(Shapes.Circle(128, 128, 88), Palette.GoldDark.Darken(0.1f));
        c.Draw(Shapes.Circle(128, 128, 82), Paints.Linear(0, 46, Palette.GoldLight, 0, 210, Palette.Gold));
        c.Draw(Shapes.Circle(128, 128, 70).Outline(3), Rgba.White.WithAlpha(0.6f));
        return c;
    }

    public static Canvas Laurel()
    {
        const int W = 128, H = 256;
        var c = new Canvas(W, H);
        var leaf = Palette.Gold;
        // stem: an arc bowing out to the left, from the bottom towards the top right
        for (int i = 0; i < 24; i++)
        {
            float t0 = i / 24f, t1 = (i + 1) / 24f;
            // Short capsules approximate the curve, and their round ends hide the joints. The
            // width shrinks from 8 to about 4 towards the tip.
            c.Draw(Shapes.Capsule(StemX(t0), StemY(t0), StemX(t1), StemY(t1), 8 - 4 * t0), Palette.GoldDark);
        }
        for (int i = 0; i < 7; i++)
        {
            // The seven leaf pairs sit at t = 0.10 to 0.88, which leaves the end of the stem to
            // the single top leaf.
            float t = 0.1f + i * 0.13f;
            float x = StemX(t), y = StemY(t);
            // tangent of the stem, pointing upwards along it
            float tx = StemX(t + 0.01f) - x, ty = StemY(t + 0.01f) - y;
            // The direction comes from a point 0.01 further along the stem. Since y grows
            // downwards, straight up is -90 degrees.
            float along = MathF.Atan2(ty, tx) * 180 / MathF.PI;
            float size = 34 - i * 2.2f;
            foreach (int side in new[] { -1, 1 })
            {
                float ang = along + side * 38;
                float rad = ang * MathF.PI / 180;
                // The leaf's centre lies 0.55 of size from the stem and its half length is 0.6, so
                // the base overlaps the stem a little: about 1.7 px at size 34.
                float lx = x + MathF.Cos(rad) * size * 0.55f, ly = y + MathF.Sin(rad) * size * 0.55f;
                var l = Shapes.Ellipse(lx, ly, size * 0.6f, size * 0.26f).Rotate(ang, lx, ly);
                c.Draw(l.Inflate(2.5f), Palette.GoldDark.Darken(0.1f));
                c.Draw(l, Paints.Linear(0, ly - size * 0.4f, leaf.Lighten(0.35f), 0, ly + size * 0.4f, leaf.Darken(0.05f)));
            }
        }
        // top leaf
        float ex = StemX(1), ey = StemY(1);
        var top = Shapes.Ellipse(ex + 4, ey - 14, 10, 20).Rotate(30, ex + 4, ey - 14);
        c.Draw(top.Inflate(2.5f), Palette.GoldDark.Darken(0.1f));
        c.Draw(top, leaf.Lighten(0.25f));
        return c;

        // The stem starts at (96, 246), bows out to x = 34 near t = 0.59 and ends at about (68,
        // 32). Stem, leaves and top leaf all take their places from these two functions, so
        // changing them moves the whole branch.
        static float StemX(float t) => 96 - 62 * MathF.Sin(t * MathF.PI * 0.85f);
        static float StemY(float t) => 246 - t * 214;
    }

    public static Canvas ScorePlate()
    {
        var c = new Canvas(512, 160);
        var plate = Shapes.RoundRect(8, 8, 496, 140, 40);
        c.Draw(plate.Offset(0, 4), Palette.Ink.WithAlpha(0.18f), 8f);
        c.Draw(plate, Paints.Linear(0, 8, Rgba.Hex("#FFFFFF"), 0, 148, Rgba.Hex("#EEF2F8")));
        // The line follows the plate's shape 8 px further in, so it keeps an even distance from
        // the edge around the corners.
        c.Draw(plate.Inflate(-8).Outline(3), Rgba.Hex("#DCE3EE"));
        return c;
    }

    public static Canvas Slot()
    {
        var c = new Canvas(160, 160);
        // The box is used twice: as the slot's fill and as the limit for the inner shadow. The
        // shadow shape is the full square minus the same box moved 8 px down, so within the limit
        // only a strip along the top remains.
        var box = Shapes.RoundRect(6, 6, 148, 148, 36);
        c.Draw(box, Paints.Linear(0, 6, Rgba.Hex("#DDEEFF"), 0, 154, Rgba.Hex("#B9D6F7")));
        // inner shadow along the top edge
        c.Draw(Shapes.Rect(0, 0, 160, 160).Subtract(Shapes.RoundRect(6, 14, 148, 148, 36)), Rgba.Hex("#6F95C9").WithAlpha(0.35f), 10f, box);
        return c;
    }

    public static Canvas MaxTag()
    {
        var c = new Canvas(160, 64);
        var tag = Shapes.RoundRect(4, 4, 152, 54, 27);
        // The dark copy sits 4 px lower and ends at y 62, so it shows below the tag as a lip and
        // still fits the 64 px height.
        c.Draw(tag.Offset(0, 4), Palette.GoldDark.Darken(0.3f));
        c.Draw(tag, Paints.Linear(0, 4, Palette.GoldLight, 0, 58, Palette.Gold));
        return c;
    }
}
