namespace Pebblegrove.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Covers the screen: 1920 units high, as wide as the aspect makes it.</summary>
    ScreenSpace,

    /// <summary>Drawn where its world anchor projects through the camera (the board's HUD).</summary>
    WorldSpace,
}
