using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Render;
using Pebblegrove.Game.PlayBoard;

namespace Pebblegrove.Game.Scenes;

/// <summary>The 3D world of "Main": the world root with its container and the board camera. The board fills it.</summary>
public static class WorldSceneBuilder
{
    public static readonly Vector3 CameraPosition = new(7f, 18f, -7f);
    public static readonly Vector3 CameraEulerAngles = new(65f, -45f, 0f);

    public static Node Build(Scene scene)
    {
        var world = scene.CreateRoot("TD Container");
        world.AddComponent<RkTDContainer>();

        var cameraNode = new Node("Main Camera", world);
        cameraNode.Transform.Position = CameraPosition;
        cameraNode.Transform.EulerAngles = CameraEulerAngles;
        cameraNode.AddComponent<Camera>().IsMain = true;
        return world;
    }
}
