/*
 * Lays out the result panel by adding nodes to a UiSceneBuilder. Build hangs everything in one
 * column, and from the lure area down each block's offset is derived from the block above it.
 * AddScoreRow and BuildContinue return the container component they made, and Build stores it in a
 * field of RkUIResultPanel, next to the lure container and the small share button.
 * ResultLureBuilder and ResultScoreCheckBuilder add their nodes under parents made here, so those
 * parents have to exist first. The class keeps no mutable state: its results are the node tree and
 * the panel's fields.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.Services;
using Pebblegrove.Game.UI;
using static Pebblegrove.Game.Scenes.UiSceneBuilder;
using ResourceLoader = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// Layout of "Result Panel" under "UI Root/Panels": "Bg", and in its "Content" column the title ribbon,
/// "Lure Container" (see <see cref="ResultLureBuilder"/>), "Best Score Container", "Curr Score Container"
/// (each with "Score"), "Continue Container" with "Coin Btn", "Reward Video Btn", "Close Btn", and "Small Share Btn".
/// </summary>
public static class ResultScreenBuilder
{
    public const string EmphasisPathPrefix = "Textures/FX/emphasis_";
    /// <summary>
    /// Belongs with the prefix: AddScoreRow loads the prefix plus 0 up to this count minus one, so
    /// emphasis_0 to emphasis_5. Raising the count needs a texture for each new number.
    /// </summary>
    public const int EmphasisFrameCount = 6;

    /// <summary>The lure area's place in the result panel's content column.</summary>
    public const float LureTop = 150f;
    /// <summary>
    /// With LureTop this puts the area at y -150 to -530 in the column. The decor, the lure
    /// container and the score rows are placed from these two values, so a change here moves
    /// everything below as well.
    /// </summary>
    public const float LureHeight = 380f;

    public static void Build(UiSceneBuilder b)
    {
        var node = b.AddPanel<RkUIResultPanel>("Result Panel");
        var panel = node.GetComponent<RkUIResultPanel>()!;
        b.AddPanelBg(node);
        float top = b.PanelTop;
        float w = b.CardWidth;

        // the content column inside the white panel; the score rows' anchors are fractions of it
        var column = AddRect(node, RkNodeNames.Content, Top, new Vector2(0f, top), new Vector2(w, -top - 60f), Top);

        // a ribbon with the screen's title crowns the panel, clear of the bar above it
        // wide enough that a long language's title keeps air at the ribbon's ends, also when the column shrinks for an ad
        float ribbonW = Math.Min(760f, w - 40f);
        // At a card width of 700 the ribbon is 660 wide and its title box 440; from 800 up it
        // stays at 760 with a box of 540. PreserveAspect goes off because the width varies while
        // the height stays 150.
        var ribbon = AddImage(column, "Title Ribbon", RibbonPath, RkUIStyle.Orange, Top, new Vector2(0f, -56f), new Vector2(ribbonW, 150f));
        ribbon.PreserveAspect = false;
        var title = AddText(ribbon.Node, RkNodeNames.Title, "Result/Title", 60f, Color.White, Center, new Vector2(0f, 10f), new Vector2(ribbonW - 220f, 90f));
        DropShadow(title, new Color(0.5f, 0.2f, 0f, 0.35f), 4f);

        // a trophy on a golden burst between laurels fills the lure area's back; a lure's own card covers it
        var decor = AddRect(column, "Lure Decor", Top, new Vector2(0f, -LureTop - LureHeight * 0.5f), new Vector2(w - 60f, LureHeight));
        AddImage(decor, "Burst", "Textures/UI/Result/burst", new Color(1f, 1f, 1f, 0.9f), Center, Vector2.Zero, new Vector2(340f, 340f));
        var laurelL = AddImage(decor, "Laurel L", "Textures/UI/Result/laurel", Color.White, Center, new Vector2(-170f, -6f), new Vector2(130f, 260f));
        laurelL.PreserveAspect = false;
        var laurelR = AddImage(decor, "Laurel R", "Textures/UI/Result/laurel", Color.White, Center, new Vector2(170f, -6f), new Vector2(130f, 260f));
        laurelR.PreserveAspect = false;
        // Both laurels use one texture; the negative x scale mirrors this one, so the pair is
        // symmetric about the trophy.
        laurelR.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        AddImage(decor, "Trophy", ColorIconPath + "trophy", Color.White, Center, new Vector2(0f, 6f), new Vector2(190f, 190f));

        var lure = AddRect(column, "Lure Container", Top, new Vector2(0f, -LureTop), new Vector2(w - 60f, LureHeight), Top);
        lure.AddComponent<CanvasGroup>();
        panel.lureContainer = lure.AddComponent<RkUIResultLureContainer>();
        // The decor is a sibling of the lure container, not its child, so the container needs this
        // reference to reach it.
        panel.lureContainer.decorObj = decor;
        ResultLureBuilder.Build(lure, panel.lureContainer, new Vector2(w - 60f, LureHeight));

        // Each offset is the previous block's top minus its height minus a gap of 30: -150 - 380 -
        // 30 = -560, then -560 - 160 - 30 = -750, then -750 - 280 - 30 = -1060. The heights 160
        // and 280 are also passed to AddScoreRow and must agree with these sums, or the blocks
        // overlap or drift apart.
        float bestY = -LureTop - LureHeight - 30f;
        panel.bestScoreContainer = AddScoreRow<RkUIResultBestScoreContainer>(column, "Best Score Container", bestY, 160f, "Result/Best", false);
        float currY = bestY - 160f - 30f;
        panel.currScoreContainer = AddScoreRow<RkUIResultCurrScoreContainer>(column, "Curr Score Container", currY, 280f, "Result/Score", true);
        ResultScoreCheckBuilder.Add(panel.currScoreContainer.Node);

        panel.smallShareBtn = ResultLureBuilder.BuildSmallShare(column, new Vector2(0.87f, 1f), new Vector2(0f, bestY - 235f));

        float continueTop = currY - 280f - 30f;
        panel.continueContainer = BuildContinue(column, continueTop, w);
    }

    /// <summary>
    /// T and current have to agree. With current true the method casts the container to
    /// RkUIResultCurrScoreContainer, and an unrelated T would throw InvalidCastException. With
    /// current false it builds the lower row with a crown and touches no field of the container, so
    /// the caller only gets the component back to store it.
    /// </summary>
    private static T AddScoreRow<T>(Node column, string name, float y, float height, string labelTerm, bool current) where T : RkUIResultScoreContainer, new()
    {
        // laid out reduced (beside the small share button); stretched to 0.95 for the share lure
        var node = new Node(name, column);
        var rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.05f, 1f);
        rect.AnchorMax = new Vector2(0.76f, 1f);
        rect.Pivot = Top;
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
            // The banner is a child of the emphasis image, so it moves with it. That image sits 20
            // below the row's centre, so 280 * 0.5 + 20 = 160 puts the banner's middle 140 above
            // the centre, right on the row's top edge.
            var banner = AddRounded(emphasis.Node, "New Best", Center, new Vector2(0f, height * 0.5f + 20f), new Vector2(330f, 62f), RkUIStyle.Pink, 31f);
            AddText(banner.Node, RkNodeNames.Label, "Result/New Best", 38f, Color.White, Center, Vector2.Zero, new Vector2(320f, 60f));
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
            // Stretched anchors tie the box to the row, so it also follows when the row's width
            // changes. In a column 900 wide the row is 639 and the box 599; longer scores shrink
            // the font from 150 to no less than 37.5.
            scoreRect.AnchorMin = new Vector2(0f, 0.5f);
            scoreRect.AnchorMax = new Vector2(1f, 0.5f);
            scoreRect.SizeDelta = new Vector2(-40f, 180f);
            score.MinFontSize = 150f * 0.25f;
            score.ShadowColor = new Color(1f, 0.55f, 0.1f, 0.55f);
            score.ShadowOffset = new Vector2(0f, -8f);
        }
        else
        {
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
    /// w is the width of the column, not of this block, which is 60 narrower; that is why the
    /// button sums below start from w - 60. The heading, the two ways to continue and the home
    /// button are all placed inside the one node whose container is returned.
    /// </summary>
    private static RkUIResultContinueContainer BuildContinue(Node column, float top, float w)
    {
        float height = 470f;
        var node = AddRect(column, "Continue Container", Top, new Vector2(0f, top - height * 0.5f), new Vector2(w - 60f, height));
        node.AddComponent<CanvasGroup>();
        var container = node.AddComponent<RkUIResultContinueContainer>();

        AddText(node, RkNodeNames.Title, "Result/Continue Desc", 44f, RkUIStyle.InkSoft, Top, new Vector2(0f, -30f), new Vector2(w - 100f, 60f));

        // Splits the block's width into two equal buttons with 40 between them. A column of 800
        // gives (800 - 100) / 2 = 350 each, centred at -195 and 195.
        float bw = Math.Min(420f, (w - 60f - 40f) * 0.5f);
        float bh = 176f;
        float by = 62f;
        var buttonShadow = new Color(0f, 0f, 0f, 0.18f);
        var coin = AddFacedButton(node, RkNodeNames.CoinBtn, Center, new Vector2(-(bw * 0.5f + 20f), by), new Vector2(bw, bh),
            RkUIStyle.Orange, null, Color.White, null, 44f, 52f);
        coin.AddComponent<CanvasGroup>();
        var caption = AddText(coin, "Caption", "Result/Continue", 38f, Color.White, Center, new Vector2(0f, 38f), new Vector2(bw - 30f, 50f));
        DropShadow(caption, buttonShadow, 3f);
        AddImage(coin, "Coin Icon", CoinIconPath, Color.White, Center, new Vector2(-56f, -30f), new Vector2(62f, 62f));
        var amount = AddText(coin, RkNodeNames.CoinAmount, null, 60f, Color.White, Center, new Vector2(34f, -30f), new Vector2(160f, 70f),
            TextAnchor.MiddleLeft, Left);
        amount.Value = "100";
        DropShadow(amount, buttonShadow, 3f);
        AddFg(coin, new Vector2(bw, bh), 52f);
        coin.AddComponent<RkUIResultContinueCoinBtn>();

        var video = AddFacedButton(node, RkNodeNames.RewardVideoBtn, Center, new Vector2(bw * 0.5f + 20f, by), new Vector2(bw, bh),
            RkUIStyle.Green, null, Color.White, null, 44f, 52f);
        video.AddComponent<CanvasGroup>();
        var vcap = AddText(video, "Caption", "Result/Continue", 38f, Color.White, Center, new Vector2(0f, 38f), new Vector2(bw - 30f, 50f));
        DropShadow(vcap, buttonShadow, 3f);
        var videoIcon = AddImage(video, "Video Icon", IconPath + "video", Color.White, Center, new Vector2(-74f, -30f), new Vector2(64f, 64f));
        var free = AddText(video, RkNodeNames.Label, "Result/Continue Video", 56f, Color.White, Center, new Vector2(30f, -30f), new Vector2(bw - 150f, 70f));
        var freeRow = video.AddComponent<RkUIIconLabelRow>();
        freeRow.icon = RectTransform.Of(videoIcon.Node);
        freeRow.label = free;
        freeRow.spacing = 14f;
        freeRow.maxLabelWidth = bw - 64f - 14f - 30f;
        freeRow.Layout();
        DropShadow(free, buttonShadow, 3f);
        AddFg(video, new Vector2(bw, bh), 52f);
        video.AddComponent<RkUIResultContinueVideoADBtn>();

        var home = AddFacedButton(node, RkNodeNames.CloseBtn, Bottom, new Vector2(0f, 80f), new Vector2(Math.Min(520f, w - 160f), 130f),
            RkUIStyle.Blue, "Result/Home", Color.White, "home", 56f, 65f);
        home.AddComponent<CanvasGroup>();
        home.AddComponent<RkUIResultToHomeBtn>();
        return container;
    }
}
