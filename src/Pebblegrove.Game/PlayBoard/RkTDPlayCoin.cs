/*
 * Runs one coin through a repeating cycle on the board. Create must come first, since it records
 * the full size and leaves the coin inactive; Show then places it and starts the EnuShow routine,
 * whose pop-up tweens end in OnRiseDone, where the collider goes on. From there a monster's
 * trigger pays out and calls Hide, which makes the coin ready for the next Show. The node's active
 * flag marks the whole outing, the collider only the part in which the coin can be taken.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Physics;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// One board coin. Put out at a place, it waits (invisible) until no monster is near, pops up, spins,
/// and is collected by the first monster that rolls into it; the finger cannot take it.
/// </summary>
public sealed class RkTDPlayCoin : Behaviour
{
    public const string ShadowName = "Shadow";
    public const float EulerAngleSpeed = 90.0f;
    public const float ShowDuration = 0.5f;
    public const float HideDuration = 0.5f;
    public const float RiseHeight = 1f;
    public const float RiseDuration = 0.4f;
    public const float LandDuration = 0.3f;
    public const float MinShowDelay = 3f;
    public const float MaxShowDelay = 6f;
    public const float MonsterClearRange = 2f;
    public const float MonsterCheckInterval = 1f;

    public BoxCollider? collider { get; private set; }
    /// <summary>
    /// Full size read from the scene; the pop-up grows to it and the animated hide shrinks from it.
    /// </summary>
    public Vector3 vec3Scale { get; private set; } = Vector3.One;
    public Node? coinShadowObj { get; private set; }
    public Vector3 vec3EulerAngles { get; private set; }
    public int coinCount { get; private set; } = 1;
    /// <summary>
    /// Keeps its last value after the coin is hidden, so it only means something while the coin is
    /// active; the container tests both.
    /// </summary>
    public int posIndex { get; private set; } = -1;

    // made once: the pop-up and the shrink start tweens with completions every few seconds of a run
    private Action? _riseDone;
    private Action? _hideDone;

    /// <summary>True while the coin's collider is on: it can be picked up now.</summary>
    public bool CanBePickedUp => collider != null && collider.Enabled && Node.ActiveSelf;

    /// <summary>Takes the sizes from the scene and hides the coin. Every coin is worth 1, whatever the argument.</summary>
    public void Create(int _coinCount)
    {
        collider = GetComponent<BoxCollider>();
        // Must be read before the next line zeroes the scale; a second Create would record zero
        // and the coin could no longer grow.
        vec3Scale = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
        SetColliderOn(false);
        coinShadowObj = Node.Find(ShadowName);
        if (coinShadowObj == null) Log.Warning($"The coin '{Node.Name}' has no \"{ShadowName}\".");
        else coinShadowObj.Transform.LocalScale = Vector3.Zero;
        Node.SetActive(false);
        coinCount = 1;
    }

    /// <summary>Whether the coin is out on the board (waiting, popping up or spinning).</summary>
    public bool IsActivated() => Node.ActiveSelf;

    public void Show(Vector3 vec3Pos, int _posIndex)
    {
        // The container calls again every 3 s. Restarting here would renew the 3 to 6 s wait each
        // time and could hold the coin back indefinitely.
        if (Node.ActiveSelf) return;
        Node.SetActive(true);
        posIndex = _posIndex;
        Transform.Position = vec3Pos;
        Transform.Rotation = Quaternion.Identity;
        vec3EulerAngles = Vector3.Zero;
        Transform.LocalScale = Vector3.Zero;
        SetColliderOn(false);
        if (coinShadowObj != null) coinShadowObj.Transform.LocalScale = Vector3.Zero;
        StartRoutine(nameof(EnuShow), EnuShow());
    }

    private IEnumerator<Wait> EnuShow()
    {
        // Drawn from the generator that the junctions and coin places also use, so an added or
        // moved draw shifts their later results.
        yield return Wait.Seconds(Runtime.Current.RunRandom.Range(MinShowDelay, MaxShowDelay));
        // There is no upper limit: the coin stays invisible, and its place taken, while a monster
        // remains in range.
        while (RkTDPlayMonContainer.instance is { } monsters && monsters.HasMonsterRange(Transform.Position, MonsterClearRange))
        {
            yield return Wait.Seconds(MonsterCheckInterval);
        }
        Tween.MoveY(Transform, RiseHeight, RiseDuration).SetEase(Ease.OutCirc).OnComplete(_riseDone ??= OnRiseDone);
        Tween.Scale(Transform, vec3Scale, ShowDuration).SetFrom(Vector3.Zero).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// Comes 0.4 s into the pop-up, so the coin can be taken while it still falls and for 0.1 s
    /// before it reaches full size.
    /// </summary>
    private void OnRiseDone()
    {
        SetColliderOn(true);
        Tween.MoveY(Transform, 0f, LandDuration).SetEase(Ease.Linear);
        if (coinShadowObj != null) Tween.Scale(coinShadowObj.Transform, Vector3.One, LandDuration).SetEase(Ease.OutBack);
    }

    public void Hide(bool withAni)
    {
        if (!Node.ActiveSelf) return;
        // The routine goes first; left waiting, it would start a new pop-up on a coin being
        // hidden.
        StopRoutine(nameof(EnuShow));
        Tween.CancelAll(Node);
        if (coinShadowObj != null)
        {
            Tween.CancelAll(coinShadowObj);
            if (withAni)
            {
                coinShadowObj.Transform.LocalScale = Vector3.One;
                Tween.Scale(coinShadowObj.Transform, Vector3.Zero, HideDuration).SetEase(Ease.InBack);
            }
            else
            {
                coinShadowObj.Transform.LocalScale = Vector3.Zero;
            }
        }
        SetColliderOn(false);
        if (!withAni)
        {
            Transform.LocalScale = Vector3.Zero;
            Node.SetActive(false);
            return;
        }
        Transform.LocalScale = vec3Scale;
        // The node stays active during the 0.5 s shrink, so Show is ignored until Deactivate runs.
        Tween.Scale(Transform, Vector3.Zero, HideDuration).SetEase(Ease.InBack).OnComplete(_hideDone ??= Deactivate);
    }

    private void Deactivate() => Node.SetActive(false);

    private void SetColliderOn(bool on)
    {
        if (collider != null) collider.Enabled = on;
    }

    protected override void Update()
    {
        // Zero scale means the coin is still waiting, so the spin starts from yaw 0 at the pop-up.
        if (RkGameManager.instance?.currGameState != RkGameState.Play || Transform.LocalScale.X <= 0f) return;
        var e = vec3EulerAngles;
        e.Y += Runtime.Current.Time.DeltaTime * EulerAngleSpeed;
        // One subtraction keeps the yaw below 360 for frames under 4 s: 359 plus a step of 2 gives
        // 361, then 1.
        if (e.Y >= 360f) e.Y -= 360f;
        vec3EulerAngles = e;
        Transform.EulerAngles = e;
    }

    /// <summary>Only a monster collects a coin.</summary>
    protected override void OnTriggerEnter(BoxCollider other)
    {
        // Hide(false) below clears both collider and active flag at once, so a second monster
        // touching the coin is turned away here and it pays once.
        if (other.Node.Layer != RkConst.LayerMonster || !CanBePickedUp) return;
        RkSoundFXManager.instance?.PlaySoundTDCoin();
        Log.Info("coin: picked up");
        var data = RkDataManager.instance;
        data?.AddCoin(coinCount);
        Replays.RkReplayManager.instance?.NoteCoins(coinCount);
        RkTDPlayCoinContainer.instance?.PlayCoinPS(Transform.Position);
        Hide(false);
    }
}
