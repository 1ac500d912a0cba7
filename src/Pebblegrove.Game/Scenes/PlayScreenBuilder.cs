using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.PlayScreen;
using Pebblegrove.Game.UI;
using static Pebblegrove.Game.Scenes.UiSceneBuilder;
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
///   "Pause Container"  the pause overlay, a full-screen button (the bar lays a dim of its own over itself meanwhile).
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
    public const float ItemTileRadius = 40f;
    public const float WaveBannerWidth = 600f;
    public const float WaveBannerHeight = 170f;

    private const string TutoPath = "Textures/UI/Tutorial/";
    private const string VignettePath = "Textures/UI/vignette";
    private const string CirclePath = "Textures/UI/circle";

    // the item screen's colours of the three items
    public static readonly Color NoCrashColor = ItemScreenBuilder.ItemNoCrashColor;
    public static readonly Color SameColorColor = ItemScreenBuilder.ItemColorColor;
    public static readonly Color SlowColor = ItemScreenBuilder.ItemSlowColor;
    public static readonly Color EffectBarColor = Color.FromHex("#FFC93C");
    public static readonly Color BusyColor = new(0.05f, 0.04f, 0.1f, 0.55f);
    public static readonly Color WaveRibbonColor = Color.FromHex("#FF8A1F");
    public static readonly Color WaveTextDepthColor = Color.FromHex("#B04A00");
    public const int WaveTextDepthSteps = 16;

    public static void Build(UiSceneBuilder b)
    {
        var panel = b.AddPanel<RkUIPlayPanel>(PanelName);
        var play = panel.GetComponent<RkUIPlayPanel>()!;

        var damage = Stretched(new Node(RkUIPlayPanel.DamageEffectName, panel));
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
        rect.Pivot = Top;
        rect.AnchoredPosition = new Vector2(0f, -(NaviBarHeight + b.TopInset));
        rect.SizeDelta = new Vector2(0f, TopBarHeight);

        AddBarBase(bar);
        var fillNode = Stretched(new Node(RkNodeNames.BgFill, bar));
        var fill = fillNode.AddComponent<Image>();
        fill.Color = RkConst.PlayBarBgDefaultColor;
        fill.RaycastTarget = true; // taps on the bar never reach the board
        play.bgFillImg = fill;

        var gradient = AddImage(bar, RkNodeNames.BgGradient, GradientPath, RkConst.PlayBarBgDefaultColor,
            Bottom, Vector2.Zero, new Vector2(b.Width, 56f), Top);
        gradient.PreserveAspect = false;
        play.bgGradientImg = gradient;

        var items = AddRect(bar, ItemContainerName, Center, new Vector2(-70f, 0f),
            new Vector2(ItemBtnSpacing * 3f, TopBarHeight));
        items.AddComponent<RkUIPlayItemContainer>();
        AddItemButton<RkUIPlayItemNoCrashBtn>(items, RkUIPlayItemContainer.NoCrashBtnName, -ItemBtnSpacing, NoCrashColor, "item_nocrash");
        AddItemButton<RkUIPlayItemColorBtn>(items, RkUIPlayItemContainer.ColorBtnName, 0f, SameColorColor, "item_color");
        AddItemButton<RkUIPlayItemSlowBtn>(items, RkUIPlayItemContainer.SlowBtnName, ItemBtnSpacing, SlowColor, "item_slow");

        var help = AddRoundButton(bar, TutoBtnName, Right, new Vector2(-96f, 0f), 112f, RkUIStyle.Blue, "help");
        help.AddComponent<RkUIPlayTutoBtn>();
    }

    /// <summary>A rounded tile in the item's colour with its icon, the busy cover, the effect bar and the stock badge.</summary>
    private static void AddItemButton<T>(Node parent, string name, float x, Color tile, string icon) where T : RkUIPlayItemBtn, new()
    {
        var size = new Vector2(ItemBtnSize, ItemBtnSize);
        var node = AddRect(parent, name, Center, new Vector2(x, -4f), size);
        var button = node.AddComponent<Button>();
        button.PressedScale = 0.92f;

        AddRounded(node, RkUIPlayItemBtn.BgName, Center, Vector2.Zero, size, tile, ItemTileRadius, raycast: true);
        AddRounded(node, "Icon Plate", Center, new Vector2(0f, 10f), new Vector2(110f, 110f), new Color(1f, 1f, 1f, 0.95f), 30f);
        AddImage(node, RkNodeNames.Icon, ColorIconPath + icon, Color.White, Center, new Vector2(0f, 10f), new Vector2(96f, 96f));

        // The busy cover unwinds like a clock over the use delay, in the tile's own rounded shape.
        var busy = AddImage(node, RkUIPlayItemBtn.ProgressActiveItemName, null, BusyColor, Center, Vector2.Zero, size);
        busy.PreserveAspect = false;
        busy.CornerRadius = ItemTileRadius;
        busy.FillMethod = FillMethod.Radial360;
        busy.FillOrigin = 2;
        busy.FillClockwise = false;

        var effect = AddImage(node, RkUIPlayItemBtn.ProgressUsingItemName, null, EffectBarColor, Bottom,
            new Vector2(0f, 15f), new Vector2(ItemBtnSize - 28f, 20f));
        effect.CornerRadius = 10f;
        effect.FillMethod = FillMethod.Horizontal;
        effect.FillOrigin = 0;

        AddImage(node, "Count Badge", CirclePath, Color.White, BottomRight, new Vector2(-6f, 6f), new Vector2(62f, 62f));
        var count = AddText(node, RkUIPlayItemBtn.CountName, null, 38f, RkUIStyle.Ink, BottomRight, new Vector2(-6f, 8f),
            new Vector2(62f, 62f));
        count.Value = "0";

        node.AddComponent<T>();
    }

    // ---------------------------------------------------------------- wave banner

    private static void BuildWaveBanner(Node panel)
    {
        var wave = AddRect(panel, RkUIPlayPanel.WaveName, Center, new Vector2(0f, 320f), new Vector2(WaveBannerWidth, WaveBannerHeight));
        var ribbon = AddImage(wave, "Ribbon", RibbonPath, WaveRibbonColor, Center, Vector2.Zero, new Vector2(WaveBannerWidth, WaveBannerHeight));
        ribbon.PreserveAspect = false;
        var text = AddText(wave, RkUIPlayWaveInfo.TextName, null, 104f, Color.White, Center, new Vector2(0f, 6f),
            new Vector2(WaveBannerWidth, WaveBannerHeight));
        text.Value = "WAVE 1";
        text.Shadow = true;
        // a solid darker orange block under the letters: at rest it reads as their depth, not as a second text
        text.ShadowColor = WaveTextDepthColor;
        text.ShadowSteps = WaveTextDepthSteps;
        text.ShadowOffset = RkUIPlayWaveInfo.vec2WaveTextShadowStartDist;
        wave.AddComponent<RkUIPlayWaveInfo>();
    }

    // ---------------------------------------------------------------- pause overlay

    private static void BuildPause(Node panel)
    {
        var pause = Stretched(new Node(PauseContainerName, panel));
        var dim = pause.AddComponent<Image>();
        dim.Color = RkUIPlayPauseContainer.DimColor;
        dim.RaycastTarget = true;
        // the whole overlay is the button: a tap anywhere resumes
        pause.AddComponent<Button>().PressedScale = 1f;

        var card = AddRounded(pause, RkNodeNames.Card, Center, new Vector2(0f, 40f), new Vector2(760f, 470f), new Color(1f, 1f, 1f, 0.96f),
            RkUIStyle.PanelCornerRadius).Node;

        var disc = AddRounded(card, "Icon Bg", Top, Vector2.Zero, new Vector2(220f, 220f), RkUIStyle.Orange, 110f).Node;
        AddImage(disc, RkNodeNames.Icon, IconPath + "pause", Color.White, Center, Vector2.Zero, new Vector2(120f, 120f));

        AddText(card, RkNodeNames.Title, "Play/Paused", 100f, RkUIStyle.Ink, Center, new Vector2(0f, 10f), new Vector2(600f, 130f));

        var hint = AddRounded(card, "Hint", Bottom, new Vector2(0f, 95f), new Vector2(680f, 100f), RkUIStyle.Green, 50f).Node;
        AddImage(hint, RkNodeNames.Icon, IconPath + "play", Color.White, Left, new Vector2(60f, 0f), new Vector2(56f, 56f));
        AddText(hint, RkNodeNames.Text, "Play/Tap To Resume", RkUIStyle.BodyFontSize, Color.White, Center, new Vector2(40f, 0f), new Vector2(550f, 90f));

        pause.AddComponent<RkUIPlayPauseContainer>();
    }

    // ---------------------------------------------------------------- tutorial

    public static readonly Color TutoCardColor = new(1f, 1f, 1f, 1f);
    public static readonly Color LessonPlateColor = Color.FromHex("#EEF3FA");
    public static readonly Color PathColor = Color.FromHex("#EED39A");

    private static void BuildTutorial(UiSceneBuilder b, Node panel)
    {
        var tuto = Stretched(new Node(TutoContainerName, panel));
        var dim = tuto.AddComponent<Image>();
        dim.Color = RkUIStyle.Dim;
        dim.RaycastTarget = true; // the board waits beneath

        // the card fills the space between the top bar and the bottom of the screen
        float w = b.CardWidth;
        float top = b.Height - (NaviBarHeight + b.TopInset + TopBarHeight + 30f);
        const float bottom = 100f;
        float h = top - bottom;
        var card = b.AddCard(tuto, RkNodeNames.Bg, new Vector2(w, h), new Vector2(0f, (top + bottom) * 0.5f - b.Height * 0.5f));
        var cardImg = card.GetComponent<Image>()!;
        cardImg.Color = TutoCardColor;
        cardImg.RaycastTarget = false;
        AddText(card, RkNodeNames.Title, "Tuto/Title", RkUIStyle.TitleFontSize, RkUIStyle.Ink, Top, new Vector2(0f, -80f), new Vector2(w - 80f, 100f));

        const float titleSpace = 150f, buttonSpace = 210f, gap = 30f;
        float available = h - titleSpace - buttonSpace - gap * 2f;
        float changeDirHeight = available * 0.68f;
        float sameShapeHeight = available - changeDirHeight;
        BuildChangeDirLesson(card, w, -titleSpace, changeDirHeight);
        BuildSameShapeLesson(card, w, -titleSpace - changeDirHeight - gap, sameShapeHeight);

        var close = AddButton(card, RkUIPlayTutoContainer.CloseBtnName, Bottom, new Vector2(0f, 105f),
            new Vector2(Math.Min(560f, w - 140f), 140f), RkUIStyle.Green, "Tuto/Close", Color.White, "check");
        close.AddComponent<RkUIPlayTutoCloseBtn>();

        tuto.AddComponent<RkUIPlayTutoContainer>();
    }

    /// <summary>A soft plate behind one lesson, with its number in the corner.</summary>
    private static Node AddLessonPlate(Node card, string name, float w, float y, float height, string number)
    {
        var lesson = AddRect(card, name, Top, new Vector2(0f, y), new Vector2(w - 60f, height), Top);
        lesson.AddComponent<CanvasGroup>();
        AddRounded(lesson, "Plate", Center, Vector2.Zero, new Vector2(w - 60f, height), LessonPlateColor, 36f);

        var badge = AddRounded(lesson, "Number", TopLeft, new Vector2(54f, -54f), new Vector2(68f, 68f), RkUIStyle.Orange, 34f);
        var digit = AddText(badge.Node, RkNodeNames.Text, null, 44f, Color.White, Center, new Vector2(0f, 2f), new Vector2(68f, 68f));
        digit.Value = number;
        return lesson;
    }

    // The junction picture shows 1.5 board units each way from the junction, the board seen along its
    // diagonal with rows squashed as its camera squashes them; its junction lies 16 px of 512 above the
    // picture's centre. The lesson lays the board's own signs and arrow on it at the board's sizes.
    private const float PicturePatchHalf = 1.5f;
    private const float PictureSquash = 0.9f;
    private const float PictureCenterRaise = 16f / 512f;
    private const float PictureTop = 0.436f, PictureBottom = 0.486f; // grass and earth, from the junction, per picture side
    private const float Diagonal = 0.70710678f;
    private const string SignPlatePath = "Textures/Board/sign_plate";
    private const string DirArrowPath = "Textures/Board/dir_arrow";

    /// <summary>Board units to the picture's units for a picture of the given side.</summary>
    private static float PictureUnit(float size) => size * 248f / (2f * Diagonal * PicturePatchHalf) / 512f;

    /// <summary>Where a point of the board (x East, z North, from the junction) shows on the picture.</summary>
    private static Vector2 OnPicture(float x, float z, float unit) =>
        new(unit * Diagonal * (x + z), -unit * Diagonal * PictureSquash * (x - z));

    private static void BuildChangeDirLesson(Node card, float w, float y, float height)
    {
        var lesson = AddLessonPlate(card, RkUIPlayTutoContainer.ChangeDirContainerName, w, y, height, "1");
        var changeDir = lesson.AddComponent<RkUIPlayTutoChangeDirContainer>();
        changeDir.arrowDirSprite = ResourceLoader.Load<Sprite>(TutoPath + "sign_lit");
        changeDir.arrowEmptySprite = ResourceLoader.Load<Sprite>(SignPlatePath);

        // the caption on top, clear of the number badge: the hand comes down from above onto the signs and never reaches it
        const float captionTop = 26f, captionHeight = 110f, captionSpace = captionTop + captionHeight + 10f;
        var caption = AddText(lesson, RkNodeNames.TutoCaption, "Tuto/Change Direction", RkUIStyle.BodyFontSize, RkUIStyle.Ink,
            Top, new Vector2(0f, -captionTop - captionHeight * 0.5f), new Vector2(w - 60f - 2f * 100f, captionHeight));
        caption.Wrap = true;

        float size = Math.Min(w - 160f, (height - captionSpace - 16f) / (PictureTop + PictureBottom));
        float unit = PictureUnit(size);
        var centre = new Vector2(0f, height * 0.5f - captionSpace - PictureTop * size);
        AddImage(lesson, "Junction", TutoPath + "junction", Color.White, Center, centre - new Vector2(0f, PictureCenterRaise * size),
            new Vector2(size, size));

        // LT, LB, RB, RT: left-top, left-bottom, right-bottom, right-top: the West, South, East and North signs
        const float d = WorldSceneBuilder.SignDistance;
        AddCorner(lesson, RkNodeNames.TutoLT, OnPicture(-d, 0f, unit), centre, unit);
        AddCorner(lesson, RkNodeNames.TutoLB, OnPicture(0f, -d, unit), centre, unit);
        AddCorner(lesson, RkNodeNames.TutoRB, OnPicture(d, 0f, unit), centre, unit);
        AddCorner(lesson, RkNodeNames.TutoRT, OnPicture(0f, d, unit), centre, unit);

        // the junction's own direction arrow, which turns to the tapped sign as on the board
        float arrowSide = RkTDWorldMeshes.ArrowSize * unit;
        var arrow = AddImage(lesson, RkNodeNames.DirArrow, DirArrowPath, Color.White, Center, centre, new Vector2(arrowSide, arrowSide));
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, RkUIPlayTutoChangeDirContainer.AngleOf(OnPicture(0f, 1f, unit)));
        arrow.RaycastTarget = false;
    }

    private static void AddCorner(Node lesson, string name, Vector2 offset, Vector2 centre, float unit)
    {
        // the board's sign plate at its board size, its arrow turned outwards along its road
        float signSide = RkTDWorldMeshes.SignHalfSize * 2f * RkTDPlatformSign.Size * unit;
        var corner = AddRect(lesson, name, Center, centre + offset, new Vector2(signSide, signSide));
        var sign = AddImage(corner, RkNodeNames.TutoArrow, SignPlatePath, Color.White, Center, Vector2.Zero, new Vector2(signSide, signSide));
        sign.Transform.LocalEulerAngles = new Vector3(0f, 0f, RkUIPlayTutoChangeDirContainer.AngleOf(offset));

        AddImage(corner, RkNodeNames.TutoTapEffect, TutoPath + "tap_effect", new Color(1f, 1f, 1f, 0f), Center, Vector2.Zero,
            new Vector2(signSide * 1.7f, signSide * 1.7f));

        // the fingertip (96, 14 px of 256) rests on the sign and the hand scales about it
        float hand = unit * 1.25f;
        AddImage(corner, RkNodeNames.TutoHand, TutoPath + "hand", new Color(1f, 1f, 1f, 0f), Center, Vector2.Zero,
            new Vector2(hand, hand), new Vector2(96f / 256f, 1f - 14f / 256f));

        corner.AddComponent<RkUIPlayTutoChangeDirObj>();
    }

    private static void BuildSameShapeLesson(Node card, float w, float y, float height)
    {
        var lesson = AddLessonPlate(card, RkUIPlayTutoContainer.SameShapeContainerName, w, y, height, "2");
        const float captionSpace = 130f;
        float row = captionSpace * 0.5f + 6f;
        float pic = Math.Min(150f, height - captionSpace - 30f);
        float step = Math.Min(250f, (w - 300f) * 0.5f);

        // a sand road from the cube to its goal
        AddRounded(lesson, "Path", Center, new Vector2(0f, row - pic * 0.08f), new Vector2(step * 2f, pic * 0.5f), PathColor, pic * 0.25f);

        AddImage(lesson, RkNodeNames.TutoGoal, TutoPath + "goal", Color.White, Center, new Vector2(step, row), new Vector2(pic * 1.1f, pic * 1.1f));
        var arrow = AddImage(lesson, RkNodeNames.TutoArrow, TutoPath + "path_arrow", Color.White, Center, new Vector2(0f, row),
            new Vector2(pic * 0.7f, pic * 0.7f));
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        AddImage(lesson, RkNodeNames.TutoCube, TutoPath + "cube", Color.White, Center, new Vector2(-step, row), new Vector2(pic, pic));

        var caption = AddText(lesson, RkNodeNames.TutoCaption, "Tuto/Same Shape", RkUIStyle.BodyFontSize, RkUIStyle.Ink, Bottom,
            new Vector2(0f, 68f), new Vector2(w - 140f, 100f));
        caption.Wrap = true;

        lesson.AddComponent<RkUIPlayTutoSameShapeContainer>();
    }
}
