namespace Pebblegrove.Engine.Platform;

/// <summary>
/// The window's full-screen mode, as the host applies it. The host's own key (F11) and the game's settings
/// change the same state; <see cref="Changed"/> is raised on the main thread after either.
/// </summary>
public interface IWindowMode
{
    bool IsFullscreen { get; }

    /// <summary>Asks for the mode; the host applies it before the next frame is drawn.</summary>
    void SetFullscreen(bool fullscreen);

    event Action<bool>? Changed;
}
