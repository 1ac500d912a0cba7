using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.Routines;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// A pooled particle effect: played once at a place, it puts itself away when its duration has run (in
/// game time, so a pause holds it). Its own system may have layers in child nodes that play along.
/// </summary>
public class RkTDPS : Behaviour
{
    private ParticleSystem[] _layers = [];
    private bool _ready;

    /// <summary>Its particle system (the first layer).</summary>
    public ParticleSystem? ps { get; private set; }

    /// <summary>The particle system's main settings: duration, start colour, particle limit.</summary>
    public ParticleSettings? mainModule { get; private set; }

    /// <summary>The start colour it writes into the main settings.</summary>
    public Color startColor
    {
        get => mainModule?.StartColor ?? Color.White;
        set
        {
            if (mainModule != null) mainModule.StartColor = value;
        }
    }

    protected override void Awake() => Prepare();

    private void Prepare()
    {
        if (_ready) return;
        _ready = true;
        ps = GetComponent<ParticleSystem>();
        mainModule = ps?.Main;
        var layers = new List<ParticleSystem>();
        if (ps != null) layers.Add(ps);
        foreach (var p in Node.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            if (p != ps) layers.Add(p);
        }
        _layers = [.. layers];
    }

    /// <summary>Sizes every layer's particle buffer now, so a pooled effect allocates nothing when it first plays.</summary>
    public void Reserve()
    {
        Prepare();
        foreach (var layer in _layers) layer.Reserve();
    }

    /// <summary>Plays the effect once at a world position; taken again before its end, it restarts cleanly there.</summary>
    public void Play(Vector3 vec3Pos)
    {
        Prepare();
        Node.SetActive(true);
        StopRoutine(StopRoutineName);
        foreach (var layer in _layers) layer.Stop(clear: true);
        Transform.Position = vec3Pos;
        foreach (var layer in _layers) layer.Play();
        // one routine object for every play of the pooled effect
        _stop ??= new StopAfterDuration(this);
        _stop.Restart();
        StartRoutine(StopRoutineName, _stop);
    }

    private const string StopRoutineName = "EnuStop";
    private StopAfterDuration? _stop;

    /// <summary>Waits the effect's duration in game time, then puts it away.</summary>
    private sealed class StopAfterDuration(RkTDPS owner) : IEnumerator<Wait>
    {
        private int _step;

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public void Restart() => _step = 0;

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    Current = Wait.Seconds(owner.mainModule?.Duration ?? 0f);
                    return true;
                case 1:
                    _step = 2;
                    owner.OnFinished();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Restart();

        // a stop or a replay before the end leaves nothing to release
        public void Dispose() => _step = 2;
    }

    /// <summary>Puts the effect away: stopped, cleared, inactive.</summary>
    public virtual void OnFinished()
    {
        foreach (var layer in _layers) layer.Stop(clear: true);
        Node.SetActive(false);
    }
}
