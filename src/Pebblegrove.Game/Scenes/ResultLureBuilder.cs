/*
 * Builds the node trees of the result screen's lures and of two further share buttons, and hands
 * their scripts the images, texts and nodes they work with. Build makes five lures over the same
 * area, stores the script of each in the lure container and hides none of them, so choosing what
 * shows is left to other code. BuildSmallShare and AddHomeShareButton are separate entries for
 * buttons outside that area. Offsets are worked out by hand from the size passed in, not read back
 * from the layout. Within a node, children are added back to front, so the order of the calls is
 * also the drawing order.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Services;
using Pebblegrove.Game.UI;
using static Pebblegrove.Game.Scenes.UiSceneBuilder;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// Layouts of the result screen's lures and of the share buttons, under "Lure Container":
///   "Big Share Btn"          "Screenshot Frame/Screenshot", "Desc", "Pill/Label";
///   "Coin Free Container"    "Coin Focus Effect Bg", "Coin Amount", "Get Btn" ("Label", "Fg");
///   "Leaderboard Container"  "Title Bar" ("Title", "Date"), "Item 0".."Item 3" ("Rank", "Name", "Score"), "Leaderboard Btn";
///   "Rate Container"         "Title", "Desc", "Star Container" ("Star 0".."Star 4"), "Rate Btn";
///   "Cross Promo Container"  "Landscape Mask/Landscape Container" ("Landscape L", "Landscape R"), "App Icon",
///                            "Title", "Desc", "Download Btn".
/// </summary>
public static class ResultLureBuilder
{
    /// <summary>
    /// The warm card of the coin and rate lures; the leaderboard and cross promotion cards are
    /// plain white.
    /// </summary>
    private static readonly Color CardColor = new(1f, 0.98f, 0.94f, 1f);
    private static readonly Color RowColor = new(0.93f, 0.95f, 1f, 1f);
    /// <summary>
    /// Shared by a card's shadow and its face, and by the big share button, so their outlines
    /// match.
    /// </summary>
    private const float Radius = 44f;

    /// <summary>
    /// The size must be that of the area itself: the containers stretch to the area, but the cards,
    /// text columns and buttons inside them are computed from this value and would not follow a
    /// different one.
    /// </summary>
    public static void Build(Node area, RkUIResultLureContainer lure, Vector2 size)
    {
        lure.bigShareBtn = BuildBigShare(area, size);
        lure.coinFreeContainer = BuildCoinFree(area, size);
        lure.leaderboardContainer = BuildLeaderboard(area, size);
        lure.rateContainer = BuildRate(area, size);
        lure.crossPromoContainer = BuildCrossPromo(area, size);
    }

    /// <summary>
    /// The root of a lure that is a card. It is first placed at the given size and then stretched,
    /// so the root follows the area while its contents keep the sizes computed from the size
    /// argument. The big share button does not come through here: it is a button of fixed size in
    /// the centre.
    /// </summary>
    private static Node AddLureNode(Node area, string name, Vector2 size)
    {
        var node = AddRect(area, name, Center, Vector2.Zero, size);
        RectTransform.Of(node)!.Stretch();
        return node;
    }

    /// <summary>
    /// Must be called before the lure's other content, since later children draw over it. The
    /// shadow goes in first, 10 units lower and of the same size, so only its lower rim shows under
    /// the face.
    /// </summary>
    private static Image AddCard(Node node, Vector2 size, Color color)
    {
        AddRounded(node, "Shadow", Center, new Vector2(0f, -10f), size, ShadowColor, Radius);
        return AddRounded(node, "Bg", Center, Vector2.Zero, size, color, Radius);
    }

    /// <summary>A frame that clips a picture of the screen's shape inside it (the share buttons' preview).</summary>
    private static Image AddPreviewFrame(Node parent, Vector2 anchor, Vector2 position, Vector2 frameSize)
    {
        // 16 units larger in both directions, which leaves a white rim of 8 around the frame. It
        // is a sibling of the frame, because as a child it would be clipped by the frame's mask.
        AddRounded(parent, "Screenshot Border", anchor, position, frameSize + new Vector2(16f, 16f), Color.White, 24f);
        var frame = AddRect(parent, "Screenshot Frame", anchor, position, frameSize);
        frame.AddComponent<RectMask>();
        // Fills the frame behind the picture, so the frame shows sky blue rather than a hole
        // wherever the picture is missing or transparent.
        AddRounded(frame, "Back", Center, Vector2.Zero, frameSize, new Color(0.55f, 0.78f, 0.95f, 1f), 0f);
        var shot = AddImage(frame, "Screenshot", null, Color.White, Center, Vector2.Zero, frameSize);
        // The picture is made to fill the frame exactly, so a screenshot of other proportions is
        // stretched instead of leaving bands.
        shot.PreserveAspect = false;
        return shot;
    }

    // ---- share ----

    private static RkUIResultShareBtn BuildBigShare(Node area, Vector2 size)
    {
        var node = AddFacedButton(area, "Big Share Btn", Center, Vector2.Zero, size, RkUIStyle.Blue, null, Color.White, null, 40f, Radius);
        node.AddComponent<CanvasGroup>();
        var btn = node.AddComponent<RkUIResultShareBtn>();
        // The frame keeps 40 units free above and below; its border takes 8 of them. Placed by its
        // centre at x = 40 + 100 = 140, it covers 40 to 240 from the left edge.
        var frameSize = new Vector2(200f, size.Y - 80f);
        btn.screenshotRawImg = AddPreviewFrame(node, Left, new Vector2(40f + frameSize.X * 0.5f, 0f), frameSize);

        // The text column starts 50 units right of the frame, at 290, and ends 40 before the right
        // edge: a size 900 wide gives 570 for the text.
        float textX = 40f + frameSize.X + 50f;
        float textW = size.X - textX - 40f;
        var desc = AddText(node, "Desc", "Lure/Share Desc", 50f, Color.White, Left, new Vector2(textX, 50f), new Vector2(textW, 150f),
            TextAnchor.MiddleCenter, Left);
        desc.Wrap = true;
        DropShadow(desc, new Color(0f, 0f, 0f, 0.18f), 4f);

        float pillW = Math.Min(440f, textW);
        // Placed by its centre, hence the half column width; the description above is placed by
        // its left edge instead.
        var pill = AddRounded(node, "Pill", Left, new Vector2(textX + textW * 0.5f, -90f), new Vector2(pillW, 110f), Color.White, 55f);
        var icon = AddImage(pill.Node, "Icon", IconPath + "share", RkUIStyle.Blue, Center, Vector2.Zero, new Vector2(56f, 56f));
        var label = AddText(pill.Node, "Label", "Lure/Share", 46f, RkUIStyle.Blue, Center, Vector2.Zero, new Vector2(pillW - 110f, 90f));
        var row = pill.Node.AddComponent<RkUIIconLabelRow>();
        row.icon = RectTransform.Of(icon.Node);
        row.label = label;
        // What the pill has left for the label after the 56 unit icon, the row's spacing and 44
        // units for the two ends. With a pill 440 wide that is 340 less the spacing. Layout comes
        // last because it needs the icon, the label and this limit to be set.
        row.maxLabelWidth = pillW - 56f - row.spacing - 44f;
        row.Layout();
        return btn;
    }

    /// <summary>The small share button beside the scores: a framed preview with a share badge.</summary>
    public static RkUIResultShareBtn BuildSmallShare(Node column, Vector2 anchor, Vector2 position)
    {
        var size = new Vector2(196f, 300f);
        var node = AddFacedButton(column, "Small Share Btn", anchor, position, size, Color.White, null, Color.White, null, 40f, 36f);
        node.AddComponent<CanvasGroup>();
        var btn = node.AddComponent<RkUIResultShareBtn>();
        // 14 units smaller on each side, so the button's own white face serves as the border and
        // AddPreviewFrame, which adds one, is not used.
        var frameSize = new Vector2(size.X - 28f, size.Y - 28f);
        var frame = AddRect(node, "Screenshot Frame", Center, Vector2.Zero, frameSize);
        frame.AddComponent<RectMask>();
        AddRounded(frame, "Back", Center, Vector2.Zero, frameSize, new Color(0.55f, 0.78f, 0.95f, 1f), 0f);
        var shot = AddImage(frame, "Screenshot", null, Color.White, Center, Vector2.Zero, frameSize);
        shot.PreserveAspect = false;
        btn.screenshotRawImg = shot;
        // A child of the button, not of the masked frame: its centre is 10 above the bottom edge
        // and its radius 55, so it hangs 45 below the button and the mask would cut it off.
        var badge = AddRounded(node, "Badge", Bottom, new Vector2(0f, 10f), new Vector2(110f, 110f), RkUIStyle.Blue, 55f);
        AddImage(badge.Node, "Icon", IconPath + "share", Color.White, Center, Vector2.Zero, new Vector2(64f, 64f));
        return btn;
    }

    /// <summary>The home screen's share button (share the game), a round button under the bar's settings button; the store button has the other corner.</summary>
    public static void AddHomeShareButton(Node panel, float top)
    {
        // The top value is an offset from the panel's top edge, negative going down. The centre
        // lies 70 below it and half the button is 65, which leaves a gap of 5.
        var node = AddRoundButton(panel, "Share Btn", TopLeft, new Vector2(100f, top - 70f), 130f, RkUIStyle.Blue, "share");
        node.AddComponent<RkUIShareBtn>();
    }

    // ---- free coins ----

    private static RkUIResultLureCoinFreeContainer BuildCoinFree(Node area, Vector2 size)
    {
        var node = AddLureNode(area, "Coin Free Container", size);
        var c = node.AddComponent<RkUIResultLureCoinFreeContainer>();
        AddCard(node, size, CardColor);

        // The centre of the coin column: a 40 margin plus half of 300. The glow and the coin pile
        // share it, the glow being added first so that it lies behind.
        float leftX = 40f + 150f;
        c.coinFocusEffectBg = AddFocusEffect(node, "Coin Focus Effect Bg", Left, new Vector2(leftX, 0f), 420f, RkUIStyle.Gold);
        AddImage(node, "Coin Icon", ColorIconPath + "coin_pile", Color.White, Left, new Vector2(leftX, 10f), new Vector2(230f, 230f));

        // The text column starts at 360 and its width is the card's less 400. The title and amount
        // are placed by their left edge, the button by its centre.
        float textX = leftX + 170f;
        float textW = size.X - textX - 40f;
        AddText(node, "Title", "Lure/Coin Free Title", 44f, RkUIStyle.OrangeDark, Left, new Vector2(textX, 110f), new Vector2(textW, 80f),
            TextAnchor.MiddleCenter, Left);
        var amount = AddText(node, "Coin Amount", null, 96f, RkUIStyle.Ink, Left, new Vector2(textX, 10f), new Vector2(textW, 120f),
            TextAnchor.MiddleCenter, Left);
        amount.Value = "+ 25";
        c.coinAmountText = amount;

        var bsize = new Vector2(Math.Min(340f, textW), 110f);
        var btn = AddButton(node, "Get Btn", Left, new Vector2(textX + textW * 0.5f, -110f), bsize, RkUIStyle.Orange, "Lure/Coin Free Btn", Color.White,
            fontSize: 52f);
        c.btnImg = btn.GetComponent<Image>();
        // The label is looked up by its node name, so renaming it in the button builder would
        // leave btnText null here without an error, and the shadow step would be skipped.
        c.btnText = btn.Find("Label")?.GetComponent<Text>();
        if (c.btnText != null) c.btnText.Shadow = false;

        // the taken look covers the button once the coins are in
        var fg = AddRounded(btn, "Fg", Center, Vector2.Zero, bsize, new Color(0.86f, 0.87f, 0.9f, 1f), Math.Min(RkUIStyle.ButtonCornerRadius, bsize.Y * 0.5f));
        // The cover is the button's last child and has its full size, so it hides the face and
        // label beneath. It is left active here; the container gets it as btnFgGameObj to switch.
        fg.RaycastTarget = true;
        var check = AddImage(fg.Node, "Icon", IconPath + "check", RkUIStyle.GreenDark, Center, Vector2.Zero, new Vector2(60f, 60f));
        var taken = AddText(fg.Node, "Label", "Lure/Coin Free Taken", 48f, RkUIStyle.InkSoft, Center, Vector2.Zero, new Vector2(bsize.X - 110f, 90f));
        var row = fg.Node.AddComponent<RkUIIconLabelRow>();
        row.icon = RectTransform.Of(check.Node);
        row.label = taken;
        // The same sum as in the share pill, with a 60 unit icon and 40 for the ends: a button 340
        // wide leaves 240 less the spacing.
        row.maxLabelWidth = bsize.X - 60f - row.spacing - 40f;
        row.Layout();
        c.btnFgGameObj = fg.Node;
        return c;
    }

    // ---- weekly leaderboard ----

    private static RkUIResultLeaderboardContainer BuildLeaderboard(Node area, Vector2 size)
    {
        // No field of the container is set in this method, unlike in the other lures: the rows and
        // texts can be reached only through the tree, so their node names matter.
        var node = AddLureNode(area, "Leaderboard Container", size);
        var c = node.AddComponent<RkUIResultLeaderboardContainer>();
        AddCard(node, size, Color.White);

        // Hung by its top edge, the bar covers 22 to 118 below the card's top, and the first row
        // starts at 132.
        var bar = AddRect(node, "Title Bar", Top, new Vector2(0f, -22f), new Vector2(size.X - 60f, 96f), Top);
        AddImage(bar, "Icon", ColorIconPath + "leaderboard", Color.White, Left, new Vector2(40f, 0f), new Vector2(80f, 80f));
        float btnW = 220f;
        // The bar's width less 100 for the icon, the button and a gap of 20, so neither title nor
        // date runs under the button. A card 900 wide leaves 500.
        float titleW = size.X - 60f - 100f - btnW - 20f;
        AddText(bar, "Title", "Lure/Leaderboard Title", 38f, RkUIStyle.Ink, TopLeft, new Vector2(100f, -4f), new Vector2(titleW, 54f),
            TextAnchor.MiddleLeft, TopLeft);
        var date = AddText(bar, "Date", null, 30f, RkUIStyle.InkSoft, TopLeft, new Vector2(100f, -58f), new Vector2(titleW, 38f),
            TextAnchor.MiddleLeft, TopLeft);
        date.Value = "June 15 ~ June 22";
        // two dates with their months in words: Spanish and Portuguese run long
        date.MinFontSize = 30f * 0.6f;
        bar.AddComponent<RkUIResultLeaderboardTitleBar>();

        var btn = AddButton(bar, "Leaderboard Btn", Right, new Vector2(-btnW * 0.5f, 0f), new Vector2(btnW, 84f), RkUIStyle.Blue,
            "Lure/Leaderboard Btn", Color.White, fontSize: 32f);
        btn.AddComponent<RkUIResultLeaderboardBtn>();

        float rowW = size.X - 60f;
        float rowH = 56f;
        for (int i = 0; i < RkUIResultLeaderboardContainer.ItemCount; i++)
        {
            // Rows are hung by their top edge, 62 apart. Item 3 starts at 132 + 3 * 62 = 318 and
            // ends at 374, so the card must be at least that high.
            var row = AddRect(node, "Item " + i, Top, new Vector2(0f, -132f - i * (rowH + 6f)), new Vector2(rowW, rowH), Top);
            var bg = row.AddComponent<Image>();
            // Even rows are tinted and odd ones fully transparent, which gives the stripes while
            // every row keeps the same components.
            bg.Color = i % 2 == 0 ? RowColor : new Color(1f, 1f, 1f, 0f);
            bg.CornerRadius = rowH * 0.5f;
            bg.RaycastTarget = false;
            AddText(row, "Rank", null, 34f, RkUIStyle.OrangeDark, Left, new Vector2(10f, 0f), new Vector2(110f, rowH), TextAnchor.MiddleCenter, Left).Value = "-";
            // Starts after the rank column, at 130, and stops 310 before the row's right end: a
            // row 840 wide gives the name 400.
            var name = AddText(row, "Name", null, 34f, RkUIStyle.Ink, Left, new Vector2(130f, 0f), new Vector2(rowW - 130f - 310f, rowH), TextAnchor.MiddleLeft, Left);
            name.Value = RkUIResultLeaderboardContainer.EmptyName;
            // one size for every row's name: a long one is cut with "…" instead
            name.MinFontSize = 0f;
            name.Ellipsis = true;
            // the score may take up to most of the row, shrinking before it does
            var score = AddText(row, "Score", null, 34f, RkUIStyle.InkSoft, Right, new Vector2(-24f, 0f), new Vector2(rowW * 0.55f, rowH), TextAnchor.MiddleRight, Right);
            // Right aligned and hung by its right edge, so a longer score grows leftwards from a
            // fixed end.
            score.Value = RkUIResultLeaderboardContainer.EmptyScore;
            score.MinFontSize = 34f * 0.6f;
        }
        return c;
    }

    // ---- rate ----

    private static RkUIResultLureRateContainer BuildRate(Node area, Vector2 size)
    {
        var node = AddLureNode(area, "Rate Container", size);
        var c = node.AddComponent<RkUIResultLureRateContainer>();
        AddCard(node, size, CardColor);

        AddText(node, "Title", "Lure/Rate Title", 52f, RkUIStyle.Ink, Top, new Vector2(0f, -58f), new Vector2(size.X - 80f, 70f));
        AddText(node, "Desc", "Lure/Rate Desc", 38f, RkUIStyle.InkSoft, Top, new Vector2(0f, -114f), new Vector2(size.X - 80f, 50f));

        var stars = AddRect(node, "Star Container", Top, new Vector2(0f, -196f), new Vector2(5f * 110f, 100f));
        for (int i = 0; i < RkUIResultLureRateContainer.StarCount; i++)
        {
            // Steps of 110 around the middle star: -220, -110, 0, 110, 220. The 2 here and the 5
            // in the container's width both assume five stars, so a change of StarCount has to be
            // carried into both.
            AddImage(stars, "Star " + i, ColorIconPath + "star", Color.White, Center, new Vector2((i - 2) * 110f, 0f), new Vector2(92f, 92f));
        }
        c.starContainerTrans = stars;

        // The centre is 78 above the bottom edge, so the button covers 26 to 130 from there. The
        // stars reach down to 246 from the top, so a card lower than 376 would make them overlap.
        var btn = AddFacedButton(node, "Rate Btn", Bottom, new Vector2(0f, 78f), new Vector2(Math.Min(400f, size.X - 200f), 104f),
            RkUIStyle.Orange, "Lure/Rate Btn", Color.White, "like", 52f, 52f);
        c.rateBtnObj = btn;
        return c;
    }

    // ---- cross promotion ----

    private static RkUIResultLureCrossPromoContainer BuildCrossPromo(Node area, Vector2 size)
    {
        var node = AddLureNode(area, "Cross Promo Container", size);
        var c = node.AddComponent<RkUIResultLureCrossPromoContainer>();
        AddCard(node, size, Color.White);

        // the landscape's window along the top of the card
        var maskSize = new Vector2(size.X - 28f, 196f);
        var mask = AddRect(node, "Landscape Mask", Top, new Vector2(0f, -14f), maskSize, Top);
        mask.AddComponent<RectMask>();
        c.landscapeMaskRectTrans = RectTransform.Of(mask);
        // Mask and box start at the same size but are handed over separately, so the box can be
        // moved while the window that clips it stays put.
        var box = AddRect(mask, "Landscape Container", Center, Vector2.Zero, maskSize);
        c.landscapContainerRectTrans = RectTransform.Of(box);
        c.landscape_L_RawImg = AddHalf(box, "Landscape L", 0f);
        c.landscape_R_RawImg = AddHalf(box, "Landscape R", 0.5f);

        // the icon sits on the landscape's lower edge
        float iconSize = 150f;
        // The centre is 30 above the landscape's lower edge: -14 - 196 + 30 = -180. The icon thus
        // covers 105 to 255 from the top, 45 of it below the landscape, with a white rim of 6 from
        // this border.
        AddRounded(node, "App Icon Border", TopLeft, new Vector2(40f + iconSize * 0.5f, -14f - maskSize.Y + 30f), new Vector2(iconSize + 12f, iconSize + 12f),
            Color.White, 38f);
        var icon = AddImage(node, "App Icon", null, Color.White, TopLeft, new Vector2(40f + iconSize * 0.5f, -14f - maskSize.Y + 30f), new Vector2(iconSize, iconSize));
        icon.PreserveAspect = false;
        c.appIconRawImg = icon;

        float textX = 40f + iconSize + 24f;
        float btnW = 270f;
        // The column between icon and button: it starts at 214 and ends 330 before the right edge,
        // 30 short of the button. A card 900 wide gives 356.
        float textW = size.X - textX - btnW - 60f;
        var title = AddText(node, "Title", "CrossPromo/Fennix Title", 44f, RkUIStyle.Ink, TopLeft, new Vector2(textX, -14f - maskSize.Y - 14f),
            new Vector2(textW, 56f), TextAnchor.MiddleLeft, TopLeft);
        // The container keeps the localizing component rather than the text itself, here and for
        // the description.
        c.appTitleLocalize = title.GetComponent<LocalizedText>();
        var desc = AddText(node, "Desc", "CrossPromo/Fennix Desc", 27f, RkUIStyle.InkSoft, TopLeft, new Vector2(textX, -14f - maskSize.Y - 70f),
            new Vector2(textW, 90f), TextAnchor.UpperLeft, TopLeft);
        desc.Wrap = true;
        desc.LineSpacing = 1.0f;
        c.appDescLocalize = desc.GetComponent<LocalizedText>();

        var btn = AddFacedButton(node, "Download Btn", BottomRight, new Vector2(-30f - btnW * 0.5f, 30f + 48f), new Vector2(btnW, 96f),
            RkUIStyle.Green, "Lure/CrossPromo Download", Color.White, null, 38f, 48f);
        c.downloadBtnObj = btn;
        return c;
    }

    /// <summary>
    /// One half of the landscape, x being the fraction of the box where it starts: 0 gives 0 to 0.5
    /// and 0.5 gives 0.5 to 1. The rect is set up by hand because it spans two different anchors;
    /// with a zero size delta it takes exactly that span, so the halves meet without a gap and
    /// follow the box's size.
    /// </summary>
    private static Image AddHalf(Node box, string name, float x)
    {
        var node = new Node(name, box);
        var rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(x, 0f);
        rect.AnchorMax = new Vector2(x + 0.5f, 1f);
        rect.Pivot = Center;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        var img = node.AddComponent<Image>();
        img.Color = Color.White;
        img.RaycastTarget = false;
        return img;
    }
}
