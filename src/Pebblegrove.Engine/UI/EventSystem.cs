using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Input;

namespace Pebblegrove.Engine.UI;

/// <summary>
/// Sends the pointer to the 2D interface. A press goes to the topmost tap target under it (see
/// <see cref="UiRaycast"/>); down, up, click and drag handlers are each the nearest ones on that target's
/// node or its ancestors. The up goes to the pressed element wherever the pointer is lifted; a click
/// fires only when the release lands on the same click handler. A drag past <see cref="DragThreshold"/>
/// that belongs to another element (a scroll view around a button) cancels the press and its click.
/// A press on a target inside a canvas group that is not interactable is swallowed.
/// </summary>
public sealed class EventSystem : Behaviour, IPointerDispatcher
{
    private readonly PointerData _data = new();
    private Behaviour? _down;
    private Behaviour? _up;
    private Behaviour? _click;
    private Behaviour? _drag;
    private bool _clickEligible;
    private bool _registered;

    public static EventSystem? Current => UiRegistry.Current?.EventSystem;

    /// <summary>Pixels a press must move before it counts as a drag.</summary>
    public int DragThreshold { get; set; } = 10;

    /// <summary>The pointer as the handlers last saw it.</summary>
    public PointerData Pointer => _data;

    /// <summary>The topmost tap target under a screen point (pixels, y up), or null.</summary>
    public static Graphic? UiRaycast(Vector2 screenPosition)
    {
        var reg = UiRegistry.Current;
        return reg == null ? null : UiRaycaster.Raycast(reg, screenPosition);
    }

    /// <summary>Whether the interface would take a press at the pointer's position now.</summary>
    public static bool IsPointerOverUi()
    {
        var rt = Runtime.CurrentOrNull;
        return rt != null && UiRaycast(rt.Input.PointerPosition) != null;
    }

    public static bool IsPointerOverUi(Vector2 screenPosition) => UiRaycast(screenPosition) != null;

    protected override void OnEnable()
    {
        var reg = UiRegistry.Current;
        var rt = Runtime.CurrentOrNull;
        if (reg == null || rt == null) return;
        if (reg.EventSystem != null && reg.EventSystem != this && reg.EventSystem.IsActiveAndEnabled)
        {
            Log.Warning($"A second EventSystem on '{Node.Name}' is ignored.");
            return;
        }
        reg.EventSystem = this;
        rt.AddPointerDispatcher(this);
        _registered = true;
    }

    protected override void OnDisable()
    {
        if (!_registered) return;
        _registered = false;
        CancelPress();
        Runtime.CurrentOrNull?.RemovePointerDispatcher(this);
        var reg = UiRegistry.Current;
        if (reg != null && reg.EventSystem == this) reg.EventSystem = null;
    }

    public void Dispatch(PointerEvent ev)
    {
        switch (ev.Phase)
        {
            case PointerPhase.Down: PointerDown(ev.Position); break;
            case PointerPhase.Move: PointerMove(ev.Position); break;
            case PointerPhase.Up: PointerUp(ev.Position); break;
        }
    }

    private void PointerDown(Vector2 pos)
    {
        if (_data.IsPressed) CancelPress();
        var hit = UiRaycast(pos);
        var time = Runtime.Current.Time;
        _data.Position = pos;
        _data.PressPosition = pos;
        _data.Delta = Vector2.Zero;
        _data.PressTime = time.UnscaledTime;
        _data.PressGameTime = time.Elapsed;
        _data.IsPressed = true;
        _data.IsDragging = false;
        _data.PressTarget = hit;
        _data.CurrentTarget = hit;
        // a target under a group that is not interactable swallows the press: no handler hears of it
        var handlers = hit != null && CanvasGroup.AllowsInteraction(hit.Node) ? hit : null;
        _down = Find<IPointerDownHandler>(handlers);
        _up = Find<IPointerUpHandler>(handlers);
        _click = Find<IPointerClickHandler>(handlers);
        _drag = Find<IDragHandler>(handlers);
        _data.PressNode = (_down ?? _click)?.Node;
        _clickEligible = _click != null;
        if (Alive(_down)) Send(_down!, Kind.Down);
    }

    private void PointerMove(Vector2 pos)
    {
        _data.Delta = pos - _data.Position;
        _data.Position = pos;
        if (!_data.IsPressed) return;
        if (_drag != null && !_data.IsDragging && Vector2.Distance(pos, _data.PressPosition) >= DragThreshold)
        {
            _data.IsDragging = true;
            if (_data.PressNode != _drag.Node)
            {
                // the drag belongs to something else: the pressed element lets go without a click
                if (Alive(_up)) Send(_up!, Kind.Up);
                _up = null;
                _down = null;
                _clickEligible = false;
            }
            SendToNode(_drag.Node, Kind.BeginDrag);
        }
        if (_data.IsDragging && Alive(_drag)) Send(_drag!, Kind.Drag);
    }

    private void PointerUp(Vector2 pos)
    {
        if (!_data.IsPressed) return;
        _data.Delta = pos - _data.Position;
        _data.Position = pos;
        var hit = UiRaycast(pos);
        _data.CurrentTarget = hit;
        var up = _up;
        var click = _clickEligible ? _click : null;
        var drag = _data.IsDragging ? _drag : null;
        Reset();
        if (Alive(up)) Send(up!, Kind.Up);
        if (Alive(click) && Find<IPointerClickHandler>(hit) == click) Send(click!, Kind.Click);
        if (drag != null && !drag.Destroyed) SendToNode(drag.Node, Kind.EndDrag);
    }

    /// <summary>Ends a press without a click (the event system going away).</summary>
    private void CancelPress()
    {
        if (!_data.IsPressed) return;
        var up = _up;
        var drag = _data.IsDragging ? _drag : null;
        Reset();
        if (Alive(up)) Send(up!, Kind.Up);
        if (drag != null && !drag.Destroyed) SendToNode(drag.Node, Kind.EndDrag);
    }

    private void Reset()
    {
        _data.IsPressed = false;
        _data.IsDragging = false;
        _down = _up = _click = _drag = null;
        _clickEligible = false;
    }

    private static bool Alive(Behaviour? b) => b != null && b.IsActiveAndEnabled;

    /// <summary>The nearest enabled behaviour implementing T on the target's node or above it.</summary>
    private static Behaviour? Find<T>(Graphic? hit) where T : class
    {
        for (var n = hit?.Node; n != null; n = n.Parent)
        {
            var list = n.Behaviours;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is T && list[i].IsActiveAndEnabled) return list[i];
            }
        }
        return null;
    }

    private enum Kind { Down, Up, Click, BeginDrag, Drag, EndDrag }

    private void SendToNode(Node node, Kind kind)
    {
        var list = node.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsActiveAndEnabled) continue;
            if ((kind == Kind.BeginDrag && b is IBeginDragHandler) || (kind == Kind.EndDrag && b is IEndDragHandler)) Send(b, kind);
        }
    }

    // A failing handler is logged and the press goes on, so one bad button cannot jam the interface.
    private void Send(Behaviour b, Kind kind)
    {
        try
        {
            switch (kind)
            {
                case Kind.Down: ((IPointerDownHandler)b).OnPointerDown(_data); break;
                case Kind.Up: ((IPointerUpHandler)b).OnPointerUp(_data); break;
                case Kind.Click: ((IPointerClickHandler)b).OnPointerClick(_data); break;
                case Kind.BeginDrag: ((IBeginDragHandler)b).OnBeginDrag(_data); break;
                case Kind.Drag: ((IDragHandler)b).OnDrag(_data); break;
                case Kind.EndDrag: ((IEndDragHandler)b).OnEndDrag(_data); break;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"{b.GetType().Name}.{kind} on '{b.Node?.Name}' failed: {ex}");
        }
    }
}
