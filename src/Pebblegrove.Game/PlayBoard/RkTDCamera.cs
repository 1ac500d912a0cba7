using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Physics;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// The board camera ("Main Camera" under the world root). On the home screen it drifts around the board,
/// circling a wandering look-at point at a wandering height; from ItemBegin it flies to the play view and
/// stays there, shaking briefly whenever a monster costs a life. Tall screens get a raised play view and
/// a narrowed projection so the whole board fits.
/// </summary>
public sealed class RkTDCamera : SingletonBehaviour<RkTDCamera>
{
    public const float RotateAngleSpeed = 5.0f;
    public const float AutoMoveSpeed = 0.5f;
    public const float FlySpeed = 5.0f;
    public const float MinHomePosY = 10f;
    public const float MaxHomePosY = 16f;
    public const float ShakeAngle = 2.5f;
    public const float ShakeDuration = 0.1f;
    public const int ShakeRepeatCount = 9;
    public const float ShakeSlowDuration = 1.0f;

    // the play view is the board view's: the board is validated against the very view the camera takes
    public static readonly Vector3 PlayDefaultPos = RkTDBoardView.PlayViewPosition;
    public static readonly Vector3 PlayDefaultEulerAngles = RkTDBoardView.PlayViewEulerAngles;

    public Vector3 vec3AutoMoveLookAt { get; private set; } = Vector3.Zero;
    public float rotAngleDir { get; private set; } = 1f;
    public int uniqueIdHomePosY { get; private set; } = -1;
    public int uniqueIdHomeLookAt { get; private set; } = -1;
    public Vector3 vec3PlayDefaultPos { get; private set; } = PlayDefaultPos;
    public Vector3 vec3PlayDefaultEulerAngel { get; private set; } = PlayDefaultEulerAngles;
    public int uniqueIdPlayDamageShakeRepeat { get; private set; } = -1;
    public int uniqueIdPlayDamageShakeSlow { get; private set; } = -1;
    private Vector3 vec3Pos;
    public bool isAutoMoving { get; private set; }
    public RkTDCameraProjectionAdjuster? projectionAdjuster { get; private set; }

    /// <summary>The drifting height the camera keeps while it circles.</summary>
    public float autoMovePosY => vec3Pos.Y;

    // tween callbacks made once, so starting a move or a shake makes no new delegates
    private Action<float>? _setPosY;
    private Action<float>? _setLookAt;
    private Action<float>? _setShake;
    private Action? _flightDone;
    private Action? _shakeDone;
    private Vector3 _lookAtFrom;
    private Vector3 _lookAtTo;
    private TweenHandle _shakeRepeat;

    public void Create()
    {
        vec3PlayDefaultEulerAngel = Transform.LocalEulerAngles;

        // the home view starts from a random side of the board
        Transform.RotateAround(Vector3.Zero, Vector3.UnitY, Runtime.Current.Random.Range(0f, 360f));
        vec3Pos = Transform.Position;

        projectionAdjuster = GetComponent<RkTDCameraProjectionAdjuster>();
        var screen = Runtime.Current.Screen;
        float h = RkTDBoardView.TallFactor(screen.Width, screen.Height);
        if (h > 0f)
        {
            projectionAdjuster ??= AddComponent<RkTDCameraProjectionAdjuster>();
            projectionAdjuster.Enabled = true;
            projectionAdjuster.aspectScale = new Vector2(RkTDBoardView.TallProjectionScaleX(h), 1f);
            var p = vec3PlayDefaultPos;
            p.Y += RkTDBoardView.TallLift(h);
            vec3PlayDefaultPos = p;
        }
    }

    // ---------------------------------------------------------------- state hooks

    public void StartHomeBeginState()
    {
        rotAngleDir = Runtime.Current.Random.Range(0, 2) == 0 ? -1f : 1f;

        Tween.CancelAll(Node);
        StopAllRoutines();
        isAutoMoving = true;

        // look at where the camera points now; the ground takes the ray only for this moment
        var ground = RkTDGround.instance;
        ground?.EnableCollider();
        var ray = new Ray(Transform.Position, Transform.Forward);
        if (Runtime.Current.Physics.Raycast(ray, float.MaxValue, -1, out var hit)) vec3AutoMoveLookAt = hit.Point;
        ground?.DisableCollider();

        vec3Pos = Transform.Position;
        StartRoutine(nameof(EnuUpdateAutoMoveLookAt), EnuUpdateAutoMoveLookAt());
        StartRoutine(nameof(EnuUpdateAutoMovePosY), EnuUpdateAutoMovePosY());
    }

    public void StartHomeEndState() { }

    /// <summary>The flight from wherever the drift got to, to the play view, at a steady speed.</summary>
    public void StartItemBeginState()
    {
        if (isAutoMoving)
        {
            StopRoutine(nameof(EnuUpdateAutoMovePosY));
            StopRoutine(nameof(EnuUpdateAutoMoveLookAt));
            Tween.Cancel(uniqueIdHomePosY);
            Tween.Cancel(uniqueIdHomeLookAt);
        }
        isAutoMoving = true;

        vec3Pos = Transform.Position;
        float t = Vector3.Distance(vec3Pos, vec3PlayDefaultPos) / FlySpeed;
        Tween.Move(Transform, vec3PlayDefaultPos, t).SetEase(Ease.InOutSine);
        Tween.Rotate(Transform, vec3PlayDefaultEulerAngel, t).SetEase(Ease.InOutQuad).OnComplete(_flightDone ??= FinishFlight);
    }

    public void StartItemEndState() { }
    public void StartPlayBeginState() { }
    public void StartPlayEndState() { }
    public void StartResultBeginState() { }
    public void StartResultEndState() { }

    private void FinishFlight()
    {
        isAutoMoving = false;
        // the window tests touch the board once it is where the play view has it
        Log.Info("camera: at the play view");
    }

    // ---------------------------------------------------------------- damage shake

    /// <summary>A short roll about the view axis from the play view, dying down over a second.</summary>
    public void PlayDamageEffect()
    {
        Tween.Cancel(uniqueIdPlayDamageShakeRepeat);
        Tween.Cancel(uniqueIdPlayDamageShakeSlow);
        SetPlayDefaultView();

        _shakeRepeat = Tween.RotateAroundLocal(Transform, Vector3.UnitZ, ShakeAngle, ShakeDuration)
            .SetEase(Ease.Shake)
            .SetLoops(ShakeRepeatCount, LoopType.Clamp);
        uniqueIdPlayDamageShakeRepeat = _shakeRepeat.Id;

        uniqueIdPlayDamageShakeSlow = Tween.Value(Node, ShakeAngle, 0f, ShakeSlowDuration, _setShake ??= SetShakeAngle)
            .SetEase(Ease.Linear)
            .OnComplete(_shakeDone ??= SetPlayDefaultView)
            .Id;
    }

    private void SetShakeAngle(float v) => _shakeRepeat.SetTo(Vector3.UnitZ * v);

    private void SetPlayDefaultView()
    {
        Transform.Position = vec3PlayDefaultPos;
        Transform.EulerAngles = vec3PlayDefaultEulerAngel;
    }

    // ---------------------------------------------------------------- the drift

    protected override void LateUpdate()
    {
        var state = RkGameManager.instance?.currGameState ?? RkGameState.None;
        if (state != RkGameState.HomeBegin && state != RkGameState.Home && state != RkGameState.HomeEnd) return;

        Transform.LookAt(vec3AutoMoveLookAt);
        Transform.RotateAround(vec3AutoMoveLookAt, Vector3.UnitY, rotAngleDir * RotateAngleSpeed * Runtime.Current.Time.DeltaTime);
        var p = Transform.Position;
        vec3Pos.X = p.X;
        vec3Pos.Z = p.Z;
        Transform.Position = new Vector3(p.X, vec3Pos.Y, p.Z);
    }

    private IEnumerator<Wait> EnuUpdateAutoMovePosY()
    {
        vec3Pos = Transform.Position;
        while (true)
        {
            float target = Runtime.Current.Random.Range(MinHomePosY, MaxHomePosY);
            float duration = MathF.Abs(vec3Pos.Y - target) / AutoMoveSpeed;
            uniqueIdHomePosY = Tween.Value(Node, vec3Pos.Y, target, duration, _setPosY ??= SetAutoMovePosY).SetEase(Ease.InOutQuad).Id;
            yield return Wait.Seconds(duration + Runtime.Current.Random.Range(1f, 3f));
        }
    }

    private IEnumerator<Wait> EnuUpdateAutoMoveLookAt()
    {
        while (true)
        {
            _lookAtFrom = vec3AutoMoveLookAt;
            float x = Runtime.Current.Random.Range(-2f, 2f);
            float z = Runtime.Current.Random.Range(-2f, 2f);
            float y = Runtime.Current.Random.Range(-5f, 0f);
            _lookAtTo = new Vector3(x, y, z);
            float duration = Vector3.Distance(_lookAtFrom, _lookAtTo) / AutoMoveSpeed;
            uniqueIdHomeLookAt = Tween.Value(Node, 0f, 1f, duration, _setLookAt ??= SetAutoMoveLookAt).SetEase(Ease.InOutQuad).Id;
            yield return Wait.Seconds(duration + Runtime.Current.Random.Range(1f, 3f));
        }
    }

    private void SetAutoMovePosY(float v) => vec3Pos.Y = v;

    private void SetAutoMoveLookAt(float v) => vec3AutoMoveLookAt = Vector3.Lerp(_lookAtFrom, _lookAtTo, v);
}
