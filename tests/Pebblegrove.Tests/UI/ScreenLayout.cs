using System.Globalization;
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.Scenes;

namespace Pebblegrove.Tests.UI;

/// <summary>
/// What a player sees of the interface, read from the draw list the host draws: every visible text (its
/// laid-out lines), button and icon with its place on the screen, and the faults of their layout.
/// </summary>
public static class ScreenLayout
{
    /// <summary>How far two things may touch before it counts (rounding of the layout).</summary>
    public const float Slack = 1.5f;

    /// <summary>
    /// Things designed to sit on one another: a pair whose paths end in these two names (either way round)
    /// may overlap. Every entry says why.
    /// </summary>
    public static readonly (string A, string B, string Why)[] DesignedToSitOn =
    [
        ("Item Count", "Icon", "an item's stock badge sits on the corner of its picture"),
        ("Count", "Icon", "an item button's stock badge sits on its tile"),
        ("Noti", "Label", "a menu button's badge sits on its corner"),
        ("Add Rank Arrow", "Add Rank Text", "the rank change's arrow and number are one mark"),
    ];

    /// <summary>Things that may reach beyond the screen's edge, and why.</summary>
    public static readonly (string Name, string Why)[] MayLeaveTheScreen =
    [
        ("Wave/Text", "the wave banner slides in from beyond one edge and out over the other"),
    ];

    public readonly record struct Element(string Path, Node Node, UiRect Bounds, string Kind);

    /// <summary>The visible texts, buttons and icons now, in drawing order.</summary>
    public static List<Element> Visible(Runtime runtime)
    {
        var list = new UiDrawList();
        list.Build(runtime);
        var found = new List<Element>();
        var seen = new HashSet<Node>();
        // what lies under a dim or a panel's veil over the whole screen is not what the player reads now
        int first = Math.Max(0, list.Cover);
        var whole = new UiRect(0f, 0f, runtime.Screen.Width, runtime.Screen.Height);
        for (int i = list.Count - 1; i > first; i--)
        {
            ref readonly var it = ref list[i];
            if (it.Image is { Sprite: null } && it.Color.A >= 0.3f && it.ScreenBounds.XMin <= 1f && it.ScreenBounds.YMin <= 1f
                && it.ScreenBounds.XMax >= whole.XMax - 1f && it.ScreenBounds.YMax >= whole.YMax - 1f)
            {
                first = i;
                break;
            }
        }
        for (int i = first; i < list.Count; i++)
        {
            ref readonly var it = ref list[i];
            if (it.Color.A < 0.05f) continue;
            var node = it.Graphic.Node;
            if (it.Text is { } text)
            {
                if (text.Value.Trim().Length == 0) continue;
                var b = LineBounds(in it, text);
                if (b.Width > 0f) found.Add(new Element(PathOf(node), node, b, "text"));
                continue;
            }
            // a button over the whole screen (the pause's "tap anywhere") is a backdrop, not a button among others
            if (node.GetComponent<Button>() is { } && seen.Add(node) && !(it.ScreenBounds.Width >= whole.Width - 1f && it.ScreenBounds.Height >= whole.Height - 1f))
            {
                found.Add(new Element(PathOf(node), node, it.ScreenBounds, "button"));
                continue;
            }
            if (it.Image is { Sprite: not null } && node.Name.Contains("Icon", StringComparison.Ordinal) && seen.Add(node))
                found.Add(new Element(PathOf(node), node, it.ScreenBounds, "icon"));
        }
        return found;
    }

    private static UiRect LineBounds(in UiDrawItem it, Text text)
    {
        float size = text.DrawnFontSize;
        bool any = false;
        UiRect all = default;
        foreach (var line in text.Lines)
        {
            if (line.Value.Length == 0) continue;
            var a = Vector2.Transform(new Vector2(line.X, line.Top - size), it.LocalToScreen);
            var b = Vector2.Transform(new Vector2(line.X + line.Width, line.Top), it.LocalToScreen);
            var r = UiRect.Bounds(a, b, a, b);
            all = any ? Union(all, r) : r;
            any = true;
        }
        // a text is clipped by its mask like everything else
        return any && it.HasClip ? UiRect.Intersect(all, it.ClipRect) : all;
    }

    private static UiRect Union(UiRect a, UiRect b)
    {
        float x0 = Math.Min(a.XMin, b.XMin), y0 = Math.Min(a.YMin, b.YMin);
        return new UiRect(x0, y0, Math.Max(a.XMax, b.XMax) - x0, Math.Max(a.YMax, b.YMax) - y0);
    }

    /// <summary>
    /// Overlaps of two things that are not one inside the other, things outside the screen (and above the
    /// tall screen's top inset), and things under the banner or the MRec.
    /// </summary>
    public static List<string> Faults(Runtime runtime, string what)
    {
        var faults = new List<string>();
        var all = Visible(runtime);
        var inv = CultureInfo.InvariantCulture;
        var screen = runtime.Screen;
        float pxPerUnit = screen.Height / 1920f;
        float top = screen.Height;
        if (screen.Height > screen.Width * 2) top -= (960f - screen.Width * 1920f / screen.Height) * pxPerUnit;
        var ads = AdRects(runtime);

        foreach (var e in all)
        {
            var b = e.Bounds;
            if ((b.XMin < -Slack || b.YMin < -Slack || b.XMax > screen.Width + Slack || b.YMax > top + Slack) && !MayLeaveTheScreen.Any(m => Ends(e.Path, m.Name)))
                faults.Add(string.Create(inv, $"{what}: {e.Kind} {e.Path} {Show(b)} leaves the screen's safe area (0..{screen.Width}, 0..{top:0})"));
            foreach (var (name, ad) in ads)
                if (Overlap(b, ad) > Slack) faults.Add($"{what}: {e.Kind} {e.Path} {Show(b)} lies under the {name} {Show(ad)}");
        }
        // a screen's buttons stay on its white card, where it has one
        foreach (var e in all)
        {
            if (e.Kind != "button" || !e.Path.StartsWith("Panels/", StringComparison.Ordinal)) continue;
            var panel = e.Node;
            while (panel.Parent != null && panel.Parent.Name != "Panels") panel = panel.Parent;
            var card = panel.Find(Game.GameFlow.RkNodeNames.Card);
            if (card == null || !card.ActiveInHierarchy || RectTransform.Of(card) is not { } cardRect) continue;
            var c = cardRect.ScreenRect;
            var b = e.Bounds;
            if (b.XMin < c.XMin - Slack || b.YMin < c.YMin - Slack || b.XMax > c.XMax + Slack || b.YMax > c.YMax + Slack)
                faults.Add($"{what}: {e.Kind} {e.Path} {Show(b)} hangs over the edge of its screen's card {Show(c)}");
        }
        for (int i = 0; i < all.Count; i++)
        {
            for (int j = i + 1; j < all.Count; j++)
            {
                var (a, c) = (all[i], all[j]);
                if (Overlap(a.Bounds, c.Bounds) <= Slack) continue;
                if (IsUnder(a.Node, c.Node) || IsUnder(c.Node, a.Node) || Allowed(a.Path, c.Path)) continue;
                faults.Add($"{what}: {a.Kind} {a.Path} {Show(a.Bounds)} overlaps {c.Kind} {c.Path} {Show(c.Bounds)}");
            }
        }
        return faults;
    }

    /// <summary>The banner and the MRec where they are on the screen now (pixels, y up).</summary>
    private static List<(string, UiRect)> AdRects(Runtime runtime)
    {
        var list = new List<(string, UiRect)>();
        var screen = runtime.Screen;
        double d = RkADBannerManager.DensityScale(screen);
        if (RkADBannerManager.instance is { } banner && banner.IsShown() && RkADMainNetwork.instance?.bannerView is { } slot)
            list.Add(("banner", new UiRect(0f, 0f, screen.Width, (float)(slot.Height * d))));
        if (RkADMRecManager.instance is { } mrec && mrec.IsShown())
        {
            float w = (float)(mrec.AdScreenWidth * d), h = (float)(mrec.AdScreenHeight * d);
            float x = (float)(mrec.AdPosX * d), yTop = (float)(mrec.AdPosY * d);
            list.Add(("MRec", new UiRect(x, screen.Height - yTop - h, w, h)));
        }
        return list;
    }

    private static float Overlap(UiRect a, UiRect b) =>
        Math.Min(Math.Min(a.XMax, b.XMax) - Math.Max(a.XMin, b.XMin), Math.Min(a.YMax, b.YMax) - Math.Max(a.YMin, b.YMin));

    private static bool IsUnder(Node node, Node ancestor)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    private static bool Allowed(string a, string b)
    {
        foreach (var (x, y, _) in DesignedToSitOn)
            if ((Ends(a, x) && Ends(b, y)) || (Ends(a, y) && Ends(b, x))) return true;
        return false;
    }

    private static bool Ends(string path, string name) => path == name || path.EndsWith("/" + name, StringComparison.Ordinal);

    private static string Show(UiRect r) => string.Create(CultureInfo.InvariantCulture, $"[{r.XMin:0},{r.YMin:0} {r.Width:0}x{r.Height:0}]");

    public static string PathOf(Node node)
    {
        string path = node.Name;
        for (var n = node.Parent; n != null && n.Name != UiSceneBuilder.RootName; n = n.Parent) path = n.Name + "/" + path;
        return path;
    }
}
