/*
 * Compares two draw lists built over the same interface: one that reuses unchanged subtrees and
 * one that walks everything on each build. Screen sets up the interface and both lists, and
 * BuildAndCompare builds them, compares the items and returns how many subtrees the reusing list
 * walked. The main test runs Prepare, a first build, Apply and another build for each named
 * change. Equal items show that the copies are right, and the walk count shows that copying really
 * took place.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Tests.Engine.UI;

/// <summary>
/// The draw list copies the subtrees that did not change from its last build: after every kind of change it
/// must equal a list walked from scratch, and walk again only what changed.
/// </summary>
public sealed class UiDrawCacheTests
{
    /// <summary>A small screen: a panel in a group with a title and a row of elements, a clipped list, a bar, a second canvas on top.</summary>
    private sealed class Screen
    {
        public readonly UiFixture F = new();
        public readonly UiDrawList Cached = new();
        /// <summary>
        /// RebuildEverything turns copying off, which makes this list the yardstick. Both lists
        /// need to be built in the same state before they are compared.
        /// </summary>
        public readonly UiDrawList Reference = new() { RebuildEverything = true };
        public readonly Image Panel;
        public readonly CanvasGroup Group;
        public readonly Text Title;
        public readonly RectTransform Row;
        public readonly Image A;
        public readonly Image B;
        public readonly Button C;
        public readonly Image List;
        public readonly RectMask Mask;
        public readonly Image[] Entries = new Image[4];
        public readonly Canvas Top;

        public Screen()
        {
            Panel = UiFixture.Panel(F.Canvas.Node, "panel", new Vector2(0, 300), new Vector2(800, 600));
            Group = Panel.Node.AddComponent<CanvasGroup>();
            Title = new Node("title", Panel.Node).AddComponent<Text>();
            Title.Value = "Title";
            Title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(600, 80));
            Row = new Node("row", Panel.Node).AddComponent<RectTransform>();
            Row.Stretch();
            Row.OffsetMax = new Vector2(-20, -120);
            A = UiFixture.Panel(Row.Node, "a", new Vector2(-250, 0), new Vector2(150, 150));
            B = UiFixture.Panel(Row.Node, "b", new Vector2(0, 0), new Vector2(150, 150));
            C = UiFixture.Btn(Row.Node, "c", new Vector2(250, 0), new Vector2(150, 150));
            UiFixture.Panel(C.Node, "icon", new Vector2(20, 20), new Vector2(60, 60));
            List = UiFixture.Panel(F.Canvas.Node, "list", new Vector2(0, -500), new Vector2(600, 400));
            Mask = List.Node.AddComponent<RectMask>();
            // The list covers y 260 to 660 on the screen and the entries are centred at 610, 430,
            // 250 and 70, each 160 high. Entries 0 and 2 are cut by the mask, entry 1 fits, and
            // entry 3, from -10 to 150, starts wholly outside.
            for (int i = 0; i < Entries.Length; i++)
                Entries[i] = UiFixture.Panel(List.Node, "entry" + i, new Vector2(0, 150 - i * 180), new Vector2(560, 160));
            UiFixture.Panel(F.Canvas.Node, "bar", new Vector2(0, -900), new Vector2(1080, 120));
            Top = F.AddCanvas("Top", 5);
            UiFixture.Panel(Top.Node, "block", new Vector2(300, 700), new Vector2(200, 200));
        }

        /// <summary>Builds both lists and checks they agree item for item; returns the subtrees the cached one walked.</summary>
        public int BuildAndCompare(string what)
        {
            // The reusing list is built first, so it meets the change itself and cannot lean on
            // work done by the full walk.
            Cached.Build(F.Runtime);
            Reference.Build(F.Runtime);
            DrawListCompare.AssertSameItems(Reference, Cached, what);
            return Cached.Walked;
        }
    }

    /// <summary>
    /// Each name must have a case in Apply, which throws on an unknown one; a name that needs
    /// another starting state also gets a line in Prepare.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "colour", "graphic disabled", "node hidden", "node shown", "group alpha", "group disabled", "size", "anchors", "pivot",
        "moved", "turned", "scaled", "parent moves its children", "order of siblings", "re-parented", "node added", "node removed",
        "component added", "component removed", "mask off", "list scrolled", "canvas on top disabled", "canvas order", "screen resized",
        "button pressed",
    ];

    private static void Apply(Screen s, string change)
    {
        switch (change)
        {
            case "colour": s.A.Color = new Color(1, 0, 0, 1); break;
            case "graphic disabled": s.B.Enabled = false; break;
            case "node hidden": s.Row.Node.SetActive(false); break;
            case "node shown": s.Row.Node.SetActive(true); break;
            case "group alpha": s.Group.Alpha = 0.4f; break;
            case "group disabled": s.Group.Enabled = false; break;
            case "size": s.A.RectTransform.SizeDelta = new Vector2(200, 90); break;
            case "anchors": s.Row.AnchorMin = new Vector2(0.2f, 0f); break;
            case "pivot": s.B.RectTransform.Pivot = new Vector2(0f, 1f); break;
            case "moved": s.C.Transform.LocalPosition = new Vector3(0, -40, 0); break;
            case "turned": s.Row.Transform.LocalEulerAngles = new Vector3(0, 0, 12); break;
            case "scaled": s.C.Transform.LocalScale = new Vector3(1.3f, 0.7f, 1f); break;
            case "parent moves its children": s.Panel.RectTransform.SetSize(new Vector2(700, 500)); break;
            case "order of siblings": s.A.Node.SetAsLastSibling(); break;
            case "re-parented": s.B.Node.SetParent(s.List.Node, false); break;
            case "node added": UiFixture.Panel(s.Row.Node, "new", new Vector2(0, -60), new Vector2(40, 40)); break;
            case "node removed": s.Entries[1].Node.Destroy(); break;
            // The alpha is set along with the new group because a group at full alpha would leave
            // the items as they were.
            case "component added": s.Row.Node.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
            // Only the Image goes; its node stays in the tree, unlike in "node removed".
            case "component removed": Runtime.DestroyBehaviour(s.Entries[0]); break;
            case "mask off": s.Mask.Enabled = false; break;
            case "list scrolled":
                // Moving up by 170 takes entry 0 out of the mask (700 to 860) and brings entry 3
                // in (160 to 320), so items both leave and join the list.
                foreach (var e in s.Entries) e.RectTransform.AnchoredPosition += new Vector2(0, 170);
                break;
            case "canvas on top disabled": s.Top.Enabled = false; break;
            // Drops the top canvas below the main one, so its items move from the end of the list
            // to the front.
            case "canvas order": s.Top.SortOrder = -1; break;
            case "screen resized": s.F.Runtime.Screen.Width = 1536; s.F.Runtime.Screen.Height = 2048; break;
            case "button pressed": s.F.Down(s.C.RectTransform.ScreenCenter); break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>What a change starts from, where it is not the screen as built.</summary>
    private static void Prepare(Screen s, string change)
    {
        // Showing a visible node would change nothing, so the row starts hidden.
        if (change == "node shown") s.Row.Node.SetActive(false);
        // Disabling the group then lifts the alpha from 0.5 to 1, a difference the items can show.
        if (change == "group disabled") s.Group.Alpha = 0.5f;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_copied_list_equals_a_full_walk_and_only_the_change_is_walked_again(string change)
    {
        var s = new Screen();
        Prepare(s, change);
        s.BuildAndCompare("first build");
        // A copy is needed, since Items is a view of the list's own storage and the next build
        // writes there.
        var before = s.Cached.Items.ToArray();
        Assert.True(s.BuildAndCompare("unchanged") == 0, "an unchanged interface was walked again");

        Apply(s, change);
        int walked = s.BuildAndCompare(change);
        // whole canvases that only change places or go are copied or left out without a walk
        bool canvasesOnly = change is "canvas order" or "canvas on top disabled";
        // Checked in both directions: a count of 0 after an ordinary change would mean it was
        // missed, and a count above 0 for a canvas change would mean needless work.
        Assert.True(canvasesOnly ? walked == 0 : walked > 0, $"{change}: {walked} subtrees walked again");
        // Without a visible difference, a list that ignored the change would pass the comparison
        // too.
        Assert.False(before.AsSpan().SequenceEqual(s.Cached.Items), $"{change}: the change made no difference to the list, so it proves nothing");

        // and the copies stay right from there on
        Assert.True(s.BuildAndCompare(change + ", then nothing") == 0, $"{change}: walked again with nothing changed");
    }

    [Fact]
    public void A_changed_text_needs_no_walk_the_item_reads_its_new_lines()
    {
        var s = new Screen();
        s.BuildAndCompare("first build");
        s.Title.Value = "Another title";
        Assert.Equal(0, s.BuildAndCompare("text"));
        // The item holds a reference to the Text, not to its lines, so a copied item still leads
        // to the new value.
        var title = s.Cached.Items.ToArray().Single(it => it.Text == s.Title);
        Assert.Equal("Another title", title.Text!.Lines[0].Value);
    }

    [Fact]
    public void Only_the_changed_subtree_and_its_ancestors_are_walked()
    {
        var s = new Screen();
        s.BuildAndCompare("first build");
        // Entry 2 is partly inside the mask, so its colour does reach the list.
        s.Entries[2].Color = new Color(0, 1, 0, 1);
        // the entry, the list and the canvas: the panel's whole subtree and the other canvas are copied
        Assert.Equal(3, s.BuildAndCompare("one entry's colour"));
    }

    [Fact]
    public void Tweens_and_fades_over_many_frames_stay_equal_to_a_full_walk_on_every_frame()
    {
        var s = new Screen();
        // The tweens overlap but end at different times, so the frames mix several changes at once
        // with ever fewer of them, down to none.
        UiTweens.AnchoredPosition(s.Panel.RectTransform, new Vector2(120, -200), 0.5f);
        UiTweens.Alpha(s.Group, 0f, 0.4f);
        UiTweens.Color(s.Entries[0], new Color(0.2f, 0.4f, 1f, 0.5f), 0.3f);
        Tween.Scale(s.C.Transform, new Vector3(0f, 0f, 1f), 0.45f);
        int walkedTotal = 0;
        for (int frame = 0; frame < 45; frame++)
        {
            s.F.Step();
            walkedTotal += s.BuildAndCompare($"frame {frame}");
            // the list scrolls a little on some frames, the block on top never changes
            if (frame % 7 == 0) s.Entries[3].RectTransform.AnchoredPosition += new Vector2(0, 9);
        }
        // Guards against tweens that never ran, in which case the frame comparisons would prove
        // little. The last entry move comes after frame 42 and is taken in by frame 43, so the
        // build below has nothing left to walk.
        Assert.True(walkedTotal > 45, "the tweens moved nothing");
        Assert.Equal(0, s.BuildAndCompare("after the tweens"));
    }

    [Fact]
    public void Two_lists_over_one_interface_each_stay_right()
    {
        var s = new Screen();
        var other = new UiDrawList();
        for (int i = 0; i < 6; i++)
        {
            // The colour differs in each round, and i % 4 comes back to entries 0 and 1 in rounds
            // 4 and 5.
            s.Entries[i % 4].Color = new Color(i / 6f, 0.5f, 0.5f, 1f);
            s.BuildAndCompare($"round {i}");
            // Built last, after two other lists have already seen the change: if a build used up a
            // shared "changed" mark, this list would copy old items here.
            other.Build(s.F.Runtime);
            DrawListCompare.AssertSameItems(s.Reference, other, $"the other list, round {i}");
        }
    }
}
