using Pebblegrove.Game.PlayBoard;

namespace Pebblegrove.EndToEnd.Support;

/// <summary>Where the board shows in the play view.</summary>
public static class PlayView
{
    /// <summary>A board point in device pixels (y up).</summary>
    public static Vector2 ToScreen(Vector3 world)
    {
        var v = RkTDBoardView.ToViewport(world, GameWindow.ScreenWidth, GameWindow.ScreenHeight);
        return new Vector2(v.X * GameWindow.ScreenWidth, v.Y * GameWindow.ScreenHeight);
    }
}
