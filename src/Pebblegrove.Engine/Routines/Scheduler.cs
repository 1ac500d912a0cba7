/*
 * Holds delayed calls in one list, each due once game time reaches its DueAt. Tick runs the due
 * ones in the order they were added, not by due time. Cancelling only sets Done, so a running call
 * can cancel others during the pass, and Tick drops the marked entries at its end.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Time;

namespace Pebblegrove.Engine.Routines;

/// <summary>Named one-shot calls after a delay in game time.</summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public double DueAt;
        public Action Action = null!;
        public bool Done;
    }

    private readonly GameTime _time;
    private readonly List<Entry> _entries = [];
    private bool _needsCompact;

    internal Scheduler(GameTime time) => _time = time;

    internal void Add(Behaviour owner, string name, float delay, Action action)
    {
        // A negative delay counts as 0, and a name already waiting gets a second call beside the
        // first.
        _entries.Add(new Entry { Owner = owner, Name = name, DueAt = _time.Elapsed + Math.Max(0f, delay), Action = action });
    }

    internal void Cancel(Behaviour owner, string name)
    {
        foreach (var e in _entries)
        {
            if (!e.Done && e.Owner == owner && e.Name == name) { e.Done = true; _needsCompact = true; }
        }
    }

    internal void CancelAll(Behaviour owner)
    {
        foreach (var e in _entries)
        {
            if (!e.Done && e.Owner == owner) { e.Done = true; _needsCompact = true; }
        }
    }

    internal bool IsScheduled(Behaviour owner, string name)
    {
        foreach (var e in _entries)
        {
            if (!e.Done && e.Owner == owner && e.Name == name) return true;
        }
        return false;
    }

    /// <summary>The clock jumped: every call keeps what was left of its delay.</summary>
    internal void Shift(double gameSeconds)
    {
        foreach (var e in _entries) e.DueAt += gameSeconds;
    }

    internal void Tick()
    {
        // Calls added by a running action lie past this count and wait for a later Tick, even with
        // no delay.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Done || _time.Elapsed < e.DueAt) continue;
            // Marked before the action runs, so a call that throws isn't repeated and an action
            // that asks IsScheduled for its own name doesn't find this entry.
            e.Done = true;
            _needsCompact = true;
            try { e.Action(); }
            catch (Exception ex) { Log.Error($"Scheduled call '{e.Name}' failed: {ex}"); }
        }
        if (_needsCompact)
        {
            _needsCompact = false;
            _entries.RemoveAll(x => x.Done);
        }
    }
}
