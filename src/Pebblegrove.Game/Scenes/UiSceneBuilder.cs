using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;
using ResourceLoader = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// Builds the 2D interface of "Main": the event system and one screen canvas "UI Root" carrying
/// <see cref="RkUIContainer"/>, with its children in drawing order:
///   "Panels"          the full-screen scene panels (each screen's layout adds its own, see <see cref="ScreenLayouts"/>);
///   "Navi Container"  the navigation bar, above the panels (<see cref="NaviBarBuilder"/>);
///   "Overlays"        panels shown over others without covering them (<see cref="ConsentPanelBuilder"/>, <see cref="DialogPanelBuilder"/>);
///   "Screen Block"    the tap-swallowing block, always the last child.
/// Every layout builds from the helpers here (<see cref="AddPanel{T}"/>, <see cref="AddCard"/>, <see cref="AddText"/>,
/// <see cref="AddFacedButton"/>...), its anchors, colours and picture paths: rounded white panels, bold text, big buttons.
/// </summary>
public sealed class UiSceneBuilder
{
    public const string RootName = RkNodeNames.UiRoot;
    public const string EventSystemName = "EventSystem";
    public const float NaviBarHeight = 200f;

    /// <summary>How far a text may shrink to stay in its box.</summary>
    public const float MinFontScale = 0.72f;

    public const string IconPath = "Textures/UI/Icons/";
    public const string ColorIconPath = "Textures/UI/Icons/Color/";
    public const string EmblemPath = "Textures/UI/Logo/emblem";
    public const string RibbonPath = "Textures/UI/ribbon";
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
        HomeScreenBuilder.Build,
        ItemScreenBuilder.Build,
        PlayScreenBuilder.Build,
        ResultScreenBuilder.Build,
        ItemRewardScreenBuilder.Build,
        ShopScreenBuilder.Build,
        SettingsScreenBuilder.BuildSettings,
        SettingsScreenBuilder.BuildLanguage,
        DailyChallengeScreenBuilder.Build,
        DailyRewardScreenBuilder.Build,
        SuddenRewardScreenBuilder.Build,
    ];

    // anchors and pivots: the middle, the middles of the edges and the corners of the parent
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>The game's name, on the splash and at home.</summary>
    public static readonly Color TitleColor = new(0.16f, 0.27f, 0.36f, 1f);
    /// <summary>The soft shadow under a faced button or a lure's card.</summary>
    public static readonly Color ShadowColor = new(0.1f, 0.05f, 0.2f, 0.22f);
    /// <summary>The lighter shadow under a list's cards.</summary>
    public static readonly Color CardShadowColor = new(0.1f, 0.05f, 0.2f, 0.12f);
    /// <summary>The pale cover over a button that can't be used now.</summary>
    public static readonly Color FgColor = new(0.93f, 0.93f, 0.95f, 0.88f);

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

    /// <summary>Parent of the navigation bar (over the panels, under the overlays).</summary>
    internal Node NaviParent { get; }

    public Node? NaviBar { get; internal set; }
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
        NaviBarBuilder.Build(b);
        // the overlays' dims cover the bar too: a question over everything leaves nothing else to tap
        b.Overlays.SetAsLastSibling();
        ConsentPanelBuilder.Build(b);
        DialogPanelBuilder.Build(b);
        b.BuildScreenBlock();
        return b;
    }

    // ---------------------------------------------------------------- the helpers every layout builds from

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
        rect.OffsetMax = new Vector2(-side, PanelTop);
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

    /// <summary>Where a panel's content starts: the top of its card, just below the bar (units down from the screen's top).</summary>
    public float PanelTop => -(NaviBarHeight + TopInset + 24f);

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
        var node = AddRect(parent, name, Center, position ?? Vector2.Zero, size);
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

    /// <summary>A plain rounded shape of one colour; it takes no taps unless asked to.</summary>
    public static Image AddRounded(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius,
        Vector2? pivot = null, bool raycast = false)
    {
        var node = AddRect(parent, name, anchor, position, size, pivot);
        var img = node.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = raycast;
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
            AddImage(node, RkNodeNames.Icon, IconPath + icon, labelColor, Center, new Vector2(iconX, 0f), new Vector2(iconSize, iconSize));
            if (labelTerm != null) labelX = iconSize * 0.5f;
        }
        if (labelTerm != null)
        {
            var label = AddText(node, RkNodeNames.Label, labelTerm, fontSize, labelColor, Center, new Vector2(labelX, 0f),
                new Vector2(size.X - 40f - labelX * 2f, size.Y));
            DropShadow(label, new Color(0f, 0f, 0f, 0.16f), 3f);
        }
        return node;
    }

    /// <summary>A shadow of the text's own letters, <paramref name="drop"/> units below them.</summary>
    public static Text DropShadow(Text text, Color color, float drop)
    {
        text.Shadow = true;
        text.ShadowColor = color;
        text.ShadowOffset = new Vector2(0f, -drop);
        return text;
    }

    /// <summary>
    /// A button drawn as a soft shadow, a rounded face and its label: the node carries the Button (and
    /// takes the taps of its face), so a scale on it moves the whole button.
    /// </summary>
    public static Node AddFacedButton(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string? labelTerm, Color labelColor, string? icon, float fontSize, float? radius = null)
    {
        var node = AddRect(parent, name, anchor, position, size);
        node.AddComponent<Button>();
        float r = radius ?? Math.Min(RkUIStyle.ButtonCornerRadius + 8f, size.Y * 0.5f);
        AddRounded(node, "Shadow", Center, new Vector2(0f, -10f), size, ShadowColor, r);
        var face = AddRounded(node, RkNodeNames.Face, Center, Vector2.Zero, size, color, r, raycast: true).Node;
        // a lighter band on the upper half gives the face some depth
        AddRounded(face, "Shine", Top, new Vector2(0f, -size.Y * 0.25f + 2f), new Vector2(size.X - r * 0.6f, size.Y * 0.42f),
            new Color(1f, 1f, 1f, 0.16f), Math.Min(r, size.Y * 0.21f));

        Text? label = null;
        if (labelTerm != null)
        {
            label = AddText(node, RkNodeNames.Label, labelTerm, fontSize, labelColor, Center, Vector2.Zero, new Vector2(size.X - 40f, size.Y));
            DropShadow(label, new Color(0f, 0f, 0f, 0.18f), 4f);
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
                row.maxLabelWidth = size.X - iconSize - row.spacing - 60f;
                row.Layout();
            }
        }
        return node;
    }

    /// <summary>The unavailable look over a faced button: a pale rounded cover of its size.</summary>
    public static Image AddFg(Node button, Vector2 size, float radius) =>
        AddRounded(button, RkNodeNames.Fg, Center, Vector2.Zero, size, FgColor, radius);

    /// <summary>A round icon button (corner buttons, close buttons).</summary>
    public static Node AddRoundButton(Node parent, string name, Vector2 anchor, Vector2 position, float diameter, Color color, string icon, Action? onClick = null)
    {
        var node = AddRect(parent, name, anchor, position, new Vector2(diameter, diameter));
        var img = node.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = diameter * 0.5f;
        var button = node.AddComponent<Button>();
        if (onClick != null) button.OnClick += onClick;
        AddImage(node, RkNodeNames.Icon, IconPath + icon, Color.White, Center, Vector2.Zero, new Vector2(diameter * 0.6f, diameter * 0.6f));
        return node;
    }

    /// <summary>A focus effect ("Rotate" rays over a "Scale" glow), hidden until shown.</summary>
    public static RkUIFocusEffectBg AddFocusEffect(Node parent, string name, Vector2 anchor, Vector2 position, float size, Color rayColor)
    {
        var node = AddRect(parent, name, anchor, position, new Vector2(size, size));
        AddImage(node, RkNodeNames.FocusScale, FocusGlowPath, Color.White, Center, Vector2.Zero, new Vector2(size * 0.8f, size * 0.8f));
        AddImage(node, RkNodeNames.FocusRotate, FocusRaysPath, rayColor, Center, Vector2.Zero, new Vector2(size, size));
        return node.AddComponent<RkUIFocusEffectBg>();
    }

    public static Node Stretched(Node node)
    {
        (RectTransform.Of(node) ?? node.AddComponent<RectTransform>()).Stretch();
        return node;
    }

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

    // ---------------------------------------------------------------- the screen block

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
