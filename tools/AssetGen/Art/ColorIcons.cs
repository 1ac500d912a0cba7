/*
 * Draws the full-colour menu and item icons and lists them as catalog entries. Table ties a file
 * name and a description to a drawing method, and Entries turns each row into an entry whose
 * delegate makes a new canvas, hands it to that method and encodes the result. The methods return
 * nothing; they paint on the canvas they are given, from back to front, in fixed pixel
 * coordinates. Most of them lay down a shadow and a shaded body through ArtKit and then add
 * details with plain shapes, while the two coin icons reuse CoinArt.Face.
 */
using Pebblegrove.AssetGen.Catalog;
using Pebblegrove.AssetGen.Raster;

namespace Pebblegrove.AssetGen.Art;

/// <summary>Full-colour illustrated icons, 160x160: coins, lives, items and the menu pictures.</summary>
public static class ColorIcons
{
    /// <summary>
    /// The drawing methods use literal coordinates made for this size, with 80 as the middle.
    /// Changing only this constant would resize the canvas but not the pictures on it.
    /// </summary>
    public const int Size = 160;

    /// <summary>
    /// A new icon needs only a row here and its method. Name becomes the last part of the asset
    /// path, so two rows with the same name would claim the same path.
    /// </summary>
    private static readonly (string Name, string Desc, Action<Canvas> Draw)[] Table =
    {
        ("coin", "gold coin", Coin),
        ("coin_pile", "pile of gold coins (shop, rewards)", CoinPile),
        ("heart_full", "red heart: a life left", HeartFull),
        ("heart_empty", "grey hollow heart: a life lost", HeartEmpty),
        ("item_nocrash", "No Crash item: blue shield with a sparkle", NoCrash),
        ("item_color", "Color item: rainbow paint palette", ColorItem),
        ("item_slow", "Slow item: snail with a clock shell", Slow),
        ("gift", "daily reward gift box", Gift),
        ("trophy", "achievements: gold trophy", Trophy),
        ("leaderboard", "leaderboard: podium with ranks", Podium),
        ("daily_challenge", "daily challenge: calendar page with a star", DailyChallenge),
        ("cart", "shop cart", Cart),
        ("video_ad", "rewarded video: clapperboard with play mark", VideoAd),
        ("lock", "gold padlock (locked reward)", Lock),
        ("clock", "alarm clock (waiting time)", Clock),
        ("star", "gold star (rate the game)", Star),
        ("crown", "gold crown (best score)", Crown),
        ("medal", "medal with ribbon (rank)", Medal),
    };

    public static IEnumerable<AssetEntry> Entries()
    {
        foreach (var (name, desc, draw) in Table)
        {
            var d = draw;
            // The canvas is created inside the delegate, so each run starts empty and nothing from
            // an earlier run or another icon can show through.
            yield return new AssetEntry($"Textures/UI/Icons/Color/{name}", AssetKind.Png, $"colour icon: {desc}, 160x160", () =>
            {
                var c = new Canvas(Size, Size);
                d(c);
                return c.ToPng();
            });
        }
    }

    private static void Coin(Canvas c)
    {
        // A 136-pixel coin placed at x = 12 leaves 12 pixels on either side. Its tinted copy goes
        // down first, 8 pixels lower, and acts as the shadow.
        var coin = CoinArt.Face(136);
        c.Composite(coin.Tinted(Palette.Ink.WithAlpha(0.3f)), 12, 18);
        c.Composite(coin, 12, 10);
    }

    private static void CoinPile(Canvas c)
    {
        var coin = CoinArt.Face(84);
        // The order is the stacking order: the two lowest coins come first and later ones cover
        // them. Each coin's shadow is drawn just before the coin, so it falls on those already in
        // place. The face is painted once and reused.
        foreach (var (x, y) in new[] { (10, 66), (66, 66), (38, 46), (20, 20), (60, 24) })
        {
            c.Composite(coin.Tinted(Palette.Ink.WithAlpha(0.25f)), x, y + 5);
            c.Composite(coin, x, y);
        }
    }

    private static void HeartFull(Canvas c)
    {
        var h = Shapes.Heart(80, 86, 132);
        ArtKit.Shadow(c, h, 6, 8);
        ArtKit.Toy(c, h, Rgba.Hex("#FF4D5E"), 7, rim: Rgba.Hex("#A3152B"));
        c.Draw(Shapes.Ellipse(52, 58, 15, 10).Rotate(-30, 52, 58), Rgba.White.WithAlpha(0.75f), 3f);
    }

    private static void HeartEmpty(Canvas c)
    {
        // Same heart position, size and outline width as in HeartFull, so a life can switch
        // between the two icons without shifting. Change them together.
        var h = Shapes.Heart(80, 86, 132);
        c.Draw(h.Inflate(7), Rgba.Hex("#6B7080"));
        c.Draw(h, Paints.Linear(0, 30, Rgba.Hex("#D5D9E0"), 0, 140, Rgba.Hex("#AEB3BF")));
        c.Draw(Shapes.Ellipse(52, 58, 15, 10).Rotate(-30, 52, 58), Rgba.White.WithAlpha(0.5f), 3f);
    }

    private static void NoCrash(Canvas c)
    {
        var shield = Shapes.Polygon((80, 14), (138, 34), (132, 88), (80, 148), (28, 88), (22, 34)).Inflate(4);
        ArtKit.Shadow(c, shield, 6, 8);
        ArtKit.Toy(c, shield, Rgba.Hex("#39B7FF"), 7, gloss: false, rim: Rgba.Hex("#145C9E"));
        var inner = Shapes.Polygon((80, 34), (118, 48), (114, 86), (80, 126), (46, 86), (42, 48)).Inflate(3);
        c.Draw(inner, Paints.Linear(0, 34, Rgba.Hex("#C8F0FF"), 0, 126, Rgba.Hex("#6FD0FF")));
        var spark = new Shape((x, y) =>
        {
            float dx = MathF.Abs(x - 80), dy = MathF.Abs(y - 78);
            // Zero on the edge of a four-pointed spark, negative inside. Along an axis the edge
            // lies 30 pixels from the centre (sqrt(30) + 0), but on the diagonal only 7.5 in x and
            // y (twice sqrt(7.5) equals sqrt(30)), which pulls the sides inwards. The factor 3
            // steepens the values without moving the edge. The bounds below are the centre plus
            // and minus 30, so they must grow with the spark.
            return (MathF.Sqrt(dx) + MathF.Sqrt(dy) - MathF.Sqrt(30)) * 3;
        }, 50, 48, 110, 108);
        c.Draw(spark, Rgba.White);
        c.Draw(Shapes.Ellipse(52, 46, 12, 6).Rotate(-20, 52, 46), Rgba.White.WithAlpha(0.7f), 3f);
    }

    private static void ColorItem(Canvas c)
    {
        // The thumb hole is cut out of the shape itself, so shadow, rim and body all follow it.
        var palette = Shapes.Ellipse(80, 82, 66, 56).Subtract(Shapes.Circle(104, 112, 14));
        ArtKit.Shadow(c, palette, 6, 8);
        ArtKit.Toy(c, palette, Rgba.Hex("#F2C98B"), 7, rim: Rgba.Hex("#9A6A34"));
        var colors = new[] { Palette.MonsterColors[0], Rgba.Hex("#FF9F1C"), Palette.MonsterColors[1], Rgba.Hex("#4CC46A"), Palette.MonsterColors[2], Palette.MonsterColors[3] };
        var spots = new[] { (46f, 84f), (52f, 56f), (76f, 44f), (102f, 52f), (118f, 74f), (72f, 108f) };
        // colors and spots are matched by index and the loop count is fixed at 6, so a new blob of
        // paint needs an element in both arrays and a higher count.
        for (int i = 0; i < 6; i++)
        {
            var (x, y) = spots[i];
            var s = Shapes.Circle(x, y, 12);
            c.Draw(s.Inflate(3), colors[i].Darken(0.4f));
            c.Draw(s, colors[i]);
            c.Draw(Shapes.Circle(x - 4, y - 4, 3.5f), Rgba.White.WithAlpha(0.7f));
        }
    }

    private static void Slow(Canvas c)
    {
        // snail body
        var body = Shapes.Capsule(22, 122, 130, 122, 26).Union(Shapes.Capsule(124, 122, 138, 86, 22));
        ArtKit.Shadow(c, body, 5, 8);
        ArtKit.Toy(c, body, Rgba.Hex("#8FD16A"), 6, gloss: false, rim: Rgba.Hex("#3E7A2A"));
        foreach (var (x0, y0, x1, y1) in new[] { (130f, 80f, 124f, 56f), (142f, 80f, 148f, 58f) })
        {
            c.Draw(Shapes.Capsule(x0, y0, x1, y1, 6), Rgba.Hex("#3E7A2A"));
            c.Draw(Shapes.Circle(x1, y1, 6), Rgba.Hex("#3E7A2A"));
        }
        c.Draw(Shapes.Circle(136, 92, 4), Palette.Ink);
        // shell: a clock
        var shell = Shapes.Circle(74, 80, 46);
        // Drawn after the body so that the shell sits on the snail's back.
        ArtKit.Toy(c, shell, Rgba.Hex("#FFB347"), 7, rim: Rgba.Hex("#A35A0B"));
        c.Draw(Shapes.Circle(74, 80, 32), Rgba.Hex("#FFF6E5"));
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30 * MathF.PI / 180;
            // Sine for x and minus cosine for y put i = 0 at the top, (74, 54), and go clockwise,
            // so i = 3 lands on the right at (100, 80). Every third mark is larger, which stresses
            // 12, 3, 6 and 9.
            c.Draw(Shapes.Circle(74 + 26 * MathF.Sin(a), 80 - 26 * MathF.Cos(a), i % 3 == 0 ? 3 : 1.6f), Rgba.Hex("#A35A0B"));
        }
        c.Draw(Shapes.Capsule(74, 80, 74, 60, 6), Palette.Ink);
        c.Draw(Shapes.Capsule(74, 80, 88, 88, 6), Palette.Ink);
        c.Draw(Shapes.Circle(74, 80, 5), Palette.Red);
    }

    private static void Gift(Canvas c)
    {
        var box = Shapes.RoundRect(28, 70, 104, 74, 8);
        var lid = Shapes.RoundRect(20, 50, 120, 28, 8);
        // Box and lid cast one shadow as a union; with separate shadows the lid's would darken the
        // box.
        ArtKit.Shadow(c, box.Union(lid), 6, 8);
        var red = Rgba.Hex("#FF5A6E");
        ArtKit.Toy(c, box, red, 6, gloss: false, rim: Rgba.Hex("#9E1D33"));
        ArtKit.Toy(c, lid, red.Lighten(0.1f), 6, rim: Rgba.Hex("#9E1D33"));
        var gold = Palette.Gold;
        // One ribbon runs over both parts, and the clip to their union trims it to the gift's
        // outline.
        c.Draw(Shapes.Rect(70, 50, 20, 94), Paints.Linear(0, 50, gold.Lighten(0.2f), 0, 144, gold.Darken(0.1f)), 1f, box.Union(lid));
        foreach (int side in new[] { -1, 1 })
        {
            // side mirrors the bow: it flips both the offset from x = 80 and the turning angle,
            // which puts the loops at 56 and 104. The knot is drawn after the loops to cover their
            // inner ends.
            var loop = Shapes.Ellipse(80 + side * 24, 36, 24, 14).Rotate(side * 25, 80 + side * 24, 36);
            c.Draw(loop.Inflate(5), Palette.GoldDark);
            c.Draw(loop, gold);
            c.Draw(Shapes.Ellipse(80 + side * 24, 36, 11, 5).Rotate(side * 25, 80 + side * 24, 36), Palette.GoldDark);
        }
        c.Draw(Shapes.Circle(80, 44, 12).Inflate(4), Palette.GoldDark);
        c.Draw(Shapes.Circle(80, 44, 12), gold.Lighten(0.2f));
    }

    private static void Trophy(Canvas c)
    {
        var cup = Shapes.Polygon((38, 20), (122, 20), (114, 70), (80, 96), (46, 70)).Inflate(6);
        var handles = Shapes.Arc(36, 44, 20, 180, 360, 10).Union(Shapes.Arc(124, 44, 20, 0, 180, 10));
        var stem = Shapes.Rect(70, 92, 20, 22);
        var foot = Shapes.RoundRect(42, 112, 76, 28, 8);
        var all = cup.Union(handles).Union(stem).Union(foot);
        ArtKit.Shadow(c, all, 6, 8);
        // A single enlarged silhouette outlines the whole trophy, and for that reason the cup is
        // drawn further down with a rim width of 0. Giving each part its own rim would leave dark
        // lines where they join.
        c.Draw(all.Inflate(6), Palette.GoldDark.Darken(0.35f));
        // Handles and stem come before the cup and the foot, which then cover their ends.
        c.Draw(handles.Union(stem), Palette.GoldDark);
        ArtKit.Toy(c, cup, Palette.Gold, 0);
        c.Draw(foot, Paints.Linear(0, 112, Rgba.Hex("#8A5A3C"), 0, 140, Rgba.Hex("#5E3A24")));
        c.Draw(Shapes.RoundRect(58, 120, 44, 12, 4), Palette.GoldLight);
        c.Draw(Shapes.RoundStar(80, 50, 20, 9, 2), Rgba.White.WithAlpha(0.85f));
    }

    private static void Podium(Canvas c)
    {
        // Each tuple holds x, y, width, height and colour. The blocks share a ground line at y +
        // height = 142 (40 + 102, 70 + 72, 88 + 54), so making one taller means lowering its y by
        // the same amount.
        var blocks = new[] { (56f, 40f, 48f, 102f, Palette.Gold), (12f, 70f, 46f, 72f, Rgba.Hex("#C7CFDD")), (102f, 88f, 46f, 54f, Rgba.Hex("#E59A5C")) };
        foreach (var (x, y, w, h, col) in blocks)
        {
            var b = Shapes.RoundRect(x, y, w, h, 6);
            ArtKit.Shadow(c, b, 5, 8);
            ArtKit.Toy(c, b, col, 5);
        }
        c.Draw(Shapes.RoundStar(80, 22, 18, 8, 2).Inflate(3), Palette.GoldDark);
        c.Draw(Shapes.RoundStar(80, 22, 18, 8, 2), Palette.GoldLight);
    }

    private static void DailyChallenge(Canvas c)
    {
        var page = Shapes.RoundRect(18, 26, 124, 118, 14);
        ArtKit.Shadow(c, page, 6, 8);
        c.Draw(page.Inflate(6), Rgba.Hex("#3E4A6B"));
        c.Draw(page, Rgba.White);
        // The plain rectangle squares off the lower corners of the rounded header, since both end
        // at y = 62. Only the top stays round, and the clip keeps the red within the page.
        c.Draw(Shapes.RoundRect(18, 26, 124, 36, 14).Union(Shapes.Rect(18, 44, 124, 18)), Paints.Linear(0, 26, Rgba.Hex("#FF6B6B"), 0, 62, Rgba.Hex("#E23D4E")), 1f, page);
        foreach (float x in new[] { 48f, 112f })
        {
            c.Draw(Shapes.Capsule(x, 14, x, 38, 14), Rgba.Hex("#3E4A6B"));
            c.Draw(Shapes.Capsule(x, 16, x, 34, 6), Rgba.Hex("#C9D1E2"));
        }
        var star = Shapes.RoundStar(80, 104, 32, 15, 3);
        c.Draw(star.Inflate(5), Palette.GoldDark);
        c.Draw(star, Paints.Linear(0, 72, Palette.GoldLight, 0, 136, Palette.Gold));
    }

    private static void Cart(Canvas c)
    {
        var basket = Shapes.Polygon((40, 46), (144, 46), (128, 100), (52, 100)).Inflate(5);
        ArtKit.Shadow(c, basket, 6, 8);
        // The frame is drawn before the basket, so the sloping post disappears behind it.
        c.Draw(Shapes.Capsule(10, 32, 36, 32, 10).Union(Shapes.Capsule(34, 32, 54, 114, 10)).Union(Shapes.Capsule(54, 114, 130, 114, 10)), Rgba.Hex("#4A5578"));
        ArtKit.Toy(c, basket, Palette.Orange, 6, rim: Palette.OrangeDark.Darken(0.3f));
        // The bars are 24 pixels apart at the top and 22 at the bottom, following the basket as it
        // narrows downwards.
        for (int i = 0; i < 3; i++) c.Draw(Shapes.Capsule(68 + i * 24, 58, 66 + i * 22, 90, 6), Palette.OrangeDark.WithAlpha(0.6f));
        foreach (float x in new[] { 62f, 122f })
        {
            c.Draw(Shapes.Circle(x, 134, 13), Rgba.Hex("#4A5578"));
            c.Draw(Shapes.Circle(x, 134, 5), Rgba.Hex("#C9D1E2"));
        }
    }

    private static void VideoAd(Canvas c)
    {
        var board = Shapes.RoundRect(20, 58, 120, 86, 10);
        ArtKit.Shadow(c, board, 6, 8);
        ArtKit.Toy(c, board, Rgba.Hex("#4A5578"), 6, gloss: false, rim: Rgba.Hex("#252B40"));
        // The pivot (20, 54) is the bar's lower left corner, which stays in place like a hinge
        // while the rest of the bar turns.
        var top = Shapes.RoundRect(20, 30, 120, 24, 6).Rotate(-12, 20, 54);
        c.Draw(top.Inflate(6), Rgba.Hex("#252B40"));
        c.Draw(top, Rgba.White);
        for (int i = 0; i < 4; i++)
            c.Draw(Shapes.Polygon((30 + i * 30, 30), (46 + i * 30, 30), (38 + i * 30, 56), (22 + i * 30, 56)).Rotate(-12, 20, 54), Rgba.Hex("#252B40"), 1f, top);
        var play = Shapes.Polygon((66, 78), (104, 100), (66, 122)).Inflate(5);
        c.Draw(play, Palette.Green.Lighten(0.2f));
    }

    private static void Lock(Canvas c)
    {
        // The legs continue the arc: with radius 32 around x = 80 its ends lie at 48 and 112, the
        // middles of the two 16-pixel rectangles. The legs end at 78 and the body, drawn later,
        // starts at 72, so their ends are hidden.
        var shackle = Shapes.Arc(80, 66, 32, -90, 90, 16).Union(Shapes.Rect(40, 62, 16, 16)).Union(Shapes.Rect(104, 62, 16, 16));
        c.Draw(shackle.Inflate(5), Rgba.Hex("#5D6478"));
        c.Draw(shackle, Paints.Linear(0, 30, Rgba.Hex("#E6E9F0"), 0, 80, Rgba.Hex("#A6ADBD")));
        var body = Shapes.RoundRect(28, 72, 104, 74, 14);
        ArtKit.Shadow(c, body, 6, 8);
        ArtKit.Toy(c, body, Palette.Gold, 6, rim: Palette.GoldDark.Darken(0.3f));
        c.Draw(Shapes.Circle(80, 102, 10).Union(Shapes.Capsule(80, 102, 80, 124, 10)), Palette.GoldDark.Darken(0.35f));
    }

    private static void Clock(Canvas c)
    {
        foreach (int side in new[] { -1, 1 })
        {
            // The bell is the overlap of two circles, which gives a cap instead of a full disc.
            // Bells and feet are drawn before the face so that it covers their inner parts.
            var bell = Shapes.Circle(80 + side * 42, 36, 20).Intersect(Shapes.Circle(80 + side * 22, 56, 34));
            c.Draw(bell.Inflate(5), Rgba.Hex("#9E1D33"));
            c.Draw(bell, Rgba.Hex("#FF5A6E"));
            c.Draw(Shapes.Capsule(80 + side * 30, 132, 80 + side * 44, 148, 10), Rgba.Hex("#5D6478"));
        }
        var face = Shapes.Circle(80, 88, 54);
        ArtKit.Shadow(c, face, 6, 8);
        ArtKit.Toy(c, face, Rgba.Hex("#FF5A6E"), 6, rim: Rgba.Hex("#9E1D33"));
        c.Draw(Shapes.Circle(80, 88, 42), Paints.Linear(0, 46, Rgba.White, 0, 130, Rgba.Hex("#E9ECF2")));
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30 * MathF.PI / 180;
            c.Draw(Shapes.Circle(80 + 34 * MathF.Sin(a), 88 - 34 * MathF.Cos(a), i % 3 == 0 ? 3.5f : 2), Rgba.Hex("#5D6478"));
        }
        // The longer hand points straight up and the shorter one right and slightly down, so the
        // clock shows about four. The red hub goes on last to cover the joint.
        c.Draw(Shapes.Capsule(80, 88, 80, 58, 7), Palette.Ink);
        c.Draw(Shapes.Capsule(80, 88, 100, 98, 7), Palette.Ink);
        c.Draw(Shapes.Circle(80, 88, 6), Palette.Red);
    }

    private static void Star(Canvas c)
    {
        // The shadow and the shaded body both take this one shape, so a change to the star's size
        // carries over to them, but the highlight below has its own fixed position.
        var s = Shapes.RoundStar(80, 86, 70, 34, 8);
        ArtKit.Shadow(c, s, 6, 8);
        ArtKit.Toy(c, s, Palette.Gold, 7, rim: Palette.GoldDark.Darken(0.25f));
        c.Draw(Shapes.Ellipse(62, 62, 12, 7).Rotate(-35, 62, 62), Rgba.White.WithAlpha(0.75f), 3f);
    }

    private static void Crown(Canvas c)
    {
        var crown = Shapes.Polygon((20, 52), (52, 84), (80, 34), (108, 84), (140, 52), (128, 124), (32, 124)).Inflate(4);
        ArtKit.Shadow(c, crown, 6, 8);
        ArtKit.Toy(c, crown, Palette.Gold, 7, rim: Palette.GoldDark.Darken(0.25f));
        c.Draw(Shapes.Rect(30, 104, 100, 8), Palette.GoldDark.WithAlpha(0.7f), 1f, crown);
        // Each jewel sits 4 pixels above the corner point of a spike, (20, 52), (80, 34) or (140,
        // 52), and covers its tip. Moving a spike means moving its jewel.
        foreach (var (x, y) in new[] { (20f, 48f), (80f, 30f), (140f, 48f) })
        {
            c.Draw(Shapes.Circle(x, y, 11), Palette.GoldDark.Darken(0.25f));
            c.Draw(Shapes.Circle(x, y, 7), Rgba.Hex("#FF5A6E"));
        }
        c.Draw(Shapes.Circle(80, 96, 8), Rgba.Hex("#39B7FF"));
    }

    private static void Medal(Canvas c)
    {
        // The two ribbons mirror each other around x = 80 and cross, with the red one on top
        // because it is drawn second. Their lower ends at y = 70 vanish under the disc, which
        // starts at 54 and is drawn after them.
        c.Draw(Shapes.Polygon((46, 10), (74, 10), (92, 70), (64, 70)), Rgba.Hex("#3A8DF0"));
        c.Draw(Shapes.Polygon((114, 10), (86, 10), (68, 70), (96, 70)), Rgba.Hex("#F04848"));
        var disc = Shapes.Circle(80, 100, 46);
        ArtKit.Shadow(c, disc, 6, 8);
        ArtKit.Toy(c, disc, Palette.Gold, 7, rim: Palette.GoldDark.Darken(0.25f));
        c.Draw(Shapes.Circle(80, 100, 32).Outline(4), Palette.GoldDark.WithAlpha(0.8f));
        c.Draw(Shapes.RoundStar(80, 102, 24, 11, 2), Rgba.White.WithAlpha(0.9f));
    }
}
