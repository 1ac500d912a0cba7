using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Render;

namespace Pebblegrove.Tests.Fakes;

/// <summary>Hands out blank textures of the asked size and remembers each request.</summary>
public sealed class FakeFrameCapture : IFrameCapture
{
    public List<(int Width, int Height)> Requests { get; } = [];
    public List<Texture2D> Captured { get; } = [];

    public Texture2D Capture(int width, int height)
    {
        Requests.Add((width, height));
        var t = new Texture2D(Math.Max(1, width), Math.Max(1, height)) { Name = "capture " + Captured.Count };
        Captured.Add(t);
        return t;
    }
}
