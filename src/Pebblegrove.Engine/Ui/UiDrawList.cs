using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.Ui;

/// <summary>
/// The interface in drawing order for the host: canvases by sort order, each in tree order (a parent
/// before its children, later siblings on top). Skips inactive and disabled elements, subtrees at zero
/// alpha, and elements outside the screen or their clip. Reuses its storage: no allocation once warm.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawItem[] _items = new UiDrawItem[64];
    private int _count;
    private UiRect _screen;

    public int Count => _count;

    /// <summary>
    /// The last element that hides the whole screen (an opaque plain panel over all of it, such as the
    /// splash's), or -1: what comes before it, and the world behind the interface, can't be seen.
    /// </summary>
    public int Cover { get; private set; } = -1;

    public ReadOnlySpan<UiDrawItem> Items => new(_items, 0, _count);

    public ref readonly UiDrawItem this[int index] => ref _items[index];

    /// <summary>Rebuilds the list from the current runtime.</summary>
    public void Build() => Build(Runtime.Current);

    public void Build(Runtime runtime)
    {
        _count = 0;
        _screen = new UiRect(0f, 0f, runtime.Screen.Width, runtime.Screen.Height);
        var canvases = UiRegistry.For(runtime).SortedCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsVisible) continue;
            Walk(c.Node, c, c.CanvasToScreen, Matrix3x2.Identity, 1f, false, default, true);
        }
        Cover = -1;
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!Covers(in _items[i])) continue;
            Cover = i;
            break;
        }
    }

    private bool Covers(in UiDrawItem it)
    {
        if (it.Image is not { Sprite: null } image || image.IsFilled || image.CornerRadius > 0f) return false;
        if (it.Color.A < 1f || MathF.Abs(it.Rotation) > 0.01f) return false;
        if (it.HasClip && !Contains(it.ClipRect, _screen)) return false;
        return Contains(it.ScreenBounds, _screen);
    }

    private static bool Contains(UiRect outer, UiRect inner) =>
        outer.XMin <= inner.XMin && outer.YMin <= inner.YMin && outer.XMax >= inner.XMax && outer.YMax >= inner.YMax;

    private void Walk(Node node, Canvas canvas, Matrix3x2 toScreen, Matrix3x2 post, float alpha, bool hasClip, UiRect clip, bool isRoot)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var rt = RectTransform.Of(node);
        if (rt != null)
        {
            if (!isRoot && rt.PartCanvas != null) return; // drawn in its own canvas's turn
            var g = rt.PartGroup;
            if (g != null && g.Enabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            if (alpha <= 0f) return;

            rt.GetPlacement(out var rect, out var toCanvas);
            var m = toCanvas * toScreen * post;
            var b = rt.PartButton;
            if (b != null && b.IsPressed && b.PressedScale != 1f && b.IsActiveAndEnabled)
            {
                post *= Matrix3x2.CreateScale(b.PressedScale, Vector2.Transform(rect.Center, m));
                m = toCanvas * toScreen * post;
            }

            var gr = rt.PartGraphic;
            if (gr != null && gr.IsActiveAndEnabled) Emit(gr, rt, rect, canvas, m, alpha, hasClip, clip);

            var mask = rt.PartMask;
            if (mask != null && mask.Enabled)
            {
                Span<Vector2> k = stackalloc Vector2[4];
                RectTransform.Corners(rect, m, k);
                var r = UiRect.Bounds(k[0], k[1], k[2], k[3]);
                clip = hasClip ? UiRect.Intersect(clip, r) : r;
                hasClip = true;
                if (clip.Width <= 0f || clip.Height <= 0f) return;
            }
        }

        var kids = node.ChildList;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], canvas, toScreen, post, alpha, hasClip, clip, false);
    }

    private void Emit(Graphic gr, RectTransform rt, UiRect r, Canvas canvas, Matrix3x2 m, float alpha, bool hasClip, UiRect clip)
    {
        var color = gr.Color;
        if (color.A * alpha <= 0f) return;
        // shrunk to nothing (a button scaled to 0 before it grows in): nothing to draw
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (det == 0f) return;
        var bl = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var tl = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var tr = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var br = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var bounds = UiRect.Bounds(bl, tl, tr, br);
        var text = gr as Text;
        // texts may spill out of their rectangle, so only images are culled by it
        if (text == null)
        {
            if (!bounds.Overlaps(_screen)) return;
            if (hasClip && !bounds.Overlaps(clip)) return;
        }

        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var it = ref _items[_count++];
        it.Graphic = gr;
        it.Image = gr as Image;
        it.Text = text;
        it.Canvas = canvas;
        it.LocalToScreen = m;
        it.LocalRect = r;
        it.BottomLeft = bl;
        it.TopLeft = tl;
        it.TopRight = tr;
        it.BottomRight = br;
        it.ScreenBounds = bounds;
        it.PivotScreen = m.Translation;
        it.Pivot = rt.Pivot;
        float sx = new Vector2(m.M11, m.M12).Length();
        float sy = new Vector2(m.M21, m.M22).Length();
        it.SizePixels = new Vector2(r.Width * sx, r.Height * sy);
        it.Mirrored = det < 0f;
        it.Rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        it.PixelsPerUnit = sy;
        it.GroupAlpha = alpha;
        it.Color = color with { A = color.A * alpha };
        it.HasClip = hasClip;
        it.ClipRect = clip;
    }
}
