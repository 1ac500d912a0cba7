using Pebblegrove.AssetGen.Catalog;
using Pebblegrove.AssetGen.Raster;

namespace Pebblegrove.AssetGen.Art;

/// <summary>Pictures of the tutorial: the tapping hand, tap ring, lesson arrows, junction, cube and goal.</summary>
public static class TutorialArt
{
    public static IEnumerable<AssetEntry> Entries()
    {
        yield return Png("Textures/UI/Tutorial/hand", "white-gloved pointing hand, 256x256; fingertip at (96, 14) px from the top-left", Hand);
        yield return Png("Textures/UI/Tutorial/tap_effect", "white tap burst ring, 128x128", TapEffect);
        yield return Png("Textures/UI/Tutorial/arrow_dir", "lit lesson arrow (white, tinted blue by the game), points to the image top, 128x128", () => Arrow(true));
        yield return Png("Textures/UI/Tutorial/arrow_empty", "empty lesson arrow (white outline), points to the image top, 128x128", () => Arrow(false));
        yield return Png("Textures/UI/Tutorial/junction", "junction picture seen diagonally: stone centre, four sand roads to the corners, 512x512", Junction);
        yield return Png("Textures/UI/Tutorial/cube", "monster cube picture (type 0 face with a shadow), 160x160", Cube);
        yield return Png("Textures/UI/Tutorial/goal", "goal pad picture (type 0), 160x160", Goal);
        yield return Png("Textures/UI/Tutorial/path_arrow", "orange path arrow of the same-shape lesson, points to the image top, 128x128", PathArrow);
    }

    private static AssetEntry Png(string path, string desc, Func<Canvas> f) => new(path, AssetKind.Png, desc, () => f().ToPng());

    public static Canvas Hand()
    {
        var c = new Canvas(256, 256);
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
            float a = i * 45 * MathF.PI / 180, s = MathF.Sin(a), co = -MathF.Cos(a);
            c.Draw(Shapes.Capsule(64 + s * 46, 64 + co * 46, 64 + s * 58, 64 + co * 58, 7), Rgba.White);
        }
        return c;
    }

    public static Canvas Arrow(bool lit)
    {
        var c = new Canvas(128, 128);
        var a = Shapes.ArrowUp(64, 64, 104, 100, 42, 50).Inflate(5);
        if (lit)
        {
            c.Draw(a.Offset(0, 4), Palette.Ink.WithAlpha(0.25f), 6f);
            c.Draw(a, Rgba.White);
        }
        else
        {
            c.Draw(a.Outline(9), Rgba.White);
        }
        return c;
    }

    public static Canvas Junction()
    {
        const int S = 512;
        var c = new Canvas(S, S);
        float cx = S / 2f, cy = S / 2f;
        // a diamond of grass, the board seen diagonally
        Shape Diamond(float hw, float hh, float dx = 0, float dy = 0) =>
            Shapes.Polygon((cx + dx, cy - hh + dy), (cx + hw + dx, cy + dy), (cx + dx, cy + hh + dy), (cx - hw + dx, cy + dy));
        var ground = Diamond(248, 150).Inflate(6);
        c.Draw(ground.Offset(0, 26), Palette.EarthDark);
        c.Draw(ground.Offset(0, 14), Palette.Earth);
        c.Draw(ground, Paints.Linear(0, cy - 150, Palette.Grass.Lighten(0.1f), 0, cy + 150, Palette.GrassDark));
        // roads from the centre to the four corners
        var roads = new Shape[]
        {
            RoadBand(cx, cy, -1, -1), RoadBand(cx, cy, -1, 1), RoadBand(cx, cy, 1, 1), RoadBand(cx, cy, 1, -1),
        };
        foreach (var r in roads)
        {
            c.Draw(r.Offset(0, 4), Palette.SandDark.Darken(0.2f), 3f, ground);
            c.Draw(r, Paints.Linear(0, cy - 150, Palette.Sand.Lighten(0.1f), 0, cy + 150, Palette.SandDark), 1f, ground);
        }
        // stone platform
        var stone = Diamond(70, 42).Inflate(6);
        c.Draw(stone.Offset(0, 12), Palette.StoneDark.Darken(0.2f));
        c.Draw(stone, Paints.Linear(0, cy - 48, Palette.Stone.Lighten(0.3f), 0, cy + 48, Palette.Stone));
        c.Draw(Shapes.Ellipse(cx, cy, 26, 15), Palette.StoneDark.WithAlpha(0.5f));
        return c;

        static Shape RoadBand(float cx, float cy, int sx, int sy)
        {
            // a road one cell wide running from the centre towards a corner of the diamond
            float len = 230, half = 30;
            float ex = cx + sx * len * 0.86f, ey = cy + sy * len * 0.52f;
            float dx = ex - cx, dy = ey - cy, l = MathF.Sqrt(dx * dx + dy * dy);
            // perpendicular in the squashed diagonal view
            float px = -dy / l * half * 1.6f, py = dx / l * half * 1.0f;
            return Shapes.Polygon((cx + px, cy + py), (ex + px, ey + py), (ex - px, ey - py), (cx - px, cy - py));
        }
    }

    public static Canvas Cube()
    {
        var c = new Canvas(160, 160);
        var face = MonsterArt.Face(0, false).Downsample(2);
        c.Draw(Shapes.Ellipse(80, 148, 56, 10), Palette.Ink.WithAlpha(0.3f), 8f);
        var rounded = new Canvas(128, 128);
        rounded.Composite(face, 0, 0);
        rounded.MaskBy((x, y) => Math.Clamp(0.5f - Shapes.RoundRect(0, 0, 128, 128, 18).Distance(x, y), 0f, 1f));
        c.Composite(rounded, 16, 10);
        return c;
    }

    public static Canvas Goal()
    {
        var c = new Canvas(160, 160);
        var pad = BoardArt.GoalPad(0).Downsample(2);
        c.Draw(Shapes.RoundRect(18, 22, 128, 128, 22), Palette.Ink.WithAlpha(0.3f), 10f);
        var rounded = new Canvas(128, 128);
        rounded.Composite(pad, 0, 0);
        rounded.MaskBy((x, y) => Math.Clamp(0.5f - Shapes.RoundRect(0, 0, 128, 128, 20).Distance(x, y), 0f, 1f));
        c.Composite(rounded, 16, 12);
        return c;
    }

    public static Canvas PathArrow() => BoardArt.DirArrow(false).Downsample(2);
}
