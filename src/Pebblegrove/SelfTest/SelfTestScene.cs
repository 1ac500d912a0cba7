/*
 * Builds a test scene wholly in code: a camera, a board of tiles, a cube, sound and a small
 * interface. Register ties Build to the scene's name, and Build calls BuildInterface last because
 * the interface is wired to the director made before it. SelfTestDirector is where the parts meet:
 * it is handed the cube, the sounds, the screenshot callback and two texts, then moves the cube
 * and updates the texts as the scene runs. The tile layout, the cube's start and the director's
 * roll lengths depend on each other, so change them together.
 */
using System.Numerics;
using Pebblegrove.Engine.Audio;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.SelfTest;

/// <summary>
/// A small scene of the host's own to check the graphics: a grass island with a road loop, a cube that
/// rolls round it, the board camera, a text and a button.
/// </summary>
public static class SelfTestScene
{
    public const string Name = "SelfTest";

    /// <summary>Where the cube starts: the South-West corner of its loop.</summary>
    public static readonly Vector3 CubeStart = new(-1f, 0.5f, -2f);

    public const string MusicPath = "Audio/BGM/Main";
    public const string ClickPath = "Audio/FX/Buttons_04";
    /// <summary>
    /// Greek, Cyrillic and a Latin word with a cedilla, so a font that lacks any of these letters
    /// shows it on screen.
    /// </summary>
    public const string Alphabets = "Ελληνικά · Русский · Français";

    public static readonly Color CubeColor = new(0.92f, 0.3f, 0.2f);
    private static readonly Color Grass = new(0.45f, 0.75f, 0.35f);
    private static readonly Color Sand = new(0.93f, 0.82f, 0.58f);
    private static readonly Color Sky = new(0.62f, 0.83f, 0.96f);
    private static readonly Color Accent = new(1f, 0.6f, 0.15f);

    public static void Register(Runtime runtime, Action<string>? screenshot) =>
        runtime.RegisterScene(Name, scene => Build(scene, screenshot));

    /// <summary>
    /// The screenshot callback may be null; the director then runs the same laps and takes no
    /// pictures.
    /// </summary>
    public static void Build(Scene scene, Action<string>? screenshot)
    {
        var camNode = scene.CreateRoot("Main Camera");
        var cam = camNode.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FieldOfView = 40f;
        cam.BackgroundColor = Sky;
        camNode.Transform.Position = new Vector3(7f, 18f, -7f);
        camNode.Transform.EulerAngles = new Vector3(65f, -45f, 0f);
        // The director turns world points into screen positions through Camera.Main and logs "(?,
        // ?)" when there is none.
        Camera.Main = cam;

        var board = scene.CreateRoot("Board");
        // One mesh serves all the tiles. At 0.96 wide on a grid of 1 it leaves a gap of 0.04
        // between neighbours, which makes the squares visible.
        var tile = SelfTestMeshes.Box("tile", new Vector3(0.96f, 0.3f, 0.96f));
        var grass = new Material("grass") { Color = Grass };
        var sand = new Material("road") { Color = Sand };
        for (int x = -4; x <= 5; x++)
        {
            for (int z = -5; z <= 3; z++)
            {
                // A 3x3 block without its centre gives a ring of eight tiles. The cube starts at
                // (-1, -2) and rolls two tiles a leg: to (-1, 0), (1, 0), (1, -2) and back. A ring
                // of another size needs another SelfTestDirector.RollsPerLeg.
                bool road = x >= -1 && x <= 1 && z >= -2 && z <= 0 && !(x == 0 && z == -1);
                var t = new Node(road ? $"Road {x},{z}" : $"Grass {x},{z}", board);
                // Half the tile's 0.3 thickness below zero puts its top at y = 0, the height of
                // the edge the director tips the cube over (0.5 - 0.5).
                t.Transform.LocalPosition = new Vector3(x, -0.15f, z);
                var mr = t.AddComponent<MeshRenderer>();
                mr.Mesh = tile;
                mr.Material = road ? sand : grass;
            }
        }

        var cube = new Node("Cube", board);
        cube.Transform.Position = CubeStart;
        var cubeRenderer = cube.AddComponent<MeshRenderer>();
        // The mesh is 0.9 wide, but the director rolls it as a cube of 1 so that each roll covers
        // exactly one tile. At rest its underside is therefore at 0.5 - 0.45 = 0.05, just above
        // the road.
        cubeRenderer.Mesh = SelfTestMeshes.Box("cube", Vector3.One * 0.9f);
        cubeRenderer.Material = new Material("cube") { MainTexture = SelfTestMeshes.FaceTexture(CubeColor) };

        var director = board.AddComponent<SelfTestDirector>();
        director.Cube = cube;
        director.Screenshot = screenshot;

        // the game's own music and click, so a run also shows whether sound comes out
        var audio = board.AddComponent<AudioSource>();
        audio.Clip = Engine.Resources.Resources.Load<AudioClip>(MusicPath);
        audio.Loop = true;
        audio.Volume = 0.6f;
        // Without a loaded music clip nothing is set to play on awake; the director likewise skips
        // a click sound that is null.
        audio.PlayOnAwake = audio.Clip != null;
        director.Audio = audio;
        director.ClickSound = Engine.Resources.Resources.Load<AudioClip>(ClickPath);

        BuildInterface(scene, director);
    }

    private static void BuildInterface(Scene scene, SelfTestDirector director)
    {
        scene.CreateRoot("EventSystem").AddComponent<EventSystem>();
        var canvasNode = scene.CreateRoot("Canvas");
        canvasNode.AddComponent<Canvas>();

        var panel = new Node("Title Panel", canvasNode);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = new Color(1f, 1f, 1f, 0.85f);
        panelImage.CornerRadius = 40f;
        panelImage.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(900f, 280f));

        var title = new Node("Title", panel);
        var titleText = title.AddComponent<Text>();
        titleText.Value = "Pebblegrove self-test";
        titleText.FontSize = 72f;
        titleText.Color = new Color(0.2f, 0.22f, 0.3f);
        titleText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(860f, 90f));

        // the alphabets show whether the font has their letters; the frame rate sits on its own line below
        var status = new Node("Status", panel);
        var statusText = status.AddComponent<Text>();
        statusText.Value = Alphabets;
        statusText.FontSize = 44f;
        statusText.Color = new Color(0.35f, 0.38f, 0.45f);
        statusText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 115f), new Vector2(860f, 60f));

        var rate = new Node("Frame Rate", panel);
        var rateText = rate.AddComponent<Text>();
        // Stays empty until the director has counted about a second of unscaled time and writes
        // the first rate.
        rateText.Value = "";
        rateText.FontSize = 38f;
        rateText.Color = new Color(0.35f, 0.38f, 0.45f);
        rateText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(860f, 50f));
        director.FrameRate = rateText;

        var buttonNode = new Node("Button", canvasNode);
        var buttonImage = buttonNode.AddComponent<Image>();
        buttonImage.Color = Accent;
        buttonImage.CornerRadius = 60f;
        buttonImage.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(560f, 160f));
        var button = buttonNode.AddComponent<Button>();
        // Each click plays the sound, logs the count and replaces the label's "Tap me" with
        // "Clicked 1", "Clicked 2" and so on, through the ButtonLabel handed over below.
        button.OnClick += director.OnButton;

        var label = new Node("Label", buttonNode);
        var labelText = label.AddComponent<Text>();
        labelText.Value = "Tap me";
        labelText.FontSize = 70f;
        labelText.Color = Color.White;
        labelText.Shadow = true;
        labelText.RectTransform.Stretch();
        director.ButtonLabel = labelText;
    }
}
