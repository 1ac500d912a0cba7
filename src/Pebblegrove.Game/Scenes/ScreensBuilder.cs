/*
 * Builds the node trees of the home, item, item reward and result panels. Each Build method adds
 * its panel to the given UiSceneBuilder, then places children by offsets from the card width and
 * from PanelTop. AddFacedButton, AddRounded and AddFg draw the shared button and card shapes,
 * while AddMenuButton, AddScoreRow and BuildContinue return a behaviour component for the caller
 * to link. BuildHome and BuildResult store such links in the panel's fields; the two item screens
 * only attach components and name their nodes. No Build method uses what another one made, and the
 * static fields are fixed values.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Render;
using Pebblegrove.Engine.Ui;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.Services;
using Pebblegrove.Game.UI;
using static Pebblegrove.Game.Scenes.UiSceneBuilder;
using ResourceLoader = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// Layouts of the screens around a run, each a scene panel under "UI Root/Panels":
///   "Home Panel"         the game's name, the play button "Play Btn" and the menu row "Menu" (daily
///                        challenges, daily rewards, leaderboard, achievements) with their badges;
///   "Item Panel"         "Bg", the title, "List Container" with "No Crash Btn", "Color Btn", "Slow Btn"
///                        (each: "Card", "Icon", "Item Count", "Coin Amount", "Add Btn" with "Title" and "Fg",
///                        "Desc", "Line"), the free item offer "Random Item Container" and "Play Btn";
///   "Item Reward Panel"  "Bg" and "Content Container/Content" with the focus glow, icon and description;
///   "Result Panel"       "Bg", "Lure Container", "Best Score Container", "Curr Score Container" (each with
///                        "Score"), "Continue Container" with "Coin Btn", "Reward Video Btn", "Close Btn",
///                        and "Small Share Btn".
/// </summary>
public static class ScreensBuilder
{
    public const string EmblemPath = "Textures/UI/Logo/emblem";
    public const string ColorIconPath = "Textures/UI/Icons/Color/";
    public const string EmphasisPathPrefix = "Textures/FX/emphasis_";
    public const int EmphasisFrameCount = 6;
    public const string PanelShadowPath = "Textures/UI/panel_shadow";

    public static readonly Color TitleColor = new(0.16f, 0.27f, 0.36f, 1f);
    public static readonly Color ShadowColor = new(0.1f, 0.05f, 0.2f, 0.22f);
    public static readonly Color FgColor = new(0.93f, 0.93f, 0.95f, 0.88f);
    public static readonly Color ItemNoCrashColor = Color.FromHex("#3A8DF0");
    public static readonly Color ItemColorColor = Color.FromHex("#B15BEA");
    public static readonly Color ItemSlowColor = Color.FromHex("#3DB86A");

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);

    // ---------------------------------------------------------------- shared pieces

    /// <summary>
    /// A button drawn as a soft shadow, a rounded face and its label: the node carries the Button (and
    /// takes the taps of its face), so a scale on it moves the whole button.
    /// </summary>
    public static Node AddFacedButton(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string? labelTerm, Color labelColor, string? icon, float fontSize, float? radius = null)
    {
        // The node itself gets no image, so its Button relies on the face child for taps, and the
        // shadow and shine are taken out of raycasts. Shadow, face and shine are made before the
        // label and icon so that those lie on top, and whatever a caller adds to the returned node
        // later lies above them all.
        var node = AddRect(parent, name, anchor, position, size);
        node.AddComponent<Button>();
        // Without a given radius the corner is the style's value plus 8, capped at half the
        // height, where the ends are already half circles. A given radius is used unchanged, so
        // the caller has to respect that limit: 100 on the 200 high home play button is exactly
        // half.
        float r = radius ?? Math.Min(RkUIStyle.ButtonCornerRadius + 8f, size.Y * 0.5f);
        var shadow = AddRect(node, "Shadow", Center, new Vector2(0f, -10f), size);
        var shadowImg = shadow.AddComponent<Image>();
        shadowImg.Color = ShadowColor;
        shadowImg.CornerRadius = r;
        shadowImg.RaycastTarget = false;
        var face = AddRect(node, RkNodeNames.Face, Center, Vector2.Zero, size);
        var faceImg = face.AddComponent<Image>();
        faceImg.Color = color;
        faceImg.CornerRadius = r;
        // a lighter band on the upper half gives the face some depth
        var shine = AddRect(face, "Shine", Top, new Vector2(0f, -size.Y * 0.25f + 2f), new Vector2(size.X - r * 0.6f, size.Y * 0.42f));
        var shineImg = shine.AddComponent<Image>();
        shineImg.Color = new Color(1f, 1f, 1f, 0.16f);
        // At most half of the band's own height (0.42 / 2 = 0.21). On a face 200 high the band is
        // 84 high and centred 48 below the top, so it covers 6 to 90 and ends short of the middle.
        shineImg.CornerRadius = Math.Min(r, size.Y * 0.21f);
        shineImg.RaycastTarget = false;

        // The two optional arguments give four cases: with neither, the face stays bare for the
        // caller to fill; one alone is centred; both together are arranged as a row, which is why
        // the label is kept in a variable.
        Text? label = null;
        if (labelTerm != null)
        {
            label = AddText(node, RkNodeNames.Label, labelTerm, fontSize, labelColor, Center, Vector2.Zero, new Vector2(size.X - 40f, size.Y));
            label.Shadow = true;
            label.ShadowColor = new Color(0f, 0f, 0f, 0.18f);
            label.ShadowOffset = new Vector2(0f, -4f);
        }
        if (icon != null)
        {
            float iconSize = Math.Min(size.Y * 0.56f, 104f);
            var iconImg = AddImage(node, RkNodeNames.Icon, IconPath + icon, labelColor, Center, Vector2.Zero, new Vector2(iconSize, iconSize));
            if (label != null)
            {
                // icon and label side by side, the pair centred on the face (again after every change of language)
                var row = node.AddComponent<RkUIIconLabelRow>();
                row.icon = RectTransform.Of(iconImg.Node);
                row.label = label;
                // The spacing is read from the new component, so the row has to exist before this
                // sum. On a 660 by 200 button the icon is 104 (200 * 0.56 = 112, capped), which
                // leaves 496 minus the spacing for the label, with 60 kept as margin. Layout comes
                // last, once icon, label and width are set.
                row.maxLabelWidth = size.X - iconSize - row.spacing - 60f;
                row.Layout();
            }
        }
        return node;
    }

    /// <summary>
    /// Raycasts are off unless asked for, so a shadow, badge or cover does not take the tap meant
    /// for the button it decorates. A shape that is itself the tappable surface of a Button, such
    /// as a menu tile or an item card, has to pass raycast: true.
    /// </summary>
    private static Image AddRounded(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius,
        Vector2? pivot = null, bool raycast = false)
    {
        var node = AddRect(parent, name, anchor, position, size, pivot);
        var img = node.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>An unavailable look over a button: a pale rounded cover.</summary>
    private static Node AddFg(Node button, Vector2 size, float radius)
    {
        // Size and radius should equal those of the button's face, or the face shows around the
        // cover. The moment of the call decides what is veiled: content added to the button
        // afterwards stays above the cover.
        var fg = AddRounded(button, RkNodeNames.Fg, Center, Vector2.Zero, size, FgColor, radius);
        return fg.Node;
    }

    /// <summary>
    /// Negative because y runs upward from the top anchor: a bar of 120 and an inset of 40 would
    /// give -(120 + 40 + 24) = -184. Callers subtract from it to go further down.
    /// </summary>
    private static float PanelTop(UiSceneBuilder b) => -(NaviBarHeight + b.TopInset + 24f);

    // ---------------------------------------------------------------- home

    public static void BuildHome(UiSceneBuilder b)
    {
        var node = b.AddPanel<RkUIHomePanel>("Home Panel");
        var panel = node.GetComponent<RkUIHomePanel>()!;
        float top = PanelTop(b);

        // the game's name over the drifting board
        var title = AddRect(node, RkNodeNames.Title, Top, new Vector2(0f, top - 20f), new Vector2(b.CardWidth, 420f), Top);
        // Emblem and name split the title rect into fixed slices: the emblem takes the top 250 and
        // the name the next 160, together 410 of the 420. A different emblem height needs the
        // name's -250 changed too.
        AddImage(title, "Emblem", EmblemPath, Color.White, Top, Vector2.Zero, new Vector2(250f, 250f), Top);
        var name = AddText(title, "Name", null, 128f, TitleColor, Top, new Vector2(0f, -250f), new Vector2(b.CardWidth, 160f),
            TextAnchor.MiddleCenter, Top);
        name.Value = RkConst.DisplayName;
        name.Outline = true;
        name.OutlineColor = Color.White;
        name.OutlineWidth = 8f;
        name.Shadow = true;
        name.ShadowColor = new Color(0f, 0f, 0f, 0.2f);
        name.ShadowOffset = new Vector2(0f, -8f);

        // Measured from the bottom edge, the play button covers 460 to 660 and the menu row 110 to
        // 350, which leaves 110 between them.
        var play = AddFacedButton(node, RkNodeNames.PlayBtn, Bottom, new Vector2(0f, 560f), new Vector2(Math.Min(660f, b.CardWidth - 120f), 200f),
            RkUIStyle.Orange, "Home/Play", Color.White, "play", 92f, 100f);
        play.AddComponent<RkUIHomeToItemBtn>();

        var menu = AddRect(node, "Menu", Bottom, new Vector2(0f, 230f), new Vector2(b.CardWidth, 240f));
        const float gap = 26f;
        // Four square tiles and three gaps have to fit the card: at width 900 each tile is (900 -
        // 78) / 4 = 205.5, and from 926 up they stay at 212. The 3 and 4 here and the 1.5 in
        // AddMenuButton all assume four buttons, so a fifth needs each of them changed.
        float size = Math.Min(212f, (b.CardWidth - 3f * gap) / 4f);
        var challenge = AddMenuButton<RkUIHomeMenuDailyChallengeBtn>(menu, "Daily Challenge Btn", 0, size, gap, "daily_challenge", "Home/Daily Challenge", out var chIcon, out var chFx);
        challenge.notiIconObj = chIcon;
        challenge.notiFocusEffectBg = chFx;
        var reward = AddMenuButton<RkUIHomeMenuDailyRewardBtn>(menu, "Daily Reward Btn", 1, size, gap, "gift", "Home/Daily Reward", out var rwIcon, out var rwFx);
        reward.notiIconObj = rwIcon;
        reward.notiFocusEffectBg = rwFx;
        var leaderboard = AddMenuButton<RkUIHomeMenuLeaderboardBtn>(menu, "Leaderboard Btn", 2, size, gap, "leaderboard", "Home/Leaderboard", out _, out _);
        var achievement = AddMenuButton<RkUIHomeMenuAchievementBtn>(menu, "Achievement Btn", 3, size, gap, "trophy", "Home/Achievement", out _, out _);

        ResultLureBuilder.AddHomeShareButton(node, top);

        panel.dailyChallengeBtn = challenge;
        panel.dailyRewardBtn = reward;
        // In the order of the indexes passed above, so a position in the array matches the
        // position on screen from left to right.
        panel.arrMenuBtn = [challenge, reward, leaderboard, achievement];
    }

    /// <summary>
    /// Builds one square menu tile and returns its behaviour component. The badge node and the glow
    /// come back through the out parameters for the two daily buttons; for other types both are
    /// null, which is why the leaderboard and achievement calls discard them.
    /// </summary>
    private static T AddMenuButton<T>(Node menu, string name, int index, float size, float gap, string colorIcon, string term,
        out Node? notiIcon, out RkUIFocusEffectBg? notiFx) where T : RkUIHomeMenuBtn, new()
    {
        // Centres the tiles about the middle of the row: with size 212 and gap 26 the step is 238,
        // so indexes 0 to 3 land at -357, -119, 119 and 357.
        float x = (index - 1.5f) * (size + gap);
        var node = AddRect(menu, name, Center, new Vector2(x, 0f), new Vector2(size, size));
        node.AddComponent<Button>();
        var btn = node.AddComponent<T>();
        AddRounded(node, "Shadow", Center, new Vector2(0f, -9f), new Vector2(size, size), ShadowColor, 46f);
        AddRounded(node, RkNodeNames.Bg, Center, Vector2.Zero, new Vector2(size, size), new Color(1f, 1f, 1f, 0.96f), 46f, raycast: true);
        AddImage(node, RkNodeNames.Icon, ColorIconPath + colorIcon, Color.White, Center, new Vector2(0f, size * 0.12f), new Vector2(size * 0.6f, size * 0.6f));
        var label = AddText(node, RkNodeNames.Label, term, size < 190f ? 27f : 30f, RkUIStyle.Ink, Center, new Vector2(0f, -size * 0.33f),
            new Vector2(size - 12f, 44f));
        label.Bold = true;

        notiIcon = null;
        notiFx = null;
        // Compares exact types, so a class derived from either daily button gets no badge, and a
        // new menu button that needs one has to be named here.
        if (typeof(T) == typeof(RkUIHomeMenuDailyChallengeBtn) || typeof(T) == typeof(RkUIHomeMenuDailyRewardBtn))
        {
            // Measured from the tile's centre, 16 in from its top right corner. On a tile of 212
            // that is (90, 90), so the 76 wide badge reaches 22 past the edge at 106. The glow is
            // made first so that the badge lies over it.
            var corner = new Vector2(size * 0.5f - 16f, size * 0.5f - 16f);
            notiFx = AddFocusEffect(node, "Noti Focus Effect Bg", Center, corner, 170f, RkUIStyle.Gold);
            notiIcon = AddImage(node, "Noti Icon", "Textures/UI/badge", Color.White, Center, corner, new Vector2(76f, 76f)).Node;
        }
        return btn;
    }

    // ---------------------------------------------------------------- item

    public static void BuildItem(UiSceneBuilder b)
    {
        var node = b.AddPanel<RkUIItemPanel>("Item Panel");
        b.AddPanelBg(node);
        float top = PanelTop(b);
        float w = b.CardWidth;

        AddText(node, RkNodeNames.Title, "Item/Title", RkUIStyle.TitleFontSize, RkUIStyle.Ink, Top, new Vector2(0f, top - 90f), new Vector2(w - 80f, 110f));

        float listWidth = w - 64f;
        var list = AddRect(node, RkNodeNames.ListContainer, Top, new Vector2(0f, top - 180f), new Vector2(listWidth, 800f), Top);
        list.AddComponent<RkUIItemListContainer>();
        AddItemButton(list, RkNodeNames.NoCrashBtn, 0, listWidth, ItemNoCrashColor, "item_nocrash", "Item/NoCrash", "Item/NoCrash Desc");
        AddItemButton(list, RkNodeNames.ColorBtn, 1, listWidth, ItemColorColor, "item_color", "Item/Color", "Item/Color Desc");
        AddItemButton(list, RkNodeNames.SlowBtn, 2, listWidth, ItemSlowColor, "item_slow", "Item/Slow", "Item/Slow Desc");

        // The offset repeats the list's own numbers: the list starts at top - 180 and is 800 high,
        // so the offer's upper edge lies 24 below it, at top - 1004. Moving or resizing the list
        // means changing this sum too.
        BuildRandomItemOffer(node, new Vector2(0f, top - 180f - 800f - 24f), listWidth);

        var play = AddFacedButton(node, RkNodeNames.PlayBtn, Bottom, new Vector2(0f, 200f), new Vector2(Math.Min(620f, w - 140f), 180f),
            RkUIStyle.Green, "Item/Play", Color.White, "play", 80f, 90f);
        play.AddComponent<RkUIItemToPlayBtn>();
    }

    /// <summary>
    /// Builds one row of the item list, with its measures taken from RkUIItemBtn: rows follow each
    /// other every Height, while the card takes only Height - CardGap, which leaves the gap beneath
    /// it. The description is placed below the card, outside the part a collapsed row shows.
    /// </summary>
    private static void AddItemButton(Node list, string name, int index, float width, Color color, string icon, string nameTerm, string descTerm)
    {
        var row = AddRect(list, name, Top, Vector2.Zero, new Vector2(width, RkUIItemBtn.Height), Top);
        row.Transform.LocalPosition = new Vector3(0f, -RkUIItemBtn.Height * index, 0f);
        row.AddComponent<Button>().PressedScale = 0.98f;
        row.AddComponent<RkUIItemBtn>();

        float header = RkUIItemBtn.Height - RkUIItemBtn.CardGap;
        AddRounded(row, RkNodeNames.CardShadow, Top, new Vector2(0f, -8f), new Vector2(width, header), ShadowColor, 40f, Top);
        AddRounded(row, RkNodeNames.Card, Top, Vector2.Zero, new Vector2(width, header), color, 40f, Top, raycast: true);

        float cy = -header * 0.5f;
        // cy is the card's middle, measured down from the row's top. The slot covers 28 to 172
        // across with the 124 wide picture 10 inside it, and the badge, centred at 162 and 50
        // lower, overlaps the slot's lower right corner.
        AddRounded(row, "Icon Slot", TopLeft, new Vector2(28f + 72f, cy), new Vector2(144f, 144f), new Color(1f, 1f, 1f, 0.92f), 36f);
        AddImage(row, RkNodeNames.Icon, ColorIconPath + icon, Color.White, TopLeft, new Vector2(28f + 72f, cy), new Vector2(124f, 124f));
        // the stock in a small round badge on the picture's corner
        var badge = AddRounded(row, "Count Badge", TopLeft, new Vector2(28f + 134f, cy - 50f), new Vector2(66f, 66f), RkUIStyle.Ink, 33f);
        var count = AddText(badge.Node, RkNodeNames.ItemCount, null, 38f, Color.White, Center, Vector2.Zero, new Vector2(66f, 60f));
        count.Value = "0";

        float textX = 210f;
        // The name starts at 210 and stops 270 short of the right edge, because the add button
        // occupies 28 to 264 from that edge. A row 836 wide leaves the name 356; a wider button
        // needs a larger 270.
        AddText(row, "Name", nameTerm, 52f, Color.White, TopLeft, new Vector2(textX, cy + 32f), new Vector2(width - textX - 270f, 70f),
            TextAnchor.MiddleLeft, Left).Shadow = true;
        AddImage(row, "Coin Icon", CoinIconPath, Color.White, TopLeft, new Vector2(textX + 22f, cy - 38f), new Vector2(46f, 46f));
        var price = AddText(row, RkNodeNames.CoinAmount, null, 42f, Color.White, TopLeft, new Vector2(textX + 56f, cy - 38f), new Vector2(200f, 56f),
            TextAnchor.MiddleLeft, Left);
        price.Value = "100";

        var add = AddFacedButton(row, RkNodeNames.AddBtn, new Vector2(1f, 1f), new Vector2(-28f - 118f, cy), new Vector2(236f, 120f),
            RkUIStyle.Orange, null, Color.White, null, 46f, 40f);
        add.AddComponent<RkUIItemAddBtn>();
        // The cover goes in before the title, so the title stays above it. The continue buttons of
        // the result screen do the reverse: their cover is added after the captions and veils them
        // too.
        AddFg(add, new Vector2(236f, 120f), 40f);
        var addTitle = AddText(add, RkNodeNames.Title, RkUIItemAddBtn.TermAdd, 50f, Color.White, Center, Vector2.Zero, new Vector2(220f, 100f));
        addTitle.Shadow = true;
        addTitle.ShadowColor = new Color(0f, 0f, 0f, 0.18f);
        addTitle.ShadowOffset = new Vector2(0f, -3f);

        // Starts with alpha 0 just under the card, so the text takes its place but cannot be seen
        // until its colour is made opaque.
        var desc = AddText(row, RkNodeNames.Desc, descTerm, 40f, new Color(1f, 1f, 1f, 0f), Top, new Vector2(0f, -header - 4f),
            new Vector2(width - 80f, RkUIItemBtn.Height - 24f), TextAnchor.UpperLeft, Top);
        desc.Wrap = true;

        // the row's bottom edge: the accordion moves it, the card follows it
        AddRect(row, RkNodeNames.Line, Top, Vector2.Zero, new Vector2(width, 4f)).Transform.LocalPosition = new Vector3(0f, RkUIItemBtn.CollapsedLineY, 0f);
    }

    /// <summary>
    /// The pivot is the top edge, so position is where the offer begins and its 150 of height hang
    /// below that point.
    /// </summary>
    private static void BuildRandomItemOffer(Node panel, Vector2 position, float width)
    {
        var offer = AddRect(panel, "Random Item Container", Top, position, new Vector2(width, 150f), Top);
        offer.AddComponent<RkUIRandomItemContainer>();
        AddRounded(offer, RkNodeNames.Bg, Center, Vector2.Zero, new Vector2(width, 150f), new Color(1f, 0.96f, 0.86f, 1f), 40f);
        AddImage(offer, RkNodeNames.Icon, ColorIconPath + "video_ad", Color.White, Left, new Vector2(28f + 60f, 0f), new Vector2(110f, 110f));
        // What is left between icon and button: the text starts at 170, past the icon's right edge
        // at 143, and ends 290 from the right, 42 clear of the button, which takes 28 to 248. An
        // offer 836 wide leaves 376.
        float textWidth = width - 170f - 290f;
        AddText(offer, RkNodeNames.Title, "Item/Random Title", 44f, RkUIStyle.Ink, Left, new Vector2(170f, 30f), new Vector2(textWidth, 56f),
            TextAnchor.MiddleLeft, Left);
        var desc = AddText(offer, RkNodeNames.Desc, "Item/Random Desc", 30f, RkUIStyle.InkSoft, Left, new Vector2(170f, -24f), new Vector2(textWidth, 72f),
            TextAnchor.UpperLeft, new Vector2(0f, 1f));
        // Replaces the -24 passed to AddText. The pivot is the text's top left corner, so the box
        // hangs from 6 to -66 about the offer's centre line, within its lower edge at -75.
        RectTransform.Of(desc.Node)!.AnchoredPosition = new Vector2(170f, 6f);
        desc.Wrap = true;
        desc.LineSpacing = 1.0f;

        var btn = AddFacedButton(offer, RkNodeNames.PlayADBtn, Right, new Vector2(-28f - 110f, 0f), new Vector2(220f, 104f),
            RkUIStyle.Orange, null, Color.White, null, 44f, 40f);
        btn.AddComponent<RkUIRandomItemPlayADBtn>();
        AddFg(btn, new Vector2(220f, 104f), 40f);
        AddText(btn, RkNodeNames.Title, "Item/Random Btn", 44f, Color.White, Center, Vector2.Zero, new Vector2(200f, 90f));
    }

    /// <summary>
    /// Sets up places, not the final content: the description gets neither term nor text here, and
    /// the icon starts with the no-crash picture. Container and content both stretch over their
    /// parents, which makes the panel's centre the origin for the glow, icon and description.
    /// </summary>
    public static void BuildItemReward(UiSceneBuilder b)
    {
        var node = b.AddPanel<RkUIItemRewardPanel>("Item Reward Panel");
        b.AddPanelBg(node);
        float top = PanelTop(b);
        AddText(node, RkNodeNames.Title, "Item/Reward Title", RkUIStyle.TitleFontSize, RkUIStyle.Ink, Top, new Vector2(0f, top - 120f),
            new Vector2(b.CardWidth - 40f, 110f));
        var container = Stretched(new Node(RkNodeNames.ContentContainer, node));
        container.AddComponent<RkUIItemRewardContentContainer>();
        var content = Stretched(new Node(RkNodeNames.Content, container));
        // Glow and icon share the centre (0, 140), and the glow is made first to lie behind. The
        // icon covers -20 to 300 in height, well clear of the description, which hangs from -260
        // down to -520.
        AddFocusEffect(content, RkNodeNames.CoinFocusEffectBg, Center, new Vector2(0f, 140f), 760f, RkUIStyle.Gold);
        var icon = AddImage(content, RkNodeNames.ItemIcon, ColorIconPath + "item_nocrash", Color.White, Center, new Vector2(0f, 140f), new Vector2(320f, 320f));
        icon.PreserveAspect = true;
        var desc = AddText(content, RkNodeNames.ItemDesc, null, RkUIStyle.BodyFontSize, RkUIStyle.Ink, Center, new Vector2(0f, -260f),
            new Vector2(b.CardWidth - 160f, 260f), TextAnchor.UpperCenter, Top);
        desc.Wrap = true;
    }

    // ---------------------------------------------------------------- result

    public static void BuildResult(UiSceneBuilder b)
    {
        // The component is fetched back from the node because the containers made below are
        // assigned to its fields. ResultScreenBuilder.Build lays out a panel of the same name with
        // the same offsets, and a change made here does not reach it.
        var node = b.AddPanel<RkUIResultPanel>("Result Panel");
        var panel = node.GetComponent<RkUIResultPanel>()!;
        b.AddPanelBg(node);
        float top = PanelTop(b);
        float w = b.CardWidth;

        // the content column inside the white panel; the score rows' anchors are fractions of it
        var column = AddRect(node, RkNodeNames.Content, Top, new Vector2(0f, top), new Vector2(w, -top - 60f), Top);

        // a ribbon with the screen's title crowns the panel, clear of the bar above it
        // wide enough that a long language's title keeps air at the ribbon's ends, also when the column shrinks for an ad
        float ribbonW = Math.Min(760f, w - 40f);
        var ribbon = AddImage(column, "Title Ribbon", "Textures/UI/ribbon", RkUIStyle.Orange, Top, new Vector2(0f, -56f), new Vector2(ribbonW, 150f));
        ribbon.PreserveAspect = false;
        var title = AddText(ribbon.Node, RkNodeNames.Title, "Result/Title", 60f, Color.White, Center, new Vector2(0f, 10f), new Vector2(ribbonW - 220f, 90f));
        title.Shadow = true;
        title.ShadowColor = new Color(0.5f, 0.2f, 0f, 0.35f);
        title.ShadowOffset = new Vector2(0f, -4f);

        // a trophy on a golden burst between laurels fills the lure area's back; a lure's own card covers it
        var decor = AddRect(column, "Lure Decor", Top, new Vector2(0f, -LureTop - LureHeight * 0.5f), new Vector2(w - 60f, LureHeight));
        AddImage(decor, "Burst", "Textures/UI/Result/burst", new Color(1f, 1f, 1f, 0.9f), Center, Vector2.Zero, new Vector2(340f, 340f));
        var laurelL = AddImage(decor, "Laurel L", "Textures/UI/Result/laurel", Color.White, Center, new Vector2(-170f, -6f), new Vector2(130f, 260f));
        laurelL.PreserveAspect = false;
        var laurelR = AddImage(decor, "Laurel R", "Textures/UI/Result/laurel", Color.White, Center, new Vector2(170f, -6f), new Vector2(130f, 260f));
        laurelR.PreserveAspect = false;
        laurelR.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        AddImage(decor, "Trophy", ColorIconPath + "trophy", Color.White, Center, new Vector2(0f, 6f), new Vector2(190f, 190f));

        // Covers the same area as the decor although the numbers differ: this rect hangs by its
        // top edge at -150, while the decor is placed by its middle at -150 - 190 = -340.
        var lure = AddRect(column, "Lure Container", Top, new Vector2(0f, -LureTop), new Vector2(w - 60f, LureHeight), Top);
        lure.AddComponent<CanvasGroup>();
        panel.lureContainer = lure.AddComponent<RkUIResultLureContainer>();
        panel.lureContainer.decorObj = decor;
        ResultLureBuilder.Build(lure, panel.lureContainer, new Vector2(w - 60f, LureHeight));

        // Going down the column, with 30 between blocks, the best score row covers -560 to -720,
        // the current one -750 to -1030, and the continue block starts at -1060.
        float bestY = -LureTop - LureHeight - 30f;
        panel.bestScoreContainer = AddScoreRow<RkUIResultBestScoreContainer>(column, "Best Score Container", bestY, 160f, "Result/Best", false);
        float currY = bestY - 160f - 30f;
        panel.currScoreContainer = AddScoreRow<RkUIResultCurrScoreContainer>(column, "Curr Score Container", currY, 280f, "Result/Score", true);
        ResultScoreCheckBuilder.Add(panel.currScoreContainer.Node);

        // 235 is half the height of the two rows with their gap, (160 + 30 + 280) / 2, so the y of
        // -795 is their common middle. The x anchor of 0.87 lies to the right of the rows, which
        // end at 0.76.
        panel.smallShareBtn = ResultLureBuilder.BuildSmallShare(column, new Vector2(0.87f, 1f), new Vector2(0f, bestY - 235f));

        float continueTop = currY - 280f - 30f;
        panel.continueContainer = BuildContinue(column, continueTop, w);
    }

    /// <summary>The lure area's place in the result panel's content column.</summary>
    public const float LureTop = 150f;
    public const float LureHeight = 380f;

    /// <summary>
    /// y is the row's top edge. The width follows the column: anchors at 0.05 and 0.76 with a zero
    /// width delta give 0.71 of it, 639 in a column of 900. Both kinds of row share the plate and
    /// differ only in what is put on it.
    /// </summary>
    private static T AddScoreRow<T>(Node column, string name, float y, float height, string labelTerm, bool current) where T : RkUIResultScoreContainer, new()
    {
        // laid out reduced (beside the small share button); stretched to 0.95 for the share lure
        var node = new Node(name, column);
        var rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.05f, 1f);
        rect.AnchorMax = new Vector2(0.76f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, y);
        rect.SizeDelta = new Vector2(0f, height);
        node.AddComponent<CanvasGroup>();
        var container = node.AddComponent<T>();

        var plate = new Node("Plate", node);
        plate.AddComponent<RectTransform>().Stretch();
        var plateImg = plate.AddComponent<Image>();
        plateImg.Color = current ? new Color(1f, 0.95f, 0.86f, 1f) : new Color(0.93f, 0.95f, 1f, 1f);
        plateImg.CornerRadius = 44f;
        plateImg.RaycastTarget = false;

        if (current)
        {
            var emphasis = AddImage(node, "Emphasis", EmphasisPathPrefix + "0", Color.White, Center, new Vector2(0f, -20f), new Vector2(620f, 310f));
            emphasis.PreserveAspect = false;
            var banner = AddRounded(emphasis.Node, "New Best", Center, new Vector2(0f, height * 0.5f + 20f), new Vector2(330f, 62f), RkUIStyle.Pink, 31f);
            AddText(banner.Node, RkNodeNames.Label, "Result/New Best", 38f, Color.White, Center, Vector2.Zero, new Vector2(320f, 60f));
            // T is known here only as some RkUIResultScoreContainer, so the compiler needs the
            // detour through object. The cast holds because the call that passes current as true
            // also names RkUIResultCurrScoreContainer as T.
            var cur = (RkUIResultCurrScoreContainer)(object)container;
            cur.emphasisImg = emphasis;
            var frames = new Sprite?[EmphasisFrameCount];
            for (int i = 0; i < frames.Length; i++) frames[i] = ResourceLoader.Load<Sprite>(EmphasisPathPrefix + i);
            cur.arrEmphasisSprite = frames;

            AddText(node, RkNodeNames.Label, labelTerm, 42f, RkUIStyle.OrangeDark, Top, new Vector2(0f, -70f), new Vector2(400f, 56f));
            var score = AddText(node, RkNodeNames.Score, null, 150f, RkUIStyle.Ink, Center, new Vector2(0f, -42f), new Vector2(900f, 180f));
            score.Value = "0";
            // as wide as its row (reduced beside the small share button), shrinking for the longest scores
            var scoreRect = score.RectTransform;
            // Spread anchors change the meaning of SizeDelta's x from a width to a difference from
            // the row's width. The 900 given to AddText would then overshoot the row, so it is
            // replaced by -40, which leaves 20 free on each side.
            scoreRect.AnchorMin = new Vector2(0f, 0.5f);
            scoreRect.AnchorMax = new Vector2(1f, 0.5f);
            scoreRect.SizeDelta = new Vector2(-40f, 180f);
            score.MinFontSize = 150f * 0.25f;
            score.ShadowColor = new Color(1f, 0.55f, 0.1f, 0.55f);
            score.ShadowOffset = new Vector2(0f, -8f);
        }
        else
        {
            // From the left, the crown covers 40 to 140 and the label's box 160 to 310, while the
            // score is pinned 40 from the right edge and grows leftward. Long texts shrink, the
            // label to no less than 24.2 and the score to 16.8.
            AddImage(node, RkNodeNames.Icon, ColorIconPath + "crown", Color.White, Left, new Vector2(40f + 50f, 0f), new Vector2(100f, 100f));
            // the label gives way too: the record's longest best score needs most of a narrow row
            var label = AddText(node, RkNodeNames.Label, labelTerm, 44f, RkUIStyle.InkSoft, Left, new Vector2(160f, 0f), new Vector2(150f, 60f),
                TextAnchor.MiddleLeft, Left);
            label.MinFontSize = 44f * 0.55f;
            var score = AddText(node, RkNodeNames.Score, null, 84f, RkUIStyle.Ink, Right, new Vector2(-40f, 0f), new Vector2(520f, 110f),
                TextAnchor.MiddleRight, Right);
            score.Value = "0";
            // the record's longest best score still fits right of the label
            score.MinFontSize = 84f * 0.2f;
        }
        return container;
    }

    /// <summary>
    /// top is the block's upper edge, but the rect is placed by its middle, so half the height is
    /// taken off: -1060 becomes -1295. Measured from the block's bottom, the home button takes 15
    /// to 145, the two continue buttons 209 to 385 and the heading 410 to 470.
    /// </summary>
    private static RkUIResultContinueContainer BuildContinue(Node column, float top, float w)
    {
        float height = 470f;
        var node = AddRect(column, "Continue Container", Top, new Vector2(0f, top - height * 0.5f), new Vector2(w - 60f, height));
        node.AddComponent<CanvasGroup>();
        var container = node.AddComponent<RkUIResultContinueContainer>();

        AddText(node, RkNodeNames.Title, "Result/Continue Desc", 44f, RkUIStyle.InkSoft, Top, new Vector2(0f, -30f), new Vector2(w - 100f, 60f));

        // The cap takes hold from a column width of 940; at 900 each button is 400 wide, and the
        // pair with its gap fills the block's 840 exactly.
        float bw = Math.Min(420f, (w - 60f - 40f) * 0.5f);
        float bh = 176f;
        float by = 62f;
        var coin = AddFacedButton(node, RkNodeNames.CoinBtn, Center, new Vector2(-(bw * 0.5f + 20f), by), new Vector2(bw, bh),
            RkUIStyle.Orange, null, Color.White, null, 44f, 52f);
        coin.AddComponent<CanvasGroup>();
        var caption = AddText(coin, "Caption", "Result/Continue", 38f, Color.White, Center, new Vector2(0f, 38f), new Vector2(bw - 30f, 50f));
        caption.Shadow = true;
        caption.ShadowColor = new Color(0f, 0f, 0f, 0.18f);
        caption.ShadowOffset = new Vector2(0f, -3f);
        AddImage(coin, "Coin Icon", CoinIconPath, Color.White, Center, new Vector2(-56f, -30f), new Vector2(62f, 62f));
        var amount = AddText(coin, RkNodeNames.CoinAmount, null, 60f, Color.White, Center, new Vector2(34f, -30f), new Vector2(160f, 70f),
            TextAnchor.MiddleLeft, Left);
        amount.Value = "100";
        amount.Shadow = true;
        amount.ShadowColor = new Color(0f, 0f, 0f, 0.18f);
        amount.ShadowOffset = new Vector2(0f, -3f);
        AddFg(coin, new Vector2(bw, bh), 52f);
        coin.AddComponent<RkUIResultContinueCoinBtn>();

        var video = AddFacedButton(node, RkNodeNames.RewardVideoBtn, Center, new Vector2(bw * 0.5f + 20f, by), new Vector2(bw, bh),
            RkUIStyle.Green, null, Color.White, null, 44f, 52f);
        video.AddComponent<CanvasGroup>();
        var vcap = AddText(video, "Caption", "Result/Continue", 38f, Color.White, Center, new Vector2(0f, 38f), new Vector2(bw - 30f, 50f));
        vcap.Shadow = true;
        vcap.ShadowColor = new Color(0f, 0f, 0f, 0.18f);
        vcap.ShadowOffset = new Vector2(0f, -3f);
        var videoIcon = AddImage(video, "Video Icon", IconPath + "video", Color.White, Center, new Vector2(-74f, -30f), new Vector2(64f, 64f));
        var free = AddText(video, RkNodeNames.Label, "Result/Continue Video", 56f, Color.White, Center, new Vector2(30f, -30f), new Vector2(bw - 150f, 70f));
        var freeRow = video.AddComponent<RkUIIconLabelRow>();
        freeRow.icon = RectTransform.Of(videoIcon.Node);
        freeRow.label = free;
        freeRow.spacing = 14f;
        // The label gets what the 64 wide icon, the 14 of spacing and a margin of 30 leave over:
        // 312 on a button of 420, 292 on one of 400. Set before Layout, which arranges the pair by
        // these fields.
        freeRow.maxLabelWidth = bw - 64f - 14f - 30f;
        freeRow.Layout();
        free.Shadow = true;
        free.ShadowColor = new Color(0f, 0f, 0f, 0.18f);
        free.ShadowOffset = new Vector2(0f, -3f);
        AddFg(video, new Vector2(bw, bh), 52f);
        video.AddComponent<RkUIResultContinueVideoADBtn>();

        // Stays 160 narrower than the column up to its cap: 440 at a width of 600, and 520 from
        // 680 up. The radius of 65 is half the height, which makes the ends fully round.
        var home = AddFacedButton(node, RkNodeNames.CloseBtn, Bottom, new Vector2(0f, 80f), new Vector2(Math.Min(520f, w - 160f), 130f),
            RkUIStyle.Blue, "Result/Home", Color.White, "home", 56f, 65f);
        home.AddComponent<CanvasGroup>();
        home.AddComponent<RkUIResultToHomeBtn>();
        return container;
    }
}
