using System.Numerics;
using Pebblegrove.Engine.Physics;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.PlayBoard.Touch;

/// <summary>The board as the player sees it: screen pixels of board points through the real camera, and what lies under a pixel.</summary>
internal static class BoardScreen
{
    public static RkTDCamera TDCamera => RkTDCamera.instance ?? throw new InvalidOperationException("no board camera");

    public static Vector2 PixelOf(Vector3 world)
    {
        var cam = Pebblegrove.Engine.Rendering.Camera.Main ?? throw new InvalidOperationException("no main camera");
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The junction or sign a touch ray meets at a pixel (platform layer only), or null.</summary>
    public static RkTDClickable? ClickableAt(GameHarness h, Vector2 pixel)
    {
        var cam = Pebblegrove.Engine.Rendering.Camera.Main!;
        var ray = cam.ScreenPointToRay(pixel);
        return h.Runtime.Physics.Raycast(ray, float.MaxValue, RkConst.LayerMaskPlatform, out var hit) ? hit.Node.GetComponent<RkTDClickable>() : null;
    }

    /// <summary>
    /// Boots to Home as a player who has played before: the very first run of a player's life opens with
    /// the lesson, which pauses the board until it is closed.
    /// </summary>
    public static GameHarness Boot(HarnessOptions? options = null)
    {
        var h = GameHarness.Boot(options);
        if (Data.playCountAllTime == 0) Data.SetPlayCountAllTime(1);
        return h;
    }

    public static void WaitForPlayView(GameHarness h) => h.StepUntil(() => !TDCamera.isAutoMoving, 30f);

    /// <summary>Home to Item, the flight to the play view ends, then on to Play.</summary>
    public static void EnterPlayAtRest(GameHarness h)
    {
        HomeToItem(h);
        WaitForPlayView(h);
        ItemToPlay(h);
    }

    public static RkTDPlatformCross Cross(float x, float z)
    {
        var net = RkTDPlatformCrossContainer.instance ?? throw new InvalidOperationException("no junction network");
        foreach (var c in net.arrAllPlatformCross)
        {
            var p = c.Transform.Position;
            if (MathF.Abs(p.X - x) < 0.1f && MathF.Abs(p.Z - z) < 0.1f) return c;
        }
        throw new InvalidOperationException($"no junction at ({x}, {z})");
    }

    public static RkTDPlatformSign Sign(RkTDPlatformCross cross, RkPlayMoveDirection d) => d switch
    {
        RkPlayMoveDirection.West => cross.signWest,
        RkPlayMoveDirection.North => cross.signNorth,
        RkPlayMoveDirection.East => cross.signEast,
        RkPlayMoveDirection.South => cross.signSouth,
        _ => null,
    } ?? throw new InvalidOperationException($"no {d} sign");

    /// <summary>Selects a sign without a touch, to set a case up.</summary>
    public static void Select(RkTDPlatformCross cross, RkPlayMoveDirection d) => cross.SignSelected(Sign(cross, d), false);

    /// <summary>The screen pixel of a sign's plate: its collider's centre.</summary>
    public static Vector2 PixelOf(RkTDClickable c)
    {
        var box = c.GetComponent<BoxCollider>();
        return PixelOf(box != null ? box.WorldBox.Center : c.Transform.Position);
    }
}
