/*
 * Boots a runtime with one scene that holds a canvas and an event system, so a test can build
 * interface nodes and work them with a pointer. The static builders stack on one another: a button
 * goes on the node of an image, which goes on the node of a placed rectangle. The pointer helpers
 * queue one event and then step one frame, so its effects can be asserted as soon as the call
 * returns.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Tests.Engine.UI;

/// <summary>A real runtime with one loaded scene, a screen canvas and an event system; pointer helpers step frames.</summary>
internal sealed class UiFixture
{
    public const float Frame = 1f / 60f;

    public UiFixture(int screenWidth = 1080, int screenHeight = 1920)
    {
        Runtime = new Runtime(1);
        // The size is set before the scene and its canvas exist, so no layout starts from another
        // size.
        Runtime.Screen.Width = screenWidth;
        Runtime.Screen.Height = screenHeight;
        Runtime.RegisterScene("Ui", _ => { });
        Scene = Runtime.LoadScene("Ui");
        var root = Scene.CreateRoot("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Events = Scene.CreateRoot("EventSystem").AddComponent<EventSystem>();
    }

    public Runtime Runtime { get; }
    public Scene Scene { get; }
    public Canvas Canvas { get; }
    public EventSystem Events { get; }

    public Canvas AddCanvas(string name, int sortOrder)
    {
        var c = Scene.CreateRoot(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A node with a fixed-size rectangle anchored at the parent's centre.</summary>
    public static RectTransform Rect(Node parent, string name, Vector2 position, Vector2 size)
    {
        var n = new Node(name, parent);
        var rt = n.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 0.5f), position, size);
        return rt;
    }

    public static Image Panel(Node parent, string name, Vector2 position, Vector2 size)
    {
        var rt = Rect(parent, name, position, size);
        return rt.Node.AddComponent<Image>();
    }

    public static Button Btn(Node parent, string name, Vector2 position, Vector2 size, List<string>? clicks = null)
    {
        var img = Panel(parent, name, position, size);
        var b = img.Node.AddComponent<Button>();
        // Buttons may share one list: it then holds the names in click order, with a repeated name
        // for a repeated click.
        if (clicks != null) b.OnClick += () => clicks.Add(name);
        return b;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    public void Down(Vector2 screen)
    {
        Runtime.Input.QueuePointer(PointerPhase.Down, screen);
        Step();
    }

    public void Move(Vector2 screen)
    {
        Runtime.Input.QueuePointer(PointerPhase.Move, screen);
        Step();
    }

    public void Up(Vector2 screen)
    {
        Runtime.Input.QueuePointer(PointerPhase.Up, screen);
        Step();
    }

    public void Tap(Vector2 screen)
    {
        Down(screen);
        Up(screen);
    }

    public void Tap(Node node) => Tap(RectTransform.Of(node)!.ScreenCenter);

    /// <summary>A press dragged in even steps, one move a frame, then released.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps, bool release = true)
    {
        Down(from);
        // Starts at 1 because the press already happened at the start point, and ends exactly on
        // the target. From x 0 to 100 in 4 steps the moves are 25, 50, 75 and 100, six frames in
        // all with press and release. Without the release the pointer stays down until the test
        // calls Up.
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        if (release) Up(to);
    }
}
