/*
 * Drives iterators that yield a Wait between steps. Start runs the first step at once; after that
 * both tick methods go through Run, which picks the entries whose wait is over and hands them to
 * Advance, and Advance stores the next wait or calls Finish. Finishing only marks an entry, so a
 * step may start or stop routines in the middle of a pass; Compact takes marked entries out once
 * the pass is over and returns them to a pool.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Time;

namespace Pebblegrove.Engine.Routines;

/// <summary>Runs the step routines of every behaviour: named, stoppable, resumed when their wait is over.</summary>
public sealed class RoutineRunner
{
    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public IEnumerator<Wait> Body = null!;
        public Wait Wait;
        /// <summary>
        /// Clock reading at which the wait ends: game time for Seconds, unscaled time for
        /// RealSeconds, 0 and unread for the other kinds.
        /// </summary>
        public double ResumeAt;
        public int WaitFrame;
        public bool Done;
    }

    private readonly GameTime _time;
    private readonly List<Entry> _entries = [];
    private readonly Stack<Entry> _pool = new();
    private bool _needsCompact;

    internal RoutineRunner(GameTime time) => _time = time;

    public int Count
    {
        get
        {
            int n = 0;
            // Finished entries stay listed until a pass compacts them, so they are left out here.
            foreach (var e in _entries) if (!e.Done) n++;
            return n;
        }
    }

    internal void Start(Behaviour owner, string name, IEnumerator<Wait> body)
    {
        var e = _pool.Count > 0 ? _pool.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Body = body;
        e.Done = false;
        _entries.Add(e);
        // The first step runs inside this call, so a routine that ends without yielding is
        // finished before Start returns.
        Advance(e);
    }

    internal void Stop(Behaviour owner, string name)
    {
        foreach (var e in _entries)
        {
            if (!e.Done && e.Owner == owner && e.Name == name) Finish(e);
        }
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var e in _entries)
        {
            if (!e.Done && e.Owner == owner) Finish(e);
        }
    }

    internal bool IsRunning(Behaviour owner, string name)
    {
        foreach (var e in _entries)
        {
            if (!e.Done && e.Owner == owner && e.Name == name) return true;
        }
        return false;
    }

    /// <summary>The clock jumped: every wait keeps what was left of it.</summary>
    internal void Shift(double gameSeconds, double realSeconds)
    {
        foreach (var e in _entries)
        {
            if (e.Done) continue;
            if (e.Wait.Kind == WaitKind.Seconds) e.ResumeAt += gameSeconds;
            else if (e.Wait.Kind == WaitKind.RealSeconds) e.ResumeAt += realSeconds;
        }
    }

    /// <summary>Frame step 5: every routine whose wait is over takes its next step.</summary>
    internal void Tick() => Run(endOfFrame: false);

    /// <summary>Frame step 9: the routines waiting for the end of the frame.</summary>
    internal void TickEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        int frame = _time.FrameCount;
        // Taken before the loop: routines started by a step are appended past it and have already
        // had their first step in Start.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Done) continue;
            bool isEnd = e.Wait.Kind == WaitKind.EndOfFrame;
            if (isEnd != endOfFrame) continue;
            // A wait set in frame 10 is first checked in frame 11, even when its time is already
            // up; end-of-frame waits skip this test and can resume in the frame that set them.
            if (!isEnd && frame <= e.WaitFrame) continue;
            bool ready = e.Wait.Kind switch
            {
                WaitKind.Seconds => _time.Elapsed >= e.ResumeAt,
                WaitKind.RealSeconds => _time.UnscaledTime >= e.ResumeAt,
                WaitKind.Until => SafeCondition(e),
                _ => true,
            };
            // The condition may itself have stopped this routine, so Done is read again.
            if (ready && !e.Done) Advance(e);
        }
        if (_needsCompact) Compact();
    }

    private bool SafeCondition(Entry e)
    {
        try { return e.Wait.Condition == null || e.Wait.Condition(); }
        catch (Exception ex)
        {
            Log.Error($"Routine '{e.Name}' on '{e.Owner.Node?.Name}' failed: {ex}");
            Finish(e);
            return false;
        }
    }

    private void Advance(Entry e)
    {
        bool more;
        try { more = e.Body.MoveNext(); }
        catch (Exception ex)
        {
            Log.Error($"Routine '{e.Name}' on '{e.Owner.Node?.Name}' failed: {ex}");
            more = false;
        }
        if (e.Done) return; // stopped itself while running
        if (!more) { Finish(e); return; }
        e.Wait = e.Body.Current;
        e.WaitFrame = _time.FrameCount;
        // With Elapsed at 12.0 and a Duration of 0.5, ResumeAt becomes 12.5.
        e.ResumeAt = e.Wait.Kind switch
        {
            WaitKind.Seconds => _time.Elapsed + e.Wait.Duration,
            WaitKind.RealSeconds => _time.UnscaledTime + e.Wait.Duration,
            _ => 0,
        };
    }

    private void Finish(Entry e)
    {
        e.Done = true;
        _needsCompact = true;
        try { e.Body.Dispose(); } catch { /* nothing to keep from a broken iterator */ }
    }

    private void Compact()
    {
        _needsCompact = false;
        int w = 0;
        // Live entries slide down in order: with A and C finished, [A, B, C, D] becomes [B, D], w
        // ends at 2 and the last two slots are cut.
        for (int r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (e.Done)
            {
                // Cleared so that a pooled entry doesn't keep the behaviour or its iterator
                // reachable.
                e.Owner = null!;
                e.Body = null!;
                e.Wait = default;
                _pool.Push(e);
                continue;
            }
            _entries[w++] = e;
        }
        _entries.RemoveRange(w, _entries.Count - w);
    }
}
