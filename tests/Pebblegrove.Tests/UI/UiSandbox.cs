/*
 * Provides a small runtime for testing single components: the constructor loads a scene with one
 * canvas, Add hangs nodes under it, and Advance steps time by hand.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Tests.UI;

/// <summary>A bare runtime with one loaded scene holding a screen canvas, for single components.</summary>
internal sealed class UiSandbox : IDisposable
{
    public const float Frame = 1f / 60f;

    public UiSandbox()
    {
        Runtime = new Runtime(7);
        Runtime.RegisterScene("Sandbox", scene =>
        {
            Canvas = scene.CreateRoot("Canvas");
            Canvas.AddComponent<Canvas>();
        });
        Runtime.LoadScene("Sandbox");
    }

    public Runtime Runtime { get; }
    public Node Canvas { get; private set; } = null!;

    public void Advance(float seconds)
    {
        // Part frames round up, and the small subtraction keeps float error from adding a frame to
        // whole multiples: 0.15 s gives 9 frames, not 10.
        int frames = (int)MathF.Ceiling(seconds / Frame - 1e-4f);
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    public Node Add(string name) => new(name, Canvas);

    public void Dispose()
    {
        Runtime.Quit();
        Runtime.UnloadScene("Sandbox");
    }
}
