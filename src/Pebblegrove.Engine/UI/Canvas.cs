using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;

namespace Pebblegrove.Engine.UI;

/// <summary>
/// The root of a 2D interface. A screen canvas is 1920 units high and as wide as the screen's aspect
/// makes it, y up, origin at the screen's bottom-left. A world canvas has its own size and is drawn
/// unrotated where its anchor (<see cref="WorldAnchor"/>, else its own node, plus <see cref="WorldOffset"/>)
/// projects through the camera; <see cref="WorldPivot"/> of its rectangle sits on that point.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceHeight = 1920f;

    private CanvasRenderMode _mode;
    private int _sortOrder;
    private Vector2 _worldSize = new(1000f, 1000f);
    private Vector2 _size;
    internal int SizeStamp;
    internal int EnableSequence;

    public CanvasRenderMode RenderMode
    {
        get => _mode;
        set => _mode = value;
    }

    /// <summary>Higher draws later (on top) and takes taps first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            UiRegistry.Current?.MarkSortDirty();
        }
    }

    /// <summary>The camera a world canvas projects through; Camera.Main when not set.</summary>
    public Camera? WorldCamera { get; set; }

    public Node? WorldAnchor { get; set; }
    public Vector3 WorldOffset { get; set; }

    /// <summary>The world canvas's size in canvas units.</summary>
    public Vector2 WorldSize
    {
        get => _worldSize;
        set => _worldSize = value;
    }

    /// <summary>The point of the world canvas (0..1 of its size) placed on the projected anchor.</summary>
    public Vector2 WorldPivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size of a world canvas unit relative to a screen canvas unit.</summary>
    public float WorldScale { get; set; } = 1f;

    /// <summary>When above 0, a world canvas shrinks with distance: at this view depth it has <see cref="WorldScale"/>.</summary>
    public float ReferenceDistance { get; set; }

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size
    {
        get { EnsureSize(); return _size; }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (_mode == CanvasRenderMode.ScreenSpace) return ScreenScale;
            return TryGetWorldPlacement(out _, out float s) ? s : ScreenScale;
        }
    }

    /// <summary>A screen canvas always shows; a world canvas only while its anchor is in front of a camera.</summary>
    public bool IsVisible => _mode == CanvasRenderMode.ScreenSpace || TryGetWorldPlacement(out _, out _);

    /// <summary>Maps canvas units to screen pixels (row vectors: Vector2.Transform(p, m)).</summary>
    public Matrix3x2 CanvasToScreen
    {
        get
        {
            if (_mode == CanvasRenderMode.ScreenSpace) return Matrix3x2.CreateScale(ScreenScale);
            if (!TryGetWorldPlacement(out var origin, out float s)) s = ScreenScale;
            return Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(origin);
        }
    }

    public Vector2 CanvasToScreenPoint(Vector2 canvas) => Vector2.Transform(canvas, CanvasToScreen);

    public Vector2 ScreenToCanvasPoint(Vector2 screen)
    {
        Matrix3x2.Invert(CanvasToScreen, out var inv);
        return Vector2.Transform(screen, inv);
    }

    internal static float ScreenScale
    {
        get
        {
            var rt = Runtime.CurrentOrNull;
            float h = rt?.Screen.Height ?? ReferenceHeight;
            return h > 0 ? h / ReferenceHeight : 1f;
        }
    }

    /// <summary>Bottom-left of the world canvas on the screen and its pixels per unit; false when it cannot be seen.</summary>
    public bool TryGetWorldPlacement(out Vector2 origin, out float scale)
    {
        origin = default;
        scale = ScreenScale;
        var cam = WorldCamera ?? Camera.Main;
        if (cam == null || cam.Node == null || cam.Node.IsDestroyed) return false;
        var anchor = WorldAnchor ?? Node;
        var world = anchor.Transform.Position + WorldOffset;
        var sp = cam.WorldToScreenPoint(world);
        if (sp.Z <= cam.Near) return false;
        scale = ScreenScale * WorldScale;
        if (ReferenceDistance > 0f) scale *= ReferenceDistance / sp.Z;
        origin = new Vector2(sp.X, sp.Y) - WorldPivot * _worldSize * scale;
        return true;
    }

    internal void EnsureSize()
    {
        Vector2 size;
        if (_mode == CanvasRenderMode.ScreenSpace)
        {
            var rt = Runtime.CurrentOrNull;
            float w = rt?.Screen.Width ?? 1080, h = rt?.Screen.Height ?? ReferenceHeight;
            size = new Vector2(h > 0 ? w * ReferenceHeight / h : w, ReferenceHeight);
        }
        else
        {
            size = _worldSize;
        }
        if (size != _size || SizeStamp == 0)
        {
            _size = size;
            SizeStamp = RectTransform.NextStamp();
        }
    }

    internal override void OnAttached()
    {
        RectTransform.StructureChanged();
        RectTransform.Ensure(Node);
    }

    protected override void OnEnable() => UiRegistry.Current?.Add(this);

    protected override void OnDisable() => UiRegistry.Current?.Remove(this);

    protected override void OnDestroy() => RectTransform.StructureChanged();
}
