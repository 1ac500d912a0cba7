/*
 * Builds a landscape and an app icon for each promoted game as catalog entries whose pixels are
 * computed only when an entry's producer runs. A landscape is painted back to front on a 1024x512
 * canvas and delivered as two halves, and each half repaints the whole scene, so the random
 * sequence has to repeat exactly. The game index picks both scene and figure. Fox, Boulder and
 * Frog take a centre and a scale, which lets landscape and icon share them.
 */
using Pebblegrove.AssetGen.Catalog;
using Pebblegrove.AssetGen.Raster;

namespace Pebblegrove.AssetGen.Art;

/// <summary>Pictures of the three promoted sibling games: a landscape in two halves and an app icon each.</summary>
public static class CrossPromoArt
{
    /// <summary>
    /// The position in this array selects the branch in Landscape and Icon, and the text becomes
    /// part of the asset path, so reordering swaps pictures between names. Index 2 and above falls
    /// into the default branches and gets the pond and the frog.
    /// </summary>
    public static readonly string[] Games = { "Fennix", "Gravlo", "Hoptik" };

    public static IEnumerable<AssetEntry> Entries()
    {
        for (int g = 0; g < Games.Length; g++)
        {
            // The lambdas may run after the loop has moved on and would then see the shared loop
            // variable, so they capture this per-iteration copy.
            int game = g;
            string name = Games[g];
            yield return Png($"Textures/CrossPromo/{name}_Landscape_L", $"{name} promo landscape, left half, 512x512", () => Half(game, 0));
            yield return Png($"Textures/CrossPromo/{name}_Landscape_R", $"{name} promo landscape, right half, 512x512", () => Half(game, 1));
            yield return Png($"Textures/CrossPromo/{name}_AppIcon", $"{name} app icon, 256x256", () => Icon(game));
        }
    }

    private static AssetEntry Png(string path, string desc, Func<Canvas> f) => new(path, AssetKind.Png, desc, () => f().ToPng());

    private static Canvas Half(int game, int side)
    {
        var full = Landscape(game);
        var half = new Canvas(512, 512);
        // Side 1 shifts the scene left by 512, so scene column 512 lands on column 0; side 0
        // leaves it in place.
        half.Composite(full, -side * 512, 0);
        return half;
    }

    /// <summary>The whole 1024x512 scene.</summary>
    public static Canvas Landscape(int game)
    {
        var c = new Canvas(1024, 512);
        // The seed depends only on the game (40, 41 or 42), so separately painted halves get the
        // same trees, peaks and pads and meet at the seam. An added or moved rnd call changes the
        // random values taken after it.
        var rnd = new DetRandom((ulong)(game + 40));
        switch (game)
        {
            case 0: // autumn woods at sunset, a fox on the hill
                c.Fill(Paints.VerticalStops(0, 512, (0f, Rgba.Hex("#FF9A62")), (0.55f, Rgba.Hex("#FFD59A")), (1f, Rgba.Hex("#FFE9C4"))));
                c.Draw(Shapes.Circle(760, 200, 70), Rgba.Hex("#FFF3D6"), 4f);
                Hills(c, 300, 60, 0.006f, 1, Rgba.Hex("#E07A3F"));
                for (int i = 0; i < 16; i++) Tree(c, rnd.Range(0, 1024), rnd.Range(300, 360), rnd.Range(50, 80), Rgba.Hex(i % 2 == 0 ? "#C8501E" : "#E8A22A"));
                Hills(c, 380, 50, 0.009f, 2, Rgba.Hex("#B5562A"));
                Fox(c, 520, 360, 1f);
                break;
            case 1: // grey-blue mountains and a rolling boulder
                c.Fill(Paints.VerticalStops(0, 512, (0f, Rgba.Hex("#6FC3DF")), (1f, Rgba.Hex("#D8F1F7"))));
                for (int i = 0; i < 5; i++)
                {
                    float x = 100 + i * 210, h = rnd.Range(220, 320);
                    var peak = Shapes.Polygon((x - 190, 430), (x, 430 - h), (x + 190, 430)).Inflate(6);
                    c.Draw(peak, Paints.Linear(0, 430 - h, Rgba.Hex("#8C9BB0"), 0, 430, Rgba.Hex("#5E6B80")));
                    // The snow cap reaches 52 to either side, 80 below the summit. A peak with h
                    // near 320 is only 190 * 80 / 320 = 47.5 wide there, and the 6 added by
                    // Inflate keeps the cap on the rock.
                    c.Draw(Shapes.Polygon((x - 52, 430 - h + 80), (x, 430 - h), (x + 52, 430 - h + 80), (x + 18, 430 - h + 64), (x - 10, 430 - h + 86)), Rgba.White);
                }
                Hills(c, 420, 30, 0.01f, 3, Rgba.Hex("#4FA07A"));
                Boulder(c, 600, 372, 1f);
                break;
            default: // green pond with lily pads and a frog
                c.Fill(Paints.VerticalStops(0, 512, (0f, Rgba.Hex("#7ED6F2")), (1f, Rgba.Hex("#E6FAFF"))));
                // The crest sinks to 250 + 40 = 290 at the lowest, above the water line at 300, so
                // no sky shows between shore and pond.
                Hills(c, 250, 40, 0.008f, 4, Rgba.Hex("#67C15A"));
                c.Draw(Shapes.Rect(0, 300, 1024, 212), Paints.Linear(0, 300, Rgba.Hex("#3DB5C9"), 0, 512, Rgba.Hex("#1F8AA8")));
                for (int i = 0; i < 7; i++)
                {
                    float x = 80 + i * 150 + rnd.Range(-30, 30), y = rnd.Range(360, 470), r = rnd.Range(36, 56);
                    var pad = Shapes.Ellipse(x, y, r, r * 0.42f).Subtract(Shapes.Polygon((x, y), (x + r, y - 8), (x + r, y + 6)));
                    c.Draw(pad, Paints.Linear(0, y - r, Rgba.Hex("#8BDB5A"), 0, y + r, Rgba.Hex("#3E9B3A")));
                }
                Frog(c, 512, 380, 1f);
                break;
        }
        return c;
    }

    private static void Hills(Canvas c, float baseY, float amp, float freq, int seed, Rgba color)
    {
        // The function is negative below the crest, which counts as inside, since y grows
        // downwards. The sine weights 0.7 and 0.3 add up to 1, so the crest stays within amp of
        // baseY and the top bound never clips it. The seed is only a phase shift.
        var hill = new Shape((x, y) => (baseY + amp * MathF.Sin(x * freq + seed) * 0.7f + amp * 0.3f * MathF.Sin(x * freq * 2.7f + seed * 2)) - y, 0, baseY - amp, 1024, 512);
        c.Draw(hill, Paints.Linear(0, baseY - amp, color.Lighten(0.15f), 0, 512, color.Darken(0.2f)), 2f);
    }

    private static void Tree(Canvas c, float x, float y, float h, Rgba color)
    {
        c.Draw(Shapes.Rect(x - 5, y - 10, 10, 30), Rgba.Hex("#6B3B22"));
        c.Draw(Shapes.Polygon((x - h * 0.4f, y), (x, y - h), (x + h * 0.4f, y)).Inflate(3), color);
    }

    private static void Fox(Canvas c, float x, float y, float k)
    {
        var orange = Rgba.Hex("#F07A2A");
        var head = Shapes.Polygon((x - 60 * k, y - 40 * k), (x + 60 * k, y - 40 * k), (x, y + 40 * k)).Inflate(10 * k);
        var ears = Shapes.Polygon((x - 60 * k, y - 40 * k), (x - 44 * k, y - 96 * k), (x - 16 * k, y - 46 * k)).Inflate(6 * k)
            .Union(Shapes.Polygon((x + 60 * k, y - 40 * k), (x + 44 * k, y - 96 * k), (x + 16 * k, y - 46 * k)).Inflate(6 * k));
        // Head and ears are joined before the outline is grown, so the dark rim runs round the
        // whole silhouette and not between the parts. The fill must follow, or the outline would
        // cover it.
        c.Draw(head.Union(ears).Inflate(6 * k), Palette.Outline);
        c.Draw(head.Union(ears), Paints.Linear(0, y - 100 * k, orange.Lighten(0.2f), 0, y + 50 * k, orange.Darken(0.1f)));
        c.Draw(Shapes.Polygon((x - 56 * k, y - 16 * k), (x, y + 44 * k), (x + 56 * k, y - 16 * k), (x, y + 8 * k)).Inflate(4 * k), Rgba.White, 1f, head);
        c.Draw(Shapes.Circle(x - 24 * k, y - 22 * k, 8 * k), Palette.Ink);
        c.Draw(Shapes.Circle(x + 24 * k, y - 22 * k, 8 * k), Palette.Ink);
        c.Draw(Shapes.Circle(x, y + 36 * k, 9 * k), Palette.Ink);
    }

    private static void Boulder(Canvas c, float x, float y, float k)
    {
        var rock = Shapes.Ellipse(x, y, 96 * k, 80 * k);
        c.Draw(Shapes.Ellipse(x, y + 80 * k, 90 * k, 14 * k), Palette.Ink.WithAlpha(0.3f), 10f);
        c.Draw(rock.Inflate(7 * k), Palette.Outline);
        c.Draw(rock, Paints.Linear(0, y - 80 * k, Rgba.Hex("#B4BDCB"), 0, y + 80 * k, Rgba.Hex("#6F7A8C")));
        c.Draw(Shapes.Ellipse(x - 40 * k, y - 40 * k, 24 * k, 12 * k), Rgba.White.WithAlpha(0.4f), 6f);
        foreach (int s in new[] { -1, 1 })
        {
            c.Draw(Shapes.Ellipse(x + s * 30 * k, y - 6 * k, 11 * k, 15 * k), Palette.Ink);
            // The 3 * k offset is not multiplied by s, so both highlights sit to the right of
            // their eyes, as if lit from one side.
            c.Draw(Shapes.Circle(x + s * 30 * k + 3 * k, y - 12 * k, 4 * k), Rgba.White);
        }
        // Arc angles run clockwise from straight up, so 110 to 250 passes through 180, the bottom,
        // and gives a smile.
        c.Draw(Shapes.Arc(x, y + 10 * k, 18 * k, 110, 250, 6 * k), Palette.Ink);
    }

    private static void Frog(Canvas c, float x, float y, float k)
    {
        var green = Rgba.Hex("#6CCB3C");
        var body = Shapes.Ellipse(x, y + 10 * k, 90 * k, 60 * k)
            .SmoothUnion(Shapes.Circle(x - 46 * k, y - 48 * k, 30 * k), 14 * k)
            .SmoothUnion(Shapes.Circle(x + 46 * k, y - 48 * k, 30 * k), 14 * k);
        c.Draw(body.Inflate(7 * k), Palette.Outline);
        c.Draw(body, Paints.Linear(0, y - 80 * k, green.Lighten(0.25f), 0, y + 70 * k, green.Darken(0.15f)));
        c.Draw(Shapes.Ellipse(x, y + 30 * k, 56 * k, 30 * k), Rgba.Hex("#E8F7C8"));
        foreach (int s in new[] { -1, 1 })
        {
            c.Draw(Shapes.Circle(x + s * 46 * k, y - 50 * k, 18 * k), Rgba.White);
            c.Draw(Shapes.Circle(x + s * 46 * k, y - 48 * k, 10 * k), Palette.Ink);
        }
        c.Draw(Shapes.Arc(x, y - 14 * k, 40 * k, 120, 240, 6 * k), Palette.Ink);
    }

    public static Canvas Icon(int game)
    {
        var c = new Canvas(256, 256);
        var tile = Shapes.RoundRect(0, 0, 256, 256, 56);
        var bg = game switch { 0 => Rgba.Hex("#FFB067"), 1 => Rgba.Hex("#7CC8E0"), _ => Rgba.Hex("#7ED6F2") };
        c.Draw(tile, Paints.Linear(0, 0, bg.Lighten(0.3f), 0, 256, bg.Darken(0.1f)));
        var scene = new Canvas(256, 256);
        switch (game)
        {
            case 0: Fox(scene, 128, 150, 1.3f); break;
            case 1: Boulder(scene, 128, 136, 1.05f); break;
            default: Frog(scene, 128, 150, 1.05f); break;
        }
        // Nothing clips the figure to the rounded tile, so position and scale must keep it inside:
        // the boulder's outline reaches (96 + 7) * 1.05 = 108 from x 128, about 20 to 236.
        c.Composite(scene, 0, 0);
        return c;
    }
}
