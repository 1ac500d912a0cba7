/*
 * Checks how RectTransform turns anchors, pivot, position, size, scale and rotation into
 * rectangles, in canvas units and in screen pixels. The tests hang nodes under a canvas, set
 * layout properties, then read CanvasRect, ScreenRect or the corners back, mostly through
 * AssertRect. Coordinates start at the bottom-left with y upwards. Several tests read a rectangle,
 * change one of its inputs and read it again, so a stale cached value would show up.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Tests.Engine.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// Compares the four fields with a tolerance, because scaling and rotation leave float rounding
    /// that exact equality would reject.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual, float tol = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tol && MathF.Abs(expected.Y - actual.Y) < tol
            && MathF.Abs(expected.Width - actual.Width) < tol && MathF.Abs(expected.Height - actual.Height) < tol,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The anchors span a part of the canvas, SizeDelta is added to that span, and the pivot point
    /// lands at AnchoredPosition from the matching point between the anchors. In the last row the
    /// anchors span x 270 to 810, so the width is 540 + 20 = 560, and pivot 0.5 puts half of the
    /// extra 20 on the left: x = 270 - 10 = 260.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in canvas units (canvas 1080 x 1920)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(200, 100), new UiRect(440, 910, 200, 100) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 0f), new(10, -20), new(200, 100), new UiRect(550, 940, 200, 100) },
        { new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-30, -40), new(100, 50), new UiRect(950, 1830, 100, 50) },
        { new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(0, 0), new(0, 0), new UiRect(0, 0, 1080, 1920) },
        { new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(0, 0), new(-40, -100), new UiRect(20, 50, 1040, 1820) },
        { new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0, -10), new(0, 150), new UiRect(0, 1760, 1080, 150) },
        { new(0.25f, 0f), new(0.75f, 0.5f), new(0.5f, 0f), new(0, 0), new(20, 0), new UiRect(260, 0, 560, 960) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        var f = new UiFixture();
        var rt = new Node("e", f.Canvas.Node).AddComponent<RectTransform>();
        rt.AnchorMin = aMin;
        rt.AnchorMax = aMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;

        AssertRect(expected, rt.CanvasRect);
        Assert.Equal(expected.Size, rt.Size);
        // on a 1080 x 1920 screen a canvas unit is a pixel
        AssertRect(expected, rt.ScreenRect);
    }

    [Fact]
    public void Offsets_are_the_corners_relative_to_the_anchors_and_setting_them_keeps_the_rest_consistent()
    {
        var f = new UiFixture();
        var rt = new Node("bar", f.Canvas.Node).AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0f, 200f);

        // The pivot is on the top edge, so the whole height lies below the anchor: OffsetMin.Y = 0
        // - 1 * 200 and OffsetMax.Y = 0.
        Assert.Equal(new Vector2(0f, -200f), rt.OffsetMin);
        Assert.Equal(new Vector2(0f, 0f), rt.OffsetMax);

        // the tall-screen rule moves the bar down by setting both offsets
        rt.OffsetMin = new Vector2(0f, -274f);
        // After the first setter the bar is 274 high with its top still at the anchor; this one
        // lowers the top by 74 and brings the height back to -74 - (-274) = 200.
        rt.OffsetMax = new Vector2(0f, -74f);
        Assert.Equal(new Vector2(0f, 200f), rt.SizeDelta);
        Assert.Equal(new Vector2(0f, -74f), rt.AnchoredPosition);
        AssertRect(new UiRect(0, 1920 - 274, 1080, 200), rt.CanvasRect);

        // stretching one edge only leaves the other where it was
        rt.OffsetMin = new Vector2(40f, -300f);
        AssertRect(new UiRect(40, 1920 - 300, 1040, 226), rt.CanvasRect);
        Assert.Equal(new Vector2(0f, -74f), rt.OffsetMax);
    }

    [Fact]
    public void A_child_follows_its_parent_rectangle_and_the_nodes_local_position_adds_to_it()
    {
        var f = new UiFixture();
        var parent = UiFixture.Rect(f.Canvas.Node, "panel", new Vector2(0, 0), new Vector2(400, 300));
        var child = new Node("fill", parent.Node).AddComponent<RectTransform>();
        child.Stretch();
        child.OffsetMin = new Vector2(10, 10);
        child.OffsetMax = new Vector2(-10, -10);
        // The panel covers x 340 to 740 and y 810 to 1110; an inset of 10 on each side gives this
        // rectangle.
        AssertRect(new UiRect(350, 820, 380, 280), child.CanvasRect);

        parent.AnchoredPosition = new Vector2(100, 50);
        parent.SizeDelta = new Vector2(600, 300);
        // Only the parent was changed, so the child's rectangle, already read once, must be worked
        // out anew: the panel now starts at (340, 860).
        AssertRect(new UiRect(350, 870, 580, 280), child.CanvasRect);

        child.Transform.LocalPosition = new Vector3(0, -200, 0);
        AssertRect(new UiRect(350, 670, 580, 280), child.CanvasRect);

        // an intermediate node without a rectangle is skipped: the child measures from the panel
        var plain = new Node("plain", parent.Node);
        var deep = new Node("deep", plain).AddComponent<RectTransform>();
        deep.Stretch();
        AssertRect(parent.CanvasRect, deep.CanvasRect);
    }

    [Fact]
    public void Scale_and_z_rotation_act_about_the_pivot_and_reach_the_children()
    {
        var f = new UiFixture();
        var rt = UiFixture.Rect(f.Canvas.Node, "badge", new Vector2(0, 0), new Vector2(200, 100));
        rt.Pivot = new Vector2(0f, 0f); // bottom-left corner at the canvas centre (540, 960)
        rt.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        AssertRect(new UiRect(540, 960, 400, 300), rt.CanvasRect);
        Assert.Equal(new Vector2(200, 100), rt.Size); // the layout size ignores the scale

        var child = new Node("child", rt.Node).AddComponent<RectTransform>();
        child.Stretch();
        // The child fills the parent's unscaled 200 x 100 and takes on the parent's scale, so it
        // lands on the same 400 x 300.
        AssertRect(new UiRect(540, 960, 400, 300), child.CanvasRect);

        rt.Transform.LocalScale = Vector3.One;
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        // counter-clockwise a quarter turn about the pivot: the right edge now points up
        Assert.True(Vector2.Distance(new Vector2(540, 960), c[0]) < 0.01f);
        // A quarter turn maps (x, y) from the pivot to (-y, x): the top-left corner (0, 100) goes
        // to (-100, 0), hence (440, 960).
        Assert.True(Vector2.Distance(new Vector2(440, 960), c[1]) < 0.01f, c[1].ToString());
        Assert.True(Vector2.Distance(new Vector2(440, 1160), c[2]) < 0.01f, c[2].ToString());
        Assert.True(Vector2.Distance(new Vector2(540, 1160), c[3]) < 0.01f, c[3].ToString());
        // The turned shape covers x 440 to 540 and y 960 to 1160. The second point lies only in
        // the unturned area, x 540 to 740 and y 960 to 1060.
        Assert.True(rt.ContainsScreenPoint(new Vector2(500, 1100)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(600, 980)), "where it was before turning");
    }

    [Theory]
    [InlineData(1080, 1920, 1080f, 1f)]
    [InlineData(1080, 2340, 886.1539f, 2340f / 1920f)]
    [InlineData(1536, 2048, 1440f, 2048f / 1920f)]
    public void The_screen_canvas_is_1920_high_and_as_wide_as_the_aspect(int w, int h, float canvasWidth, float scale)
    {
        var f = new UiFixture(w, h);
        // The scale is the screen height / 1920 and the width is w / scale: 1080 / 1.21875 =
        // 886.15 units on the 2340-high screen.
        Assert.Equal(canvasWidth, f.Canvas.Size.X, 2);
        Assert.Equal(1920f, f.Canvas.Size.Y);
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);

        // a full-width bar at the top, 100 units high
        var bar = new Node("bar", f.Canvas.Node).AddComponent<RectTransform>();
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, 100);
        AssertRect(new UiRect(0, h - 100 * scale, w, 100 * scale), bar.ScreenRect, 0.05f);
    }

    [Fact]
    public void A_change_of_screen_size_reaches_cached_rectangles()
    {
        var f = new UiFixture();
        var rt = new Node("full", f.Canvas.Node).AddComponent<RectTransform>();
        rt.Stretch();
        // This read fills the cache that the size change below has to invalidate.
        AssertRect(new UiRect(0, 0, 1080, 1920), rt.ScreenRect);
        f.Runtime.Screen.Width = 1536;
        f.Runtime.Screen.Height = 2048;
        AssertRect(new UiRect(0, 0, 1440, 1920), rt.CanvasRect);
        AssertRect(new UiRect(0, 0, 1536, 2048), rt.ScreenRect);
    }

    [Fact]
    public void A_world_canvas_is_drawn_where_its_anchor_projects_and_hides_behind_the_camera()
    {
        var f = new UiFixture();
        var camNode = f.Scene.CreateRoot("Camera");
        var cam = camNode.AddComponent<Camera>();
        // Camera.Main is static, so it is set before the world canvas is measured and cleared at
        // the end, or it would go on referring to this scene's camera.
        Camera.Main = cam;
        var anchor = f.Scene.CreateRoot("Board Anchor");
        anchor.Transform.Position = new Vector3(0, 0, 10);

        var hudNode = f.Scene.CreateRoot("HUD");
        var hud = hudNode.AddComponent<Canvas>();
        hud.RenderMode = CanvasRenderMode.WorldSpace;
        hud.WorldAnchor = anchor;
        hud.WorldSize = new Vector2(400, 200);
        var score = new Node("Score", hudNode).AddComponent<RectTransform>();
        score.Stretch();

        // straight ahead: the canvas's centre on the screen's centre, one unit a pixel
        AssertRect(new UiRect(540 - 200, 960 - 100, 400, 200), score.ScreenRect);

        hud.ReferenceDistance = 5f; // twice as far as the reference: half the size
        AssertRect(new UiRect(540 - 100, 960 - 50, 200, 100), score.ScreenRect);

        anchor.Transform.Position = new Vector3(0, 0, -10);
        // Behind the camera the canvas must drop out of hit testing too, which the raycast at the
        // screen's centre checks.
        Assert.False(hud.IsVisible);
        var img = score.Node.AddComponent<Image>();
        Assert.Null(EventSystem.UiRaycast(new Vector2(540, 960)));
        anchor.Transform.Position = new Vector3(0, 0, 10);
        Assert.Same(img, EventSystem.UiRaycast(new Vector2(540, 960)));
        Camera.Main = null;
    }
}
