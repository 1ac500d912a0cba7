using System.Collections.Concurrent;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.Platform;

/// <summary>
/// Callbacks of the platform services, posted from any thread and run on the main thread at the
/// start of the next frame. What is posted while draining runs a frame later, so nothing loops.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Count => _queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>Runs what was queued before this call; a failing callback is logged and the rest still run.</summary>
    public int Drain()
    {
        int n = _queue.Count;
        int ran = 0;
        while (ran < n && _queue.TryDequeue(out var action))
        {
            ran++;
            try { action(); }
            catch (Exception ex) { Log.Error($"A platform callback failed: {ex}"); }
        }
        return ran;
    }
}
