using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Tests.Fakes;

/// <summary>The window's full-screen mode: a request applies at once, as the host does before its next frame.</summary>
public sealed class FakeWindowMode : IWindowMode
{
    public bool IsFullscreen { get; private set; }

    public List<bool> Requests { get; } = [];

    public event Action<bool>? Changed;

    public void SetFullscreen(bool fullscreen)
    {
        Requests.Add(fullscreen);
        if (fullscreen == IsFullscreen) return;
        IsFullscreen = fullscreen;
        Changed?.Invoke(fullscreen);
    }

    /// <summary>The host's F11.</summary>
    public void PressF11() => SetFullscreen(!IsFullscreen);
}
