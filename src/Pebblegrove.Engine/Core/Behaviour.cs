using System.Diagnostics.CodeAnalysis;
using Pebblegrove.Engine.Routines;

namespace Pebblegrove.Engine.Core;

/// <summary>
/// Base of every component. Life cycle: Awake once when first live and active, OnEnable/OnDisable
/// as it turns on and off, Start before its first Update, OnDestroy when its node goes.
/// </summary>
// its hooks are found by their overrides: kept in the ahead-of-time build
[DynamicallyAccessedMembers(BehaviourHooks.Methods)]
public abstract class Behaviour
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool IsOn;
    internal bool Started;
    internal bool StartQueued;
    internal bool Destroyed;
    internal int UpdateSlot = -1;
    internal int LateSlot = -1;
    internal int FixedSlot = -1;
    internal int AllSlot = -1;
    internal BehaviourHooks? Hooks;

    public Node Node { get; internal set; } = null!;
    public Transform Transform => Node.Transform;
    public string Name => Node.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Node == null) return;
            Node.MarkDrawChanged();
            Runtime.RefreshBehaviour(this);
        }
    }

    public bool IsActiveAndEnabled => IsOn;

    internal virtual void OnAttached() { }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTriggerEnter(Physics.BoxCollider other) { }

    // The runtime calls the hooks through these, so subclasses anywhere override them as plain protected.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnTriggerEnter(Physics.BoxCollider other) => OnTriggerEnter(other);

    /// <summary>Runs the routine at once up to its first wait. Refused (with a warning) on an inactive object.</summary>
    public void StartRoutine(string name, IEnumerator<Wait> routine)
    {
        var rt = Runtime.CurrentOrNull;
        if (rt == null) return;
        if (!IsOn)
        {
            Log.Warning($"Routine '{name}' couldn't be started because the object '{Node?.Name}' is inactive.");
            return;
        }
        rt.Routines.Start(this, name, routine);
    }

    public void StopRoutine(string name) => Runtime.CurrentOrNull?.Routines.Stop(this, name);

    public void StopAllRoutines() => Runtime.CurrentOrNull?.Routines.StopAll(this);

    public bool IsRoutineRunning(string name) => Runtime.CurrentOrNull?.Routines.IsRunning(this, name) ?? false;

    /// <summary>One call after a delay in game time; a second schedule of the same name adds another call.</summary>
    public void Schedule(string name, float delaySeconds, Action action) =>
        Runtime.CurrentOrNull?.Scheduler.Add(this, name, delaySeconds, action);

    public void CancelSchedule(string name) => Runtime.CurrentOrNull?.Scheduler.Cancel(this, name);

    public bool IsScheduled(string name) => Runtime.CurrentOrNull?.Scheduler.IsScheduled(this, name) ?? false;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public T AddComponent<T>() where T : Behaviour, new() => Node.AddComponent<T>();
}

/// <summary>Which frame hooks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourHooks
{
    internal const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly Dictionary<Type, BehaviourHooks> Cache = [];

    public bool HasUpdate;
    public bool HasLateUpdate;
    public bool HasFixedUpdate;

    public static BehaviourHooks For([DynamicallyAccessedMembers(Methods)] Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var h)) return h;
            h = new BehaviourHooks
            {
                HasUpdate = Overrides(t, "Update"),
                HasLateUpdate = Overrides(t, "LateUpdate"),
                HasFixedUpdate = Overrides(t, "FixedUpdate"),
            };
            Cache[t] = h;
            return h;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(Methods)] Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, null, Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>One manager per type, by the rule of <see cref="Singleton{T}"/>.</summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    public static T? instance => Singleton<T>.Instance;

    protected override void Awake()
    {
        if (Singleton<T>.Claim((T)this)) OnSingletonAwake();
    }

    protected virtual void OnSingletonAwake() { }

    protected override void OnApplicationQuit() => Singleton<T>.Release((T)this);

    protected override void OnDestroy() => Singleton<T>.Release((T)this);
}
