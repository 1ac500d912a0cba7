/*
 * Draws one arrow sprite three times into 64 by 64 images, unscaled, scaled by -1 on Y and scaled
 * by -1 on X, and compares them pixel by pixel. The hidden window is opened first and stays open
 * for the whole test, while the font and sprite are shared by the three drawings. Each drawing
 * builds its own runtime, scene and renderer, so the scale is all that differs between them.
 */
using Pebblegrove.Rendering;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.UI;
using Raylib_cs;
using EngineRuntime = Pebblegrove.Engine.Core.Runtime;
using EngineTexture = Pebblegrove.Engine.Rendering.Texture2D;
using Image = Pebblegrove.Engine.UI.Image;
using Color = Raylib_cs.Color;

namespace Pebblegrove.EndToEnd.Host;

/// <summary>A picture scaled by -1 on an axis is drawn mirrored on it (the bar's arrow of a worse rank points down).</summary>
[Collection(DisplayCollection.Name)]
public sealed class MirroredImageTests(XvfbDisplay display)
{
    private const int Size = 64;

    [Fact]
    public void The_rank_arrow_flipped_upside_down_is_drawn_upside_down_and_one_flipped_sideways_mirrored()
    {
        using var window = new HiddenWindow(display, Size, Size, "mirrored");
        var font = FontAtlas.Load();
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "Textures", "UI", "Icons", "rank_up.png");
        Assert.True(File.Exists(path), path);
        var arrow = new Sprite(new EngineTexture(128, 128, path) { Name = "rank_up" });

        Color[] Render(Vector3 scale)
        {
            var rt = new EngineRuntime(1);
            rt.Screen.Width = Size;
            rt.Screen.Height = Size;
            rt.RegisterScene("Arrow", scene =>
            {
                var root = scene.CreateRoot("UI");
                root.AddComponent<Canvas>().RenderMode = CanvasRenderMode.ScreenSpace;
                var node = new Node("Arrow", root);
                // off the centre, so a flip about the pivot must also keep it where it is
                var rect = node.AddComponent<RectTransform>();
                rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1400f, 1400f));
                var img = node.AddComponent<Image>();
                img.Sprite = arrow;
                img.Color = Pebblegrove.Engine.Core.Color.White;
                node.Transform.LocalScale = scale;
            });
            rt.LoadScene("Arrow");
            rt.Step(1f / 60f);
            rt.Step(1f / 60f);
            // Disposed when the function returns, which is after the finally block has freed the
            // image and quit the runtime.
            using var renderer = new FrameRenderer(Size, Size, font);
            var image = renderer.RenderToImage(rt);
            try
            {
                // Copied row by row into a managed array, so the colours outlive the unloaded
                // image: x 3, y 2 lands at 2 * 64 + 3 = 131.
                var pixels = new Color[Size * Size];
                for (int y = 0; y < Size; y++)
                    for (int x = 0; x < Size; x++) pixels[y * Size + x] = Raylib.GetImageColor(image, x, y);
                return pixels;
            }
            finally
            {
                Raylib.UnloadImage(image);
                rt.Quit();
            }
        }

        var up = Render(Vector3.One);
        var down = Render(new Vector3(1f, -1f, 1f));
        var sideways = Render(new Vector3(-1f, 1f, 1f));
        // an arrow, not a blank: its top half and bottom half differ
        int lit = up.Count(c => c.R > 128 && c.G > 128 && c.B > 128);
        // Integer division makes the limit 204, so at least 205 light pixels are needed. A uniform
        // frame equals its own mirror image and would pass both mirror checks below.
        Assert.True(lit > Size * Size / 20, $"only {lit} light pixels: the arrow wasn't drawn");
        int same = 0, mirrored = 0, sideMirrored = 0, total = 0;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                total++;
                if (Near(up[y * Size + x], down[y * Size + x])) same++;
                // Row y is held against row 63 - y, so the top row meets the bottom one.
                if (Near(up[y * Size + x], down[(Size - 1 - y) * Size + x])) mirrored++;
                if (Near(up[y * Size + x], sideways[y * Size + (Size - 1 - x)])) sideMirrored++;
            }
        }
        // 0.97 of 4096 is 3973.12, so at least 3974 pixels must match and up to 122 may differ.
        Assert.True(mirrored > total * 0.97, $"the flipped arrow is not the arrow upside down ({mirrored} of {total} pixels match)");
        // Had the flip been ignored, all 4096 pixels would match in place and mirrored could not
        // exceed that.
        Assert.True(same < mirrored, "the flipped arrow is drawn as the unflipped one");
        Assert.True(sideMirrored > total * 0.97, $"the sideways flip is not a mirror image ({sideMirrored} of {total})");
    }

    /// <summary>
    /// Channels are bytes but subtract as int, so a negative difference is kept for Abs. 200 and
    /// 239 match, 200 and 240 don't; alpha is not compared.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        Math.Abs(a.R - b.R) < 40 && Math.Abs(a.G - b.G) < 40 && Math.Abs(a.B - b.B) < 40;
}
