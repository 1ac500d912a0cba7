using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.UI;

/// <summary>
/// A vertical scroll view: dragging moves <see cref="Content"/> up and down inside <see cref="Viewport"/>
/// (its own rectangle by default), clamped so the content's top never comes below the viewport's top nor its
/// bottom above the viewport's bottom; a released drag coasts a little. The viewport clips its children.
/// Runs on real time, so lists scroll while the game is paused. The viewport needs a raycast target
/// (an image, transparent if need be) for drags that start between items.
/// </summary>
public sealed class ScrollView : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private RectTransform? _viewport;
    private float _frameDrag;

    public RectTransform? Content { get; set; }

    public RectTransform Viewport
    {
        get => _viewport ?? RectTransform.Ensure(Node);
        set
        {
            _viewport = value;
            EnsureMask();
        }
    }

    public bool Inertia { get; set; } = true;

    /// <summary>Part of the coasting speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Coasting speed in canvas units per second (positive moves the content up).</summary>
    public float Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>How far the content can move: its height beyond the viewport's, never negative.</summary>
    public float ScrollRange
    {
        get
        {
            if (Content == null) return 0f;
            return MathF.Max(0f, Content.CanvasRect.Height - Viewport.CanvasRect.Height);
        }
    }

    /// <summary>How far the content's top lies above the viewport's top, 0 (at the top) to <see cref="ScrollRange"/>.</summary>
    public float ScrollOffset
    {
        get => Content == null ? 0f : Content.CanvasRect.YMax - Viewport.CanvasRect.YMax;
        set
        {
            if (Content == null) return;
            float target = Math.Clamp(value, 0f, ScrollRange);
            float delta = target - ScrollOffset;
            if (delta == 0f) return;
            var parent = Content.ParentToCanvas;
            float unit = new Vector2(parent.M21, parent.M22).Length();
            if (unit <= 0f) return;
            Content.AnchoredPosition += new Vector2(0f, delta / unit);
        }
    }

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float range = ScrollRange;
            return range <= 0f ? 1f : 1f - Math.Clamp(ScrollOffset / range, 0f, 1f);
        }
        set => ScrollOffset = (1f - Math.Clamp(value, 0f, 1f)) * ScrollRange;
    }

    /// <summary>The clip rectangle of the viewport in screen pixels.</summary>
    public UiRect ClipRect => Viewport.ScreenRect;

    public void StopMovement() => Velocity = 0f;

    internal override void OnAttached() => RectTransform.Ensure(Node);

    protected override void Awake() => EnsureMask();

    private void EnsureMask()
    {
        var vp = Viewport;
        if (vp.Node.GetComponent<RectMask>() == null) vp.Node.AddComponent<RectMask>();
    }

    void IPointerDownHandler.OnPointerDown(PointerData data) => Velocity = 0f;

    void IBeginDragHandler.OnBeginDrag(PointerData data)
    {
        IsDragging = true;
        Velocity = 0f;
        _frameDrag = 0f;
    }

    void IDragHandler.OnDrag(PointerData data)
    {
        float scale = Viewport.Canvas?.ScaleFactor ?? 1f;
        if (scale <= 0f) return;
        float before = ScrollOffset;
        ScrollOffset = before + data.Delta.Y / scale;
        _frameDrag += ScrollOffset - before;
    }

    void IEndDragHandler.OnEndDrag(PointerData data) => IsDragging = false;

    protected override void Update()
    {
        if (Content == null) return;
        float dt = Runtime.Current.Time.UnscaledDeltaTime;
        if (IsDragging)
        {
            if (dt > 0f)
            {
                float v = _frameDrag / dt;
                Velocity += (v - Velocity) * Math.Min(1f, dt * 10f);
            }
            _frameDrag = 0f;
            return;
        }
        float offset = ScrollOffset;
        float range = ScrollRange;
        if (offset < -0.01f || offset > range + 0.01f)
        {
            // the content or the viewport changed size
            ScrollOffset = offset;
            Velocity = 0f;
            return;
        }
        if (!Inertia || Velocity == 0f || dt <= 0f) return;
        Velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(Velocity) < 1f)
        {
            Velocity = 0f;
            return;
        }
        float next = offset + Velocity * dt;
        if (next <= 0f || next >= range) Velocity = 0f;
        ScrollOffset = next;
    }
}
