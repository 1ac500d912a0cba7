using System.Numerics;
using Pebblegrove.Engine.Input;

namespace Pebblegrove.Hosting;

/// <summary>Something the host draws over the game (a service's overlay) that takes the touch first.</summary>
public interface IHostInputSink
{
    /// <summary>True when the overlay used the pointer event and the game must not see it.</summary>
    bool OnPointer(PointerPhase phase, Vector2 screen);

    /// <summary>True when the back key closed the overlay.</summary>
    bool OnBack();

    /// <summary>True while it covers the game: typed text is its, not the game's.</summary>
    bool TakesKeys { get; }
}
