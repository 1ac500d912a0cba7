using Pebblegrove.Engine.Rendering;

namespace Pebblegrove.Engine.Platform;

/// <summary>What goes on the share sheet: text, link and a picture (a texture, a file, or a capture of the screen).</summary>
public sealed record ShareRequest
{
    public string Text { get; init; } = "";
    public string? Url { get; init; }
    public Texture2D? Image { get; init; }
    public string? ImageFile { get; init; }

    /// <summary>Frames a sheet may save as an animation before the picture (a run's preview), in order.</summary>
    public IReadOnlyList<Texture2D> AnimationFrames { get; init; } = [];

    /// <summary>Attach a picture of the current screen.</summary>
    public bool CaptureScreen { get; init; }

    /// <summary>Screen point a popover sheet is anchored at, when the platform uses one.</summary>
    public System.Numerics.Vector2? Anchor { get; init; }
}
