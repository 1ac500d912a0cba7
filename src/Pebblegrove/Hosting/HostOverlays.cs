using System.Numerics;
using Pebblegrove.Engine.Input;

namespace Pebblegrove.Desktop.Hosting;

/// <summary>
/// The host's overlays over the game (service screens, the share sheet), drawn in the order added;
/// the last added takes the touch and the back key first.
/// </summary>
public sealed class HostOverlays : IHostInputSink
{
    private readonly List<(IHostInputSink Sink, Action<int, int> Draw)> _overlays = [];

    public void Add(IHostInputSink sink, Action<int, int> draw) => _overlays.Add((sink, draw));

    public bool OnPointer(PointerPhase phase, Vector2 screen)
    {
        for (int i = _overlays.Count - 1; i >= 0; i--)
        {
            if (_overlays[i].Sink.OnPointer(phase, screen)) return true;
        }
        return false;
    }

    public bool OnBack()
    {
        for (int i = _overlays.Count - 1; i >= 0; i--)
        {
            if (_overlays[i].Sink.OnBack()) return true;
        }
        return false;
    }

    public void Draw(int width, int height)
    {
        foreach (var (_, draw) in _overlays) draw(width, height);
    }
}
