using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayScreen;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// The rules of a run that belong to no board object: the wave number, the play speed every roll is
/// multiplied by, the three items, and the run-down after the last life. Wave begin and end pass
/// through here on their way to the interface and the world.
/// </summary>
public sealed class RkPlayManager : SingletonBehaviour<RkPlayManager>
{
    public const float DeadDuration = 2.0f;
    /// <summary>The run-down's length under the name the cycle tests know it by.</summary>
    public const float DeadSlowDownDuration = DeadDuration;
    public const float PlayInitSpeed = 1.2f;
    public const float PlayAddWaveSpeed = 0.05f;
    public const float PlayMaxSpeed = 1.5f;
    public const float PlaySpeedItemSlow = 0.75f;
    public const float ItemNoCrashDuration = 10.0f;
    public const float ItemNoCrashUseDelay = 20.0f;
    public const float ItemColorDuration = 3.0f;
    public const float ItemColorUseDelay = 13.0f;
    public const float ItemSlowDuration = 5.0f;
    public const float ItemSlowUseDelay = 15.0f;

    private const float ItemSlowPulseDuration = 1.0f;
    private const float ItemSlowFinishDuration = 0.5f;

    // Made once: the tweens call them every frame while they run.
    private Action<float>? _onSlowPulse;
    private Action<float>? _onSlowFinish;
    private Action<float>? _onRunDown;
    private Action? _onRunDownComplete;

    public int wave { get; private set; } = 1;
    public float playSpeed { get; private set; } = 1f;
    public Color itemSlowBgColor { get; private set; } = RkConst.PlayBarBgDefaultColor;
    public int tweenItemSlowColorUniqueId { get; private set; }
    /// <summary>The type every new monster takes while the Color item runs; -1 otherwise.</summary>
    public int itemColoronsterTypeIndex { get; private set; } = -1;

    /// <summary>Nothing to prepare.</summary>
    public void Create()
    {
    }

    /// <summary>min(1.5, 1.2 + 0.05 per wave after the first), in single precision.</summary>
    public float GetDefaultSpeed() => GetDefaultSpeed(wave);

    public static float GetDefaultSpeed(int waveNumber) =>
        MathF.Min(PlayMaxSpeed, PlayInitSpeed + PlayAddWaveSpeed * (waveNumber - 1));

    // ---- state hooks ----

    public void StartHomeBeginState()
    {
        wave = 1;
        itemColoronsterTypeIndex = -1;
    }

    public void StartPlayBeginState()
    {
        playSpeed = GetDefaultSpeed();
    }

    /// <summary>The monsters still on the board roll ever slower and stop; then the run ends.</summary>
    public void StartPlayDeadBeginState()
    {
        itemColoronsterTypeIndex = -1;
        Tween.Value(Node, playSpeed, 0f, DeadDuration, _onRunDown ??= SetRunDownSpeed)
            .SetEase(Ease.InQuad)
            .OnComplete(_onRunDownComplete ??= FinishRunDown);
    }

    public void StartPlayEndState()
    {
        Tween.CancelAll(Node);
    }

    private void SetRunDownSpeed(float value) => playSpeed = value;

    private void FinishRunDown() => RkGameManager.instance?.StartPlayEndState();

    // ---- the wave relay ----

    private static bool IsPlaying()
    {
        var state = RkGameManager.instance?.currGameState ?? RkGameState.None;
        return state is RkGameState.Play or RkGameState.PlayBegin;
    }

    /// <summary>Called by the wave banner when it has left the screen.</summary>
    public void StartPlayWaveBeginMode()
    {
        if (!IsPlaying()) return;
        RkUIContainer.instance?.StartPlayWaveBeginMode();
        RkTDContainer.instance?.StartPlayWaveBeginMode();
    }

    /// <summary>Called by the monster container 3 s after a wave's last monster appeared.</summary>
    public void StartPlayWaveEndMode()
    {
        if (!IsPlaying()) return;
        wave++;
        RkUIContainer.instance?.StartPlayWaveEndMode();
        RkTDContainer.instance?.StartPlayWaveEndMode();
    }

    // ---- items ----

    public void StartItemNoCrash() => RkTDPlayMonContainer.instance?.SetAllMonsterDisableCollision();

    public void FinishItemNoCrash() => RkTDPlayMonContainer.instance?.SetAllMonsterEnableCollision();

    public void StartItemColor()
    {
        itemColoronsterTypeIndex = Runtime.Current.RunRandom.Range(0, RkTDPlayMonContainer.MonsterTypeCount);
        RkTDPlayMonContainer.instance?.SetAllMonsterSameColor(itemColoronsterTypeIndex);
    }

    /// <summary>Monsters that took the item's type keep it.</summary>
    public void FinishItemColor() => itemColoronsterTypeIndex = -1;

    public void StartItemSlow()
    {
        playSpeed = PlaySpeedItemSlow;
        itemSlowBgColor = RkConst.PlayBarBgItemSlowColor;
        SetBarsColor(itemSlowBgColor);
        tweenItemSlowColorUniqueId = Tween.Value(Node, 0f, 1f, ItemSlowPulseDuration, _onSlowPulse ??= PulseSlowColor)
            .SetLoops(-1, LoopType.PingPong)
            .Id;
    }

    public void FinishItemSlow()
    {
        playSpeed = GetDefaultSpeed();
        Tween.Cancel(tweenItemSlowColorUniqueId);
        itemSlowBgColor = RkConst.PlayBarBgDefaultColor;
        Tween.Value(Node, 0f, 1f, ItemSlowFinishDuration, _onSlowFinish ??= FadeSlowColor);
    }

    private void PulseSlowColor(float v)
    {
        itemSlowBgColor = Color.LerpUnclamped(RkConst.PlayBarBgItemSlowColor, RkConst.PlayBarBgDefaultColor, v);
        SetBarsColor(itemSlowBgColor);
    }

    private static void FadeSlowColor(float v) =>
        SetBarsColor(Color.LerpUnclamped(RkConst.PlayBarBgItemSlowColor, RkConst.PlayBarBgDefaultColor, v));

    private static void SetBarsColor(Color color)
    {
        RkUINaviContainer.instance?.SetBgColor(color);
        RkUIPlayPanel.instance?.SetBgColor(color);
    }
}
