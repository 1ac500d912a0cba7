using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Physics;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.UI;
using Pebblegrove.Game.GameFlow;
using static Pebblegrove.Game.Scenes.UiSceneBuilder;
using ResourceLoader = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// The board camera's behaviours, the coins, the world HUD and the board's touch input, added to the
/// world the board's builder has made:
///   "Main Camera"             gets RkTDCamera and its projection adjuster (off until a tall screen needs it);
///   "Play Container/Coin Container"  "Coin Small", "Coin Middle", "Coin Big", each with its "Shadow";
///   "TD Canvas"               a world-space canvas standing beyond the board's near (south-east) side:
///                             "Best Score", "Curr Score Container/Score", "Life Container" with three hearts;
///   "Board Touch Canvas"      a screen canvas beneath the interface with one invisible full-screen element
///                             carrying RkUIPlatformTouchInput, so buttons above it keep their own touches.
/// </summary>
public static class CameraHudCoinsBuilder
{
    public const string MainCameraName = RkNodeNames.MainCamera;
    public const string PlayContainerName = RkNodeNames.PlayContainer;
    public const string CoinContainerName = "Coin Container";
    public const string HudName = RkNodeNames.TDCanvas;
    public const string HudAnchorName = "TD Canvas Anchor";
    public const string BestScoreName = "Best Score";
    public const string TouchCanvasName = "Board Touch Canvas";
    public const string TouchInputName = "Platform Touch Input";

    public const int HudSortOrder = -50;
    public const int TouchSortOrder = -100;

    public const string CoinTexturePath = "Textures/Board/coin";
    public const string CoinEdgeTexturePath = "Textures/Board/coin_edge";
    public const string ShadowTexturePath = "Textures/FX/shadow";
    public const string BestIconPath = ColorIconPath + "crown";
    public const string LifeActivePath = ColorIconPath + "heart_full";
    public const string LifeInactivePath = ColorIconPath + "heart_empty";

    public const float CoinSmallScale = 0.7f;
    public const float CoinMiddleScale = 0.85f;
    public const float CoinBigScale = 1f;

    public static readonly Vector2 HudSize = new(780f, 124f);
    public static readonly Color HudBgColor = new(1f, 1f, 1f, 0.93f);

    /// <summary>How far beyond the board's near corner (along the view's down diagonal) the HUD stands.</summary>
    public const float HudMargin = 4f;

    public static void Build(Scene scene, Node world, RkTDBoardData board)
    {
        BuildCamera(world);
        BuildCoins(world, board.CoinPlaces);
        BuildHud(world, board);
        BuildTouchInput(scene);
    }

    // ---------------------------------------------------------------- camera

    public static void BuildCamera(Node world)
    {
        var cam = world.Find(MainCameraName);
        if (cam == null)
        {
            Log.Error($"The world has no \"{MainCameraName}\" for the board camera.");
            return;
        }
        if (cam.GetComponent<RkTDCamera>() == null) cam.AddComponent<RkTDCamera>();
        if (cam.GetComponent<RkTDCameraProjectionAdjuster>() == null) cam.AddComponent<RkTDCameraProjectionAdjuster>().Enabled = false;
    }

    // ---------------------------------------------------------------- coins

    public static Node BuildCoins(Node world, IReadOnlyList<Vector3> coinPlaces)
    {
        var parent = world.Find(PlayContainerName) ?? world;
        var node = new Node(CoinContainerName, parent);
        var container = node.AddComponent<RkTDPlayCoinContainer>();
        var places = new Vector3[coinPlaces.Count];
        for (int i = 0; i < places.Length; i++) places[i] = new Vector3(coinPlaces[i].X, 0f, coinPlaces[i].Z);
        container.arrVec3CoinSpawnPos = places;

        var face = new Material("Coin Face") { MainTexture = ResourceLoader.Load<Texture2D>(CoinTexturePath), Unlit = true, Transparent = true };
        var rim = new Material("Coin Rim") { MainTexture = ResourceLoader.Load<Texture2D>(CoinEdgeTexturePath) };
        var shadow = new Material("Coin Shadow") { MainTexture = ResourceLoader.Load<Texture2D>(ShadowTexturePath), Unlit = true, Transparent = true };

        BuildCoin(node, RkTDPlayCoinContainer.CoinSmallName, CoinSmallScale, face, rim, shadow);
        BuildCoin(node, RkTDPlayCoinContainer.CoinMiddleName, CoinMiddleScale, face, rim, shadow);
        BuildCoin(node, RkTDPlayCoinContainer.CoinBigName, CoinBigScale, face, rim, shadow);
        return node;
    }

    private static void BuildCoin(Node parent, string name, float scale, Material face, Material rim, Material shadow)
    {
        var coin = new Node(name, parent);
        coin.Transform.LocalScale = new Vector3(scale);
        var collider = coin.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Center = new Vector3(0f, RkTDPlayCoinMeshes.Radius, 0f);
        // narrow enough that, turned by the spin, it never reaches a monster on the next cell
        collider.Size = new Vector3(0.8f, 1f, 0.8f);
        coin.AddComponent<RkTDPlayCoin>();

        AddMesh(coin, "Faces", RkTDPlayCoinMeshes.Faces, face);
        AddMesh(coin, "Rim", RkTDPlayCoinMeshes.Rim, rim);
        AddMesh(coin, RkTDPlayCoin.ShadowName, RkTDPlayCoinMeshes.Shadow, shadow);
    }

    private static void AddMesh(Node parent, string name, Mesh mesh, Material material)
    {
        var r = new Node(name, parent).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    // ---------------------------------------------------------------- world HUD

    /// <summary>
    /// Screen-down in the play view runs South-East: the HUD stands on the view's centre line (x + z = 0),
    /// a little beyond the board's nearest point along that diagonal, so it floats just below the board,
    /// clear of the play screen's top bar and above the banner's strip at the bottom.
    /// </summary>
    public static Vector3 HudAnchorPosition(RkTDBoardData board)
    {
        float near = 0f;
        bool any = false;
        void Take(Vector3 p)
        {
            float d = p.X - p.Z;
            near = any ? MathF.Max(near, d) : d;
            any = true;
        }
        foreach (var j in board.Junctions) Take(j.Position);
        foreach (var g in board.Goals) Take(g.Position);
        foreach (var s in board.SpawnPoints) Take(s);
        float diag = (any ? near : 10f) + HudMargin;
        return new Vector3(diag * 0.5f, 0f, -diag * 0.5f);
    }

    public static Node BuildHud(Node world, RkTDBoardData board)
    {
        var anchor = new Node(HudAnchorName, world);
        anchor.Transform.Position = HudAnchorPosition(board);

        var node = new Node(HudName, world);
        var canvas = node.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortOrder = HudSortOrder;
        canvas.WorldAnchor = anchor;
        canvas.WorldSize = HudSize;
        canvas.WorldPivot = Center;
        // its designed size at the play view; nearer or farther (the drift at home) it grows or shrinks like the board
        var forward = Vector3.Transform(Vector3.UnitZ, Transform.FromEuler(RkTDCamera.PlayDefaultEulerAngles));
        canvas.ReferenceDistance = MathF.Max(1f, Vector3.Dot(anchor.Transform.Position - RkTDCamera.PlayDefaultPos, forward));
        var hud = node.AddComponent<RkTDCanvas>();

        // a soft drop shadow, then the pill: nearly opaque, so the island behind does not show through the numbers
        var shadowRect = Stretched(new Node("Bg Shadow", node)).GetComponent<RectTransform>()!;
        shadowRect.OffsetMin = new Vector2(4f, -8f);
        shadowRect.OffsetMax = new Vector2(-4f, -4f);
        var shadowImg = shadowRect.Node.AddComponent<Image>();
        shadowImg.Color = new Color(0.1f, 0.12f, 0.2f, 0.16f);
        shadowImg.CornerRadius = HudSize.Y * 0.5f;
        shadowImg.RaycastTarget = false;

        var bg = Stretched(new Node(RkNodeNames.Bg, node)).AddComponent<Image>();
        bg.Color = HudBgColor;
        bg.CornerRadius = HudSize.Y * 0.5f;
        bg.RaycastTarget = false;

        // best score: a crown and the number, on the left
        AddImage(node, "Best Icon", BestIconPath, Color.White, Left, new Vector2(66f, 0f), new Vector2(70f, 70f));
        // up to where the run's score begins; the record's longest numbers shrink to stay in their boxes
        float bestWidth = HudSize.X * 0.5f + 20f - 110f - 110f - 12f;
        var best = AddText(node, BestScoreName, null, 46f, RkUIStyle.GoldDark, Left, new Vector2(110f, 0f), new Vector2(bestWidth, 70f),
            TextAnchor.MiddleLeft, Left);
        best.Value = "0";
        best.MinFontSize = 46f * 0.3f;
        hud.bestScoreText = best;

        // the run's score, big, in the middle
        var scoreBox = AddRect(node, RkTDCanvas.CurrScoreContainerName, Center, new Vector2(20f, 0f), new Vector2(220f, 110f));
        var score = AddText(scoreBox, RkTDCanvasScoreContainer.ScoreName, null, 84f, RkUIStyle.Ink, Center, Vector2.Zero,
            new Vector2(220f, 110f));
        score.Value = "0";
        score.MinFontSize = 84f * 0.3f;
        DropShadow(score, new Color(0f, 0f, 0f, 0.14f), 4f);
        scoreBox.AddComponent<RkTDCanvasScoreContainer>();

        // three hearts on the right, in the order they are lost from the right
        var lives = AddRect(node, RkTDCanvas.LifeContainerName, Right, new Vector2(-30f, 0f), new Vector2(222f, 70f), Right);
        var active = ResourceLoader.Load<Sprite>(LifeActivePath);
        var inactive = ResourceLoader.Load<Sprite>(LifeInactivePath);
        for (int i = 0; i < 3; i++)
        {
            var heart = AddImage(lives, "Life " + i, LifeActivePath, Color.White, Left, new Vector2(35f + i * 76f, 0f), new Vector2(68f, 68f));
            heart.Sprite = active;
        }
        var lifeContainer = lives.AddComponent<RkTDCanvasLifeContainer>();
        lifeContainer.lifeActiveSprite = active;
        lifeContainer.lifeInactiveSprite = inactive;
        return node;
    }

    // ---------------------------------------------------------------- touch input

    public static Node BuildTouchInput(Scene scene)
    {
        var root = scene.CreateRoot(TouchCanvasName);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpace;
        canvas.SortOrder = TouchSortOrder;

        var node = Stretched(new Node(TouchInputName, root));
        var img = node.AddComponent<Image>();
        img.Color = new Color(0f, 0f, 0f, 0f);
        img.RaycastTarget = true;
        node.AddComponent<RkUIPlatformTouchInput>();
        return root;
    }
}
