using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Render;

namespace Pebblegrove.Tests.Fakes;

/// <summary>Leaves the texture blank and remembers which texture was filled, and when (game time and frame).</summary>
public sealed class FakeFrameCapture : IFrameCapture
{
    public sealed record Shot(Texture2D Texture, float GameTime, float RealTime, int Frame);

    public List<Shot> Shots { get; } = [];

    public void Capture(Texture2D destination)
    {
        var rt = Runtime.Current;
        Shots.Add(new Shot(destination, rt.Time.Elapsed, rt.Time.UnscaledTime, rt.Time.FrameCount));
    }
}
