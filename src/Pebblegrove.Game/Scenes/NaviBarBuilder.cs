using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayScreen;
using Pebblegrove.Game.UI;
using static Pebblegrove.Game.Scenes.UiSceneBuilder;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// Layout of "Navi Container", the bar along the top of every screen: "Bg Base" and "Bg Fill" (reaching over
/// the screen's top edge), "Bg Gradient" below it, the corner buttons "Settings Btn" and "Back Btn", the
/// "Rank Container", the "Coin Container" with the shop button, the "Best Score Container" and the pause's dim.
/// </summary>
public static class NaviBarBuilder
{
    /// <summary>Room for the best score between the rank and the coins on the narrowest screen.</summary>
    public const float BestScoreWidth = 220f;

    public static void Build(UiSceneBuilder b)
    {
        var bar = new Node("Navi Container", b.NaviParent);
        b.NaviBar = bar;
        var rect = bar.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 1f - NaviBarHeight / RkConst.CanvasHeight);
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        bar.AddComponent<CanvasGroup>();
        var navi = bar.AddComponent<RkUINaviContainer>();

        // The tinted fill reaches above the bar: on a tall screen, whose bar moves down, the bar's colour goes up to
        // the edge with the sky showing through it. The opaque base under it stays within the bar, so the board (a
        // monster dropping in) never shows through the bar itself; above it, it would be a plain white band.
        AddBarBase(bar);
        var fillNode = new Node(RkNodeNames.BgFill, bar);
        var fillRect = fillNode.AddComponent<RectTransform>();
        fillRect.Stretch();
        fillRect.OffsetMax = new Vector2(0f, 160f);
        var fill = fillNode.AddComponent<Image>();
        fill.Color = RkConst.PlayBarBgDefaultColor;
        fill.RaycastTarget = true; // taps on the bar never reach the board
        navi.bgFillImg = fill;

        var gradient = AddImage(bar, RkNodeNames.BgGradient, GradientPath, RkConst.PlayBarBgDefaultColor, Bottom, Vector2.Zero,
            new Vector2(b.Width, 56f), Top);
        gradient.PreserveAspect = false;
        navi.bgGradientImg = gradient;

        var settings = AddRoundButton(bar, RkNodeNames.SettingsBtn, Left, new Vector2(100f, 0f), 128f, RkUIStyle.Orange, "settings");
        settings.AddComponent<RkUISettingsBtn>();
        var back = AddRoundButton(bar, RkNodeNames.BackBtn, Left, new Vector2(100f, 0f), 128f, RkUIStyle.Blue, "back");
        back.AddComponent<RkUINaviBackBtn>();

        BuildRankContainer(bar);
        BuildCoinContainer(bar);
        navi.bestScoreContainer = BuildBestScoreContainer(bar, 0f);

        // the pause's dim, over the bar's own pieces (the pause itself lies under the bar)
        var pauseDim = Stretched(new Node("Pause Dim", bar));
        RectTransform.Of(pauseDim)!.OffsetMax = new Vector2(0f, 160f);
        var pauseDimImg = pauseDim.AddComponent<Image>();
        pauseDimImg.Color = RkUIPlayPauseContainer.DimColor;
        pauseDimImg.RaycastTarget = false;
        pauseDim.SetActive(false);
        navi.pauseDimObj = pauseDim;

        // the best score and the coins are placed, and shrink, as groups by what they show
        var layout = bar.AddComponent<RkUINaviBarLayout>();
        layout.rankText = bar.FindDeep(RkNodeNames.CurrRank)?.GetComponent<Text>();
        layout.addRankText = bar.FindDeep(RkNodeNames.AddRankText)?.GetComponent<Text>();
        var best = navi.bestScoreContainer.Node;
        layout.bestBox = RectTransform.Of(best);
        layout.bestText = best.Find(RkNodeNames.Score)?.GetComponent<Text>();
        layout.crown = best.Find(RkNodeNames.Icon) is Node crown ? RectTransform.Of(crown) : null;
        layout.coinText = bar.FindDeep(RkNodeNames.CurrCoinCount)?.GetComponent<Text>();
        layout.coinIcon = bar.FindDeep(RkNodeNames.CurrCoinIcon) is Node icon ? RectTransform.Of(icon) : null;
    }

    /// <summary>The best score in the middle of the bar: a crown over the number.</summary>
    private static RkUINaviBestScoreContainer BuildBestScoreContainer(Node bar, float x)
    {
        var box = AddRect(bar, "Best Score Container", Center, new Vector2(x, 0f), new Vector2(BestScoreWidth, 150f));
        AddImage(box, RkNodeNames.Icon, ColorIconPath + "crown", Color.White, Center, new Vector2(0f, 36f), new Vector2(52f, 52f));
        var score = AddText(box, RkNodeNames.Score, null, 50f, RkUIStyle.Ink, Center, new Vector2(0f, -22f), new Vector2(BestScoreWidth, 64f));
        score.Value = "0";
        score.Node.AddComponent<RkUIText>();
        return box.AddComponent<RkUINaviBestScoreContainer>();
    }

    private static void BuildRankContainer(Node bar)
    {
        var rank = AddRect(bar, RkNodeNames.RankContainer, Left, new Vector2(190f, 0f), new Vector2(260f, 150f), Left);
        rank.AddComponent<RkUINaviRankContainer>();
        // A leaderboard glyph rather than a word keeps the row the same width in every language.
        AddImage(rank, "Rank Icon", IconPath + "leaderboard", RkUIStyle.InkSoft, Left, new Vector2(0f, 36f), new Vector2(38f, 38f), Left);
        var arrow = AddImage(rank, RkNodeNames.AddRankArrow, IconPath + "rank_up", RkUINaviRankContainer.rankUpColor, Left, new Vector2(66f, 36f),
            new Vector2(34f, 34f));
        arrow.PreserveAspect = true;
        AddText(rank, RkNodeNames.AddRankText, null, RkUIStyle.SmallFontSize, RkUINaviRankContainer.rankUpColor, Left, new Vector2(88f, 36f),
            new Vector2(150f, 40f), TextAnchor.MiddleLeft, Left);
        var curr = AddText(rank, RkNodeNames.CurrRank, null, 50f, RkUINaviRankContainer.rankDefaultColor, Left, new Vector2(0f, -22f), new Vector2(260f, 64f),
            TextAnchor.MiddleLeft, Left);
        curr.Value = "999,999";
        curr.Node.AddComponent<RkUIText>();
    }

    private static void BuildCoinContainer(Node bar)
    {
        var coins = AddRect(bar, "Coin Container", Right, new Vector2(-150f, 16f), new Vector2(10f, 80f), Right);
        coins.AddComponent<RkUINaviCoinContainer>();

        // The count grows to the left from the container's right edge; the icon is laid out by the count's length.
        var count = AddText(coins, RkNodeNames.CurrCoinCount, null, 52f, RkUIStyle.Ink, Right, Vector2.Zero, new Vector2(420f, 70f),
            TextAnchor.MiddleRight, Right);
        count.Value = "0";
        AddImage(coins, RkNodeNames.CurrCoinIcon, CoinIconPath, Color.White, Right, new Vector2(-60f, 0f), new Vector2(66f, 66f), Right);

        var add = AddRect(coins, RkNodeNames.AddContainer, Right, new Vector2(0f, -64f), new Vector2(10f, 50f), Right);
        add.AddComponent<CanvasGroup>().Alpha = 0f;
        add.AddComponent<RkUINaviCoinAddContainer>();
        var addCount = AddText(add, RkNodeNames.Count, null, 40f, RkUIStyle.GoldDark, Right, Vector2.Zero, new Vector2(300f, 50f),
            TextAnchor.MiddleRight, Right);
        DropShadow(addCount, new Color(1f, 1f, 1f, 0.8f), 2f);
        AddImage(add, RkNodeNames.Icon, CoinIconPath, Color.White, Right, new Vector2(-40f, 0f), new Vector2(40f, 40f), Right);

        var shop = AddRoundButton(coins, RkNodeNames.ShopBtn, Right, new Vector2(72f, 0f), 104f, RkUIStyle.Green, "plus");
        shop.AddComponent<RkUINaviShopBtn>();
    }
}
