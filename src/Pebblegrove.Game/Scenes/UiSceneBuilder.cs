using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Render;
using Pebblegrove.Engine.Ui;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;
using ResourceLoader = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// Builds the 2D interface of "Main": the event system and one screen canvas "UI Root" carrying
/// <see cref="RkUIContainer"/>, with its children in drawing order:
///   "Panels"          the full-screen scene panels (each screen's layout adds its own, see <see cref="ScreenLayouts"/>);
///   "Navi Container"  the navigation bar, above the panels;
///   "Overlays"        panels shown over others without covering them (consent, dialog);
///   "Screen Block"    the tap-swallowing block, always the last child.
/// The helpers (<see cref="AddPanel{T}"/>, <see cref="AddCard"/>, <see cref="AddText"/>, <see cref="AddButton"/>...)
/// give every screen the same look: rounded white panels, bold text, big buttons.
/// </summary>
public sealed class UiSceneBuilder
{
    public const string RootName = RkNodeNames.UiRoot;
    public const string EventSystemName = "EventSystem";
    public const float NaviBarHeight = 200f;

    /// <summary>How far a text may shrink to stay in its box.</summary>
    public const float MinFontScale = 0.72f;

    public const string IconPath = "Textures/UI/Icons/";
    public const string CoinIconPath = "Textures/Board/coin";
    public const string GradientPath = "Textures/UI/gradient_v";
    public const string FocusRaysPath = "Textures/FX/focus_rays";
    public const string FocusGlowPath = "Textures/FX/focus_glow";

    /// <summary>
    /// The screens' own layouts, run in this order after the root exists and before the bar. Each adds its
    /// panel with <see cref="AddPanel{T}"/> (the container finds it by its slot); a new screen adds one entry.
    /// </summary>
    public static readonly Action<UiSceneBuilder>[] ScreenLayouts =
    [
        ScreensBuilder.BuildHome,
        ScreensBuilder.BuildItem,
        PlayScreenBuilder.Build,
        ScreensBuilder.BuildResult,
        ScreensBuilder.BuildItemReward,
        ShopScreenBuilder.Build,
        SettingsScreenBuilder.BuildSettings,
        SettingsScreenBuilder.BuildLanguage,
        DailyChallengeScreenBuilder.Build,
        DailyRewardScreenBuilder.Build,
        SuddenRewardScreenBuilder.Build,
    ];

    private UiSceneBuilder(Scene scene, Node root)
    {
        Scene = scene;
        Root = root;
        Canvas = root.GetComponent<Canvas>()!;
        Panels = Stretched(new Node("Panels", root));
        NaviParent = root;
        Overlays = Stretched(new Node("Overlays", root));
    }

    public Scene Scene { get; }
    public Node Root { get; }
    public Canvas Canvas { get; }

    /// <summary>Parent of the full-screen scene panels (drawn under the bar).</summary>
    public Node Panels { get; }

    /// <summary>Parent of the overlay panels (drawn over the bar).</summary>
    public Node Overlays { get; }

    private Node NaviParent { get; }

    public Node? NaviBar { get; private set; }
    public Node? ScreenBlock { get; private set; }

    /// <summary>Canvas units: 1920 high, as wide as the screen's aspect makes it.</summary>
    public float Width => RkConst.CanvasWidth;
    public float Height => RkConst.CanvasHeight;

    /// <summary>The widest a centred card may be on this screen (tablets keep a phone-like width).</summary>
    public float CardWidth => Math.Min(Width - 80f, 960f);

    public static UiSceneBuilder Build(Scene scene)
    {
        RkUILanguageSetting.EnsureTermsLoaded();

        var events = scene.CreateRoot(EventSystemName);
        events.AddComponent<EventSystem>();

        var root = scene.CreateRoot(RootName);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpace;
        root.AddComponent<RkUIContainer>();

        var b = new UiSceneBuilder(scene, root);
        foreach (var layout in ScreenLayouts) layout(b);
        // every screen but the run's (whose buttons sit at the top) keeps its bottom clear of the banner
        foreach (var panel in b.Panels.Children)
            if (panel.Name != PlayScreenBuilder.PanelName) panel.AddComponent<RkUIBannerSafeArea>();
        b.BuildNaviBar();
        // the overlays' dims cover the bar too: a question over everything leaves nothing else to tap
        b.Overlays.SetAsLastSibling();
        b.BuildConsentPanel();
        b.BuildDialogPanel();
        b.BuildScreenBlock();
        return b;
    }

    // ---------------------------------------------------------------- extension helpers

    /// <summary>A full-screen scene panel with its canvas group. Overlays draw above the bar.</summary>
    public Node AddPanel<T>(string name, bool overlay = false) where T : RkUIScenePanel, new() =>
        AddPanelTo<T>(overlay ? Overlays : Panels, name);

    /// <summary>A full-screen scene panel under any parent of the interface (a built scene's "UI Root/Panels").</summary>
    public static Node AddPanelTo<T>(Node parent, string name) where T : RkUIScenePanel, new()
    {
        var node = Stretched(new Node(name, parent));
        node.AddComponent<CanvasGroup>();
        node.AddComponent<T>();
        return node;
    }

    /// <summary>
    /// The "Bg" of a full-screen panel, a white veil over the whole screen (the panel sets its colour), and on
    /// it the panel's opaque rounded "Card": the area below the bar, with a margin (above a bottom band of
    /// <paramref name="bottomSpace"/> units left free for banners or buttons). Returns the veil.
    /// </summary>
    public Image AddPanelBg(Node panel, float bottomSpace = 60f)
    {
        var veil = Stretched(new Node(RkNodeNames.Bg, panel)).AddComponent<Image>();
        veil.Color = RkUIContainer.PanelBgColor;

        var card = new Node(RkNodeNames.Card, panel);
        var rect = card.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        float side = Math.Max(28f, (Width - CardWidth) * 0.5f);
        rect.OffsetMin = new Vector2(side, bottomSpace);
        rect.OffsetMax = new Vector2(-side, -(NaviBarHeight + TopInset + 24f));
        var img = card.AddComponent<Image>();
        img.Color = RkUIStyle.Card;
        img.CornerRadius = RkUIStyle.PanelCornerRadius;
        return veil;
    }

    /// <summary>Extra space tall screens keep free at the top (the bar moves down by it).</summary>
    public float TopInset
    {
        get
        {
            var s = Runtime.Current.Screen;
            return s.Height > s.Width * 2 ? 960f - RkConst.CanvasWidth : 0f;
        }
    }

    /// <summary>A dimmed full-screen backdrop that takes every tap meant for what lies beneath.</summary>
    public Image AddDim(Node parent, string name = "Dim")
    {
        var node = Stretched(new Node(name, parent));
        var img = node.AddComponent<Image>();
        img.Color = RkUIStyle.Dim;
        return img;
    }

    /// <summary>A centred rounded white card, opaque: what lies beneath does not read through its texts.</summary>
    public Node AddCard(Node parent, string name, Vector2 size, Vector2? position = null)
    {
        var node = AddRect(parent, name, new Vector2(0.5f, 0.5f), position ?? Vector2.Zero, size);
        var img = node.AddComponent<Image>();
        img.Color = RkUIStyle.Card;
        img.CornerRadius = RkUIStyle.PanelCornerRadius;
        return node;
    }

    public static Node AddRect(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var node = new Node(name, parent);
        var rect = node.AddComponent<RectTransform>();
        rect.Place(anchor, position, size);
        if (pivot is { } p) rect.Pivot = p;
        return node;
    }

    public static Image AddImage(Node parent, string name, string? spritePath, Color color, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var node = AddRect(parent, name, anchor, position, size, pivot);
        var img = node.AddComponent<Image>();
        img.Sprite = spritePath == null ? null : ResourceLoader.Load<Sprite>(spritePath);
        img.PreserveAspect = spritePath != null;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A text; with a term it follows the current language.</summary>
    public static Text AddText(Node parent, string name, string? term, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? pivot = null)
    {
        var node = AddRect(parent, name, anchor, position, size, pivot);
        var text = node.AddComponent<Text>();
        text.FontSize = fontSize;
        // a long word of some language shrinks the text a little rather than leave its box
        text.MinFontSize = fontSize * MinFontScale;
        text.Color = color;
        text.Alignment = alignment;
        if (term != null)
        {
            text.Value = Engine.Localization.Loc.Get(term);
            node.AddComponent<LocalizedText>().Term = term;
        }
        return text;
    }

    /// <summary>A big rounded button with an optional label term and icon; the click action is bound to its Button.</summary>
    public static Node AddButton(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string? labelTerm, Color labelColor, string? icon = null, Action? onClick = null, float fontSize = RkUIStyle.ButtonFontSize)
    {
        var node = AddRect(parent, name, anchor, position, size);
        var img = node.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = Math.Min(RkUIStyle.ButtonCornerRadius, size.Y * 0.5f);
        var button = node.AddComponent<Button>();
        if (onClick != null) button.OnClick += onClick;

        float labelX = 0f;
        if (icon != null)
        {
            float iconSize = Math.Min(size.Y * 0.62f, 96f);
            float iconX = labelTerm == null ? 0f : -size.X * 0.5f + iconSize * 0.5f + 36f;
            AddImage(node, RkNodeNames.Icon, IconPath + icon, labelColor, new Vector2(0.5f, 0.5f), new Vector2(iconX, 0f), new Vector2(iconSize, iconSize));
            if (labelTerm != null) labelX = iconSize * 0.5f;
        }
        if (labelTerm != null)
        {
            var label = AddText(node, RkNodeNames.Label, labelTerm, fontSize, labelColor, new Vector2(0.5f, 0.5f), new Vector2(labelX, 0f),
                new Vector2(size.X - 40f - labelX * 2f, size.Y));
            label.Shadow = true;
            label.ShadowColor = new Color(0f, 0f, 0f, 0.16f);
            label.ShadowOffset = new Vector2(0f, -3f);
        }
        return node;
    }

    /// <summary>A round icon button (corner buttons, close buttons).</summary>
    public static Node AddRoundButton(Node parent, string name, Vector2 anchor, Vector2 position, float diameter, Color color, string icon, Action? onClick = null)
    {
        var node = AddRect(parent, name, anchor, position, new Vector2(diameter, diameter));
        var img = node.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = diameter * 0.5f;
        var button = node.AddComponent<Button>();
        if (onClick != null) button.OnClick += onClick;
        AddImage(node, RkNodeNames.Icon, IconPath + icon, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter * 0.6f, diameter * 0.6f));
        return node;
    }

    /// <summary>A focus effect ("Rotate" rays over a "Scale" glow), hidden until shown.</summary>
    public static RkUIFocusEffectBg AddFocusEffect(Node parent, string name, Vector2 anchor, Vector2 position, float size, Color rayColor)
    {
        var node = AddRect(parent, name, anchor, position, new Vector2(size, size));
        AddImage(node, RkNodeNames.FocusScale, FocusGlowPath, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.8f, size * 0.8f));
        AddImage(node, RkNodeNames.FocusRotate, FocusRaysPath, rayColor, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        return node.AddComponent<RkUIFocusEffectBg>();
    }

    public static Node Stretched(Node node)
    {
        (RectTransform.Of(node) ?? node.AddComponent<RectTransform>()).Stretch();
        return node;
    }

    // ---------------------------------------------------------------- the navigation bar

    /// <summary>The opaque white base under a bar's tinted fill, reaching <paramref name="above"/> units over it.</summary>
    public static Image AddBarBase(Node bar, float above = 0f)
    {
        var node = Stretched(new Node(RkNodeNames.BgBase, bar));
        RectTransform.Of(node)!.OffsetMax = new Vector2(0f, above);
        var img = node.AddComponent<Image>();
        img.Color = Color.White;
        img.RaycastTarget = false;
        return img;
    }

    private void BuildNaviBar()
    {
        var bar = new Node("Navi Container", NaviParent);
        NaviBar = bar;
        var rect = bar.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 1f - NaviBarHeight / RkConst.CanvasHeight);
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        bar.AddComponent<CanvasGroup>();
        var navi = bar.AddComponent<RkUINaviContainer>();

        // The fill reaches above the bar, so a bar moved down on a tall screen leaves no gap at the top.
        // Under the tinted fill an opaque base: the board (a monster dropping in) never shows through the bar.
        AddBarBase(bar, 160f);
        var fillNode = new Node(RkNodeNames.BgFill, bar);
        var fillRect = fillNode.AddComponent<RectTransform>();
        fillRect.Stretch();
        fillRect.OffsetMax = new Vector2(0f, 160f);
        var fill = fillNode.AddComponent<Image>();
        fill.Color = RkConst.PlayBarBgDefaultColor;
        fill.RaycastTarget = true; // taps on the bar never reach the board
        navi.bgFillImg = fill;

        var gradient = AddImage(bar, RkNodeNames.BgGradient, GradientPath, RkConst.PlayBarBgDefaultColor, new Vector2(0.5f, 0f), Vector2.Zero,
            new Vector2(Width, 56f), new Vector2(0.5f, 1f));
        gradient.PreserveAspect = false;
        navi.bgGradientImg = gradient;

        var settings = AddRoundButton(bar, RkNodeNames.SettingsBtn, new Vector2(0f, 0.5f), new Vector2(100f, 0f), 128f, RkUIStyle.Orange, "settings");
        settings.AddComponent<RkUISettingsBtn>();
        var back = AddRoundButton(bar, RkNodeNames.BackBtn, new Vector2(0f, 0.5f), new Vector2(100f, 0f), 128f, RkUIStyle.Blue, "back");
        back.AddComponent<RkUINaviBackBtn>();

        BuildRankContainer(bar);
        BuildCoinContainer(bar);
        navi.bestScoreContainer = BuildBestScoreContainer(bar, 0f);

        // the pause's dim, over the bar's own pieces (the pause itself lies under the bar)
        var pauseDim = Stretched(new Node("Pause Dim", bar));
        RectTransform.Of(pauseDim)!.OffsetMax = new Vector2(0f, 160f);
        var pauseDimImg = pauseDim.AddComponent<Image>();
        pauseDimImg.Color = Game.PlayScreen.RkUIPlayPauseContainer.DimColor;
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
        var centre = new Vector2(0.5f, 0.5f);
        var box = AddRect(bar, "Best Score Container", centre, new Vector2(x, 0f), new Vector2(BestScoreWidth, 150f));
        AddImage(box, RkNodeNames.Icon, ScreensBuilder.ColorIconPath + "crown", Color.White, centre, new Vector2(0f, 36f), new Vector2(52f, 52f));
        var score = AddText(box, RkNodeNames.Score, null, 50f, RkUIStyle.Ink, centre, new Vector2(0f, -22f), new Vector2(BestScoreWidth, 64f));
        score.Value = "0";
        score.Node.AddComponent<RkUIText>();
        return box.AddComponent<RkUINaviBestScoreContainer>();
    }

    /// <summary>Room for the best score between the rank and the coins on the narrowest screen.</summary>
    public const float BestScoreWidth = 220f;

    private static void BuildRankContainer(Node bar)
    {
        var rank = AddRect(bar, RkNodeNames.RankContainer, new Vector2(0f, 0.5f), new Vector2(190f, 0f), new Vector2(260f, 150f), new Vector2(0f, 0.5f));
        rank.AddComponent<RkUINaviRankContainer>();
        var left = new Vector2(0f, 0.5f);
        // A leaderboard glyph rather than a word keeps the row the same width in every language.
        AddImage(rank, "Rank Icon", IconPath + "leaderboard", RkUIStyle.InkSoft, left, new Vector2(0f, 36f), new Vector2(38f, 38f), new Vector2(0f, 0.5f));
        var arrow = AddImage(rank, RkNodeNames.AddRankArrow, IconPath + "rank_up", RkUINaviRankContainer.rankUpColor, left, new Vector2(66f, 36f),
            new Vector2(34f, 34f));
        arrow.PreserveAspect = true;
        AddText(rank, RkNodeNames.AddRankText, null, RkUIStyle.SmallFontSize, RkUINaviRankContainer.rankUpColor, left, new Vector2(88f, 36f),
            new Vector2(150f, 40f), TextAnchor.MiddleLeft, new Vector2(0f, 0.5f));
        var curr = AddText(rank, RkNodeNames.CurrRank, null, 50f, RkUINaviRankContainer.rankDefaultColor, left, new Vector2(0f, -22f), new Vector2(260f, 64f),
            TextAnchor.MiddleLeft, new Vector2(0f, 0.5f));
        curr.Value = "999,999";
        curr.Node.AddComponent<RkUIText>();
    }

    private void BuildCoinContainer(Node bar)
    {
        var right = new Vector2(1f, 0.5f);
        var coins = AddRect(bar, "Coin Container", right, new Vector2(-150f, 16f), new Vector2(10f, 80f), new Vector2(1f, 0.5f));
        coins.AddComponent<RkUINaviCoinContainer>();
        var mid = new Vector2(1f, 0.5f);

        // The count grows to the left from the container's right edge; the icon is laid out by the count's length.
        var count = AddText(coins, RkNodeNames.CurrCoinCount, null, 52f, RkUIStyle.Ink, mid, Vector2.Zero, new Vector2(420f, 70f),
            TextAnchor.MiddleRight, new Vector2(1f, 0.5f));
        count.Value = "0";
        AddImage(coins, RkNodeNames.CurrCoinIcon, CoinIconPath, Color.White, mid, new Vector2(-60f, 0f), new Vector2(66f, 66f), new Vector2(1f, 0.5f));

        var add = AddRect(coins, RkNodeNames.AddContainer, mid, new Vector2(0f, -64f), new Vector2(10f, 50f), new Vector2(1f, 0.5f));
        add.AddComponent<CanvasGroup>().Alpha = 0f;
        add.AddComponent<RkUINaviCoinAddContainer>();
        var addCount = AddText(add, RkNodeNames.Count, null, 40f, RkUIStyle.GoldDark, mid, Vector2.Zero, new Vector2(300f, 50f),
            TextAnchor.MiddleRight, new Vector2(1f, 0.5f));
        addCount.Shadow = true;
        addCount.ShadowColor = new Color(1f, 1f, 1f, 0.8f);
        addCount.ShadowOffset = new Vector2(0f, -2f);
        AddImage(add, RkNodeNames.Icon, CoinIconPath, Color.White, mid, new Vector2(-40f, 0f), new Vector2(40f, 40f), new Vector2(1f, 0.5f));

        var shop = AddRoundButton(coins, RkNodeNames.ShopBtn, mid, new Vector2(72f, 0f), 104f, RkUIStyle.Green, "plus");
        shop.AddComponent<RkUINaviShopBtn>();
    }

    // ---------------------------------------------------------------- overlays and the screen block

    private void BuildConsentPanel()
    {
        var panel = AddPanel<RkUIGDPRPanel>("GDPR Panel", overlay: true);
        var gdpr = panel.GetComponent<RkUIGDPRPanel>()!;
        AddDim(panel);
        float w = CardWidth;
        var card = AddCard(panel, RkNodeNames.Bg, new Vector2(w, 1080f), new Vector2(0f, -40f));
        var top = new Vector2(0.5f, 1f);
        var badge = AddRect(card, "Icon Bg", top, new Vector2(0f, -130f), new Vector2(170f, 170f));
        var badgeImg = badge.AddComponent<Image>();
        badgeImg.Color = RkUIStyle.Blue;
        badgeImg.CornerRadius = 85f;
        badgeImg.RaycastTarget = false;
        AddImage(badge, RkNodeNames.Icon, IconPath + "consent", Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));
        AddText(card, RkNodeNames.Title, "GDPR/Title", RkUIStyle.TitleFontSize, RkUIStyle.Ink, top, new Vector2(0f, -275f), new Vector2(w - 80f, 100f));
        var message = AddText(card, "Message", "GDPR/Message", 42f, RkUIStyle.InkSoft, top, new Vector2(0f, -335f),
            new Vector2(w - 110f, 380f), TextAnchor.UpperCenter, new Vector2(0.5f, 1f));
        message.Wrap = true;
        var bottom = new Vector2(0.5f, 0f);
        AddButton(card, "Accept Btn", bottom, new Vector2(0f, 250f), new Vector2(w - 140f, 150f), RkUIStyle.Green, "GDPR/Accept", Color.White,
            "check", () => gdpr.OnClickAccepted());
        AddButton(card, "Deny Btn", bottom, new Vector2(0f, 100f), new Vector2(w - 240f, 110f), new Color(0.92f, 0.92f, 0.95f, 1f),
            "GDPR/Deny", RkUIStyle.InkSoft, null, () => gdpr.OnClickDenied(), 44f);
    }

    private void BuildDialogPanel()
    {
        var panel = AddPanel<RkUIDialogPanel>("Dialog Panel", overlay: true);
        var dialog = panel.GetComponent<RkUIDialogPanel>()!;
        AddDim(panel);
        float w = CardWidth;
        var card = AddCard(panel, RkNodeNames.Bg, new Vector2(w, 760f));
        var top = new Vector2(0.5f, 1f);
        // Both texts come from the caller (already localized), so neither follows a term of its own.
        dialog.titleText = AddText(card, RkNodeNames.Title, null, RkUIStyle.TitleFontSize, RkUIStyle.Ink, top, new Vector2(0f, -100f),
            new Vector2(w - 80f, 100f));
        var message = AddText(card, "Message", null, RkUIStyle.BodyFontSize, RkUIStyle.InkSoft, top, new Vector2(0f, -180f),
            new Vector2(w - 120f, 320f), TextAnchor.UpperCenter, new Vector2(0.5f, 1f));
        message.Wrap = true;
        dialog.messageText = message;
        AddButton(card, RkNodeNames.CloseBtn, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(Math.Min(520f, w - 140f), 140f), RkUIStyle.Orange,
            "Common/OK", Color.White, null, () => dialog.OnClickClose());
    }

    private void BuildScreenBlock()
    {
        var block = Stretched(new Node("Screen Block", Root));
        var img = block.AddComponent<Image>();
        img.Color = RkUIScreenBlockBtn.TransparentColor;
        img.RaycastTarget = true;
        block.AddComponent<RkUIScreenBlockBtn>();
        block.SetAsLastSibling();
        ScreenBlock = block;
    }
}
