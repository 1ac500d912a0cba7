using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.UI;

/// <summary>The state of the pointer handed to the handlers; one instance is reused for every event.</summary>
public sealed class PointerData
{
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this press, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Real time (unscaled seconds) of the press.</summary>
    public float PressTime { get; internal set; }

    /// <summary>Game time of the press.</summary>
    public float PressGameTime { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>The raycast target hit by the press.</summary>
    public Graphic? PressTarget { get; internal set; }

    /// <summary>The raycast target under the pointer at the last press or release.</summary>
    public Graphic? CurrentTarget { get; internal set; }

    /// <summary>The node whose handler took the press (down or click), if any.</summary>
    public Node? PressNode { get; internal set; }
}
