using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Render;
using Pebblegrove.Engine.Ui;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayScreen;
using Pebblegrove.Game.UI;
using ResourceLoader = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// The play screen's layout, under "UI Root/Panels/Play Panel", in drawing order:
///   "Damage Effect"    the red screen-edge flash (never takes a tap);
///   "Top Bar"          "Bg Fill" and "Bg Gradient" just below the navigation bar, the "Item Container"
///                      with "No Crash Btn", "Color Btn" and "Slow Btn", and the help button "Tuto Btn";
///   "Wave"             the wave banner: a ribbon with its "Text";
///   "Tuto Container"   the tutorial: "Change Direction Container" (the junction with "LT", "LB", "RB", "RT",
///                      each with "Arrow", "Tap Effect" and "Hand"), "Same Shape Container" ("Goal", "Arrow",
///                      "Cube") and "Close Btn";
///   "Pause Container"  the pause overlay, a full-screen button.
/// </summary>
public static class PlayScreenBuilder
{
    public const string PanelName = "Play Panel";
    public const string TopBarName = "Top Bar";
    public const string ItemContainerName = "Item Container";
    public const string TutoBtnName = "Tuto Btn";
    public const string TutoContainerName = "Tuto Container";
    public const string PauseContainerName = "Pause Container";

    public const float TopBarHeight = 176f;
    public const float ItemBtnSize = 148f;
    public const float ItemBtnSpacing = 184f;
    public const float WaveBannerWidth = 600f;
    public const float WaveBannerHeight = 170f;

    private const string TutoPath = "Textures/UI/Tutorial/";
    private const string ColorIconPath = "Textures/UI/Icons/Color/";
    private const string PanelSpritePath = "Textures/UI/panel";
    private const string RibbonPath = "Textures/UI/ribbon";
    private const string VignettePath = "Textures/UI/vignette";
    private const string CirclePath = "Textures/UI/circle";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static readonly Color NoCrashColor = Color.FromHex("#CFE6FF");
    public static readonly Color SameColorColor = Color.FromHex("#F6DCFF");
    public static readonly Color SlowColor = Color.FromHex("#D3F4DA");
    public static readonly Color EffectBarColor = Color.FromHex("#FFC93C");
    public static readonly Color BusyColor = new(0.05f, 0.04f, 0.1f, 0.55f);
    public static readonly Color WaveRibbonColor = Color.FromHex("#FF8A1F");
    public static readonly Color TutoArrowColor = Color.White;

    public static void Build(UiSceneBuilder b)
    {
        var panel = b.AddPanel<RkUIPlayPanel>(PanelName);
        var play = panel.GetComponent<RkUIPlayPanel>()!;

        var damage = UiSceneBuilder.Stretched(new Node(RkUIPlayPanel.DamageEffectName, panel));
        var damageImg = damage.AddComponent<Image>();
        damageImg.Sprite = ResourceLoader.Load<Sprite>(VignettePath);
        damageImg.Color = new Color(1f, 0f, 0f, 0f);
        damageImg.RaycastTarget = false;

        BuildTopBar(b, panel, play);
        BuildWaveBanner(panel);
        BuildTutorial(b, panel);
        BuildPause(panel);
    }

    // ---------------------------------------------------------------- top bar and item buttons

    private static void BuildTopBar(UiSceneBuilder b, Node panel, RkUIPlayPanel play)
    {
        var bar = new Node(TopBarName, panel);
        var rect = bar.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -(UiSceneBuilder.NaviBarHeight + b.TopInset));
        rect.SizeDelta = new Vector2(0f, TopBarHeight);

        var fillNode = UiSceneBuilder.Stretched(new Node("Bg Fill", bar));
        var fill = fillNode.AddComponent<Image>();
        fill.Color = RkConst.PlayBarBgDefaultColor;
        fill.RaycastTarget = true; // taps on the bar never reach the board
        play.bgFillImg = fill;

        var gradient = UiSceneBuilder.AddImage(bar, "Bg Gradient", UiSceneBuilder.GradientPath, RkConst.PlayBarBgDefaultColor,
            new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(b.Width, 56f), new Vector2(0.5f, 1f));
        gradient.PreserveAspect = false;
        play.bgGradientImg = gradient;

        var items = UiSceneBuilder.AddRect(bar, ItemContainerName, new Vector2(0.5f, 0.5f), new Vector2(-70f, 0f),
            new Vector2(ItemBtnSpacing * 3f, TopBarHeight));
        items.AddComponent<RkUIPlayItemContainer>();
        AddItemButton<RkUIPlayItemNoCrashBtn>(items, RkUIPlayItemContainer.NoCrashBtnName, -ItemBtnSpacing, NoCrashColor, "item_nocrash");
        AddItemButton<RkUIPlayItemColorBtn>(items, RkUIPlayItemContainer.ColorBtnName, 0f, SameColorColor, "item_color");
        AddItemButton<RkUIPlayItemSlowBtn>(items, RkUIPlayItemContainer.SlowBtnName, ItemBtnSpacing, SlowColor, "item_slow");

        var help = UiSceneBuilder.AddRoundButton(bar, TutoBtnName, new Vector2(1f, 0.5f), new Vector2(-96f, 0f), 112f, RkUIStyle.Blue, "help");
        help.AddComponent<RkUIPlayTutoBtn>();
    }

    /// <summary>A rounded tile with the item's icon, the busy cover, the effect bar and the stock badge.</summary>
    private static void AddItemButton<T>(Node parent, string name, float x, Color tile, string icon) where T : RkUIPlayItemBtn, new()
    {
        var size = new Vector2(ItemBtnSize, ItemBtnSize);
        var node = UiSceneBuilder.AddRect(parent, name, Centre, new Vector2(x, 4f), size);
        var button = node.AddComponent<Button>();
        button.PressedScale = 0.92f;

        var bg = UiSceneBuilder.AddRect(node, RkUIPlayItemBtn.BgName, Centre, Vector2.Zero, size);
        var bgImg = bg.AddComponent<Image>();
        bgImg.Color = tile;
        bgImg.CornerRadius = 40f;

        UiSceneBuilder.AddImage(node, "Icon", ColorIconPath + icon, Color.White, Centre, new Vector2(0f, 6f), new Vector2(116f, 116f));

        // The busy cover unwinds like a clock over the use delay.
        var busy = UiSceneBuilder.AddImage(node, RkUIPlayItemBtn.ProgressActiveItemName, PanelSpritePath, BusyColor, Centre, Vector2.Zero, size);
        busy.PreserveAspect = false;
        busy.FillMethod = FillMethod.Radial360;
        busy.FillOrigin = 2;
        busy.FillClockwise = false;

        var effect = UiSceneBuilder.AddImage(node, RkUIPlayItemBtn.ProgressUsingItemName, null, EffectBarColor, new Vector2(0.5f, 0f),
            new Vector2(0f, 18f), new Vector2(ItemBtnSize - 36f, 18f));
        effect.CornerRadius = 9f;
        effect.FillMethod = FillMethod.Horizontal;
        effect.FillOrigin = 0;

        var badge = UiSceneBuilder.AddImage(node, "Count Badge", CirclePath, Color.White, new Vector2(1f, 0f), new Vector2(-8f, 8f), new Vector2(64f, 64f));
        badge.Color = Color.White;
        var count = UiSceneBuilder.AddText(node, RkUIPlayItemBtn.CountName, null, 40f, RkUIStyle.Ink, new Vector2(1f, 0f), new Vector2(-8f, 8f),
            new Vector2(64f, 64f));
        count.Value = "0";

        node.AddComponent<T>();
    }

    // ---------------------------------------------------------------- wave banner

    private static void BuildWaveBanner(Node panel)
    {
        var wave = UiSceneBuilder.AddRect(panel, RkUIPlayPanel.WaveName, Centre, new Vector2(0f, 320f), new Vector2(WaveBannerWidth, WaveBannerHeight));
        var ribbon = UiSceneBuilder.AddImage(wave, "Ribbon", RibbonPath, WaveRibbonColor, Centre, Vector2.Zero, new Vector2(WaveBannerWidth, WaveBannerHeight));
        ribbon.PreserveAspect = false;
        var text = UiSceneBuilder.AddText(wave, RkUIPlayWaveInfo.TextName, null, 104f, Color.White, Centre, new Vector2(0f, 6f),
            new Vector2(WaveBannerWidth, WaveBannerHeight));
        text.Value = "WAVE 1";
        text.Shadow = true;
        text.ShadowColor = new Color(0.45f, 0.16f, 0f, 0.55f);
        text.ShadowOffset = RkUIPlayWaveInfo.vec2WaveTextShadowStartDist;
        wave.AddComponent<RkUIPlayWaveInfo>();
    }

    // ---------------------------------------------------------------- pause overlay

    private static void BuildPause(Node panel)
    {
        var pause = UiSceneBuilder.Stretched(new Node(PauseContainerName, panel));
        var dim = pause.AddComponent<Image>();
        dim.Color = new Color(0.08f, 0.06f, 0.14f, 0.6f);
        dim.RaycastTarget = true;
        pause.AddComponent<Button>().PressedScale = 1f;

        var disc = UiSceneBuilder.AddRect(pause, "Icon Bg", Centre, new Vector2(0f, 170f), new Vector2(260f, 260f));
        var discImg = disc.AddComponent<Image>();
        discImg.Color = Color.White;
        discImg.CornerRadius = 130f;
        discImg.RaycastTarget = false;
        UiSceneBuilder.AddImage(disc, "Icon", UiSceneBuilder.IconPath + "pause", RkUIStyle.Orange, Centre, Vector2.Zero, new Vector2(150f, 150f));

        var title = UiSceneBuilder.AddText(pause, "Title", "Play/Paused", 110f, Color.White, Centre, new Vector2(0f, -60f), new Vector2(1000f, 140f));
        title.Shadow = true;
        title.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        title.ShadowOffset = new Vector2(0f, -6f);
        var hint = UiSceneBuilder.AddText(pause, "Hint", "Play/Tap To Resume", RkUIStyle.BodyFontSize, new Color(1f, 1f, 1f, 0.85f), Centre,
            new Vector2(0f, -170f), new Vector2(1000f, 80f));
        hint.Shadow = true;
        hint.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
        hint.ShadowOffset = new Vector2(0f, -3f);

        pause.AddComponent<RkUIPlayPauseContainer>();
    }

    // ---------------------------------------------------------------- tutorial

    private static void BuildTutorial(UiSceneBuilder b, Node panel)
    {
        var tuto = UiSceneBuilder.Stretched(new Node(TutoContainerName, panel));
        var dim = tuto.AddComponent<Image>();
        dim.Color = RkUIStyle.Dim;
        dim.RaycastTarget = true; // the board waits beneath

        float w = b.CardWidth;
        var card = b.AddCard(tuto, "Bg", new Vector2(w, 1420f), new Vector2(0f, -60f));
        card.GetComponent<Image>()!.RaycastTarget = false;
        var top = new Vector2(0.5f, 1f);
        UiSceneBuilder.AddText(card, "Title", "Tuto/Title", RkUIStyle.TitleFontSize, RkUIStyle.Ink, top, new Vector2(0f, -84f), new Vector2(w - 80f, 100f));

        BuildChangeDirLesson(card, w);
        BuildSameShapeLesson(card, w);

        var close = UiSceneBuilder.AddButton(card, RkUIPlayTutoContainer.CloseBtnName, new Vector2(0.5f, 0f), new Vector2(0f, 120f),
            new Vector2(Math.Min(560f, w - 140f), 150f), RkUIStyle.Green, "Tuto/Close", Color.White, "check");
        close.AddComponent<RkUIPlayTutoCloseBtn>();

        tuto.AddComponent<RkUIPlayTutoContainer>();
    }

    // The junction picture's roads end at the middle of the diamond's edges; the arrows sit on them.
    private const float JunctionSize = 540f;
    private const float RoadDx = 0.5f * 128f / 512f;
    private const float RoadDy = 0.5f * 77f / 512f;

    private static void BuildChangeDirLesson(Node card, float w)
    {
        var top = new Vector2(0.5f, 1f);
        var lesson = UiSceneBuilder.AddRect(card, RkUIPlayTutoContainer.ChangeDirContainerName, top, new Vector2(0f, -470f),
            new Vector2(w - 80f, 640f));
        lesson.AddComponent<CanvasGroup>();
        var changeDir = lesson.AddComponent<RkUIPlayTutoChangeDirContainer>();
        changeDir.arrowDirSprite = ResourceLoader.Load<Sprite>(TutoPath + "arrow_dir");
        changeDir.arrowEmptySprite = ResourceLoader.Load<Sprite>(TutoPath + "arrow_empty");

        UiSceneBuilder.AddImage(lesson, "Junction", TutoPath + "junction", Color.White, Centre, new Vector2(0f, 50f),
            new Vector2(JunctionSize, JunctionSize));
        var caption = UiSceneBuilder.AddText(lesson, "Text", "Tuto/Change Direction", RkUIStyle.BodyFontSize, RkUIStyle.Ink, new Vector2(0.5f, 0f),
            new Vector2(0f, 30f), new Vector2(w - 120f, 110f));
        caption.Wrap = true;

        // LT, LB, RB, RT: left-top, left-bottom, right-bottom, right-top
        AddCorner(lesson, "LT", -1f, 1f);
        AddCorner(lesson, "LB", -1f, -1f);
        AddCorner(lesson, "RB", 1f, -1f);
        AddCorner(lesson, "RT", 1f, 1f);
    }

    private static void AddCorner(Node lesson, string name, float sx, float sy)
    {
        var dir = new Vector2(sx * RoadDx, sy * RoadDy) * JunctionSize;
        var pos = new Vector2(0f, 50f) + dir * 1.3f;
        var corner = UiSceneBuilder.AddRect(lesson, name, Centre, pos, new Vector2(120f, 120f));

        var arrow = UiSceneBuilder.AddImage(corner, "Arrow", TutoPath + "arrow_empty", TutoArrowColor, Centre, Vector2.Zero, new Vector2(110f, 110f));
        // the arrow picture points up; turn it outwards along its road
        float degrees = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - 90f;
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);

        var tap = UiSceneBuilder.AddImage(corner, "Tap Effect", TutoPath + "tap_effect", new Color(1f, 1f, 1f, 0f), Centre, Vector2.Zero,
            new Vector2(170f, 170f));
        tap.RaycastTarget = false;

        // the fingertip (96, 14 px of 256) rests on the arrow and the hand scales about it
        var hand = UiSceneBuilder.AddImage(corner, "Hand", TutoPath + "hand", new Color(1f, 1f, 1f, 0f), Centre, Vector2.Zero,
            new Vector2(190f, 190f), new Vector2(96f / 256f, 1f - 14f / 256f));
        hand.RaycastTarget = false;

        corner.AddComponent<RkUIPlayTutoChangeDirObj>();
    }

    private static void BuildSameShapeLesson(Node card, float w)
    {
        var top = new Vector2(0.5f, 1f);
        var lesson = UiSceneBuilder.AddRect(card, RkUIPlayTutoContainer.SameShapeContainerName, top, new Vector2(0f, -1000f),
            new Vector2(w - 80f, 300f));
        lesson.AddComponent<CanvasGroup>();

        float step = Math.Min(260f, (w - 280f) * 0.5f);
        UiSceneBuilder.AddImage(lesson, "Goal", TutoPath + "goal", Color.White, Centre, new Vector2(step, 60f), new Vector2(170f, 170f));
        var arrow = UiSceneBuilder.AddImage(lesson, "Arrow", TutoPath + "path_arrow", Color.White, Centre, new Vector2(0f, 60f), new Vector2(120f, 120f));
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        UiSceneBuilder.AddImage(lesson, "Cube", TutoPath + "cube", Color.White, Centre, new Vector2(-step, 60f), new Vector2(150f, 150f));

        var caption = UiSceneBuilder.AddText(lesson, "Text", "Tuto/Same Shape", RkUIStyle.BodyFontSize, RkUIStyle.Ink, new Vector2(0.5f, 0f),
            new Vector2(0f, 20f), new Vector2(w - 120f, 110f));
        caption.Wrap = true;

        lesson.AddComponent<RkUIPlayTutoSameShapeContainer>();
    }
}
