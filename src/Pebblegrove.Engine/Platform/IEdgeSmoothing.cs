namespace Pebblegrove.Engine.Platform;

/// <summary>How the window smooths the board's edges: as the renderer suits, always, or never.</summary>
public enum EdgeSmoothing
{
    Auto = 0,
    On = 1,
    Off = 2,
}

/// <summary>
/// The window's multisampling. On a software renderer it costs about half the frame, so "auto" leaves it
/// off there; screenshots and shared pictures are smoothed whatever this says.
/// </summary>
public interface IEdgeSmoothing
{
    EdgeSmoothing Mode { get; }

    /// <summary>Whether the window's frames are drawn with it now.</summary>
    bool IsActive { get; }

    /// <summary>Takes effect from the next frame.</summary>
    void SetMode(EdgeSmoothing mode);
}
