using System.Numerics;
using Pebblegrove.Engine.Input;

namespace Pebblegrove.Hosting;

/// <summary>Several overlays over the game: the topmost (first) one gets the touch and the back key first.</summary>
public sealed class StackedOverlays(params IHostInputSink[] topFirst) : IHostInputSink
{
    public bool OnPointer(PointerPhase phase, Vector2 screen)
    {
        foreach (var o in topFirst)
            if (o.OnPointer(phase, screen)) return true;
        return false;
    }

    public bool TakesKeys
    {
        get
        {
            foreach (var o in topFirst)
                if (o.TakesKeys) return true;
            return false;
        }
    }

    public bool OnBack()
    {
        foreach (var o in topFirst)
            if (o.OnBack()) return true;
        return false;
    }
}
