/*
 * Checks when the engine calls a behaviour's life cycle methods, using a nested behaviour that
 * appends each call to a list. Each test registers a scene builder, loads the scene on its own
 * runtime, steps frames by hand and compares the recorded order or counts. Nodes and behaviours
 * made inside a builder are captured in locals, so they can be read only after the load has run
 * it. The log is static and shared, so the constructor installs a memory sink and disposal takes
 * it out again.
 */
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Tests.Engine.Core;

public sealed class NodeLifeCycleTests : IDisposable
{
    private sealed class Tracer : Behaviour
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Runs after the call is recorded, so a test can destroy nodes or start loads from the
        /// middle of a frame's update pass.
        /// </summary>
        public Action<Tracer>? OnUpdate;
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update()
        {
            Calls.Add("Update");
            OnUpdate?.Invoke(this);
        }
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
        public int Count(string call) => Calls.Count(c => c == call);
    }

    private readonly MemoryLogSink _log = new();
    private readonly Runtime _rt;

    public NodeLifeCycleTests()
    {
        // Sinks outlive a test instance because the log is static, so those left from elsewhere
        // are dropped before this one is added.
        Log.ClearSinks();
        Log.AddSink(_log);
        _rt = new Runtime(3);
    }

    public void Dispose() => Log.RemoveSink(_log);

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _rt.Step(1 / 60f);
    }

    [Fact]
    public void Wakes_once_when_its_scene_loads_then_starts_before_its_first_update()
    {
        Tracer? t = null;
        _rt.RegisterScene("S", s => t = s.CreateRoot("a").AddComponent<Tracer>());
        _rt.LoadScene("S");
        // Loading wakes the behaviour before it returns, with no frame stepped; Start waits for
        // the first frame.
        Assert.Equal(["Awake", "OnEnable"], t!.Calls);
        Frames(2);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Update"], t.Calls);

        t.Node.SetActive(false);
        t.Node.SetActive(true);
        Frames(1);
        Assert.Equal(1, t.Count("Awake"));
        Assert.Equal(1, t.Count("Start"));
        // One enable came from the load and one from switching the node back on; Awake and Start
        // do not repeat.
        Assert.Equal(2, t.Count("OnEnable"));
        Assert.Equal(1, t.Count("OnDisable"));
    }

    [Fact]
    public void Nothing_wakes_outside_a_loaded_scene_or_under_an_inactive_parent()
    {
        // This node is never put in a scene, so neither the load nor the frame reaches it.
        var loose = new Node("loose").AddComponent<Tracer>();
        Tracer? child = null;
        Node? parent = null;
        _rt.RegisterScene("S", s =>
        {
            parent = s.CreateRoot("p");
            // Set while the scene is still being built, so the child is already under an inactive
            // parent when the load wakes nodes.
            parent.SetActive(false);
            child = new Node("c", parent).AddComponent<Tracer>();
        });
        _rt.LoadScene("S");
        Frames(1);
        Assert.Empty(loose.Calls);
        Assert.Empty(child!.Calls);

        parent!.SetActive(true);
        // Activating the parent wakes the child at once, before the next frame.
        Assert.Equal(["Awake", "OnEnable"], child.Calls);
        Frames(1);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], child.Calls);
    }

    [Fact]
    public void A_disabled_behaviour_wakes_but_does_not_start_or_update_until_enabled()
    {
        Tracer? t = null;
        _rt.RegisterScene("S", s =>
        {
            t = s.CreateRoot("a").AddComponent<Tracer>();
            // OnEnable is missing from the calls below, so waking must come after the builder has
            // set this flag.
            t.Enabled = false;
        });
        _rt.LoadScene("S");
        Frames(2);
        Assert.Equal(["Awake"], t!.Calls);
        t.Enabled = true;
        Frames(1);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], t.Calls);
    }

    [Fact]
    public void Destroy_disables_then_destroys_the_whole_subtree_and_it_runs_no_more()
    {
        Tracer? top = null, below = null;
        _rt.RegisterScene("S", s =>
        {
            var root = s.CreateRoot("root");
            top = root.AddComponent<Tracer>();
            below = new Node("kid", root).AddComponent<Tracer>();
        });
        var scene = _rt.LoadScene("S");
        Frames(1);
        top!.Node.Destroy();
        // The first four entries are Awake, OnEnable, Start and Update from the load and one
        // frame; the rest came from Destroy, before another frame.
        Assert.Equal(["OnDisable", "OnDestroy"], top.Calls.Skip(4));
        Assert.Equal(["OnDisable", "OnDestroy"], below!.Calls.Skip(4));
        Assert.True(below.Node.IsDestroyed);
        Assert.Empty(scene.Roots);
        Frames(2);
        Assert.Equal(1, top.Count("Update"));
        Assert.Equal(1, below.Count("OnDestroy"));
    }

    [Fact]
    public void A_node_destroyed_during_update_is_not_updated_again_and_its_siblings_still_are()
    {
        Tracer? a = null, b = null;
        _rt.RegisterScene("S", s =>
        {
            a = s.CreateRoot("a").AddComponent<Tracer>();
            b = s.CreateRoot("b").AddComponent<Tracer>();
        });
        _rt.LoadScene("S");
        // The first root updates before the second, so the second dies before its turn in frame
        // one and counts 0 updates. Frame two calls Destroy on it again, which must be harmless.
        a!.OnUpdate = self => b!.Node.Destroy();
        Frames(2);
        Assert.Equal(0, b!.Count("Update"));
        Assert.Equal(2, a.Count("Update"));
    }

    [Fact]
    public void Asynchronous_load_completes_on_a_later_frame_and_unload_destroys_its_nodes()
    {
        Tracer? t = null;
        int built = 0;
        _rt.RegisterScene("Main", s => { built++; t = s.CreateRoot("m").AddComponent<Tracer>(); });

        // started from inside a frame's Update
        SceneLoad? load = null;
        Tracer? starter = null;
        _rt.RegisterScene("Splash", s => starter = s.CreateRoot("s").AddComponent<Tracer>());
        _rt.LoadScene("Splash");
        // The null-coalescing assignment makes one request, although this update runs again in the
        // next frame.
        starter!.OnUpdate = _ => load ??= _rt.LoadSceneAsync("Main");
        Frames(1);
        Assert.NotNull(load);
        Assert.False(load!.IsDone);
        Assert.Equal(0, built);
        Assert.Null(_rt.GetScene("Main"));

        Scene? completed = null;
        load.Completed += s => completed = s;
        Frames(1);
        Assert.True(load.IsDone);
        Assert.Same(load.Scene, completed);
        Assert.Equal(1, built);
        // The load finishes early enough in the second frame for the new node to start and update
        // in that same frame.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], t!.Calls);

        _rt.UnloadScene("Main");
        Assert.Null(_rt.GetScene("Main"));
        Assert.True(t.Node.IsDestroyed);
        Assert.Equal("OnDestroy", t.Calls[^1]);
        // The asynchronous load added its scene beside the first one, and unloading it leaves the
        // first in place.
        Assert.NotNull(_rt.GetScene("Splash"));
    }

    [Fact]
    public void A_root_moved_under_another_scene_belongs_to_that_scene()
    {
        Node? pooled = null, holder = null;
        _rt.RegisterScene("A", s => pooled = s.CreateRoot("effect"));
        _rt.RegisterScene("B", s => holder = s.CreateRoot("container"));
        var a = _rt.LoadScene("A");
        var b = _rt.LoadScene("B");
        var t = pooled!.AddComponent<Tracer>();
        // Reparenting across scenes takes the node off the first scene's roots and hands its
        // ownership to the parent's scene.
        pooled.SetParent(holder);
        Assert.Empty(a.Roots);
        Assert.Same(b, pooled.Scene);
        Assert.Same(pooled, b.Find("container/effect"));

        _rt.UnloadScene("A");
        // Unloading the old scene must not reach the moved node; it now dies with the scene that
        // holds its parent.
        Assert.False(pooled.IsDestroyed);
        Assert.True(t.IsActiveAndEnabled);
        _rt.UnloadScene("B");
        Assert.True(pooled.IsDestroyed);
    }
}
