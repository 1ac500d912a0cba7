using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Rendering;

/// <summary>
/// The window's edge smoothing. The window itself asks for no multisampling: where it is on, each frame is
/// drawn into a multisampled target of the window's size and resolved onto the back buffer. "Auto" turns it
/// on only for a hardware renderer; under software GL it about halves the frame rate.
/// </summary>
public sealed class WindowSmoothing : IEdgeSmoothing, IDisposable
{
    public const int Samples = 4;

    private MultisampleTarget? _target;
    private bool _failed;
    private bool _logged;

    public WindowSmoothing(string? renderer)
    {
        Renderer = renderer ?? "unknown";
        IsSoftware = IsSoftwareRenderer(renderer);
    }

    public string Renderer { get; }
    public bool IsSoftware { get; }
    public EdgeSmoothing Mode { get; private set; } = EdgeSmoothing.Auto;

    public bool IsActive => Wanted && !_failed;

    private bool Wanted => Mode == EdgeSmoothing.On || (Mode == EdgeSmoothing.Auto && !IsSoftware);

    /// <summary>Mesa's software rasterizers; an unknown renderer counts as hardware.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in (ReadOnlySpan<string>)["llvmpipe", "softpipe", "swrast", "software rasterizer"])
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public void SetMode(EdgeSmoothing mode)
    {
        if (mode == Mode && _logged) return;
        Mode = mode;
        _failed = false;
        _logged = false;
    }

    /// <summary>The target to draw this frame into, or null to draw straight into the window.</summary>
    public MultisampleTarget? Begin(int width, int height)
    {
        if (!_logged) LogState();
        if (!IsActive)
        {
            Release();
            return null;
        }
        if (_target != null && (_target.Width != width || _target.Height != height)) Release();
        if (_target == null)
        {
            _target = MultisampleTarget.TryCreate(width, height, Samples);
            if (_target == null)
            {
                _failed = true;
                Log.Warning("The driver can't draw the window multisampled: edges are drawn plain.");
                return null;
            }
        }
        return _target;
    }

    private void LogState()
    {
        _logged = true;
        string kind = IsSoftware ? "software" : "hardware";
        Log.Info(IsActive
            ? $"Smooth edges {Mode.ToString().ToLowerInvariant()}: the window is drawn with {Samples}x multisampling (renderer {Renderer}, {kind})."
            : $"Smooth edges {Mode.ToString().ToLowerInvariant()}: the window is drawn without multisampling (renderer {Renderer}, {kind}).");
    }

    private void Release()
    {
        _target?.Dispose();
        _target = null;
    }

    public void Dispose() => Release();
}
