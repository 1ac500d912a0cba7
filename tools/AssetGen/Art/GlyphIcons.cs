/*
 * Defines the button glyphs as shapes on a fixed 128x128 grid and publishes one catalog entry per
 * row of Table. Each glyph method joins, cuts and grows simple shapes, and ArtKit.Glyph turns the
 * result into a picture when the entry is rendered. The order of cuts and joins matters, because a
 * later cut also removes what was added before it. Arc angles are in degrees, clockwise from
 * straight up, so 90 points right.
 */
using Pebblegrove.AssetGen.Catalog;
using Pebblegrove.AssetGen.Raster;

namespace Pebblegrove.AssetGen.Art;

/// <summary>White button glyphs with a soft drop shadow, 128x128; the game tints them or lays them on coloured buttons.</summary>
public static class GlyphIcons
{
    /// <summary>
    /// The glyph coordinates are written for a 128 grid and do not scale with this value, so it
    /// cannot be changed alone.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// The first field becomes the file name of the asset, so renaming a row moves its path.
    /// Struck-through rows wrap the plain glyph; sound_off wraps Speaker rather than SoundOn, so
    /// the waves disappear.
    /// </summary>
    private static readonly (string Name, string Desc, Func<Shape> Shape)[] Table =
    {
        ("settings", "settings gear", Settings),
        ("back", "back arrow (points left)", Back),
        ("play", "play triangle", Play),
        ("pause", "pause bars", Pause),
        ("help", "help question mark", Help),
        ("close", "close cross", Close),
        ("home", "home house", Home),
        ("share", "share (three linked dots)", Share),
        ("music_on", "music note", MusicOn),
        ("music_off", "music note struck through", () => Struck(MusicOn())),
        ("sound_on", "speaker with waves", SoundOn),
        ("sound_off", "speaker struck through", () => Struck(Speaker())),
        ("language", "globe (language)", Globe),
        ("consent", "shield with a tick (data protection consent)", Consent),
        ("check", "tick mark", Check),
        ("plus", "plus (add/buy)", Plus),
        ("replay", "circular arrow (continue/replay)", Replay),
        ("like", "thumbs up (social page)", Like),
        ("web", "compass (web site)", Web),
        ("store", "shopping bag (store page / app wall)", Store),
        ("cart", "shop cart", Cart),
        ("leaderboard", "leaderboard bars", Leaderboard),
        ("trophy", "achievements trophy", Trophy),
        ("video", "video camera (rewarded video / ad)", Video),
        ("lock", "padlock", Lock),
        ("clock", "clock (waiting time)", Clock),
        ("calendar", "calendar (daily challenge)", Calendar),
        ("gift", "gift box (daily reward)", Gift),
        ("star", "star (rate)", Star),
        ("info", "info \"i\"", Info),
        ("alert", "exclamation mark", Alert),
        ("bell", "bell (reminders on)", Bell),
        ("bell_off", "bell struck through (reminders off)", () => Struck(Bell())),
        ("rank_up", "rank arrow up (the game flips it for down)", RankUp),
        ("rank_down", "rank arrow down", () => RankUp().FlipY(64)),
        ("fullscreen", "four corners (full screen)", Fullscreen),
        ("person", "head and shoulders (player name)", Person),
    };

    public static Shape Fullscreen()
    {
        // Each corner is two strokes sharing an end at a or c. Facing arms stop at 54 and 74, and
        // their round ends eat into that gap of 20, so a larger t needs shorter arms.
        const float t = 16f, a = 22f, b = 54f, c = 128f - 22f, d = 128f - 54f;
        var s = Shapes.Capsule(a, a, a, b, t).Union(Shapes.Capsule(a, a, b, a, t));
        s = s.Union(Shapes.Capsule(c, a, c, b, t)).Union(Shapes.Capsule(c, a, d, a, t));
        s = s.Union(Shapes.Capsule(a, c, a, d, t)).Union(Shapes.Capsule(a, c, b, c, t));
        return s.Union(Shapes.Capsule(c, c, c, d, t)).Union(Shapes.Capsule(c, c, d, c, t));
    }

    /// <summary>
    /// The head ends at y 64 and the shoulders start at 72, and this gap keeps the two parts
    /// readable.
    /// </summary>
    public static Shape Person() => Shapes.Circle(64, 40, 24).Union(Shapes.RoundRect(24, 72, 80, 40, 20));

    public static IEnumerable<AssetEntry> Entries()
    {
        foreach (var (name, desc, shape) in Table)
        {
            var f = shape;
            yield return new AssetEntry($"Textures/UI/Icons/{name}", AssetKind.Png, $"white glyph: {desc}, 128x128", () => ArtKit.Glyph(Size, _ => f()));
        }
    }

    public static Shape Settings()
    {
        var gear = Shapes.Gear(64, 64, 54, 42, 8, 22, 5);
        return gear.Subtract(Shapes.Circle(64, 64, 17));
    }

    public static Shape Back()
    {
        var head = Shapes.Polygon((18, 64), (60, 24), (60, 104));
        var shaft = Shapes.RoundRect(48, 50, 64, 28, 8);
        // Inflate grows the triangle by 6 and rounds its corners. The shaft starts at x 48, inside
        // the head, so no seam shows.
        return head.Inflate(6).Union(shaft);
    }

    /// <summary>
    /// The triangle's box is off centre, but its centroid is at x = (40 + 104 + 40) / 3 = 61, close
    /// to the middle, so it looks centred.
    /// </summary>
    public static Shape Play() => Shapes.Polygon((40, 26), (104, 64), (40, 102)).Inflate(8);

    public static Shape Pause() => Shapes.RoundRect(30, 24, 24, 80, 8).Union(Shapes.RoundRect(74, 24, 24, 80, 8));

    public static Shape Help()
    {
        var hook = Shapes.Arc(64, 46, 24, -90, 160, 17);
        // The stem starts by the hook's open end: at 160 degrees the arc ends near (72, 68.6), and
        // 0.94 is -cos(160). A new end angle in the arc must be repeated here.
        var stem = Shapes.Capsule(64 + 24 * MathF.Sin(160 * MathF.PI / 180) * 0.9f, 46 + 24 * 0.94f, 64, 78, 17);
        var dot = Shapes.Circle(64, 102, 11);
        return hook.Union(stem).Union(dot);
    }

    public static Shape Close() =>
        Shapes.Capsule(32, 32, 96, 96, 22).Union(Shapes.Capsule(96, 32, 32, 96, 22));

    public static Shape Home()
    {
        var roof = Shapes.Polygon((64, 16), (116, 62), (12, 62)).Inflate(4);
        var body = Shapes.RoundRect(26, 52, 76, 60, 8);
        // The door runs to y 116, past the bottom of the body at 112, so the cut opens at the
        // ground without leaving a sill.
        var door = Shapes.RoundRect(52, 76, 24, 40, 6);
        return roof.Union(body).Subtract(door);
    }

    public static Shape Share()
    {
        var a = Shapes.Circle(92, 30, 16); var b = Shapes.Circle(36, 64, 16); var c = Shapes.Circle(92, 98, 16);
        return a.Union(b).Union(c).Union(Shapes.Capsule(92, 30, 36, 64, 10)).Union(Shapes.Capsule(36, 64, 92, 98, 10));
    }

    public static Shape MusicOn()
    {
        var head1 = Shapes.Ellipse(40, 96, 18, 14).Rotate(-20, 40, 96);
        var head2 = Shapes.Ellipse(92, 84, 18, 14).Rotate(-20, 92, 84);
        var stem1 = Shapes.Rect(48, 28, 10, 68);
        var stem2 = Shapes.Rect(100, 16, 10, 68);
        // The slanted beam covers the tops of both stems, the left one at y 28 and the right one
        // at 16, and hides their square ends.
        var beam = Shapes.Polygon((48, 28), (110, 14), (110, 34), (48, 48));
        return head1.Union(head2).Union(stem1).Union(stem2).Union(beam);
    }

    public static Shape Speaker()
    {
        var box = Shapes.RoundRect(14, 46, 26, 36, 5);
        var cone = Shapes.Polygon((34, 48), (68, 20), (68, 108), (34, 80)).Inflate(3);
        return box.Union(cone);
    }

    /// <summary>
    /// Both waves share the centre (70, 64) and cover the quarter circle facing right, from 45 to
    /// 135 degrees.
    /// </summary>
    public static Shape SoundOn() =>
        Speaker().Union(Shapes.Arc(70, 64, 20, 45, 135, 10)).Union(Shapes.Arc(70, 64, 40, 45, 135, 10));

    /// <summary>The glyph with a diagonal bar through it, cut free by a gap.</summary>
    public static Shape Struck(Shape s)
    {
        var bar = Shapes.Capsule(20, 20, 108, 108, 12);
        // The wider bar is cut out first and the bar added afterwards, leaving a clear gap of 7 on
        // either side. In the reverse order the cut would remove the bar as well.
        return s.Subtract(bar.Inflate(7)).Union(bar);
    }

    public static Shape Globe()
    {
        var ring = Shapes.Circle(64, 64, 48).Outline(10);
        var meridian = Shapes.Ellipse(64, 64, 22, 48).Outline(9);
        var equator = Shapes.Rect(18, 60, 92, 9);
        // The disc trims just the outer corners of the bar: 26 above the centre it is about 38
        // wide to each side, which is the bar's own half-width.
        var lat1 = Shapes.Rect(26, 38, 76, 8).Intersect(Shapes.Circle(64, 64, 46));
        var lat2 = Shapes.Rect(26, 82, 76, 8).Intersect(Shapes.Circle(64, 64, 46));
        return ring.Union(meridian).Union(equator).Union(lat1).Union(lat2);
    }

    public static Shape Consent()
    {
        var shield = Shapes.Polygon((64, 12), (108, 28), (104, 70), (64, 116), (24, 70), (20, 28)).Inflate(4);
        var tick = Shapes.Capsule(44, 64, 58, 78, 11).Union(Shapes.Capsule(58, 78, 86, 48, 11));
        // The tick is a hole in the shield, so whatever lies behind the glyph shows through it.
        return shield.Subtract(tick);
    }

    public static Shape Check() => Shapes.Capsule(26, 66, 52, 92, 20).Union(Shapes.Capsule(52, 92, 102, 38, 20));

    public static Shape Plus() => Shapes.RoundRect(52, 18, 24, 92, 10).Union(Shapes.RoundRect(18, 52, 92, 24, 10));

    public static Shape Replay()
    {
        const float cx = 64, cy = 66, r = 38, end = 315;
        var arc = Shapes.Arc(cx, cy, r, 45, end, 18);
        // arrow head at the arc's open end, pointing on clockwise
        float th = end * MathF.PI / 180;
        // Position of the arc's end: for 315 degrees it is about (37, 39). On the next line (tx,
        // ty) is the clockwise tangent, here up and to the right, and (nx, ny) points outwards
        // from the centre.
        float px = cx + r * MathF.Sin(th), py = cy - r * MathF.Cos(th);
        float tx = MathF.Cos(th), ty = MathF.Sin(th), nx = MathF.Sin(th), ny = -MathF.Cos(th);
        // The tip lies 26 ahead of the arc's end, and the base 2 behind it, so head and arc
        // overlap. The base is 48 wide against a stroke of 18.
        var head = Shapes.Polygon((px + tx * 26, py + ty * 26), (px - tx * 2 + nx * 24, py - ty * 2 + ny * 24), (px - tx * 2 - nx * 24, py - ty * 2 - ny * 24)).Inflate(3);
        return arc.Union(head);
    }

    public static Shape Like()
    {
        var cuff = Shapes.RoundRect(14, 56, 24, 56, 6);
        var hand = Shapes.RoundRect(44, 54, 62, 58, 14);
        var thumb = Shapes.Polygon((46, 60), (62, 18), (78, 22), (76, 58)).Inflate(5);
        // The thumb blends into the hand, while the cuff stays apart: it ends at x 38 and the hand
        // starts at 44.
        return cuff.Union(hand.SmoothUnion(thumb, 6));
    }

    public static Shape Web()
    {
        var ring = Shapes.Circle(64, 64, 48).Outline(10);
        var needle = Shapes.Polygon((82, 46), (72, 72), (46, 82), (56, 56)).Inflate(3);
        // The pin hole is cut last because it has to go through the needle.
        return ring.Union(needle).Subtract(Shapes.Circle(64, 64, 6));
    }

    public static Shape Store()
    {
        var bag = Shapes.Polygon((24, 44), (104, 44), (110, 112), (18, 112)).Inflate(4);
        var handle = Shapes.Arc(64, 44, 22, -90, 90, 10);
        return bag.Union(handle).Subtract(Shapes.Circle(46, 62, 6)).Subtract(Shapes.Circle(82, 62, 6));
    }

    public static Shape Cart()
    {
        var basket = Shapes.Polygon((30, 34), (112, 34), (100, 76), (40, 76)).Inflate(4);
        var handle = Shapes.Capsule(10, 22, 30, 22, 10).Union(Shapes.Capsule(28, 22, 44, 86, 10)).Union(Shapes.Capsule(44, 88, 102, 88, 10));
        var wheels = Shapes.Circle(50, 106, 10).Union(Shapes.Circle(94, 106, 10));
        return basket.Union(handle).Union(wheels);
    }

    /// <summary>
    /// The bars share a baseline at y 112, so a bar's top and height must add up to 112.
    /// </summary>
    public static Shape Leaderboard() =>
        Shapes.RoundRect(16, 56, 28, 56, 6).Union(Shapes.RoundRect(50, 22, 28, 90, 6)).Union(Shapes.RoundRect(84, 72, 28, 40, 6));

    public static Shape Trophy()
    {
        var cup = Shapes.Polygon((30, 18), (98, 18), (92, 58), (64, 76), (36, 58)).Inflate(4);
        // The left handle sweeps 180 to 360, the left half of its circle, and the right handle 0
        // to 180, so both bulge away from the cup.
        var handles = Shapes.Arc(30, 38, 16, 180, 360, 8).Union(Shapes.Arc(98, 38, 16, 0, 180, 8));
        var stem = Shapes.Rect(56, 70, 16, 22);
        var foot = Shapes.RoundRect(36, 92, 56, 18, 6);
        return cup.Union(handles).Union(stem).Union(foot);
    }

    public static Shape Video()
    {
        var body = Shapes.RoundRect(12, 34, 74, 60, 12);
        var lens = Shapes.Polygon((84, 64), (116, 40), (116, 88)).Inflate(3);
        return body.Union(lens);
    }

    public static Shape Lock()
    {
        var body = Shapes.RoundRect(24, 56, 80, 60, 12);
        // The half ring ends at y 52, above the body at 56. The two small rectangles carry its
        // legs, 34 to 46 and 82 to 94, down into the body.
        var shackle = Shapes.Arc(64, 52, 24, -90, 90, 12).Union(Shapes.Rect(34, 50, 12, 10)).Union(Shapes.Rect(82, 50, 12, 10));
        var hole = Shapes.Circle(64, 80, 8).Union(Shapes.Capsule(64, 80, 64, 98, 8));
        return body.Union(shackle).Subtract(hole);
    }

    public static Shape Clock()
    {
        var ring = Shapes.Circle(64, 64, 50).Outline(12);
        var hands = Shapes.Capsule(64, 64, 64, 32, 10).Union(Shapes.Capsule(64, 64, 86, 74, 10));
        return ring.Union(hands);
    }

    public static Shape Calendar()
    {
        var page = Shapes.RoundRect(16, 24, 96, 90, 12);
        var rings = Shapes.Capsule(40, 14, 40, 32, 10).Union(Shapes.Capsule(88, 14, 88, 32, 10));
        var window = Shapes.RoundRect(26, 50, 76, 54, 6);
        var tick = Shapes.Capsule(44, 78, 58, 92, 10).Union(Shapes.Capsule(58, 92, 84, 64, 10));
        // The window is cut before the tick is added; cutting afterwards would erase the tick,
        // which lies inside it.
        return page.Subtract(window).Union(tick).Union(rings);
    }

    public static Shape Gift()
    {
        var box = Shapes.RoundRect(20, 56, 88, 58, 6);
        var lid = Shapes.RoundRect(14, 40, 100, 20, 6);
        var bowL = Shapes.Ellipse(48, 30, 18, 11).Rotate(25, 48, 30).Outline(8);
        var bowR = Shapes.Ellipse(80, 30, 18, 11).Rotate(-25, 80, 30).Outline(8);
        var gapV = Shapes.Rect(58, 40, 12, 76);
        // The ribbon gap is cut before the bows are added, so it does not slice them. The last
        // cut, y 58 to 62, separates lid and box, which overlap between 56 and 60.
        return box.Union(lid).Subtract(gapV.Inflate(0)).Union(bowL).Union(bowR).Subtract(Shapes.Rect(14, 58, 100, 4));
    }

    public static Shape Star() => Shapes.RoundStar(64, 68, 56, 26, 6);

    public static Shape Info()
    {
        var dot = Shapes.Circle(64, 28, 12);
        var stem = Shapes.RoundRect(52, 48, 24, 62, 8);
        return dot.Union(stem);
    }

    public static Shape Bell()
    {
        // The rectangle is as wide as the circle, 30 to 98, so the dome's sides run straight down
        // from its widest point.
        var dome = Shapes.Circle(64, 56, 34).Union(Shapes.Rect(30, 56, 68, 30));
        var rim = Shapes.RoundRect(16, 82, 96, 16, 8);
        var clapper = Shapes.Circle(64, 106, 12);
        var knob = Shapes.Circle(64, 18, 9);
        return dome.Union(rim).Union(clapper).Union(knob);
    }

    public static Shape Alert() => Shapes.Capsule(64, 22, 64, 78, 24).Union(Shapes.Circle(64, 104, 13));

    /// <summary>
    /// The arrow spans y 16 to 112, evenly about 64, so the flip about 64 for rank_down fills the
    /// same box.
    /// </summary>
    public static Shape RankUp() => Shapes.Polygon((64, 16), (112, 72), (82, 72), (82, 112), (46, 112), (46, 72), (16, 72)).Inflate(4);
}
