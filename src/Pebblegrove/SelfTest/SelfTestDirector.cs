using System.Globalization;
using System.Numerics;
using Pebblegrove.Engine.Audio;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.SelfTest;

/// <summary>
/// Rolls the cube round its loop (North, East, South, West), one edge over another, and says where it
/// went on the screen after each leg, so a run shows whether the picture is the right way round.
/// </summary>
public sealed class SelfTestDirector : Behaviour
{
    public const float RestSeconds = 0.15f;
    public const float RollSeconds = 0.2f;
    public const int RollsPerLeg = 2;

    private static readonly (string Name, Vector3 Dir)[] Legs =
    [
        ("north", Vector3.UnitZ),
        ("east", Vector3.UnitX),
        ("south", -Vector3.UnitZ),
        ("west", -Vector3.UnitX),
    ];

    private Node? _cube;
    private int _leg;
    private int _roll;
    private float _t;
    private bool _rolling;
    private bool _firstLap = true;
    private Vector3 _legStart;
    private Vector3 _rollStart;
    private Quaternion _rotStart;
    private int _clicks;
    private float _fpsTime;
    private int _fpsFrames;

    public Node? Cube { get => _cube; set => _cube = value; }
    public Text? FrameRate { get; set; }
    public Text? ButtonLabel { get; set; }
    public AudioSource? Audio { get; set; }
    public AudioClip? ClickSound { get; set; }

    /// <summary>Saves a screenshot of the next frame under a file name (the host's).</summary>
    public Action<string>? Screenshot { get; set; }

    public void OnButton()
    {
        _clicks++;
        if (ClickSound != null) Audio?.PlayOneShot(ClickSound);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"self-test: button clicked ({_clicks})"));
        if (ButtonLabel != null) ButtonLabel.Value = string.Create(CultureInfo.InvariantCulture, $"Clicked {_clicks}");
    }

    protected override void Start()
    {
        if (_cube == null) return;
        _legStart = _cube.Transform.Position;
        Log.Info("self-test: start " + Where(_legStart));
        Screenshot?.Invoke("selftest-start.png");
    }

    protected override void Update()
    {
        CountFrames();
        if (_cube == null) return;
        _t += Runtime.Current.Time.DeltaTime;
        if (!_rolling)
        {
            if (_t < RestSeconds) return;
            _t -= RestSeconds;
            BeginRoll();
        }
        float k = Math.Clamp(_t / RollSeconds, 0f, 1f);
        float eased = k * k * (3f - 2f * k);
        var dir = Legs[_leg].Dir;
        // the edge it tips over: the bottom edge on the side it rolls to
        var pivot = _rollStart + dir * 0.5f - Vector3.UnitY * 0.5f;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float angle = 90f * eased;
        _cube.Transform.Position = _rollStart;
        _cube.Transform.Rotation = _rotStart;
        _cube.Transform.RotateAround(pivot, axis, angle);
        if (k < 1f) return;

        _cube.Transform.Position = _rollStart + dir;
        _rolling = false;
        _t = 0f;
        if (++_roll < RollsPerLeg) return;
        _roll = 0;
        var name = Legs[_leg].Name;
        var end = _cube.Transform.Position;
        Log.Info($"self-test: {name} from {Where(_legStart)} to {Where(end)}");
        if (_firstLap) Screenshot?.Invoke($"selftest-{name}.png");
        _legStart = end;
        _leg = (_leg + 1) % Legs.Length;
        if (_leg == 0) _firstLap = false;
    }

    private void BeginRoll()
    {
        _rolling = true;
        _rollStart = _cube!.Transform.Position;
        _rotStart = _cube.Transform.Rotation;
    }

    private void CountFrames()
    {
        _fpsFrames++;
        _fpsTime += Runtime.Current.Time.UnscaledDeltaTime;
        if (_fpsTime < 1f || FrameRate == null) return;
        FrameRate.Value = string.Create(CultureInfo.InvariantCulture, $"{_fpsFrames / _fpsTime:0} frames a second");
        _fpsTime = 0f;
        _fpsFrames = 0;
    }

    /// <summary>Screen pixels (origin bottom left, y up) of a world point through the main camera.</summary>
    private static string Where(Vector3 world)
    {
        var cam = Camera.Main;
        if (cam == null) return "(?, ?)";
        var s = cam.WorldToScreenPoint(world);
        return string.Create(CultureInfo.InvariantCulture, $"({s.X:0.0}, {s.Y:0.0})");
    }
}
