/*
 * Checks which element gets a press, and when a press and release make a click. Each test builds
 * its own UiFixture, lays out overlapping buttons and panels, and drives them with Tap, or with
 * Down, Move and Up where the steps between matter. The buttons add their names to a shared clicks
 * list, so its content and order show who was clicked. Recorder stands for an element that handles
 * raw pointer events, and ListSink catches the errors logged on the way.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Tests.Engine.UI;

public sealed class EventSystemTests
{
    /// <summary>
    /// The screen point at the middle of an element placed at Vector2.Zero. One canvas unit is one
    /// pixel here and y grows upwards, so layout offsets can be added to it directly.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>Records the pointer events it gets, like the board's touch element.</summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Events = [];
        /// <summary>
        /// Set on the press only: what a test reads after the release is still the object handed to
        /// OnPointerDown.
        /// </summary>
        public PointerData? Last;

        public void OnPointerDown(PointerData data)
        {
            Events.Add("down");
            Last = data;
        }

        /// <summary>
        /// Notes the release's own x as a whole number, so a release at 540 gives "up 540" whatever
        /// the pointer passed on its way.
        /// </summary>
        public void OnPointerUp(PointerData data) => Events.Add($"up {data.Position.X:0}");
    }

    [Fact]
    public void The_later_sibling_is_on_top_and_takes_the_click()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        UiFixture.Btn(f.Canvas.Node, "under", Vector2.Zero, new Vector2(300, 300), clicks);
        // Spans x 490 to 790 while "under" spans 390 to 690: x 540 lies in both, x 420 only in
        // "under".
        UiFixture.Btn(f.Canvas.Node, "over", new Vector2(100, 0), new Vector2(300, 300), clicks);

        f.Tap(Centre); // both cover it
        f.Tap(Centre - new Vector2(120, 0)); // only the first
        Assert.Equal(["over", "under"], clicks);

        // moving the first to the end puts it on top
        f.Canvas.Node.Find("under")!.SetAsLastSibling();
        f.Tap(Centre);
        Assert.Equal("under", clicks[^1]);
    }

    [Fact]
    public void A_press_on_a_child_graphic_bubbles_to_the_nearest_handler_above_it()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var btn = UiFixture.Btn(f.Canvas.Node, "Play Btn", Vector2.Zero, new Vector2(400, 200), clicks);
        var icon = UiFixture.Panel(btn.Node, "Icon", Vector2.Zero, new Vector2(100, 100));
        // The raycast gives the icon itself, which has no click handler; the click then has to
        // climb to the button, its parent.
        Assert.Same(icon, EventSystem.UiRaycast(Centre));
        f.Tap(Centre);
        Assert.Equal(["Play Btn"], clicks);
    }

    [Fact]
    public void Topmost_across_canvases_goes_by_sort_order_not_creation()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        // The highest sort order is made first and the lowest second, so neither creation order
        // nor its reverse would give the expected clicks.
        var top = f.AddCanvas("Top", 10);
        var low = f.AddCanvas("Low", -5);
        UiFixture.Btn(top.Node, "top", Vector2.Zero, new Vector2(200, 200), clicks);
        UiFixture.Btn(low.Node, "low", Vector2.Zero, new Vector2(200, 200), clicks);
        UiFixture.Btn(f.Canvas.Node, "main", Vector2.Zero, new Vector2(200, 200), clicks);

        f.Tap(Centre);
        // Now below Low's -5 as well, so the main canvas is the topmost of the three.
        top.SortOrder = -10;
        f.Tap(Centre);
        // The main canvas was on top already; taking away the one at the bottom must change
        // nothing.
        top.Node.SetActive(false);
        f.Tap(Centre);
        Assert.Equal(["top", "main", "main"], clicks);
    }

    [Fact]
    public void Groups_that_do_not_block_taps_let_the_press_through_to_what_lies_beneath()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        UiFixture.Btn(f.Canvas.Node, "board", Vector2.Zero, new Vector2(1000, 1000), clicks);
        var overlay = UiFixture.Rect(f.Canvas.Node, "overlay", Vector2.Zero, new Vector2(1000, 1000));
        // The group sits on the overlay, not on the button, so its settings must reach the button
        // as a descendant.
        var group = overlay.Node.AddComponent<CanvasGroup>();
        UiFixture.Btn(overlay.Node, "pause", Vector2.Zero, new Vector2(200, 200), clicks);

        f.Tap(Centre);
        group.BlocksRaycasts = false;
        f.Tap(Centre);
        Assert.Equal(["pause", "board"], clicks);

        // a group that is merely not interactable still takes the press: nothing clicks
        group.BlocksRaycasts = true;
        group.Interactable = false;
        f.Tap(Centre);
        Assert.Equal(2, clicks.Count);
        // The raycast still finds the button, which shows that the tap was blocked by it and did
        // not just miss.
        Assert.Equal("pause", EventSystem.UiRaycast(Centre)!.Name);
    }

    [Fact]
    public void Inactive_nodes_disabled_graphics_and_non_targets_are_passed_over()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        UiFixture.Btn(f.Canvas.Node, "beneath", Vector2.Zero, new Vector2(600, 600), clicks);
        var hidden = UiFixture.Btn(f.Canvas.Node, "hidden", Vector2.Zero, new Vector2(300, 300), clicks);
        var off = UiFixture.Btn(f.Canvas.Node, "off", Vector2.Zero, new Vector2(300, 300), clicks);
        var deco = UiFixture.Panel(f.Canvas.Node, "decoration", Vector2.Zero, new Vector2(300, 300));
        // Stretched over the whole canvas as the last sibling, with its raycast setting left
        // alone: the tap has to get past it too.
        var label = new Node("Label", f.Canvas.Node).AddComponent<Text>();
        label.RectTransform.Stretch();

        hidden.Node.SetActive(false);
        // Only the image is switched off; the node and its button stay active, yet without a
        // graphic to hit the button gets no tap.
        off.Node.GetComponent<Image>()!.Enabled = false;
        deco.RaycastTarget = false;
        f.Tap(Centre);
        Assert.Equal(["beneath"], clicks);

        // a disabled button's image still blocks: the tap is swallowed
        off.Node.GetComponent<Image>()!.Enabled = true;
        // The image is a target again and lies above "beneath", so the list keeps its single entry
        // from the first tap.
        off.Interactable = false;
        f.Tap(Centre);
        Assert.Equal(["beneath"], clicks);
        Assert.Equal(ButtonState.Disabled, off.State);
    }

    [Fact]
    public void A_click_fires_once_on_release_over_the_same_button_and_not_when_released_off_it()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var btn = UiFixture.Btn(f.Canvas.Node, "ok", Vector2.Zero, new Vector2(200, 200), clicks);
        var other = UiFixture.Btn(f.Canvas.Node, "other", new Vector2(0, 400), new Vector2(200, 200), clicks);

        f.Down(Centre);
        Assert.True(btn.IsPressed);
        Assert.Equal(ButtonState.Pressed, btn.State);
        Assert.Empty(clicks);
        // The button reaches 100 units from its middle each way, so a release 50 off on both axes
        // is inside.
        f.Up(Centre + new Vector2(50, 50)); // still on it
        Assert.Equal(["ok"], clicks);
        Assert.False(btn.IsPressed);

        f.Down(Centre);
        // The other button spans y 1260 to 1460 and this is y 1360: it must not click either, as
        // the press began elsewhere.
        f.Up(Centre + new Vector2(0, 400)); // lifted over another button
        f.Down(Centre);
        f.Move(new Vector2(900, 100));
        f.Up(new Vector2(900, 100)); // lifted on nothing
        Assert.Equal(["ok"], clicks);

        // pressed elsewhere and released on it: no click either
        f.Down(new Vector2(50, 50));
        // The press at (50, 50) hit no button, so there is nothing for this release to complete.
        f.Up(Centre);
        Assert.Equal(["ok"], clicks);
        Assert.False(other.IsPressed);
    }

    [Fact]
    public void The_pressed_element_hears_the_release_wherever_it_happens_with_press_data()
    {
        var f = new UiFixture();
        var board = UiFixture.Panel(f.Canvas.Node, "Touch", Vector2.Zero, new Vector2(1080, 1200));
        var rec = board.Node.AddComponent<Recorder>();
        var clicks = new List<string>();
        UiFixture.Btn(f.Canvas.Node, "item", new Vector2(0, 500), new Vector2(200, 150), clicks);

        // Moves the clock on first, so that a press time left at zero could not pass the check
        // below.
        f.Step(30);
        f.Down(Centre);
        f.Move(Centre + new Vector2(300, 0));
        // The item spans y 1385 to 1535 and lies over the board, which reaches up to 1560. The
        // release goes to the board all the same, because the board took the press.
        f.Up(new Vector2(540, 1460)); // on the item button, above the board
        Assert.Equal(["down", "up 540"], rec.Events);
        Assert.Equal(Centre, rec.Last!.PressPosition);
        // Down, Move and Up take a frame each, so the press lies two frames back.
        Assert.Equal(f.Runtime.Time.UnscaledTime - 2 * UiFixture.Frame, rec.Last.PressTime, 4);
        Assert.Empty(clicks);

        // a press on the button above the board never reaches the board
        f.Tap(new Vector2(540, 1460));
        Assert.Equal(["item"], clicks);
        Assert.Equal(2, rec.Events.Count);
        Assert.True(EventSystem.IsPointerOverUi(new Vector2(540, 1460)));
        // The board's lower edge is at y 360, so y 10 has no graphic under it.
        Assert.False(EventSystem.IsPointerOverUi(new Vector2(540, 10)));
    }

    [Fact]
    public void A_button_deactivated_while_pressed_does_not_click_and_a_failing_handler_is_logged()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var btn = UiFixture.Btn(f.Canvas.Node, "ok", Vector2.Zero, new Vector2(200, 200), clicks);
        f.Down(Centre);
        // The node goes away between press and release; the release at the same point must not
        // count as a click.
        btn.Node.SetActive(false);
        f.Up(Centre);
        Assert.Empty(clicks);

        btn.Node.SetActive(true);
        var errors = new List<string>();
        var sink = new ListSink(errors);
        Log.AddSink(sink);
        try
        {
            // Added after the handler that fills clicks, so each tap both records its name and
            // throws. The second tap shows that the first failure did not stop later clicks.
            btn.OnClick += () => throw new InvalidOperationException("boom");
            f.Tap(Centre);
            f.Tap(Centre);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        Assert.Equal(["ok", "ok"], clicks);
        Assert.Equal(2, errors.Count(e => e.Contains("boom")));
        // An exception in a handler must not leave the button held down.
        Assert.False(btn.IsPressed);
    }

    [Fact]
    public void Only_one_event_system_dispatches_and_a_disabled_one_none()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        UiFixture.Btn(f.Canvas.Node, "ok", Vector2.Zero, new Vector2(200, 200), clicks);
        // With two systems in the scene the first stays current, and one tap must give one click,
        // not one from each.
        var second = f.Scene.CreateRoot("EventSystem 2").AddComponent<EventSystem>();
        Assert.Same(f.Events, EventSystem.Current);
        f.Tap(Centre);
        Assert.Single(clicks);

        // Both have to go: with only the first switched off, the second could take over.
        f.Events.Node.SetActive(false);
        second.Node.SetActive(false);
        f.Tap(Centre);
        Assert.Single(clicks);
        Assert.Null(EventSystem.Current);
    }

    private sealed class ListSink(List<string> into) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            // Keeps errors only, so the count in the test is not raised by messages of other
            // levels.
            if (level == LogLevel.Error) into.Add(message);
        }
    }
}
