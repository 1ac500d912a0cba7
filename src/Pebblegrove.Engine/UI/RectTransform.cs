using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.UI;

/// <summary>
/// The rectangle of a 2D element, placed in its parent rectangle (the nearest ancestor RectTransform,
/// or the canvas) by anchors, pivot, anchored position and size delta, in canvas units, y up.
/// The node's Transform adds to it: local x/y move the pivot (so position tweens move elements),
/// local scale scales about the pivot and the z rotation turns about it.
/// A RectTransform on a canvas's own node always covers the whole canvas.
/// </summary>
public sealed class RectTransform : Behaviour
{
    private static int s_stamp;
    private static int s_structure;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private int _props;

    // cache of the computed placement
    private int _cacheTransform = -1;
    private int _cacheProps = -1;
    private int _cacheParentStamp = -1;
    private int _cacheStructure = -1;
    private RectTransform? _parentRect;
    private Canvas? _parentCanvas;
    private Canvas? _canvas;
    private bool _drivenByCanvas;
    private UiRect _rect;
    private Matrix3x2 _toCanvas = Matrix3x2.Identity;
    private Matrix3x2 _fromCanvas = Matrix3x2.Identity;
    private Matrix3x2 _parentToCanvas = Matrix3x2.Identity;
    private bool _invertible = true;
    private int _stamp;

    // the other 2D components of this node, refreshed when the node's component count changes
    private int _partsCount = -1;
    private Graphic? _graphic;
    private CanvasGroup? _group;
    private RectMask? _mask;
    private Button? _button;
    private Canvas? _ownCanvas;

    // what the draw list last made of this subtree
    internal UiDrawCache DrawCache;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { _anchorMin = value; Changed(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { _anchorMax = value; Changed(); }
    }

    /// <summary>The point (0..1 of the rectangle) that the anchored position places, and that scale and rotation keep still.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { _pivot = value; Changed(); }
    }

    /// <summary>The pivot's offset from its anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { _anchoredPosition = value; Changed(); }
    }

    /// <summary>The size beyond the part of the parent the anchors span.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; Changed(); }
    }

    private void Changed()
    {
        _props++;
        Node?.MarkDrawChanged();
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Changed();
        }
    }

    /// <summary>Anchors at the parent's corners and no offsets: the rectangle fills its parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Changed();
    }

    /// <summary>Sets anchors to one point with a fixed size at a position, the usual fixed-size element.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = size;
        Changed();
    }

    /// <summary>Sets the computed size, keeping the anchors (the size delta takes up the difference).</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentSize;
        _sizeDelta = size - (_anchorMax - _anchorMin) * parent;
        Changed();
    }

    /// <summary>The rectangle in its own space: relative to the pivot, before scale and rotation.</summary>
    public UiRect Rect
    {
        get { Update2D(); return _rect; }
    }

    /// <summary>Computed width and height in canvas units (before scale).</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The nearest canvas above (or on) this node.</summary>
    public Canvas? Canvas
    {
        get { Update2D(); return _canvas; }
    }

    /// <summary>Maps this rectangle's own space to canvas units.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get { Update2D(); return _toCanvas; }
    }

    /// <summary>Maps the parent's space (where the anchored position lives) to canvas units.</summary>
    public Matrix3x2 ParentToCanvas
    {
        get { Update2D(); return _parentToCanvas; }
    }

    /// <summary>The pivot in canvas units.</summary>
    public Vector2 CanvasPivot => LocalToCanvas.Translation;

    /// <summary>Bottom-left, top-left, top-right, bottom-right in canvas units.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        Update2D();
        Corners(_rect, _toCanvas, corners);
    }

    /// <summary>Bottom-left, top-left, top-right, bottom-right in screen pixels.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        Update2D();
        Corners(_rect, _toCanvas * CanvasToScreen(), corners);
    }

    /// <summary>The bounds of the rectangle in canvas units (with scale and rotation).</summary>
    public UiRect CanvasRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            return UiRect.Bounds(c[0], c[1], c[2], c[3]);
        }
    }

    /// <summary>The bounds of the rectangle in screen pixels (with scale and rotation).</summary>
    public UiRect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            return UiRect.Bounds(c[0], c[1], c[2], c[3]);
        }
    }

    /// <summary>The rectangle's centre on the screen (where a tap on it lands).</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            Update2D();
            return Vector2.Transform(_rect.Center, _toCanvas * CanvasToScreen());
        }
    }

    /// <summary>Screen pixels to this rectangle's own space; false when the element is flattened to nothing.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        Update2D();
        var toScreen = _toCanvas * CanvasToScreen();
        if (!Matrix3x2.Invert(toScreen, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var l) && _rect.Contains(l);

    /// <summary>The rectangle and its map to canvas units in one look-up (the interface walks).</summary>
    internal void GetPlacement(out UiRect rect, out Matrix3x2 toCanvas)
    {
        Update2D();
        rect = _rect;
        toCanvas = _toCanvas;
    }

    internal bool ContainsCanvasPoint(Vector2 canvas)
    {
        Update2D();
        return _invertible && _rect.Contains(Vector2.Transform(canvas, _fromCanvas));
    }

    private Matrix3x2 CanvasToScreen() => _canvas?.CanvasToScreen ?? Matrix3x2.Identity;

    private Vector2 ParentSize
    {
        get
        {
            Update2D();
            if (_parentRect != null) return _parentRect._rect.Size;
            return _parentCanvas?.Size ?? Vector2.Zero;
        }
    }

    internal static void Corners(UiRect r, Matrix3x2 m, Span<Vector2> corners)
    {
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    // ---- computing and caching ----

    internal static int NextStamp() => ++s_stamp;

    /// <summary>A RectTransform or canvas was added or removed somewhere: parents are looked up again.</summary>
    internal static void StructureChanged() => s_structure++;

    /// <summary>The rectangle of a node: the last one added wins, so an explicit AddComponent replaces an automatic one.</summary>
    public static RectTransform? Of(Node node)
    {
        var list = node.Behaviours;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is RectTransform rt && !rt.Destroyed) return rt;
        }
        return null;
    }

    /// <summary>The node's rectangle, added when it has none (every 2D component needs one).</summary>
    internal static RectTransform Ensure(Node node) => Of(node) ?? node.AddComponent<RectTransform>();

    internal override void OnAttached() => StructureChanged();

    protected override void OnDestroy() => StructureChanged();

    internal int Stamp
    {
        get { Update2D(); return _stamp; }
    }

    internal Graphic? PartGraphic { get { RefreshParts(); return _graphic; } }
    internal CanvasGroup? PartGroup { get { RefreshParts(); return _group; } }
    internal RectMask? PartMask { get { RefreshParts(); return _mask; } }
    internal Button? PartButton { get { RefreshParts(); return _button; } }
    internal Canvas? PartCanvas { get { RefreshParts(); return _ownCanvas; } }

    private void RefreshParts()
    {
        var list = Node.Behaviours;
        if (list.Count == _partsCount) return;
        _partsCount = list.Count;
        _graphic = null;
        _group = null;
        _mask = null;
        _button = null;
        _ownCanvas = null;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Graphic g when _graphic == null: _graphic = g; break;
                case CanvasGroup cg when _group == null: _group = cg; break;
                case RectMask m when _mask == null: _mask = m; break;
                case Button b when _button == null: _button = b; break;
                case Canvas c when _ownCanvas == null: _ownCanvas = c; break;
            }
        }
    }

    private void ResolveParent()
    {
        _parentRect = null;
        _parentCanvas = null;
        _drivenByCanvas = false;
        var own = PartCanvas;
        if (own != null)
        {
            _drivenByCanvas = true;
            _parentCanvas = own;
            return;
        }
        for (var n = Node.Parent; n != null; n = n.Parent)
        {
            var rt = Of(n);
            if (rt != null)
            {
                _parentRect = rt;
                return;
            }
            var c = n.GetComponent<Canvas>();
            if (c != null)
            {
                _parentCanvas = c;
                return;
            }
        }
    }

    private void Update2D()
    {
        int tv = Transform.Version;
        if (tv != _cacheTransform || _cacheStructure != s_structure) ResolveParent();

        int parentStamp;
        if (_parentRect != null) parentStamp = _parentRect.Stamp;
        else if (_parentCanvas != null)
        {
            _parentCanvas.EnsureSize();
            parentStamp = _parentCanvas.SizeStamp;
        }
        else parentStamp = 0;

        if (tv == _cacheTransform && _props == _cacheProps && parentStamp == _cacheParentStamp
            && _cacheStructure == s_structure && _stamp != 0)
        {
            return;
        }
        _cacheTransform = tv;
        _cacheProps = _props;
        _cacheParentStamp = parentStamp;
        _cacheStructure = s_structure;
        Recompute();
        _stamp = NextStamp();
    }

    private void Recompute()
    {
        if (_drivenByCanvas)
        {
            var size = _parentCanvas!.Size;
            _canvas = _parentCanvas;
            _rect = new UiRect(-_pivot * size, size);
            _parentToCanvas = Matrix3x2.Identity;
            _toCanvas = Matrix3x2.CreateTranslation(_pivot * size);
            _fromCanvas = Matrix3x2.CreateTranslation(-_pivot * size);
            _invertible = true;
            return;
        }

        UiRect parent;
        if (_parentRect != null)
        {
            parent = _parentRect._rect;
            _parentToCanvas = _parentRect._toCanvas;
            _canvas = _parentRect._canvas;
        }
        else if (_parentCanvas != null)
        {
            parent = new UiRect(Vector2.Zero, _parentCanvas.Size);
            _parentToCanvas = Matrix3x2.Identity;
            _canvas = _parentCanvas;
        }
        else
        {
            parent = UiRect.Zero;
            _parentToCanvas = Matrix3x2.Identity;
            _canvas = null;
        }

        var psize = parent.Size;
        var rectSize = (_anchorMax - _anchorMin) * psize + _sizeDelta;
        var anchorRef = parent.Min + (_anchorMin + (_anchorMax - _anchorMin) * _pivot) * psize;
        var lp = Transform.LocalPosition;
        var pivotPos = anchorRef + _anchoredPosition + new Vector2(lp.X, lp.Y);
        _rect = new UiRect(-_pivot * rectSize, rectSize);

        var ls = Transform.LocalScale;
        var xAxis = Vector3.Transform(Vector3.UnitX, Transform.LocalRotation);
        float angle = MathF.Atan2(xAxis.Y, xAxis.X);
        var local = Matrix3x2.CreateScale(ls.X, ls.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotPos);
        _toCanvas = local * _parentToCanvas;
        _invertible = Matrix3x2.Invert(_toCanvas, out _fromCanvas);
    }
}
