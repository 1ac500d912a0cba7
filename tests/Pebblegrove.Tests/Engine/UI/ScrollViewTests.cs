/*
 * Drives a ScrollView with simulated drags, taps and frame steps, and checks its offset, velocity
 * and clicks. The constructor builds a fresh view and list for each test, and the buttons write
 * their names into _clicks. ScrollOffset is 0 at the top of the list and grows as the finger moves
 * up, while VerticalNormalizedPosition runs the other way, from 1 at the top to 0 at the bottom.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Tests.Engine.UI;

public sealed class ScrollViewTests
{
    private readonly UiFixture _f = new();
    private readonly ScrollView _view;
    private readonly RectTransform _content;
    private readonly List<string> _clicks = [];

    // a 600 x 800 viewport at the screen's centre with a 2000-unit list of 20 buttons
    public ScrollViewTests()
    {
        var vp = UiFixture.Panel(_f.Canvas.Node, "Scroll View", Vector2.Zero, new Vector2(600, 800));
        // The panel is invisible but still a graphic, and a transparent graphic goes on taking
        // pointer input.
        vp.Color = Color.Clear;
        _view = vp.Node.AddComponent<ScrollView>();
        _content = new Node("Content", vp.Node).AddComponent<RectTransform>();
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        _content.SizeDelta = new Vector2(0, 2000);
        _view.Content = _content;
        for (int i = 0; i < 20; i++)
        {
            var b = UiFixture.Btn(_content.Node, $"Item {i}", Vector2.Zero, new Vector2(500, 90), _clicks);
            var rt = b.RectTransform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            // Item i hangs i * 100 below the content's top, so 90-high buttons leave gaps of 10
            // and the content's own movement carries them along.
            rt.AnchoredPosition = new Vector2(0, -i * 100);
        }
    }

    private static readonly Vector2 Mid = new(540, 960);

    [Fact]
    public void Dragging_moves_the_content_with_the_finger_and_clamps_at_both_ends()
    {
        // Content height less viewport height: 2000 - 800 = 1200.
        Assert.Equal(1200f, _view.ScrollRange, 2);
        Assert.Equal(1f, _view.VerticalNormalizedPosition);

        _f.Drag(Mid, Mid + new Vector2(0, -300), 5); // pulling down at the top
        Assert.Equal(0f, _view.ScrollOffset, 2);

        // Without inertia the offset is exactly the finger's travel, here from y 660 to 1160,
        // which is 500.
        _view.Inertia = false;
        _f.Drag(Mid - new Vector2(0, 300), Mid + new Vector2(0, 200), 5);
        Assert.Equal(500f, _view.ScrollOffset, 2);
        Assert.Equal(1f - 500f / 1200f, _view.VerticalNormalizedPosition, 3);

        _f.Drag(Mid - new Vector2(0, 390), Mid + new Vector2(0, 390), 4);
        // One drag of 780 already asks for 500 + 780 = 1280 and is held at 1200; the second pushes
        // against the end.
        _f.Drag(Mid - new Vector2(0, 390), Mid + new Vector2(0, 390), 4);
        Assert.Equal(1200f, _view.ScrollOffset, 2);
        Assert.Equal(0f, _view.VerticalNormalizedPosition, 3);
        // the list's bottom now sits on the viewport's bottom
        Assert.Equal(_view.Viewport.CanvasRect.YMin, _content.CanvasRect.YMin, 2);

        _view.VerticalNormalizedPosition = 1f;
        Assert.Equal(0f, _view.ScrollOffset, 2);
    }

    [Fact]
    public void A_released_flick_coasts_then_stops_and_never_passes_the_end()
    {
        _f.Drag(Mid - new Vector2(0, 200), Mid + new Vector2(0, 100), 3);
        float atRelease = _view.ScrollOffset;
        Assert.True(_view.Velocity > 100f, $"velocity {_view.Velocity}");
        _f.Step(10);
        float later = _view.ScrollOffset;
        Assert.True(later > atRelease + 20f, $"{atRelease} -> {later}");
        // Long enough for the coasting to die out: the velocity must reach exactly zero, and the
        // offset must then stay the same to the last bit.
        _f.Step(600);
        Assert.Equal(0f, _view.Velocity);
        float rest = _view.ScrollOffset;
        _f.Step(5);
        Assert.Equal(rest, _view.ScrollOffset);

        // a strong flick toward the end stops at the end
        for (int i = 0; i < 3; i++) _f.Drag(Mid - new Vector2(0, 390), Mid + new Vector2(0, 390), 2);
        _f.Step(300);
        Assert.Equal(1200f, _view.ScrollOffset, 2);
    }

    [Fact]
    public void A_drag_over_an_item_scrolls_without_clicking_it_and_a_tap_still_clicks()
    {
        _view.Inertia = false;
        _f.Drag(Mid + new Vector2(0, 300), Mid + new Vector2(0, 400), 4); // starts on item 1
        Assert.Empty(_clicks);
        Assert.True(_view.ScrollOffset > 80f);

        var top = _f.Canvas.Node.Find("Scroll View/Content/Item 2")!;
        _f.Tap(top);
        Assert.Equal(["Item 2"], _clicks);
    }

    [Fact]
    public void Items_scrolled_out_of_the_viewport_take_no_taps_and_a_short_list_does_not_scroll()
    {
        // item 9 lies below the viewport at the start
        var item9 = _f.Canvas.Node.Find("Scroll View/Content/Item 9")!;
        // Item 9 has its centre at y 1360 - 900 - 45 = 415, under the viewport's lower edge at
        // 560.
        var below = RectTransform.Of(item9)!.ScreenCenter;
        Assert.True(below.Y < _view.ClipRect.YMin);
        _f.Tap(below);
        Assert.Empty(_clicks);

        // Content shorter than the 800-high viewport gives a range of 0, not -300, and the
        // normalized position is then 1 rather than a division by zero.
        _content.SizeDelta = new Vector2(0, 500);
        Assert.Equal(0f, _view.ScrollRange);
        _f.Drag(Mid, Mid + new Vector2(0, 300), 3);
        Assert.Equal(0f, _view.ScrollOffset, 2);
        Assert.Equal(1f, _view.VerticalNormalizedPosition);
    }
}
