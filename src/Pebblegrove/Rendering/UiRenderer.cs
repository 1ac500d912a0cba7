using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EngineSprite = Pebblegrove.Engine.Rendering.Sprite;
using Image = Pebblegrove.Engine.UI.Image;
using Text = Pebblegrove.Engine.UI.Text;

namespace Pebblegrove.Rendering;

/// <summary>
/// The 2D pass: the interface's draw list in order, onto a target of the screen's size. Items come in
/// screen pixels (y up); the target is y down. Each item is drawn about its pivot, so turned
/// elements need nothing special.
/// </summary>
public sealed unsafe class UiRenderer
{
    /// <summary>
    /// The widest angle one triangle of a radial fill spans; DrawRadial halves it when the corners
    /// are rounded, so that the curve stays smooth.
    /// </summary>
    private const float RadialStepDegrees = 4f;

    private readonly UiDrawList _list = new();
    private readonly FontAtlas _font;
    private int _height;
    private bool _clipping;
    /// <summary>
    /// Holds the clip last applied, in screen pixels with y up; it means something only while
    /// _clipping is true.
    /// </summary>
    private UiRect _clip;
    private RenderSurface _surface;
    /// <summary>
    /// The screen's rectangle in target pixels, y down; every item's clip is cut to it.
    /// </summary>
    private (int X, int Y, int Width, int Height) _screenRect;

    public UiRenderer(FontAtlas font) => _font = font;

    public UiDrawList DrawList => _list;

    /// <summary>Builds the draw list of this frame (before the world, which it may hide: see <see cref="UiDrawList.Cover"/>).</summary>
    public void Prepare(Runtime runtime) => _list.Build(runtime);

    /// <summary>Draws the prepared list in screen pixels (rows top first); the caller has set the transform to the surface.</summary>
    public void Draw(RenderSurface surface, int width, int height)
    {
        _height = height;
        _surface = surface;
        _screenRect = surface.PixelRect(width, height);
        if (_list.Count == 0) return;
        // Rlgl queues vertices and draws them later with the state of that moment, so what is
        // already queued must go out before culling changes.
        Rlgl.DrawRenderBatchActive();
        // A radial fan winds one way or the other with the sign of its sweep, so culling could
        // drop its triangles.
        Rlgl.DisableBackfaceCulling();
        _clipping = false;
        // nothing under a cover is drawn (nor read from its files)
        for (int i = Math.Max(0, _list.Cover); i < _list.Count; i++)
        {
            ref readonly var item = ref _list[i];
            SetClip(in item);
            try
            {
                if (item.Image != null) DrawImage(in item, item.Image);
                else if (item.Text != null) DrawText(in item, item.Text);
            }
            catch (Exception ex)
            {
                Log.Error($"Drawing '{item.Graphic.Node.Name}' failed: {ex.Message}");
            }
        }
        if (_clipping) ScissorTo(_screenRect.X, _screenRect.Y, _screenRect.Width, _screenRect.Height);
        _clipping = false;
        // Sends out the queued items while culling is still off; enabling it first would apply it
        // to them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetClip(in UiDrawItem item)
    {
        if (!item.HasClip)
        {
            if (_clipping)
            {
                // back to the screen's own rectangle, never to no clip at all (the bars stay clean)
                ScissorTo(_screenRect.X, _screenRect.Y, _screenRect.Width, _screenRect.Height);
                _clipping = false;
            }
            return;
        }
        // Setting a scissor makes raylib flush its batch, so neighbours with the same clip share
        // one setting.
        if (_clipping && _clip == item.ClipRect) return;
        var c = item.ClipRect;
        var s = _surface;
        // screen pixels (y up) to target pixels (y down), kept inside the screen's rectangle
        int x0 = Math.Max(_screenRect.X, (int)MathF.Floor(s.OffsetX + c.X * s.Scale));
        // The clip's upper edge becomes the smaller y. With height 1080, scale 1 and no offset, a
        // clip from y 100 to 300 gives rows 780 to 980. Floor on the low sides and ceiling on the
        // high ones keep partly covered pixels.
        int y0 = Math.Max(_screenRect.Y, (int)MathF.Floor(s.OffsetY + (_height - c.YMax) * s.Scale));
        int x1 = Math.Min(_screenRect.X + _screenRect.Width, (int)MathF.Ceiling(s.OffsetX + c.XMax * s.Scale));
        int y1 = Math.Min(_screenRect.Y + _screenRect.Height, (int)MathF.Ceiling(s.OffsetY + (_height - c.Y) * s.Scale));
        // A clip wholly outside the screen would give a negative size; it becomes 0, which hides
        // the item.
        ScissorTo(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _clipping = true;
        _clip = c;
    }

    private static void ScissorTo(int x, int y, int w, int h) => Raylib.BeginScissorMode(x, y, w, h);

    // ---- placing ----

    /// <summary>Starts drawing in the item's pivot space (pixels, y down); false when nothing must be popped.</summary>
    private bool Begin(in UiDrawItem item, out Vector2 offset, out Vector2 scale)
    {
        var m = item.LocalToScreen;
        // The lengths of the matrix's two axis rows give the scale without the rotation, which is
        // applied separately below.
        scale = new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        var pivot = new Vector2(item.PivotScreen.X, _height - item.PivotScreen.Y);
        // Angles are in degrees; a turn of 0.01 or less counts as none and saves the matrix push.
        if (MathF.Abs(item.Rotation) > 0.01f)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(pivot.X, pivot.Y, 0f);
            // The angle is negated because the target's y axis points the other way. The
            // translation comes first in the code so that the turn happens about the pivot and not
            // the target's corner.
            Rlgl.Rotatef(-item.Rotation, 0f, 0f, 1f);
            // The matrix already moves the origin to the pivot, so adding the pivot again would
            // shift the item twice.
            offset = Vector2.Zero;
            return true;
        }
        offset = pivot;
        return false;
    }

    /// <summary>
    /// YMax is used because a rectangle starts at its top on the target. With offset (100, 200) and
    /// scale 2, a local rectangle at (-10, -5) of 20 by 10 lands at (80, 190) with size 40 by 20.
    /// </summary>
    private static Rectangle ToTarget(UiRect local, Vector2 offset, Vector2 scale) =>
        new(offset.X + local.X * scale.X, offset.Y - local.YMax * scale.Y, local.Width * scale.X, local.Height * scale.Y);

    private static Vector2 ToTarget(Vector2 local, Vector2 offset, Vector2 scale) =>
        new(offset.X + local.X * scale.X, offset.Y - local.Y * scale.Y);

    // ---- images ----

    private void DrawImage(in UiDrawItem item, Image image)
    {
        bool pushed = Begin(in item, out var offset, out var scale);
        var tint = RaylibColors.From(item.Color);
        var sprite = image.Sprite;
        var rect = image.GetDrawRect();
        // a negative scale: turned by the item's rotation, then flipped top to bottom about the pivot
        bool flip = item.Mirrored;
        if (flip) rect = new UiRect(rect.X, -rect.YMax, rect.Width, rect.Height);
        GpuTexture? tex = sprite != null ? GpuTexture.For(sprite.Texture, PixelsPerTexel(image, sprite, rect, scale, item.PixelsPerUnit)) : null;
        if (tex != null && !tex.IsValid) tex = null;

        if (image.IsFilled && image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, rect, sprite, tex, tint, offset, scale, item.PixelsPerUnit);
        }
        else if (tex == null)
        {
            var shown = rect;
            if (image.IsFilled) image.TryGetLinearFill(out shown, out _);
            DrawPanel(image, shown, tint, offset, scale, item.PixelsPerUnit);
        }
        else if (image.IsFilled)
        {
            image.TryGetLinearFill(out var shown, out var uv);
            var src = Rows(tex, SourceRect(sprite!, uv));
            Raylib.DrawTexturePro(tex.Texture, src, ToTarget(shown, offset, scale), Vector2.Zero, 0f, tint);
        }
        else if (image.Type == ImageType.Sliced && sprite!.Border != Vector4.Zero)
        {
            DrawSliced(image, sprite, tex.Texture, ToTarget(rect, offset, scale), tint, item.PixelsPerUnit);
        }
        else
        {
            var src = Rows(tex, SourceRect(sprite!, new UiRect(0, 0, 1, 1)));
            if (flip) src = src with { Height = -src.Height };
            Raylib.DrawTexturePro(tex.Texture, src, ToTarget(rect, offset, scale), Vector2.Zero, 0f, tint);
        }
        if (pushed) Rlgl.PopMatrix();
    }

    /// <summary>How many pixels of the target one texel of the picture covers here (the larger of the two axes).</summary>
    private float PixelsPerTexel(Image image, EngineSprite sprite, UiRect rect, Vector2 scale, float pixelsPerUnit)
    {
        float k;
        if (image.Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            // the corners are what carries the detail of a nine-slice; its middle is a stretch anyway
            k = image.BorderScale * pixelsPerUnit;
            // The same fallback as in DrawSliced, so the detail asked for matches the size drawn.
            if (k <= 0f) k = 1f;
        }
        else
        {
            // The floor of 1 avoids dividing by zero for an empty sprite. A 64 by 32 sprite shown
            // at 128 by 32 gives the larger of 2 and 1, so 2.
            k = MathF.Max(rect.Width * scale.X / MathF.Max(1f, sprite.Width), rect.Height * scale.Y / MathF.Max(1f, sprite.Height));
        }
        // So far k is in screen pixels; the surface's scale turns it into target pixels.
        return k * _surface.Scale;
    }

    /// <summary>A render target keeps its rows bottom first: the same part, read upside down.</summary>
    private static Rectangle Rows(GpuTexture tex, Rectangle src) =>
        tex.IsRenderTarget ? new Rectangle(src.X, tex.Texture.Height - src.Y - src.Height, src.Width, -src.Height) : src;

    /// <summary>The part (u from left, v from bottom) of a sprite in raylib's texture rows (top first).</summary>
    private static Rectangle SourceRect(EngineSprite sprite, UiRect uv)
    {
        // Sprite places count from the texture's bottom. In a texture 256 high, a sprite at Y 32
        // with height 64 has its top at row 160; its upper half (v 0.5, height 0.5) is then rows
        // 160 to 192.
        float texH = sprite.Texture.Height;
        float top = texH - (sprite.Y + sprite.Height);
        return new Rectangle(
            sprite.X + uv.X * sprite.Width,
            top + (1f - uv.Y - uv.Height) * sprite.Height,
            uv.Width * sprite.Width,
            uv.Height * sprite.Height);
    }

    private static void DrawPanel(Image image, UiRect local, Color tint, Vector2 offset, Vector2 scale, float pixelsPerUnit)
    {
        var r = ToTarget(local, offset, scale);
        if (r.Width <= 0f || r.Height <= 0f) return;
        float radius = image.CornerRadiusPixels(new Vector2(r.Width, r.Height), pixelsPerUnit);
        if (radius >= 0.5f)
        {
            // Raylib takes roundness as a share of half the shorter side: a radius of 10 on 100 by
            // 40 gives 20 / 40 = 0.5. The segment count of 0 below lets raylib choose one.
            float roundness = radius * 2f / MathF.Min(r.Width, r.Height);
            Raylib.DrawRectangleRounded(r, Math.Clamp(roundness, 0f, 1f), 0, tint);
        }
        else
        {
            Raylib.DrawRectanglePro(r, Vector2.Zero, 0f, tint);
        }
    }

    private static void DrawSliced(Image image, EngineSprite sprite, Texture2D tex, Rectangle dst, Color tint, float pixelsPerUnit)
    {
        // The border is ordered left, bottom, right, top, in texels; the casts drop fractions.
        var b = sprite.Border;
        var info = new NPatchInfo
        {
            Source = SourceRect(sprite, new UiRect(0, 0, 1, 1)),
            Left = (int)b.X,
            Bottom = (int)b.Y,
            Right = (int)b.Z,
            Top = (int)b.W,
            Layout = NPatchLayout.NinePatch,
        };
        // raylib keeps the corners at their texture size: scale the drawing so they get the asked size
        float k = image.BorderScale * pixelsPerUnit;
        if (k <= 0f) k = 1f;
        Rlgl.PushMatrix();
        Rlgl.Translatef(dst.X, dst.Y, 0f);
        Rlgl.Scalef(k, k, 1f);
        // Dividing by k cancels the scale for the whole but not for the corners: with k 2, a 200
        // by 80 target is laid out as 100 by 40, and an 8 texel corner covers 16 pixels.
        Raylib.DrawTextureNPatch(tex, info, new Rectangle(0, 0, dst.Width / k, dst.Height / k), Vector2.Zero, 0f, tint);
        Rlgl.PopMatrix();
    }

    private static void DrawRadial(Image image, UiRect rect, EngineSprite? sprite, GpuTexture? tex, Color tint, Vector2 offset, Vector2 scale,
        float pixelsPerUnit)
    {
        image.GetRadialFill(out float start, out float sweep);
        // An empty rectangle must stop here, as Vertex divides by its width and height.
        if (MathF.Abs(sweep) < 0.01f || rect.Width <= 0f || rect.Height <= 0f) return;
        var centre = rect.Center;
        // the rounding in the rectangle's own units (it is kept in screen pixels, as a panel's)
        float radius = scale.X > 0f ? image.CornerRadiusPixels(rect.Size * scale, pixelsPerUnit) / scale.X : 0f;
        float step = radius > 0f ? RadialStepDegrees * 0.5f : RadialStepDegrees;
        // A sweep of 90 degrees takes 23 triangles with square corners (90 / 4 rounded up) and 45
        // with rounded ones.
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / step));
        float texW = 1f, texH = 1f;
        Rectangle src = default;
        if (tex != null)
        {
            Rlgl.SetTexture(tex.Texture.Id);
            texW = tex.Texture.Width;
            texH = tex.Texture.Height;
            src = SourceRect(sprite!, new UiRect(0, 0, 1, 1));
        }
        else
        {
            // Raylib's default texture is a white pixel, so the tint comes out unchanged.
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        }

        Vector2 Edge(float deg) => Image.RoundedRectEdge(rect, radius, deg);

        void Vertex(Vector2 local)
        {
            if (tex != null)
            {
                // Texture places follow from the point's place in the full rectangle, so the
                // picture stays still while the sweep changes.
                float u = (local.X - rect.X) / rect.Width;
                float v = (local.Y - rect.Y) / rect.Height;
                Rlgl.TexCoord2f((src.X + u * src.Width) / texW, (src.Y + (1f - v) * src.Height) / texH);
            }
            else
            {
                Rlgl.TexCoord2f(0f, 0f);
            }
            var p = ToTarget(local, offset, scale);
            Rlgl.Vertex2f(p.X, p.Y);
        }

        var prev = Edge(start);
        for (int i = 1; i <= steps; i++)
        {
            // Each angle is worked out from the start instead of by adding steps, so rounding does
            // not build up and the last edge meets the end of the sweep.
            var next = Edge(start + sweep * i / steps);
            // Must come before Begin: a full batch is flushed here, not in the middle of a
            // triangle.
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            Vertex(centre);
            Vertex(prev);
            Vertex(next);
            Rlgl.End();
            prev = next;
        }
        Rlgl.SetTexture(0);
    }

    // ---- texts ----

    private void DrawText(in UiDrawItem item, Text text)
    {
        var lines = text.Lines;
        if (lines.Count == 0) return;
        bool pushed = Begin(in item, out var offset, out var scale);
        float size = text.DrawnFontSize * item.PixelsPerUnit;
        // The shadow and outline colours need the group's alpha applied here; the face below uses
        // the item's colour as it is.
        float alpha = item.GroupAlpha;
        if (text.Shadow)
        {
            var o = text.ShadowOffset * item.PixelsPerUnit;
            var shadow = RaylibColors.From(text.ShadowColor, alpha);
            int steps = Math.Max(1, text.ShadowSteps);
            // Copies run from the farthest to the nearest: 3 steps draw at the full offset, then
            // 2/3, then 1/3. The offset is in pivot space, so the shadow of a turned text turns
            // with it.
            for (int k = steps; k >= 1; k--)
            {
                float f = k / (float)steps;
                DrawLines(lines, offset + new Vector2(o.X * f, -o.Y * f), scale, size, shadow);
            }
        }
        if (text.Outline && text.OutlineWidth > 0f)
        {
            float w = text.OutlineWidth * item.PixelsPerUnit;
            var oc = RaylibColors.From(text.OutlineColor, alpha);
            for (int k = 0; k < 8; k++)
            {
                // Eight copies 45 degrees apart ring the text: a width of 2 gives (2, 0), then
                // about (1.41, 1.41), and so on. The face is drawn after them and covers their
                // middle.
                float a = k * MathF.PI / 4f;
                DrawLines(lines, offset + new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, scale, size, oc);
            }
        }
        DrawLines(lines, offset, scale, size, RaylibColors.From(item.Color));
        if (pushed) Rlgl.PopMatrix();
    }

    private void DrawLines(IReadOnlyList<TextLine> lines, Vector2 offset, Vector2 scale, float size, Color tint)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // A blank line can be skipped without moving the others, as each line carries its own
            // Top.
            if (line.Value.Length == 0) continue;
            var topLeft = ToTarget(new Vector2(line.X, line.Top), offset, scale);
            _font.DrawLine(line.Value, topLeft, size, tint, 0f, topLeft);
        }
    }
}
