/*
 * Checks what UiDrawList puts in its list: which graphics, in what order, and with what placement,
 * alpha and clip. Names and Item build the list anew before reading it, so a test can change the
 * interface and simply ask again. The list index is the drawing order, with later items on top.
 * Some tests also use raycasts or the layout rectangle to show that drawing and tapping follow
 * different rules.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Tests.Engine.UI;

public sealed class UiDrawListTests
{
    private readonly UiFixture _f = new();
    private readonly UiDrawList _list = new();

    private List<string> Names()
    {
        _list.Build(_f.Runtime);
        var names = new List<string>();
        foreach (ref readonly var it in _list.Items) names.Add(it.Graphic.Name);
        return names;
    }

    /// <summary>
    /// Returns the first item with that name as a copy, which stays as it was when the list is
    /// built again. A graphic that was left out fails the test with its name.
    /// </summary>
    private UiDrawItem Item(string name)
    {
        _list.Build(_f.Runtime);
        foreach (ref readonly var it in _list.Items)
        {
            if (it.Graphic.Name == name) return it;
        }
        throw new Xunit.Sdk.XunitException($"{name} is not drawn");
    }

    [Fact]
    public void Canvases_by_sort_order_then_tree_order_with_children_over_parents()
    {
        var top = _f.AddCanvas("Top", 5);
        UiFixture.Panel(top.Node, "block", Vector2.Zero, new Vector2(100, 100));
        var panel = UiFixture.Panel(_f.Canvas.Node, "panel", Vector2.Zero, new Vector2(500, 500));
        UiFixture.Panel(panel.Node, "panel child", Vector2.Zero, new Vector2(100, 100));
        UiFixture.Panel(_f.Canvas.Node, "bar", Vector2.Zero, new Vector2(100, 100));
        var label = new Node("label", panel.Node).AddComponent<Text>();
        label.Value = "hi";

        // Within a canvas a parent comes first, then its whole subtree, then its next sibling:
        // "label" was created after "bar" but precedes it, as it belongs to the panel.
        Assert.Equal(["panel", "panel child", "label", "bar", "block"], Names());
        top.SortOrder = -1;
        Assert.Equal(["block", "panel", "panel child", "label", "bar"], Names());
    }

    [Fact]
    public void Hidden_disabled_and_transparent_elements_are_left_out_and_group_alphas_multiply()
    {
        var panel = UiFixture.Panel(_f.Canvas.Node, "panel", Vector2.Zero, new Vector2(500, 500));
        panel.Color = new Color(1, 1, 1, 0.85f);
        var outer = panel.Node.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        var inner = UiFixture.Panel(panel.Node, "inner", Vector2.Zero, new Vector2(100, 100));
        inner.Node.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var off = UiFixture.Panel(_f.Canvas.Node, "off", Vector2.Zero, new Vector2(100, 100));
        var inactive = UiFixture.Panel(_f.Canvas.Node, "inactive", Vector2.Zero, new Vector2(100, 100));
        var clear = UiFixture.Panel(_f.Canvas.Node, "clear", Vector2.Zero, new Vector2(100, 100));
        UiFixture.Panel(_f.Canvas.Node, "far away", new Vector2(5000, 0), new Vector2(100, 100));
        off.Enabled = false;
        inactive.Node.SetActive(false);
        clear.Color = Color.Clear;
        var shrunk = UiFixture.Panel(_f.Canvas.Node, "shrunk", Vector2.Zero, new Vector2(100, 100));
        shrunk.Transform.LocalScale = Vector3.Zero; // a button before it grows in

        Assert.Equal(["panel", "inner"], Names());
        // The item's colour already has the group's alpha in it: 0.85 * 0.5 = 0.425.
        Assert.Equal(0.425f, Item("panel").Color.A, 4);
        // Nested groups multiply, 0.5 * 0.5; GroupAlpha leaves out the graphic's own colour.
        Assert.Equal(0.25f, Item("inner").GroupAlpha, 4);

        outer.Alpha = 0f; // a faded-out panel draws nothing of its subtree
        Assert.Empty(Names());
        // but a transparent screen block still takes taps
        Assert.Same(clear, EventSystem.UiRaycast(new Vector2(540, 960)));
    }

    [Fact]
    public void An_opaque_plain_panel_over_the_whole_screen_hides_what_comes_before_it_and_nothing_less_does()
    {
        UiFixture.Panel(_f.Canvas.Node, "board", Vector2.Zero, new Vector2(500, 500));
        var cover = UiFixture.Panel(_f.Canvas.Node, "splash", Vector2.Zero, new Vector2(1200, 2000));
        UiFixture.Panel(_f.Canvas.Node, "logo", Vector2.Zero, new Vector2(100, 100));
        _list.Build(_f.Runtime);
        // Cover is the index of the last item that hides the whole screen, here "splash" after
        // "board" at 0; -1 means there is none.
        Assert.Equal(1, _list.Cover);

        var group = cover.Node.AddComponent<CanvasGroup>();
        // Each case breaks one condition and then restores it. Turned by 4 degrees, the 1200-wide
        // panel misses the screen's corners: the corner (540, 960) from the centre lies about 606
        // across the panel, past its half-width of 600. Scaled to 0.85 it is 1020 wide, less than
        // the screen's 1080.
        var cases = new (string Name, Action Change, Action Undo)[]
        {
            ("see-through", () => cover.Color = new Color(0, 0, 0, 0.98f), () => cover.Color = Color.White),
            ("fading", () => group.Alpha = 0.5f, () => group.Alpha = 1f),
            ("rounded", () => cover.CornerRadius = 30f, () => cover.CornerRadius = 0f),
            ("turned", () => cover.Transform.LocalEulerAngles = new Vector3(0, 0, 4), () => cover.Transform.LocalEulerAngles = Vector3.Zero),
            ("a picture", () => cover.Sprite = new Pebblegrove.Engine.Rendering.Sprite(new Pebblegrove.Engine.Rendering.Texture2D(4, 4)), () => cover.Sprite = null),
            ("short of the edges", () => cover.Transform.LocalScale = new Vector3(0.85f, 1f, 1f), () => cover.Transform.LocalScale = Vector3.One),
        };
        foreach (var c in cases)
        {
            c.Change();
            _list.Build(_f.Runtime);
            Assert.True(_list.Cover == -1, $"{c.Name}: the panel was taken as hiding the screen");
            // Restores the full cover, so that the next case fails for its own reason only.
            c.Undo();
        }
        _list.Build(_f.Runtime);
        Assert.Equal(1, _list.Cover);
    }

    [Fact]
    public void Items_carry_their_screen_placement_rotation_and_scale()
    {
        var f = new UiFixture(1080, 2340);
        var img = UiFixture.Panel(f.Canvas.Node, "arrow", new Vector2(100, 0), new Vector2(200, 100));
        img.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        img.Transform.LocalScale = new Vector3(2, 2, 1);
        var list = new UiDrawList();
        list.Build(f.Runtime);
        var it = list[0];
        // Pixels per canvas unit, 1.21875. The 200 x 100 image at scale 2 is thus 487.5 x 243.75
        // pixels, and its pivot lies 121.875 pixels right of the centre.
        float k = 2340f / 1920f;
        Assert.Equal(30f, it.Rotation, 3);
        Assert.Equal(400f * k, it.SizePixels.X, 2);
        Assert.Equal(200f * k, it.SizePixels.Y, 2);
        Assert.Equal(2f * k, it.PixelsPerUnit, 3);
        Assert.True(Vector2.Distance(new Vector2(540f + 100f * k, 1170f), it.PivotScreen) < 0.01f, it.PivotScreen.ToString());
        // Local points are measured from the pivot in unscaled units, so half of 200 x 100 reaches
        // the corner with scale and rotation applied by the item.
        Assert.True(Vector2.Distance(it.LocalToScreenPoint(new Vector2(100, 50)), it.TopRight) < 0.01f);
        Assert.False(it.Mirrored);

        // the rank arrow flipped by a y scale of -1: same size, marked mirrored, top and bottom swapped
        img.Transform.LocalEulerAngles = Vector3.Zero;
        img.Transform.LocalScale = new Vector3(1, -1, 1);
        list.Build(f.Runtime);
        it = list[0];
        Assert.True(it.Mirrored);
        // The flip is reported through Mirrored alone: the rotation stays 0 and the size stays
        // positive.
        Assert.Equal(0f, it.Rotation, 3);
        Assert.Equal(100f * k, it.SizePixels.Y, 2);
        Assert.True(it.TopLeft.Y < it.BottomLeft.Y);
    }

    [Fact]
    public void Scroll_content_is_clipped_to_the_viewport_and_culled_outside_it()
    {
        var vp = UiFixture.Panel(_f.Canvas.Node, "viewport", Vector2.Zero, new Vector2(400, 400));
        vp.Node.AddComponent<RectMask>();
        // Spans y 1010 to 1210 against the viewport's 760 to 1160, so it is partly visible and
        // must be kept; "outside" ends at 460 and is dropped.
        UiFixture.Panel(vp.Node, "inside", new Vector2(0, 150), new Vector2(300, 200));
        UiFixture.Panel(vp.Node, "outside", new Vector2(0, -600), new Vector2(300, 200));
        UiFixture.Panel(_f.Canvas.Node, "after", Vector2.Zero, new Vector2(10, 10));

        Assert.Equal(["viewport", "inside", "after"], Names());
        var inside = Item("inside");
        Assert.True(inside.HasClip);
        Assert.Equal(new UiRect(340, 760, 400, 400), inside.ClipRect);
        // The mask clips what is below its node, not the node's own graphic, and it ends with that
        // subtree, so "after" has no clip either.
        Assert.False(Item("viewport").HasClip);
        Assert.False(Item("after").HasClip);
    }

    [Fact]
    public void A_pressed_button_and_its_children_draw_smaller_about_its_centre()
    {
        var btn = UiFixture.Btn(_f.Canvas.Node, "btn", Vector2.Zero, new Vector2(200, 100));
        UiFixture.Panel(btn.Node, "icon", new Vector2(50, 0), new Vector2(40, 40));
        btn.PressedScale = 0.9f;
        _f.Down(new Vector2(540, 960));
        var b = Item("btn");
        Assert.Equal(new Vector2(180, 90), b.SizePixels);
        Assert.Equal(new Vector2(540, 960), b.ScreenBounds.Center);
        // The icon's offset from the button's centre shrinks with the button: 50 * 0.9 = 45.
        Assert.True(Vector2.Distance(new Vector2(540 + 45, 960), Item("icon").ScreenBounds.Center) < 0.01f);
        // taps still use the real rectangle
        Assert.Equal(new UiRect(440, 910, 200, 100), btn.RectTransform.ScreenRect);
        _f.Up(new Vector2(540, 960));
        // The full size is back in the first build after the release, with no frame step between.
        Assert.Equal(new Vector2(200, 100), Item("btn").SizePixels);
    }
}
