using Pebblegrove.Engine.Render;

namespace Pebblegrove.Engine.Platform;

/// <summary>Renders the main camera into a new texture of the asked size (blank when headless).</summary>
public interface IFrameCapture
{
    Texture2D Capture(int width, int height);
}
