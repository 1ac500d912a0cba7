using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Raylib_cs;

namespace Pebblegrove.Hosting;

/// <summary>
/// Full screen as a borderless window over the whole monitor. F11 and the game's settings both ask here; the
/// host applies the request between frames, on the main thread.
/// </summary>
public sealed class DesktopWindowMode : IWindowMode
{
    private bool _wanted;

    public bool IsFullscreen { get; private set; }

    public event Action<bool>? Changed;

    public void SetFullscreen(bool fullscreen) => _wanted = fullscreen;

    /// <summary>F11: the other mode than the one asked for last.</summary>
    public void Toggle() => _wanted = !_wanted;

    /// <summary>Called by the host before a frame: switches the window when the asked mode differs.</summary>
    public void Apply()
    {
        if (_wanted == IsFullscreen) return;
        Raylib.ToggleBorderlessWindowed();
        IsFullscreen = _wanted;
        Log.Info(IsFullscreen ? "Full screen on." : "Full screen off.");
        Changed?.Invoke(IsFullscreen);
    }
}
