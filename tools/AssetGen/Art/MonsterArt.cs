/*
 * Draws the square cube faces of the four monster types, each in a solid and a ghost version, and
 * lists them for the asset catalog. Entries only describes the pictures; the lambda in each entry
 * calls Face when the entry is built, so nothing is drawn while listing. Face paints back to front
 * on one canvas: rim, body, speckle, symbol plate, eyes, cheeks and mouth, so the order of the
 * Draw calls decides what covers what. A type is an index shared with Palette.MonsterColors and
 * Symbols.
 */
using Pebblegrove.AssetGen.Catalog;
using Pebblegrove.AssetGen.Raster;

namespace Pebblegrove.AssetGen.Art;

/// <summary>Monster cube faces: one square image used on all six faces of the cube.</summary>
public static class MonsterArt
{
    public const int Size = 256;

    public static IEnumerable<AssetEntry> Entries()
    {
        for (int t = 0; t < 4; t++)
        {
            // The lambdas run after the loop has moved on and would share t itself, which ends at
            // 4, past the last colour. The copy gives each pair of entries its own number.
            int type = t;
            yield return new AssetEntry($"Textures/Monster/mon_{type}", AssetKind.Png,
                $"monster type {type} cube face ({Symbols.Names[type]}), 256x256, used on all six faces", () => Face(type, false).ToPng());
            yield return new AssetEntry($"Textures/Monster/mon_{type}_noCrash", AssetKind.Png,
                $"monster type {type} ghostly no-crash face, translucent (alpha 0.78)", () => Face(type, true).ToPng());
        }
    }

    public static Canvas Face(int type, bool ghost)
    {
        const int S = Size;
        var c = new Canvas(S, S);
        var body = Palette.MonsterColors[type];
        // The tint comes before dark is derived, because rim, plate edge and speckle are mixed
        // from body and must follow the paler ghost colour.
        if (ghost) body = Rgba.Lerp(body, Rgba.Hex("#DDF6FF"), 0.45f);
        var dark = body.Darken(ghost ? 0.2f : 0.38f);

        // the cube face: darker bevel rim, lighter bulging centre
        c.Fill(dark);
        var inner = Shapes.RoundRect(12, 12, S - 24, S - 24, 34);
        c.Draw(inner.Inflate(4), body.Darken(0.18f), 6f);
        c.Draw(inner, Paints.Linear(0, 12, body.Lighten(0.28f), 0, S - 12, body.Darken(0.06f)));
        // top-left sheen
        c.Draw(Shapes.Ellipse(S * 0.3f, S * 0.22f, S * 0.2f, S * 0.09f).Rotate(-20, S * 0.3f, S * 0.22f), Rgba.White.WithAlpha(0.22f), 10f);
        // a little speckle so the face does not look flat
        var rnd = new DetRandom((ulong)(type * 31 + 7));
        // The seed depends on the type alone (7, 38, 69, 100), so solid and ghost faces use the
        // same one. Changing the count or the order of the Range calls moves the speckles.
        for (int i = 0; i < 14; i++)
        {
            float x = rnd.Range(30, S - 30), y = rnd.Range(30, S - 30);
            c.Draw(Shapes.Circle(x, y, rnd.Range(3, 7)), body.Lighten(0.35f).WithAlpha(0.35f), 2f, inner);
        }

        // the type symbol as the face plate
        float cx = S / 2f, cy = S / 2f + 4, r = S * 0.38f;
        var plate = Symbols.Plate(type, cx, cy, r);
        c.Draw(plate.Offset(0, 6), dark.WithAlpha(0.45f), 8f);
        c.Draw(plate.Inflate(5), body.Darken(0.3f));
        var plateColor = ghost ? Rgba.White : Rgba.Lerp(Rgba.White, body, 0.1f);
        c.Draw(plate, Paints.Linear(0, cy - r, plateColor, 0, cy + r, Rgba.Lerp(plateColor, body, 0.22f)));

        // the face
        float eyeY = cy + (type == 1 ? 20 : 2), eyeDx = type == 1 ? 24 : 30;
        if (ghost)
        {
            // happy closed eyes: the ghost is untouchable and pleased about it
            foreach (float s in new[] { -1f, 1f })
                c.Draw(Shapes.Arc(cx + s * eyeDx, eyeY + 6, 12, -70, 70, 7), Palette.Ink.WithAlpha(0.85f));
        }
        else
        {
            foreach (float s in new[] { -1f, 1f })
            {
                c.Draw(Shapes.Ellipse(cx + s * eyeDx, eyeY, 12, 16), Palette.Ink);
                c.Draw(Shapes.Circle(cx + s * eyeDx + 4, eyeY - 6, 5), Rgba.White);
                c.Draw(Shapes.Circle(cx + s * eyeDx - 4, eyeY + 6, 2.2f), Rgba.White.WithAlpha(0.8f));
            }
        }
        // cheeks
        foreach (float s in new[] { -1f, 1f })
            c.Draw(Shapes.Ellipse(cx + s * (eyeDx + 20), eyeY + 20, 11, 7), Rgba.Hex("#FF7A8A").WithAlpha(0.5f), 4f);
        // smile
        float my = eyeY + 24;
        var mouth = Shapes.Arc(cx, my - 8, 14, 110, 250, 6);
        c.Draw(mouth, Palette.Ink);

        if (ghost)
        {
            // translucent body with a soft cyan glow along the edges
            c.Draw(Shapes.Rect(0, 0, S, S).Subtract(Shapes.RoundRect(8, 8, S - 16, S - 16, 30)), Rgba.Hex("#9FF1FF").WithAlpha(0.8f), 10f);
            // Masking comes last so that body, face and glow all fade together; done earlier,
            // later strokes would stay at their full strength.
            c.MaskBy((x, y) => 0.78f);
        }
        return c;
    }
}
