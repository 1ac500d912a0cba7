/*
 * Paints the board's textures in code and lists them as catalog entries. Entries pairs each path
 * and description with a delegate, and a canvas is painted only when that delegate runs, not while
 * the list is walked. Every painter builds a canvas from back to front, so the order of its draw
 * calls decides what covers what. GrassSide and RoadSide paint over the canvas Earth returns, the
 * tiling painters repeat their decorations across the edges through Wraps, and Road and Junction
 * finish with Bevel. Noise and random seeds are constants inside the painters, and the class holds
 * no state of its own.
 */
using Pebblegrove.AssetGen.Catalog;
using Pebblegrove.AssetGen.Raster;

namespace Pebblegrove.AssetGen.Art;

/// <summary>The floating island: tiles, junction stones, signs, arrows, goal pads, portals and sky.</summary>
public static class BoardArt
{
    public static IEnumerable<AssetEntry> Entries()
    {
        yield return Png("Textures/Board/grass_top", "grass tile top, 128x128, tiles seamlessly", () => GrassTop());
        yield return Png("Textures/Board/grass_side", "island tile side: grass lip over earth, 128x128 (top of image = up)", () => GrassSide());
        yield return Png("Textures/Board/earth", "earth and rock for the island's underside, 128x128, tiles seamlessly", () => Earth());
        yield return Png("Textures/Board/road", "sand road cell top, 128x128, soft bevel at the cell edges", () => Road());
        yield return Png("Textures/Board/road_side", "sand road cell side, 128x128", () => RoadSide());
        yield return Png("Textures/Board/junction", "stone junction platform top, 128x128", () => Junction());
        yield return Png("Textures/Board/junction_side", "stone junction platform side, 128x128", () => JunctionSide());
        yield return Png("Textures/Board/sign_plate", "white sign plate with an arrow pointing to the image top, 128x128", () => SignPlate());
        yield return Png("Textures/Board/dir_arrow", "chunky orange direction arrow (free junction), points to the image top, 256x256, transparent", () => DirArrow(false));
        yield return Png("Textures/Board/dir_arrow_fixed", "grey crossed direction arrow (fixed junction), points to the image top, 256x256", () => DirArrow(true));
        for (int t = 0; t < 4; t++)
        {
            // The lambda runs after the loop has moved on, and a for loop has a single t for all
            // its passes. Without this copy, each delegate would see t at its final value of 4
            // instead of its own 0 to 3.
            int type = t;
            yield return Png($"Textures/Board/goal_{type}", $"goal pad top of type {type}: its colour and {Symbols.Names[type]} symbol, 256x256", () => GoalPad(type));
        }
        yield return Png("Textures/Board/goal_side", "goal pad side (white, tint with the type colour), 128x64", () => GoalSide());
        yield return Png("Textures/Board/spawn_portal", "spawn portal swirl, 256x256, transparent; spin it", () => Portal());
        yield return Png("Textures/Board/sky", "sky gradient background, 64x512 (top of image = top of screen)", () => Sky());
        yield return Png("Textures/Board/cloud", "soft white cloud, 256x128, transparent", () => Cloud());
        yield return Png("Textures/Board/island_shadow", "soft round shadow/glow under the island, 256x256", () => IslandShadow());
    }

    /// <summary>
    /// Wraps the painter in a second delegate that encodes its canvas, so building an entry costs
    /// no drawing. Each run of the delegate paints again from scratch.
    /// </summary>
    private static AssetEntry Png(string path, string desc, Func<Canvas> f) => new(path, AssetKind.Png, desc, () => f().ToPng());

    public static Canvas GrassTop()
    {
        const int S = 128;
        var c = new Canvas(S, S);
        c.Map((_, x, y) =>
        {
            float n = Noise.Fbm(x, y, S, 4, 4, 11);
            float m = Noise.Fbm(x, y, S, 16, 2, 23);
            // Stretches the noise around its middle for more contrast: 0.5 stays 0.5, while values
            // below about 0.14 clamp to pure dark grass and those above about 0.86 to the pure
            // light tone.
            var col = Rgba.Lerp(Palette.GrassDark, Palette.Grass.Lighten(0.12f), Math.Clamp(n * 1.4f - 0.2f, 0f, 1f));
            // The finer noise acts as a switch, not a blend: above 0.62 the pixel moves 60% of the
            // way to a lighter tone, otherwise it stays as it is, which gives distinct flecks.
            return Rgba.Lerp(col, col.Lighten(0.15f), m > 0.62f ? 0.6f : 0f);
        });
        // tufts, wrapped so the tile repeats
        var rnd = new DetRandom(5);
        // Each tuft takes x, y and a tint value from rnd, in that order, and the flowers below go
        // on with the same sequence. Changing the number of tufts or of draws per tuft therefore
        // moves the flowers too.
        for (int i = 0; i < 26; i++)
        {
            float x = rnd.Range(0, S), y = rnd.Range(0, S);
            var tint = rnd.Next() < 0.5f ? Palette.Grass.Lighten(0.3f) : Palette.GrassDark.Darken(0.1f);
            foreach (var (ox, oy) in Wraps(x, y, S))
            {
                // The blades reach at most 8 pixels from the anchor point, inside the 12-pixel
                // margin that Wraps allows. A larger tuft would need a larger margin, or it would
                // be cut off at the tile seam.
                var tuft = Shapes.Polygon((ox - 4, oy + 2), (ox - 1, oy - 6), (ox, oy + 1), (ox + 2, oy - 8), (ox + 3, oy + 1), (ox + 6, oy - 5), (ox + 5, oy + 2));
                c.Draw(tuft, tint.WithAlpha(0.8f));
            }
        }
        // a few flowers
        for (int i = 0; i < 3; i++)
        {
            float x = rnd.Range(0, S), y = rnd.Range(0, S);
            var petal = i % 2 == 0 ? Rgba.White : Rgba.Hex("#FFE066");
            foreach (var (ox, oy) in Wraps(x, y, S))
            {
                // Five petals sit 72 degrees apart on a circle of radius 2.4. The centre dot is
                // drawn after them to cover the place where they meet.
                for (int k = 0; k < 5; k++)
                {
                    float a = k * 72 * MathF.PI / 180;
                    c.Draw(Shapes.Circle(ox + 2.4f * MathF.Cos(a), oy + 2.4f * MathF.Sin(a), 1.8f), petal);
                }
                c.Draw(Shapes.Circle(ox, oy, 1.4f), Rgba.Hex("#FF9F43"));
            }
        }
        return c;
    }

    public static Canvas GrassSide()
    {
        const int S = 128;
        var c = Earth();
        // grass lip with a wavy drip edge
        var lip = new Shape((x, y) =>
        {
            // The two waves make 3 and 7 whole cycles over the width, so the lip has the same
            // height at both sides (about 33.4 at x = 0 and at x = 128) and neighbouring sides
            // join. The edge stays between 20 and 40, which the lower bound of 44 below must
            // contain.
            float edge = 30 + 6 * MathF.Sin(x / S * MathF.PI * 6) + 4 * MathF.Sin(x / S * MathF.PI * 14 + 1);
            // Negative above the wavy line, which is the inside of the shape, and positive below
            // it.
            return y - edge;
        }, 0, 0, S, 44);
        // The shadow is the lip itself moved down 4 pixels, so it has to be drawn first; only the
        // strip below the lip's edge remains visible.
        c.Draw(lip.Offset(0, 4), Palette.EarthDark.Darken(0.2f).WithAlpha(0.5f), 5f);
        c.Draw(lip, Paints.Linear(0, 0, Palette.Grass.Lighten(0.1f), 0, 40, Palette.GrassDark));
        c.Draw(Shapes.Rect(0, 0, S, 6), Palette.Grass.Lighten(0.3f).WithAlpha(0.7f), 4f);
        return c;
    }

    /// <summary>
    /// Also serves as the base layer of GrassSide and RoadSide, so a change here alters those
    /// textures as well.
    /// </summary>
    public static Canvas Earth()
    {
        const int S = 128;
        var c = new Canvas(S, S);
        c.Map((_, x, y) =>
        {
            float n = Noise.Fbm(x, y, S, 4, 4, 41);
            // Four whole sine cycles from top to bottom make the strata meet again at the tile
            // edge. Adding the noise to the phase bends them, so they don't look like ruled lines.
            float band = 0.5f + 0.5f * MathF.Sin((y / (float)S) * MathF.PI * 8 + n * 3);
            // The noise carries most of the weight and the strata only modulate it: n = 0.5 on a
            // full band gives 0.35 + 0.25 = 0.6 of the way to the dark earth.
            var col = Rgba.Lerp(Palette.Earth, Palette.EarthDark, n * 0.7f + band * 0.25f);
            return col;
        });
        var rnd = new DetRandom(9);
        for (int i = 0; i < 16; i++)
        {
            // The radius stays small enough for Wraps: at 7 the stone is 9.1 pixels to each side,
            // still within the 12-pixel margin.
            float x = rnd.Range(0, S), y = rnd.Range(0, S), r = rnd.Range(3, 7);
            foreach (var (ox, oy) in Wraps(x, y, S))
            {
                var stone = Shapes.Ellipse(ox, oy, r * 1.3f, r);
                c.Draw(stone.Offset(0, 1.5f), Palette.EarthDark.Darken(0.3f).WithAlpha(0.6f), 2f);
                c.Draw(stone, Paints.Linear(0, oy - r, Rgba.Hex("#C89B76"), 0, oy + r, Rgba.Hex("#94684A")));
            }
        }
        return c;
    }

    public static Canvas Road()
    {
        const int S = 128;
        var c = new Canvas(S, S);
        c.Map((_, x, y) =>
        {
            float n = Noise.Fbm(x, y, S, 8, 3, 77);
            return Rgba.Lerp(Palette.Sand.Lighten(0.08f), Palette.SandDark, n * 0.8f);
        });
        var rnd = new DetRandom(13);
        for (int i = 0; i < 22; i++)
        {
            float x = rnd.Range(0, S), y = rnd.Range(0, S), r = rnd.Range(1.2f, 3f);
            foreach (var (ox, oy) in Wraps(x, y, S))
            {
                c.Draw(Shapes.Circle(ox, oy + 0.8f, r), Palette.SandDark.Darken(0.25f).WithAlpha(0.5f), 1.5f);
                c.Draw(Shapes.Circle(ox, oy, r), Rgba.Hex("#F7E6C2"));
            }
        }
        // Applied last so that the edge shading also covers the pebbles lying across the border.
        Bevel(c, 6, 0.10f, 0.08f);
        return c;
    }

    public static Canvas RoadSide()
    {
        const int S = 128;
        var c = Earth();
        // The sand fills the top 22 pixels, and the thin dark strip drawn next starts at 22, right
        // under it. Both numbers have to move together.
        c.Draw(Shapes.Rect(0, 0, S, 22), Paints.Linear(0, 0, Palette.Sand, 0, 22, Palette.SandDark));
        c.Draw(Shapes.Rect(0, 22, S, 3), Palette.EarthDark.WithAlpha(0.5f), 3f);
        return c;
    }

    public static Canvas Junction()
    {
        const int S = 128;
        var c = new Canvas(S, S);
        c.Fill(Palette.StoneDark);
        // four flagstones with mortar between them
        var rnd = new DetRandom(17);
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < 2; i++)
            {
                // Slabs of 58 pixels on a pitch of 62 cover 4 to 62 and 66 to 124, which leaves 4
                // pixels of the dark fill as mortar between them and as a border around them.
                var tile = Shapes.RoundRect(4 + i * 62, 4 + j * 62, 58, 58, 9);
                float shade = rnd.Range(-0.05f, 0.05f);
                c.Draw(tile.Offset(0, 2), Palette.StoneDark.Darken(0.25f), 3f);
                // One shade value moves both ends of the gradient the same way: +0.05 gives
                // Lighten(0.30) and Darken(0), -0.05 gives Lighten(0.20) and Darken(0.10). The
                // spread of 0.05 is thus the largest that keeps the darken amount from going below
                // zero.
                c.Draw(tile, Paints.Linear(0, 4 + j * 62, Palette.Stone.Lighten(0.25f + shade), 0, 62 + j * 62, Palette.Stone.Darken(0.05f - shade)));
            }
        // Grain is centred on zero, so noise of 0.5 leaves a pixel unchanged. It runs before the
        // medallion is drawn, which keeps the medallion smooth.
        c.Map((col, x, y) => col.Darken((Noise.Fbm(x, y, S, 8, 3, 5) - 0.5f) * 0.18f));
        // centre medallion
        var ring = Shapes.Circle(S / 2f, S / 2f, 26);
        c.Draw(ring.Inflate(3), Palette.StoneDark.Darken(0.15f));
        c.Draw(ring, Paints.Radial(S / 2f, S / 2f - 8, 30, Palette.Stone.Lighten(0.45f), Palette.Stone));
        c.Draw(Shapes.Circle(S / 2f, S / 2f, 14).Outline(2.5f), Palette.StoneDark.WithAlpha(0.6f));
        Bevel(c, 5, 0.14f, 0.14f);
        return c;
    }

    public static Canvas JunctionSide()
    {
        const int S = 128;
        var c = new Canvas(S, S);
        c.Fill(Palette.StoneDark.Darken(0.1f));
        for (int row = 0; row < 3; row++)
        {
            float y = 4 + row * 42;
            float shift = row % 2 == 0 ? 0 : 32;
            // Starting at -1 matters for the shifted middle row. There the bricks begin at -29, 35
            // and 99, and the first and last are the two halves of one brick across the image
            // edge, so the pattern repeats sideways. In the other rows the brick at -1 lies wholly
            // outside the canvas.
            for (int i = -1; i < 3; i++)
            {
                var brick = Shapes.RoundRect(shift + i * 64 + 3, y, 58, 36, 6);
                c.Draw(brick, Paints.Linear(0, y, Palette.Stone, 0, y + 36, Palette.StoneDark));
            }
        }
        c.Map((col, x, y) => col.Darken((Noise.Fbm(x, y, S, 8, 3, 6) - 0.5f) * 0.2f));
        return c;
    }

    public static Canvas SignPlate()
    {
        const int S = 128;
        var c = new Canvas(S, S);
        // Fills the corners that the rounded plate leaves open, so the texture has no transparent
        // pixels.
        c.Fill(Rgba.Hex("#D9DEE8"));
        var plate = Shapes.RoundRect(6, 6, S - 12, S - 12, 18);
        c.Draw(plate, Paints.Linear(0, 6, Rgba.White, 0, S - 6, Rgba.Hex("#EEF1F6")));
        c.Draw(plate.Outline(3), Rgba.Hex("#C3CAD8"));
        var arrow = Shapes.ArrowUp(S / 2f, S / 2f, 84, 74, 30, 40).Inflate(3);
        c.Draw(arrow.Offset(0, 4), Rgba.Hex("#2A3450").WithAlpha(0.18f), 4f);
        c.Draw(arrow, Paints.Linear(0, 20, Rgba.Hex("#56627E"), 0, 108, Rgba.Hex("#3A4560")));
        return c;
    }

    /// <summary>
    /// Both looks share the same arrow outline, so the two textures can replace each other without
    /// a jump. fixedLook only swaps the colours and adds the cross at the end.
    /// </summary>
    public static Canvas DirArrow(bool fixedLook)
    {
        const int S = 256;
        var c = new Canvas(S, S);
        var arrow = Shapes.ArrowUp(S / 2f, S / 2f, 200, 190, 84, 96).Inflate(10);
        var body = fixedLook ? Palette.Grey : Palette.Orange;
        var rim = fixedLook ? Palette.GreyDark.Darken(0.2f) : Palette.OrangeDark.Darken(0.15f);
        c.Draw(arrow.Offset(0, 10), Palette.Ink.WithAlpha(0.3f), 14f);
        c.Draw(arrow.Inflate(8), rim);
        c.Draw(arrow, Paints.Linear(0, 14, body.Lighten(0.3f), 0, 230, body.Darken(0.1f)));
        // raised top face of the chunky arrow
        var top = arrow.Inflate(-16);
        c.Draw(top, Paints.Linear(0, 20, body.Lighten(0.45f), 0, 220, body.Lighten(0.05f)));
        c.Draw(Shapes.Capsule(S / 2f - 28, 62, S / 2f - 60, 94, 10), Rgba.White.WithAlpha(0.55f));
        if (fixedLook)
        {
            float cx = S / 2f, cy = S / 2f + 10;
            var cross = Shapes.Capsule(cx - 58, cy - 58, cx + 58, cy + 58, 34).Union(Shapes.Capsule(cx + 58, cy - 58, cx - 58, cy + 58, 34));
            // The cross is a single union, so its white outline runs around the whole figure and
            // doesn't cut through the middle where the bars meet.
            c.Draw(cross.Inflate(8), Rgba.White);
            c.Draw(cross, Paints.Linear(0, cy - 60, Rgba.Hex("#7A7F8E"), 0, cy + 60, Rgba.Hex("#4E5260")));
        }
        return c;
    }

    /// <summary>
    /// type indexes the monster colours and also selects the symbol, so it must be valid for both;
    /// Entries passes 0 to 3.
    /// </summary>
    public static Canvas GoalPad(int type)
    {
        const int S = 256;
        var c = new Canvas(S, S);
        var col = Palette.MonsterColors[type];
        c.Fill(col.Darken(0.35f));
        var pad = Shapes.RoundRect(10, 10, S - 20, S - 20, 40);
        c.Draw(pad, Paints.Linear(0, 10, col.Lighten(0.2f), 0, S - 10, col.Darken(0.1f)));
        // glowing landing ring
        c.Draw(Shapes.Circle(S / 2f, S / 2f, 96).Outline(10), Rgba.White.WithAlpha(0.55f), 3f);
        c.Draw(Shapes.Circle(S / 2f, S / 2f, 80), col.Darken(0.12f));
        // The symbol is stacked three times: a shadow shifted down 6 pixels, an enlarged dark copy
        // as the outline, then the light face.
        var sym = Symbols.Of(type, S / 2f, S / 2f, 64);
        c.Draw(sym.Offset(0, 6), col.Darken(0.5f).WithAlpha(0.6f), 8f);
        c.Draw(sym.Inflate(6), col.Darken(0.45f));
        c.Draw(sym, Paints.Linear(0, 60, Rgba.White, 0, 196, Rgba.Hex("#E8EEF8")));
        // corner studs
        foreach (var (x, y) in new[] { (34f, 34f), (S - 34f, 34f), (34f, S - 34f), (S - 34f, S - 34f) })
            c.Draw(Shapes.Circle(x, y, 8), col.Lighten(0.45f));
        return c;
    }

    public static Canvas GoalSide()
    {
        var c = new Canvas(128, 64);
        c.Fill(Paints.Linear(0, 0, Rgba.White, 0, 64, Rgba.Hex("#B8BCC8")));
        c.Draw(Shapes.Rect(0, 0, 128, 8), Rgba.White, 4f);
        // Slots of 16 pixels on a pitch of 32 start at 8, so the last ends at 120. The 8 pixels
        // left on each side add up to the usual 16-pixel gap when the texture wraps.
        for (int i = 0; i < 4; i++)
            c.Draw(Shapes.RoundRect(8 + i * 32, 22, 16, 28, 6), Rgba.Hex("#9EA3B2").WithAlpha(0.5f));
        return c;
    }

    public static Canvas Portal()
    {
        const int S = 256;
        float cx = S / 2f, cy = S / 2f;
        var c = new Canvas(S, S);
        c.Draw(Shapes.Circle(cx, cy, 120), Paints.RadialStops(cx, cy, 120,
            (0f, Rgba.Hex("#FFFFFF").WithAlpha(0.95f)), (0.3f, Rgba.Hex("#B9F3FF").WithAlpha(0.9f)),
            (0.7f, Rgba.Hex("#7B61FF").WithAlpha(0.85f)), (1f, Rgba.Hex("#5B3FD9").WithAlpha(0f))), 8f);
        // swirl arms, drawn opaque on their own layer so overlaps do not stack up
        var arms = new Canvas(S, S);
        for (int arm = 0; arm < 5; arm++)
        {
            float baseA = arm * 72;
            for (int k = 0; k < 24; k++)
            {
                float t0 = k / 24f, t1 = (k + 1) / 24f;
                (float, float) P(float t)
                {
                    // Each arm turns 220 degrees while its radius grows from 14 to 110. Angle 0
                    // points up and grows clockwise, because image y runs downwards.
                    float a = (baseA + t * 220) * MathF.PI / 180, r = 14 + t * 96;
                    return (cx + r * MathF.Sin(a), cy - r * MathF.Cos(a));
                }
                var (x0, y0) = P(t0);
                var (x1, y1) = P(t1);
                // The arm is 3 wide at its start, swells to 17 halfway (k = 12) and thins out
                // again to about 4.8 in the last segment. Alpha falls from 1 to 0.425 over the
                // same run.
                float w = 3 + 14 * MathF.Sin(MathF.PI * t0);
                arms.Draw(Shapes.Capsule(x0, y0, x1, y1, w), Rgba.White.WithAlpha(1 - t0 * 0.6f), 3f);
            }
        }
        c.Composite(arms, 0, 0, 0.4f);
        // Ring and core come after the arms because they hide their ends: the arms stop at radius
        // 110, where this ring lies, and start at 14, inside the core of radius 22.
        c.Draw(Shapes.Circle(cx, cy, 110).Outline(8), Rgba.Hex("#E4DBFF").WithAlpha(0.9f), 3f);
        c.Draw(Shapes.Circle(cx, cy, 22), Rgba.White, 10f);
        return c;
    }

    public static Canvas Sky()
    {
        var c = new Canvas(64, 512);
        c.Fill(Paints.VerticalStops(0, 512, (0f, Palette.SkyTop), (0.55f, Rgba.Hex("#A4DCFA")), (1f, Palette.SkyBottom)));
        return c;
    }

    public static Canvas Cloud()
    {
        var c = new Canvas(256, 128);
        var blob = Shapes.Circle(80, 76, 38).SmoothUnion(Shapes.Circle(128, 58, 48), 16)
            .SmoothUnion(Shapes.Circle(178, 78, 36), 16).SmoothUnion(Shapes.RoundRect(50, 70, 160, 40, 20), 12);
        c.Draw(blob.Offset(0, 6), Rgba.Hex("#9CC8E8").WithAlpha(0.5f), 8f);
        // The gradient covers the cloud's own height: the middle puff starts at 58 - 48 = 10 and
        // the side puffs end at 114.
        c.Draw(blob, Paints.Linear(0, 10, Rgba.White, 0, 115, Rgba.Hex("#E3F1FB")), 3f);
        return c;
    }

    public static Canvas IslandShadow()
    {
        var c = new Canvas(256, 256);
        // The gradient runs out to radius 120 while the circle stops at 110, so its colour hasn't
        // quite reached full transparency at the circle's edge.
        c.Draw(Shapes.Circle(128, 128, 110), Paints.Radial(128, 128, 120, Rgba.Black.WithAlpha(0.5f), Rgba.Black.WithAlpha(0f)), 30f);
        return c;
    }

    // Copies of a point across the tile's edges so decorations wrap.
    private static IEnumerable<(float, float)> Wraps(float x, float y, int s)
    {
        // Tries the point in all nine neighbouring tiles and keeps the copies within 12 pixels of
        // this one. With s = 128, (64, 64) yields only itself, (5, 60) also yields (133, 60), and
        // a point near a corner such as (5, 5) yields four. Decorations reaching further than 12
        // pixels from their point would show a cut at the seam.
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                float ox = x + dx * s, oy = y + dy * s;
                if (ox > -12 && ox < s + 12 && oy > -12 && oy < s + 12) yield return (ox, oy);
            }
    }

    // Lighter top-left and darker bottom-right edges: reads as a slightly raised cell.
    private static void Bevel(Canvas c, int width, float light, float dark)
    {
        // The width serves for both axes, so the canvas has to be square.
        int s = c.Width;
        c.Map((col, x, y) =>
        {
            float dl = Math.Min(x, y), dr = Math.Min(s - 1 - x, s - 1 - y);
            // Strength falls evenly from the edge inwards: with width 6 and light 0.10, the
            // outermost pixel gets 0.10, the fourth gets 0.05 and the seventh none. dl is a float,
            // so the division keeps its fraction. In the top-right and bottom-left corners both
            // steps apply, lightening first.
            if (dl < width) col = col.Lighten(light * (1 - dl / width));
            if (dr < width) col = col.Darken(dark * (1 - dr / width));
            return col;
        });
    }
}
