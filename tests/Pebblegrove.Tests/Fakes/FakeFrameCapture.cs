using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Rendering;

namespace Pebblegrove.Tests.Fakes;

/// <summary>Leaves the texture blank and remembers which texture was filled, and when (game time and frame).</summary>
public sealed class FakeFrameCapture : IFrameCapture
{
    public sealed record Shot(Texture2D Texture, float GameTime, float RealTime, int Frame);

    public List<Shot> Shots { get; } = [];

    /// <summary>What a host keeps of a filled texture (its GPU copy), and whether it was let go.</summary>
    public sealed class HostCopy : IDisposable
    {
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    public void Capture(Texture2D destination)
    {
        var rt = Runtime.Current;
        destination.HostHandle ??= new HostCopy();
        Shots.Add(new Shot(destination, rt.Time.Elapsed, rt.Time.UnscaledTime, rt.Time.FrameCount));
    }
}
