/*
 * Draws the tutorial pictures and lists them for the asset catalog. Entries pairs each resource
 * path with a drawing method, and Png wraps that method so it runs only when the entry is built.
 * Hand, TapEffect, Junction and SignLit are composed from shapes here, while Cube, Goal and
 * PathArrow shrink pictures made by MonsterArt and BoardArt. Junction projects board coordinates
 * to pixels with its own constants, so the signs and arrow laid over it must use the same scale
 * and centre.
 */
using Pebblegrove.AssetGen.Catalog;
using Pebblegrove.AssetGen.Raster;

namespace Pebblegrove.AssetGen.Art;

/// <summary>Pictures of the tutorial: the tapping hand, tap ring, tapped sign, junction, cube and goal.</summary>
public static class TutorialArt
{
    public static IEnumerable<AssetEntry> Entries()
    {
        yield return Png("Textures/UI/Tutorial/hand", "white-gloved pointing hand, 256x256; fingertip at (96, 14) px from the top-left", Hand);
        yield return Png("Textures/UI/Tutorial/tap_effect", "white tap burst ring, 128x128", TapEffect);
        yield return Png("Textures/UI/Tutorial/sign_lit", "a tapped sign: the board's sign plate, tinted blue by the game; arrow to the image top, 128x128", SignLit);
        yield return Png("Textures/UI/Tutorial/junction", "one junction as the board camera sees it (grass, roads on the diagonals, flagstone platform), 512x512; the lesson lays the board's signs and arrow on it", Junction);
        yield return Png("Textures/UI/Tutorial/cube", "monster cube picture (type 0 face with a shadow), 160x160", Cube);
        yield return Png("Textures/UI/Tutorial/goal", "goal pad picture (type 0), 160x160", Goal);
        yield return Png("Textures/UI/Tutorial/path_arrow", "orange path arrow of the same-shape lesson, points to the image top, 128x128", PathArrow);
    }

    /// <summary>
    /// Passing the method instead of a finished canvas keeps listing cheap. The generator builds
    /// entries in parallel, so a drawing method must not write to shared state.
    /// </summary>
    private static AssetEntry Png(string path, string desc, Func<Canvas> f) => new(path, AssetKind.Png, desc, () => f().ToPng());

    public static Canvas Hand()
    {
        var c = new Canvas(256, 256);
        // The capsule starts at y 34 and is 40 wide, so its round end reaches up to 34 - 20 = 14.
        // That is the fingertip (96, 14) promised in the entry's description; move both together.
        var finger = Shapes.Capsule(96, 34, 96, 150, 40);
        var palm = Shapes.RoundRect(76, 112, 124, 112, 38);
        var k1 = Shapes.Capsule(134, 118, 134, 150, 36);
        var k2 = Shapes.Capsule(166, 126, 166, 158, 34);
        var k3 = Shapes.Capsule(194, 138, 194, 166, 30);
        var thumb = Shapes.Capsule(62, 176, 94, 150, 34).Rotate(10, 78, 163);
        var hand = finger.Union(palm).Union(k1).Union(k2).Union(k3).SmoothUnion(thumb, 6);
        var cuff = Shapes.RoundRect(84, 212, 120, 34, 12).Rotate(-4, 144, 229);
        var all = hand.Union(cuff);
        c.Draw(all.Offset(6, 8), Palette.Ink.WithAlpha(0.3f), 10f);
        // One inflated silhouette under hand and cuff leaves a 7 px dark rim around the outside
        // only, with no dark line where the two overlap.
        c.Draw(all.Inflate(7), Palette.Outline);
        c.Draw(hand, Paints.Linear(0, 20, Rgba.White, 0, 230, Rgba.Hex("#E3E7EF")));
        // knuckle creases
        foreach (var (x, y) in new[] { (118f, 126f), (150f, 132f), (181f, 144f) })
            c.Draw(Shapes.Capsule(x, y, x, y + 20, 5), Rgba.Hex("#C3C9D6"));
        c.Draw(cuff, Paints.Linear(0, 212, Rgba.Hex("#5AA8FF"), 0, 246, Rgba.Hex("#2F6FD6")));
        c.Draw(Shapes.Ellipse(88, 60, 7, 16), Rgba.White, 3f);
        return c;
    }

    public static Canvas TapEffect()
    {
        var c = new Canvas(128, 128);
        c.Draw(Shapes.Circle(64, 64, 34).Outline(8), Rgba.White);
        c.Draw(Shapes.Circle(64, 64, 22), Rgba.White.WithAlpha(0.45f), 6f);
        for (int i = 0; i < 8; i++)
        {
            // The angle runs clockwise from the top; the cosine is negated because y grows
            // downwards. For i = 0 the ray goes from (64, 18) to (64, 6), for i = 2 from (110, 64)
            // to (122, 64).
            float a = i * 45 * MathF.PI / 180, s = MathF.Sin(a), co = -MathF.Cos(a);
            c.Draw(Shapes.Capsule(64 + s * 46, 64 + co * 46, 64 + s * 58, 64 + co * 58, 7), Rgba.White);
        }
        return c;
    }

    /// <summary>Half the side of the patch of ground the junction picture shows, in board units.</summary>
    public const float JunctionPatchHalf = 1.5f;

    /// <summary>The picture's ground scale: its diamond is 496 px wide, the board seen along its diagonal.</summary>
    public const float JunctionPixelsPerUnit = 248f / (2f * 0.70710678f * JunctionPatchHalf);

    /// <summary>Screen rows shrink as the board camera's do (it looks down at 65 degrees).</summary>
    public const float JunctionSquash = 0.9f;

    /// <summary>The picture's centre (the junction's) lies this many pixels above the image's centre.</summary>
    public const float JunctionCentreRaise = 16f;

    /// <summary>
    /// One junction of the board as its camera sees it: grass, sand roads leaving along the diagonals, and the
    /// flagstone platform. The lesson lays the board's own signs and direction arrow on it.
    /// </summary>
    public static Canvas Junction()
    {
        const int S = 512;
        var c = new Canvas(S, S);
        float cx = S / 2f, cy = S / 2f - JunctionCentreRaise;
        // P turns the board by 45 degrees: x + z runs to the right and x - z runs down, with rows
        // shortened by the squash. With k about 116.9, corner (1.5, 1.5) lands 248 px right of the
        // centre, at 504, and corner (1.5, -1.5) lands 223.2 px below it, at y 463.2.
        const float a = 0.70710678f, b = a * JunctionSquash, k = JunctionPixelsPerUnit;
        (float X, float Y) P(float x, float z) => (cx + k * a * (x + z), cy + k * b * (x - z));
        // The corners are given in order around the rectangle, so the polygon's edges do not
        // cross.
        Shape Quad(float x0, float z0, float x1, float z1) => Shapes.Polygon(P(x0, z0), P(x1, z0), P(x1, z1), P(x0, z1));

        const float r = JunctionPatchHalf;
        var ground = Quad(-r, -r, r, r);
        // The side of the ground is the same diamond drawn lower, deepest first: the grass leaves
        // 14 px of earth visible and then 12 px of dark earth. The lowest point is 463.2 + 26 =
        // 489.2, which fits because the centre is raised.
        c.Draw(ground.Offset(0, 26), Palette.EarthDark);
        c.Draw(ground.Offset(0, 14), Palette.Earth);
        c.Draw(ground, Paints.Linear(0, cy - 220, Palette.Grass.Lighten(0.1f), 0, cy + 220, Palette.GrassDark));
        // a few flowers and tufts, as on the board's grass
        var rnd = new DetRandom(5);
        for (int i = 0; i < 26; i++)
        {
            float x = rnd.Range(-r + 0.1f, r - 0.1f), z = rnd.Range(-r + 0.1f, r - 0.1f);
            // Points near either axis are dropped to keep the roads clear, so fewer than 26 marks
            // may appear. Both coordinates are drawn before the test, so a dropped point still
            // uses up its two random numbers.
            if (MathF.Abs(x) < 0.75f || MathF.Abs(z) < 0.75f) continue;
            var (px, py) = P(x, z);
            c.Draw(Shapes.Circle(px, py, 3.5f), i % 3 == 0 ? Rgba.White : Palette.GrassDark.Darken(0.1f));
        }

        // roads one cube wide along both axes
        const float half = 0.55f;
        // Both strips run to the edge of the patch, and ground is passed to the two draws below to
        // keep the road and its soft edge on the grass.
        var roads = Quad(-r, -half, r, half).Union(Quad(-half, -r, half, r));
        c.Draw(roads.Offset(0, 3), Palette.SandDark.Darken(0.2f), 3f, ground);
        c.Draw(roads, Paints.Linear(0, cy - 200, Palette.Sand.Lighten(0.1f), 0, cy + 200, Palette.SandDark), 1f, ground);

        // the flagstone platform with its side
        const float p = 0.85f;
        var stone = Quad(-p, -p, p, p);
        c.Draw(stone.Offset(0, 14), Palette.StoneDark.Darken(0.25f));
        c.Draw(stone, Palette.StoneDark);
        const float gap = 0.05f;
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < 2; i++)
            {
                // Each tile has a side of 0.85 - 0.1 = 0.75. Along one axis they span -0.80 to
                // -0.05 and 0.05 to 0.80, which leaves a 0.1 joint between them and a 0.05 border
                // of darker stone.
                float x0 = -p + gap + i * p, z0 = -p + gap + j * p;
                var tile = Quad(x0, z0, x0 + p - gap * 2f, z0 + p - gap * 2f);
                c.Draw(tile, Paints.Linear(0, cy - 100, Palette.Stone.Lighten(0.3f), 0, cy + 100, Palette.Stone.Darken(0.03f)));
            }
        c.Draw(Shapes.Ellipse(cx, cy, k * 0.36f, k * 0.36f * JunctionSquash).Inflate(3), Palette.StoneDark.Darken(0.15f));
        c.Draw(Shapes.Ellipse(cx, cy, k * 0.36f, k * 0.36f * JunctionSquash), Paints.Radial(cx, cy - 8, 40, Palette.Stone.Lighten(0.45f), Palette.Stone));
        return c;
    }

    /// <summary>A tapped sign: the board's plate with a deeper arrow, tinted blue by the lesson.</summary>
    public static Canvas SignLit()
    {
        const int S = 128;
        var c = new Canvas(S, S);
        // Filling first makes the corners outside the rounded plate opaque too.
        c.Fill(Rgba.Hex("#E6ECF5"));
        var plate = Shapes.RoundRect(6, 6, S - 12, S - 12, 18);
        c.Draw(plate, Rgba.White);
        c.Draw(plate.Outline(3), Rgba.Hex("#D0D8E6"));
        var arrow = Shapes.ArrowUp(S / 2f, S / 2f, 84, 74, 30, 40).Inflate(3);
        c.Draw(arrow.Inflate(5), Rgba.White);
        c.Draw(arrow, Paints.Linear(0, 20, Rgba.Hex("#2A3044"), 0, 108, Rgba.Hex("#161B2A")));
        return c;
    }

    public static Canvas Cube()
    {
        var c = new Canvas(160, 160);
        var face = MonsterArt.Face(0, false).Downsample(2);
        c.Draw(Shapes.Ellipse(80, 148, 56, 10), Palette.Ink.WithAlpha(0.3f), 8f);
        // The face gets a canvas of its own because the mask works on a whole canvas and would
        // otherwise cut away the shadow already drawn on c.
        var rounded = new Canvas(128, 128);
        rounded.Composite(face, 0, 0);
        // The distance is negative inside the shape, so coverage is 1 from half a pixel inside,
        // 0.5 on the edge and 0 from half a pixel outside. This gives a smooth edge one pixel
        // wide.
        rounded.MaskBy((x, y) => Math.Clamp(0.5f - Shapes.RoundRect(0, 0, 128, 128, 18).Distance(x, y), 0f, 1f));
        // Offset 16 centres the 128 px face across 160 px. Its bottom edge is at 138, where the
        // shadow ellipse (148 ± 10) begins.
        c.Composite(rounded, 16, 10);
        return c;
    }

    public static Canvas Goal()
    {
        var c = new Canvas(160, 160);
        var pad = BoardArt.GoalPad(0).Downsample(2);
        // The shadow lies 2 px right of and 10 px below the pad composited at (16, 12), so it
        // shows mainly under the lower edge.
        c.Draw(Shapes.RoundRect(18, 22, 128, 128, 22), Palette.Ink.WithAlpha(0.3f), 10f);
        var rounded = new Canvas(128, 128);
        rounded.Composite(pad, 0, 0);
        rounded.MaskBy((x, y) => Math.Clamp(0.5f - Shapes.RoundRect(0, 0, 128, 128, 20).Distance(x, y), 0f, 1f));
        c.Composite(rounded, 16, 12);
        return c;
    }

    /// <summary>
    /// Halving gives the listed 128x128 only while BoardArt.DirArrow returns a 256x256 canvas.
    /// </summary>
    public static Canvas PathArrow() => BoardArt.DirArrow(false).Downsample(2);
}
