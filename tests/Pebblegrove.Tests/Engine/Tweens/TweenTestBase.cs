using Pebblegrove.Engine.Core;

namespace Pebblegrove.Tests.Engine.Tweens;

/// <summary>A real runtime with one loaded scene, stepped in frames of 1/8 s so that tween times add up exactly.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected const float Frame = 0.125f;

    protected TweenTestBase()
    {
        Log.ClearSinks();
        Log.AddSink(LogSink);
        Runtime = new Runtime(3);
        Runtime.RegisterScene("Tweens", _ => { });
        Scene = Runtime.LoadScene("Tweens");
    }

    protected Runtime Runtime { get; }
    protected Scene Scene { get; }
    protected MemoryLogSink LogSink { get; } = new();

    protected Node NewNode(string name) => Scene.CreateRoot(name);

    protected void Step(int frames = 1, float delta = Frame)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(delta);
    }

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        GC.SuppressFinalize(this);
    }
}
