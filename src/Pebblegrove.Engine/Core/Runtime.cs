using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Physics;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Time;
using Pebblegrove.Engine.Tweens;

namespace Pebblegrove.Engine.Core;

/// <summary>Receives the pointer events of a frame before anything else runs (the 2D event system).</summary>
public interface IPointerDispatcher
{
    /// <summary>
    /// An exception thrown here is logged by the runtime, and the remaining dispatchers still get
    /// the event.
    /// </summary>
    void Dispatch(PointerEvent ev);
}

/// <summary>
/// Owns the scenes, the clock, routines, scheduled calls, tweens, physics, input, the frame policy
/// and the services, and advances one frame at a time. The headless tests and the desktop host both drive it.
/// </summary>
public sealed class Runtime
{
    /// <summary>
    /// Set by the constructor and again by Step, and not cleared, so with several runtimes the one
    /// built or stepped last receives the node changes.
    /// </summary>
    private static Runtime? _current;

    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = [];
    private readonly List<Scene> _scenes = [];
    private readonly List<SceneLoad> _pendingLoads = [];
    private readonly BehaviourList _all = new(b => ref b.AllSlot);
    private readonly BehaviourList _update = new(b => ref b.UpdateSlot);
    private readonly BehaviourList _late = new(b => ref b.LateSlot);
    private readonly BehaviourList _fixed = new(b => ref b.FixedSlot);
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<Behaviour> _startBatch = [];
    private readonly List<IPointerDispatcher> _dispatchers = [];
    private readonly Action<PointerEvent> _dispatch;
    private bool? _queuedPause;
    public Runtime(int seed = 1, IClock? clock = null)
    {
        Time = new GameTime();
        Routines = new RoutineRunner(Time);
        Scheduler = new Scheduler(Time);
        Tweens = new TweenEngine(Time);
        Physics = new PhysicsWorld();
        Random = new RandomSource(seed);
        RunRandom = new RandomSource(seed);
        Clock = clock ?? new SystemClock();
        _dispatch = DispatchPointer;
        _current = this;
    }

    public static Runtime Current => _current ?? throw new InvalidOperationException("no runtime is running");
    public static Runtime? CurrentOrNull => _current;

    public GameTime Time { get; }
    public FramePolicy FramePolicy { get; } = new();
    public RoutineRunner Routines { get; }
    public Scheduler Scheduler { get; }
    public TweenEngine Tweens { get; }
    public PhysicsWorld Physics { get; }
    public RandomSource Random { get; }
    /// <summary>The draws of the board during a run, seeded at the run's start so a replay can draw them again.</summary>
    public RandomSource RunRandom { get; }

    /// <summary>Runs in step 1 of every frame, after the host's input: where a replay hands the board its inputs.</summary>
    public Action? FrameInput { get; set; }

    /// <summary>
    /// Sets the clock to a run's recorded start (a replay re-simulating it); pending waits and calls keep
    /// what was left of them.
    /// </summary>
    public void RestoreClock(ClockState state)
    {
        double game = (double)state.Elapsed - Time.Elapsed;
        double real = (double)state.UnscaledTime - Time.UnscaledTime;
        Time.Elapsed = state.Elapsed;
        Time.UnscaledTime = state.UnscaledTime;
        Time.FixedAccumulator = state.FixedAccumulator;
        Time.DeltaTime = state.DeltaTime;
        Time.UnscaledDeltaTime = state.UnscaledDeltaTime;
        Routines.Shift(game, real);
        Scheduler.Shift(game);
    }
    public IClock Clock { get; set; }
    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public ServiceRegistry Services { get; } = new();

    /// <summary>Callbacks of the platform services, run at the start of the next frame.</summary>
    public Platform.MainThreadQueue MainThread { get; } = new();
    public bool IsPaused { get; private set; }
    /// <summary>True while <see cref="Step"/> runs a frame (false between frames).</summary>
    public bool InFrame { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool IsQuitting { get; private set; }
    public IReadOnlyList<Scene> Scenes => _scenes;

    /// <summary>The game or a test may ask the host to close.</summary>
    public void RequestQuit() => QuitRequested = true;

    public void AddPointerDispatcher(IPointerDispatcher d)
    {
        // Dispatchers are called in the order they were added; adding one twice has no effect.
        if (!_dispatchers.Contains(d)) _dispatchers.Add(d);
    }

    public void RemovePointerDispatcher(IPointerDispatcher d) => _dispatchers.Remove(d);

    // ---- scenes ----

    public void RegisterScene(string name, Action<Scene> builder) => _sceneBuilders[name] = builder;

    /// <summary>
    /// Finds scenes whose builder has run, not pending loads; with equal names the earliest loaded
    /// is returned.
    /// </summary>
    public Scene? GetScene(string name) => _scenes.FirstOrDefault(s => s.Name == name);

    /// <summary>Loads a scene additively, at once: its behaviours wake before this returns.</summary>
    public Scene LoadScene(string name)
    {
        // Start is not part of this call. It waits for the next pass of RunPendingStarts, so a
        // scene loaded from an Update hook starts in the following frame.
        var load = new SceneLoad(new Scene(name));
        FinishLoad(load);
        return load.Scene;
    }

    /// <summary>Loads a scene additively; it is built and woken on a later frame.</summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        var load = new SceneLoad(new Scene(name));
        _pendingLoads.Add(load);
        return load;
    }

    public void UnloadScene(string name)
    {
        var scene = GetScene(name);
        if (scene == null) return;
        // Iterates over a copy because Destroy takes the root out of the scene's list. The scene
        // is still listed and loaded while the hooks run, so they can look up nodes in it.
        foreach (var root in scene.Roots.ToArray()) root.Destroy();
        scene.IsLoaded = false;
        _scenes.Remove(scene);
    }

    private void FinishLoad(SceneLoad load)
    {
        // An unknown name still completes the load, so IsDone alone doesn't prove success;
        // Scene.IsLoaded stays false.
        if (!_sceneBuilders.TryGetValue(load.Scene.Name, out var builder))
        {
            Log.Error($"Scene '{load.Scene.Name}' couldn't be loaded: it is not registered.");
            load.Complete();
            return;
        }
        // IsLoaded is still false while the builder runs, so attaching behaviours wakes none of
        // them. The scene is then listed and marked loaded before the refresh, and the first Awake
        // can already find the complete tree.
        builder(load.Scene);
        _scenes.Add(load.Scene);
        load.Scene.IsLoaded = true;
        // A copy, because hooks may add or destroy roots; a root added now is refreshed by AddRoot
        // itself.
        foreach (var root in load.Scene.Roots.ToArray()) root.Refresh();
        load.Complete();
    }

    public Node? FindNode(string path)
    {
        foreach (var s in _scenes)
        {
            var n = s.Find(path);
            if (n != null) return n;
        }
        return null;
    }

    // ---- life cycle ----

    internal static void RefreshBehaviour(Behaviour b)
    {
        var rt = _current;
        if (rt == null || b.Destroyed) return;
        var node = b.Node;
        bool live = node.IsLive && node.ActiveInHierarchy;
        if (live && !b.Awoken)
        {
            b.Awoken = true;
            b.Hooks ??= BehaviourHooks.For(b.GetType());
            rt._all.Add(b);
            rt.Safe(b, static x => x.CallAwake(), "Awake");
            if (b.Destroyed || !node.ActiveInHierarchy) return;
        }
        bool on = live && b.Enabled && b.Awoken;
        if (on && !b.IsOn)
        {
            b.IsOn = true;
            node.MarkDrawChanged();
            var h = b.Hooks!;
            if (h.HasUpdate) rt._update.Add(b);
            if (h.HasLateUpdate) rt._late.Add(b);
            if (h.HasFixedUpdate) rt._fixed.Add(b);
            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                rt._pendingStart.Add(b);
            }
            rt.Safe(b, static x => x.CallOnEnable(), "OnEnable");
        }
        else if (!on && b.IsOn)
        {
            b.IsOn = false;
            node.MarkDrawChanged();
            rt._update.Remove(b);
            rt._late.Remove(b);
            rt._fixed.Remove(b);
            rt.Routines.StopAll(b);
            rt.Safe(b, static x => x.CallOnDisable(), "OnDisable");
        }
    }

    internal static void DestroyBehaviour(Behaviour b)
    {
        var rt = _current;
        if (b.Destroyed) return;
        b.Node?.MarkDrawChanged();
        if (rt != null && b.IsOn)
        {
            b.IsOn = false;
            rt._update.Remove(b);
            rt._late.Remove(b);
            rt._fixed.Remove(b);
            rt.Safe(b, static x => x.CallOnDisable(), "OnDisable");
        }
        b.Destroyed = true;
        if (rt != null)
        {
            rt.Routines.StopAll(b);
            rt.Scheduler.CancelAll(b);
            if (b.Awoken)
            {
                rt._all.Remove(b);
                rt.Safe(b, static x => x.CallOnDestroy(), "OnDestroy");
            }
        }
    }

    internal void OnNodeDestroyed(Node node) => Tweens.CancelAll(node);

    /// <summary>
    /// Logs a failing hook and carries on, so one behaviour can't stop the frame for the others.
    /// Static lambdas at the call sites avoid an allocation per call.
    /// </summary>
    private void Safe(Behaviour b, Action<Behaviour> call, string what)
    {
        try { call(b); }
        catch (Exception ex) { Log.Error($"{b.GetType().Name}.{what} on '{b.Node?.Name}' failed: {ex}"); }
    }

    // ---- host events ----

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void QueuePause(bool paused) => _queuedPause = paused;

    /// <summary>Runs the quit hooks now (closing the window, a test's tear-down).</summary>
    public void Quit()
    {
        // The flag is set before the hooks, so they run once even if Quit is called again from one
        // of them.
        if (IsQuitting) return;
        IsQuitting = true;
        _all.ForEach(b => Safe(b, static x => x.CallOnApplicationQuit(), "OnApplicationQuit"));
    }

    // ---- the frame ----

    /// <summary>One frame: steps 1-7, then the host's drawing, then the end-of-frame waits.</summary>
    public void Step(float realDeltaSeconds, Action? draw = null)
    {
        _current = this;
        Time.Advance(realDeltaSeconds);
        InFrame = true;

        // 1. input of the frame, and the app's pause/resume/quit
        Input.BeginFrame(_dispatch);
        FrameInput?.Invoke();
        MainThread.Drain();
        if (_queuedPause is bool p)
        {
            _queuedPause = null;
            if (p != IsPaused)
            {
                IsPaused = p;
                NotifyPause(p);
            }
        }
        if (_pendingLoads.Count > 0)
        {
            var loads = _pendingLoads.ToArray();
            _pendingLoads.Clear();
            foreach (var l in loads) FinishLoad(l);
        }

        // 2. pending Start
        RunPendingStarts();

        // 3. fixed steps
        Time.FixedAccumulator += Time.DeltaTime;
        float fdt = Time.FixedDeltaTime > 0f ? Time.FixedDeltaTime : 0.02f;
        int steps = 0;
        while (Time.FixedAccumulator >= fdt && steps < 8)
        {
            Time.FixedAccumulator -= fdt;
            steps++;
            for (int i = 0; i < _fixed.Count; i++)
            {
                var b = _fixed[i];
                if (b != null && b.Started) Safe(b, static x => x.CallFixedUpdate(), "FixedUpdate");
            }
            Physics.Step();
        }
        if (steps == 8) Time.FixedAccumulator = 0f; // too far behind: drop the rest

        // 4. Update
        for (int i = 0; i < _update.Count; i++)
        {
            var b = _update[i];
            if (b != null && b.Started) SafeUpdate(b);
        }

        // 5. scheduled calls and routines
        Scheduler.Tick();
        Routines.Tick();

        // 6. tweens
        Tweens.Tick();

        // 7. LateUpdate
        for (int i = 0; i < _late.Count; i++)
        {
            var b = _late[i];
            if (b != null && b.Started) Safe(b, static x => x.CallLateUpdate(), "LateUpdate");
        }

        // 8. the host draws
        draw?.Invoke();

        // 9. end-of-frame waits
        Routines.TickEndOfFrame();
        InFrame = false;

        _update.Compact();
        _late.Compact();
        _fixed.Compact();
        _all.Compact();
    }

    // Its own method: a closure over the pause flag inside Step would be allocated on every frame.
    private void NotifyPause(bool paused) =>
        _all.ForEach(b => Safe(b, x => x.CallOnApplicationPause(paused), "OnApplicationPause"));

    private void SafeUpdate(Behaviour b)
    {
        try { b.CallUpdate(); }
        catch (Exception ex) { Log.Error($"{b.GetType().Name}.Update on '{b.Node?.Name}' failed: {ex}"); }
    }

    private void RunPendingStarts()
    {
        // Behaviours that are created and turned on by a Start hook land in _pendingStart and
        // start in another round, still before the fixed steps and Update.
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var b in _startBatch)
            {
                // Cleared first, so that a behaviour found switched off here can be queued again
                // by RefreshBehaviour.
                b.StartQueued = false;
                if (b.Destroyed || b.Started) continue;
                if (!b.IsOn)
                {
                    continue; // starts when it next turns on
                }
                b.Started = true;
                Safe(b, static x => x.CallStart(), "Start");
            }
        }
        // Drops the references, so the list doesn't keep destroyed behaviours in memory.
        _startBatch.Clear();
    }

    private void DispatchPointer(PointerEvent ev)
    {
        for (int i = 0; i < _dispatchers.Count; i++)
        {
            try { _dispatchers[i].Dispatch(ev); }
            catch (Exception ex) { Log.Error($"Pointer dispatch failed: {ex}"); }
        }
    }

    /// <summary>Every live behaviour of a type, in wake order (tests and tools).</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        // Includes behaviours that are switched off, as long as they have woken and are not
        // destroyed.
        _all.ForEach(b => { if (b is T t) list.Add(t); });
        return list;
    }

    public T? FindFirst<T>() where T : class
    {
        T? found = null;
        // ForEach can't stop early, so later matches are ignored once found is set.
        _all.ForEach(b => { if (found == null && b is T t) found = t; });
        return found;
    }
}

/// <summary>A list of behaviours with O(1) removal: removed slots are nulled and compacted at the frame's end.</summary>
internal sealed class BehaviourList
{
    /// <summary>
    /// Returns a reference to the field holding the behaviour's index in this list; a negative
    /// value means it is not in the list.
    /// </summary>
    public delegate ref int SlotOf(Behaviour b);

    private readonly List<Behaviour?> _items = [];
    private readonly SlotOf _slot;
    private bool _holes;

    public BehaviourList(SlotOf slot) => _slot = slot;

    public int Count => _items.Count;
    public Behaviour? this[int i] => _items[i];

    public void Add(Behaviour b)
    {
        ref int s = ref _slot(b);
        if (s >= 0) return;
        s = _items.Count;
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref int s = ref _slot(b);
        if (s < 0) return;
        // The slot stays in place as null, so the indexes of other behaviours and of a running
        // loop remain valid.
        _items[s] = null;
        s = -1;
        _holes = true;
    }

    public void ForEach(Action<Behaviour> action)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var b = _items[i];
            if (b != null) action(b);
        }
    }

    /// <summary>
    /// Closes the gaps while keeping the order and rewrites the stored indexes: in [A, null, C], C
    /// moves from 2 to 1 and the last entry is cut off.
    /// </summary>
    public void Compact()
    {
        if (!_holes) return;
        _holes = false;
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var b = _items[r];
            if (b == null) continue;
            _slot(b) = w;
            _items[w++] = b;
        }
        _items.RemoveRange(w, _items.Count - w);
    }
}
