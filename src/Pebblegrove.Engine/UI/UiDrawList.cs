using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.UI;

/// <summary>
/// The interface in drawing order for the host: canvases by sort order, each in tree order (a parent
/// before its children, later siblings on top). Skips inactive and disabled elements, subtrees at zero
/// alpha, and elements outside the screen or their clip. Reuses its storage: no allocation once warm.
/// A subtree in which nothing it draws changed since the last build (see <see cref="Node.DrawVersion"/>), placed
/// and faded the same, is copied from the last build's items instead of being walked again: a setter of anything
/// an item is made from calls <see cref="Node.MarkDrawChanged"/> when the value changes.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawItem[] _items = new UiDrawItem[64];
    // the last build's items, which unchanged subtrees are copied from
    private UiDrawItem[] _last = new UiDrawItem[64];
    private int _count;
    private int _lastCount;
    private UiRect _screen;
    private Runtime? _lastRuntime;
    private bool _lastKept;
    private int _lastBuildGen;
    private int _gen;
    private bool _fromScratch;

    public int Count => _count;

    /// <summary>Subtrees the last build walked anew instead of copying them (the tests' view of the copying).</summary>
    internal int Walked { get; private set; }

    /// <summary>
    /// Walks every subtree anew, reading and keeping nothing of earlier builds: what the copied subtrees must
    /// equal, and the cost they save (the benchmark's comparison).
    /// </summary>
    public bool RebuildEverything { get; set; }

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
        (_items, _last) = (_last, _items);
        _lastCount = _count;
        _count = 0;
        Walked = 0;
        var screen = new UiRect(0f, 0f, runtime.Screen.Width, runtime.Screen.Height);
        _fromScratch = RebuildEverything;
        bool kept = !_fromScratch && _lastKept && ReferenceEquals(runtime, _lastRuntime) && Same(screen, _screen);
        _screen = screen;
        var root = new Range(NextGen(), 0, _lastBuildGen, 0, kept);
        var canvases = UiRegistry.For(runtime).SortedCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsVisible) continue;
            Walk(c.Node, c, c.CanvasToScreen, Matrix3x2.Identity, 1f, false, default, true, in root);
        }
        _lastBuildGen = root.Gen;
        _lastKept = !_fromScratch;
        _lastRuntime = runtime;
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

    private int NextGen() => unchecked(++_gen);

    /// <summary>
    /// A subtree's run of items: its id and start in this build, and in the last one, where its children's
    /// runs are found by their offsets from its start (a run copied whole keeps its inside as it was).
    /// </summary>
    private readonly struct Range(int gen, int start, int lastGen, int lastStart, bool inLast)
    {
        public readonly int Gen = gen;
        public readonly int Start = start;
        public readonly int LastGen = lastGen;
        public readonly int LastStart = lastStart;
        public readonly bool InLast = inLast;
    }

    private void Walk(Node node, Canvas canvas, Matrix3x2 toScreen, Matrix3x2 post, float alpha, bool hasClip, UiRect clip, bool isRoot, in Range outer)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var rt = RectTransform.Of(node);
        if (rt == null)
        {
            WalkChildren(node, canvas, toScreen, post, alpha, hasClip, clip, in outer);
            return;
        }
        if (!isRoot && rt.PartCanvas != null) return; // drawn in its own canvas's turn
        rt.GetPlacement(out var rect, out var toCanvas);
        if (_fromScratch)
        {
            WalkInside(node, rt, rect, toCanvas, canvas, toScreen, post, alpha, hasClip, clip, in outer);
            return;
        }

        ref var e = ref rt.DrawCache;
        int start = _count;
        int version = node.DrawVersion;
        bool inLast = outer.InLast && ReferenceEquals(e.Owner, this) && e.OuterGen == outer.LastGen;
        int lastStart = outer.LastStart + e.Offset;
        if (inLast && e.Version == version && lastStart >= 0 && lastStart + e.Count <= _lastCount
            && e.Matches(canvas, toScreen, post, alpha, hasClip, clip, rect, toCanvas))
        {
            Copy(lastStart, e.Count);
            e.OuterGen = outer.Gen;
            e.Offset = start - outer.Start;
            return;
        }

        Walked++;
        var inner = new Range(NextGen(), start, e.Gen, lastStart, inLast);
        e.Owner = this;
        e.Gen = inner.Gen;
        e.OuterGen = outer.Gen;
        e.Offset = start - outer.Start;
        e.Version = version;
        e.Keep(canvas, toScreen, post, alpha, hasClip, clip, rect, toCanvas);
        WalkInside(node, rt, rect, toCanvas, canvas, toScreen, post, alpha, hasClip, clip, in inner);
        e.Count = _count - start;
    }

    private void WalkInside(Node node, RectTransform rt, UiRect rect, Matrix3x2 toCanvas, Canvas canvas, Matrix3x2 toScreen, Matrix3x2 post,
        float alpha, bool hasClip, UiRect clip, in Range range)
    {
        var g = rt.PartGroup;
        if (g != null && g.Enabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        if (alpha <= 0f) return;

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
        WalkChildren(node, canvas, toScreen, post, alpha, hasClip, clip, in range);
    }

    private void WalkChildren(Node node, Canvas canvas, Matrix3x2 toScreen, Matrix3x2 post, float alpha, bool hasClip, UiRect clip, in Range range)
    {
        var kids = node.ChildList;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], canvas, toScreen, post, alpha, hasClip, clip, false, in range);
    }

    private void Copy(int from, int count)
    {
        if (count == 0) return;
        EnsureRoom(count);
        Array.Copy(_last, from, _items, _count, count);
        _count += count;
    }

    private void EnsureRoom(int more)
    {
        if (_count + more <= _items.Length) return;
        int size = _items.Length * 2;
        while (size < _count + more) size *= 2;
        Array.Resize(ref _items, size);
    }

    internal static bool Same(in UiRect a, in UiRect b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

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

        EnsureRoom(1);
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

/// <summary>What a draw list last made of one subtree, kept on its rectangle: where its items lie and what they were made from.</summary>
internal struct UiDrawCache
{
    public UiDrawList? Owner;
    public int Gen;
    public int OuterGen;
    public int Offset;
    public int Count;
    public int Version;
    private Canvas? _canvas;
    private Matrix3x2 _toScreen;
    private Matrix3x2 _post;
    private Matrix3x2 _toCanvas;
    private UiRect _rect;
    private UiRect _clip;
    private float _alpha;
    private bool _hasClip;

    public void Keep(Canvas canvas, in Matrix3x2 toScreen, in Matrix3x2 post, float alpha, bool hasClip, in UiRect clip, in UiRect rect, in Matrix3x2 toCanvas)
    {
        _canvas = canvas;
        _toScreen = toScreen;
        _post = post;
        _alpha = alpha;
        _hasClip = hasClip;
        _clip = clip;
        _rect = rect;
        _toCanvas = toCanvas;
    }

    public readonly bool Matches(Canvas canvas, in Matrix3x2 toScreen, in Matrix3x2 post, float alpha, bool hasClip, in UiRect clip, in UiRect rect, in Matrix3x2 toCanvas) =>
        ReferenceEquals(_canvas, canvas) && _alpha == alpha && _hasClip == hasClip
        && (!hasClip || UiDrawList.Same(_clip, clip))
        && UiDrawList.Same(_rect, rect) && _toCanvas == toCanvas && _toScreen == toScreen && _post == post;
}
