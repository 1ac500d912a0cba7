using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Physics;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using ResourceLoader = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// The 3D world of "Main", built from the board file (<see cref="RkTDBoardData.LoadForScene"/>):
///   "TD Container"                   RkTDContainer, the world root
///     "Main Camera"                  the board camera at the play view, with the sky behind everything
///     "Home Container"               RkTDHomeContainer
///     "Play Container"               goals, spawn points, monsters (<see cref="PlaySceneParts"/>) and coins
///     "Bg Container"                 RkTDBgContainer: the static board
///       "Platform Cross Container"   RkTDPlatformCrossContainer, one child per junction of the file, in order:
///         "Platform Cross i"         RkTDPlatformCross on the platform layer, four "Sign Direction" children
///                                    (inactive where the file gives no sign) and "Dir Arrow" with its "Mesh"
///       "Ground"                     RkTDGround with its collider
///       "Island", "Roads", "Board Decor" (goal pads, spawn portals, trees, rocks), "Clouds": the look
///     "TD Canvas"                    the world HUD; camera, coins, HUD and touch input: <see cref="CameraHudCoinsBuilder"/>
/// The play parts and the camera, HUD and coins are built by their own builders, called from <see cref="Build(Scene, RkTDBoardData)"/>.
/// </summary>
public static class WorldSceneBuilder
{
    public const string RootName = RkNodeNames.TDRoot;
    public const string BgContainerName = "Bg Container";
    public const string NetworkName = RkNodeNames.PlatformCrossContainer;
    public const string JunctionNamePrefix = "Platform Cross ";
    public const string GroundName = "Ground";

    public static readonly Vector3 CameraPosition = RkTDBoardView.PlayViewPosition;
    public static readonly Vector3 CameraEulerAngles = RkTDBoardView.PlayViewEulerAngles;

    /// <summary>Signs stand one unit from their junction's centre.</summary>
    public const float SignDistance = 1f;
    public const float SignHeight = 0.01f;

    private const string Board = "Textures/Board/";

    public static Node Build(Scene scene) => Build(scene, RkTDBoardData.LoadForScene());

    public static Node Build(Scene scene, RkTDBoardData board)
    {
        RkTDPSTemplates.Register();

        var world = scene.CreateRoot(RootName);
        world.AddComponent<RkTDContainer>();
        BuildCamera(world);
        new Node(RkTDContainer.HomeContainerName, world).AddComponent<RkTDHomeContainer>();
        PlaySceneParts.Build(world, board.GoalList, board.SpawnPoints);
        BuildBackground(world, board);
        CameraHudCoinsBuilder.Build(scene, world, board);
        return world;
    }

    // ---------------------------------------------------------------- camera and sky

    public static Node BuildCamera(Node world)
    {
        var cameraNode = new Node(RkTDContainer.MainCameraName, world);
        cameraNode.Transform.Position = CameraPosition;
        cameraNode.Transform.EulerAngles = CameraEulerAngles;
        var camera = cameraNode.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = RkTDBoardView.FieldOfView;
        camera.BackgroundColor = new Color(0.8f, 0.93f, 1f, 1f);

        // the sky hangs in front of the camera and moves with it, so every view has the gradient behind it
        AddMesh(cameraNode, "Sky", RkTDWorldMeshes.Sky, new Material("Sky") { MainTexture = Texture("sky"), Unlit = true });
        return cameraNode;
    }

    // ---------------------------------------------------------------- the static board

    public static Node BuildBackground(Node world, RkTDBoardData board)
    {
        var bg = new Node(BgContainerName, world);
        bg.AddComponent<RkTDBgContainer>();
        BuildNetwork(bg, board);

        var island = RkTDWorldMeshes.Island(board);
        BuildGround(bg, island.Min, island.Max);
        var islandNode = new Node("Island", bg);
        AddMesh(islandNode, "Grass", island.Grass, new Material("Grass") { MainTexture = Texture("grass_top") });
        AddMesh(islandNode, "Rim", island.Rim, new Material("Island Rim") { MainTexture = Texture("grass_side") });
        AddMesh(islandNode, "Earth", island.Earth, new Material("Island Earth") { MainTexture = Texture("earth") });
        AddMesh(bg, "Roads", RkTDWorldMeshes.Roads(board), new Material("Road") { MainTexture = Texture("road") });

        BuildDecor(bg, board);
        BuildClouds(bg, island.Min, island.Max);
        return bg;
    }

    /// <summary>The junction network with one junction per board junction, in the file's order, and the two arrow materials.</summary>
    public static RkTDPlatformCrossContainer BuildNetwork(Node parent, RkTDBoardData board)
    {
        var node = new Node(NetworkName, parent);
        var network = node.AddComponent<RkTDPlatformCrossContainer>();
        network.directionArrowMat = new Material("Direction Arrow") { MainTexture = Texture("dir_arrow") };
        network.directionArrowBlockedMat = new Material("Direction Arrow Blocked") { MainTexture = Texture("dir_arrow_fixed") };
        var look = new JunctionLook(
            new Material("Junction") { MainTexture = Texture("junction") },
            new Material("Sign Plate") { MainTexture = Texture("sign_plate") },
            network.directionArrowMat);
        for (int i = 0; i < board.Junctions.Count; i++) BuildJunction(node, JunctionNamePrefix + i, board.Junctions[i], look);
        return network;
    }

    private sealed record JunctionLook(Material Platform, Material Sign, Material Arrow);

    private static Node BuildJunction(Node parent, string name, RkTDBoardJunction junction, JunctionLook look)
    {
        var node = new Node(name, parent) { Layer = RkConst.LayerPlatform };
        node.Transform.Position = junction.Position;
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = RkTDWorldMeshes.JunctionPlatform;
        r.Material = look.Platform;
        var collider = node.AddComponent<BoxCollider>();
        // the signs' boxes begin just beyond it, so a touch meets one or the other
        collider.Size = new Vector3(1.2f, 0.4f, 1.2f);
        collider.Center = new Vector3(0f, 0.1f, 0f);
        node.AddComponent<RkTDPlatformCross>();

        foreach (var dir in new[] { RkPlayMoveDirection.West, RkPlayMoveDirection.North, RkPlayMoveDirection.East, RkPlayMoveDirection.South })
        {
            var sign = new Node(RkTDPlatformCross.SignName, node) { Layer = RkConst.LayerPlatform };
            sign.Transform.LocalPosition = RkTDBoardData.Offset(dir, SignDistance) + new Vector3(0f, SignHeight, 0f);
            sign.Transform.LocalEulerAngles = new Vector3(0f, RkTDPlatformDirArrow.YawOf(dir), 0f);
            sign.Transform.LocalScale = new Vector3(RkTDPlatformSign.Size);
            var sr = sign.AddComponent<MeshRenderer>();
            sr.Mesh = RkTDWorldMeshes.SignPlate;
            sr.Material = look.Sign;
            var sc = sign.AddComponent<BoxCollider>();
            sc.Size = new Vector3(1.05f, 0.5f, 1.05f);
            sc.Center = new Vector3(0f, 0.1f, 0f);
            sign.AddComponent<RkTDPlatformSign>().direction = dir;
            if (!junction.HasSign(dir)) sign.SetActive(false);
        }

        var arrow = new Node(RkTDPlatformCross.DirArrowName, node);
        arrow.Transform.LocalPosition = new Vector3(0f, RkTDWorldMeshes.JunctionTop + RkTDWorldMeshes.ArrowHeight, 0f);
        arrow.AddComponent<RkTDPlatformDirArrow>();
        AddMesh(arrow, RkTDPlatformDirArrow.MeshName, RkTDWorldMeshes.DirArrow, look.Arrow);
        return node;
    }

    private static void BuildGround(Node bg, Vector3 min, Vector3 max)
    {
        var node = new Node(GroundName, bg);
        var collider = node.AddComponent<BoxCollider>();
        collider.Center = new Vector3((min.X + max.X) * 0.5f, RkTDWorldMeshes.GrassHeight - 0.1f, (min.Z + max.Z) * 0.5f);
        collider.Size = new Vector3(Math.Max(1f, max.X - min.X), 0.2f, Math.Max(1f, max.Z - min.Z));
        node.AddComponent<RkTDGround>();
    }

    // ---------------------------------------------------------------- goal pads, portals, scenery, clouds

    private static void BuildDecor(Node bg, RkTDBoardData board)
    {
        var decor = new Node("Board Decor", bg);
        for (int i = 0; i < board.Goals.Count; i++)
        {
            var goal = board.Goals[i];
            int type = Math.Clamp(goal.MonsterTypeIndex, 0, 3);
            var pad = AddMesh(decor, "Goal Pad " + i, RkTDWorldMeshes.GoalPad(type), new Material("Goal " + type) { MainTexture = Texture("goal_" + type) });
            pad.Transform.Position = new Vector3(goal.Position.X, 0f, goal.Position.Z);
        }

        var ring = new Material("Portal Ring");
        var swirl = new Material("Portal Swirl") { MainTexture = Texture("spawn_portal"), Unlit = true, Transparent = true };
        var swirlInner = new Material("Portal Swirl Inner") { MainTexture = Texture("spawn_portal"), Unlit = true, Transparent = true, Color = new Color(1f, 1f, 1f, 0.75f) };
        for (int i = 0; i < board.SpawnPoints.Count; i++)
        {
            var p = board.SpawnPoints[i];
            var portal = AddMesh(decor, "Spawn Portal " + i, RkTDWorldMeshes.PortalRing, ring);
            portal.Transform.Position = new Vector3(p.X, 0f, p.Z);
            var s = AddMesh(portal, "Swirl", RkTDWorldMeshes.PortalSwirl, swirl);
            s.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
            s.AddComponent<RkTDSpinner>().degreesPerSecond = i == 0 ? -120f : 120f;
            // a smaller swirl turning the other way gives the portal depth
            var inner = AddMesh(portal, "Swirl Inner", RkTDWorldMeshes.PortalSwirl, swirlInner);
            inner.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
            inner.Transform.LocalScale = new Vector3(0.6f, 1f, 0.6f);
            inner.AddComponent<RkTDSpinner>().degreesPerSecond = i == 0 ? 200f : -200f;
        }

        var plain = new Material("Scenery");
        var island = RkTDWorldMeshes.IslandFootprint(board);
        var shore = RkTDWorldMeshes.SceneryCells(board, 2);
        int n = 0;
        foreach (var c in shore)
        {
            // pines on the outer ring of the island, where they hide nothing of the board
            float h = RkTDWorldMeshes.Hash(c.X, c.Z, 21);
            if (h > 0.3f) continue;
            var node = AddMesh(decor, "Pine " + n++, RkTDWorldMeshes.Pine, plain);
            node.Transform.Position = new Vector3(c.X, RkTDWorldMeshes.GrassHeight, c.Z);
            node.Transform.LocalEulerAngles = new Vector3(0f, RkTDWorldMeshes.Hash(c.X, c.Z, 22) * 360f, 0f);
            node.Transform.LocalScale = new Vector3(0.75f + 0.45f * RkTDWorldMeshes.Hash(c.X, c.Z, 23));
        }
        foreach (var c in RkTDWorldMeshes.SceneryCells(board, 1))
        {
            // small bushes and rocks in the grass between the roads
            if (shore.Contains(c) || RkTDWorldMeshes.IsEdge(island, c) || RkTDWorldMeshes.Hash(c.X, c.Z, 31) > 0.35f) continue;
            var mesh = RkTDWorldMeshes.Hash(c.X, c.Z, 32) < 0.55f ? RkTDWorldMeshes.Bush : RkTDWorldMeshes.Rock;
            var node = AddMesh(decor, mesh.Name + " " + n++, mesh, plain);
            node.Transform.Position = new Vector3(c.X, RkTDWorldMeshes.GrassHeight, c.Z);
            node.Transform.LocalEulerAngles = new Vector3(0f, RkTDWorldMeshes.Hash(c.X, c.Z, 33) * 360f, 0f);
            node.Transform.LocalScale = new Vector3(0.6f + 0.35f * RkTDWorldMeshes.Hash(c.X, c.Z, 34));
        }
    }

    private static void BuildClouds(Node bg, Vector3 min, Vector3 max)
    {
        var clouds = new Node("Clouds", bg);
        var material = new Material("Cloud") { MainTexture = Texture("cloud"), Unlit = true, Transparent = true, Color = new Color(1f, 1f, 1f, 0.85f) };
        var centre = (min + max) * 0.5f;
        float span = Math.Max(max.X - min.X, max.Z - min.Z);
        (float X, float Z, float Y, float Size)[] places =
        [
            (-0.9f, 0.2f, -9f, 9f), (0.6f, -0.7f, -11f, 12f), (0.1f, 0.9f, -14f, 14f),
            (-0.3f, -1.1f, -8f, 7f), (1.1f, 0.4f, -12f, 10f), (-1.2f, -0.4f, -16f, 15f),
        ];
        for (int i = 0; i < places.Length; i++)
        {
            var (x, z, y, size) = places[i];
            var node = AddMesh(clouds, "Cloud " + i, RkTDWorldMeshes.Cloud, material);
            node.Transform.Position = new Vector3(centre.X + x * span, y, centre.Z + z * span);
            node.Transform.LocalScale = new Vector3(size, 1f, size);
            var drift = node.AddComponent<RkTDCloud>();
            drift.speed = 0.25f + 0.1f * i;
            drift.range = centre.X + span * 1.6f;
        }
    }

    // ---------------------------------------------------------------- helpers

    private static Texture2D? Texture(string name) => ResourceLoader.Load<Texture2D>(Board + name);

    private static Node AddMesh(Node parent, string name, Mesh mesh, Material material)
    {
        var node = new Node(name, parent);
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return node;
    }
}
