using Pebblegrove.Engine.Rendering;

namespace Pebblegrove.Engine.Platform;

/// <summary>
/// Renders the main camera's view into a texture made beforehand, at that texture's size (the run's
/// screenshots). Nothing is allocated per capture; headless the texture stays blank.
/// </summary>
public interface IFrameCapture
{
    void Capture(Texture2D destination);
}
