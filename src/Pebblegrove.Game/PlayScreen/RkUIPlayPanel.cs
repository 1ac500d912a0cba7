using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.PlayScreen;

/// <summary>
/// The 2D screen of a run, laid over the board: the top bar with the item buttons, the wave banner that
/// announces and then starts every wave, the red damage flash, the pause overlay and the tutorial.
/// </summary>
public sealed class RkUIPlayPanel : RkUISingletonPanel<RkUIPlayPanel>
{
    public const string WaveName = "Wave";
    public const string DamageEffectName = "Damage Effect";
    public const float MaxDamageFXAlpha = 0.5f;
    public const float DamageFXDuration = 2.0f;

    public RkUIPlayWaveInfo? waveInfo { get; private set; }
    public Image? damageFXImg { get; private set; }
    public Color damageFXColor { get; private set; } = new(1f, 0f, 0f, 1f);
    public bool needShowTutoAtPlay { get; private set; }

    /// <summary>The two images of the top bar, set by the layout.</summary>
    public Image? bgFillImg;
    public Image? bgGradientImg;

    // Made once: the flash runs on every life lost.
    private Action<float>? _onDamageFX;
    private Action? _onDamageFXComplete;

    public override RkUIPanelSlot PanelSlot => RkUIPanelSlot.Play;

    public override void Create()
    {
        base.Create();
        RkUIPlayItemContainer.instance?.Create();
        waveInfo = Node.FindDeep(WaveName)?.GetComponent<RkUIPlayWaveInfo>();
        waveInfo?.Create();
        damageFXImg = Node.FindDeep(DamageEffectName)?.GetComponent<Image>();
        if (damageFXImg != null) damageFXImg.Enabled = false;
        RkUIPlayPauseContainer.instance?.Create();
        RkUIPlayTutoContainer.instance?.Create();
    }

    /// <summary>PlayBegin, a continue included.</summary>
    public override void StartPlayBeginState()
    {
        Show();
        RkUIPlayItemContainer.instance?.StartPlayBeginState();
        needShowTutoAtPlay = RkDataManager.instance?.playCountAllTime == 1 && RkGameManager.instance?.IsContinue() == false;
        waveInfo?.Show();
        SetBgColor(RkConst.PlayBarBgDefaultColor);
    }

    public override void StartPlayEndState() => Hide(true);

    public override void Show()
    {
        base.Show();
        RkUINaviContainer.instance?.ShowSettingsBtn();
    }

    public override void OnFinishShow()
    {
        base.OnFinishShow();
        if (needShowTutoAtPlay)
        {
            needShowTutoAtPlay = false;
            RkUIPlayTutoContainer.instance?.Show();
        }
    }

    public override void Hide(bool removeShownScenePanelStack)
    {
        base.Hide(removeShownScenePanelStack);
        RkUIPlayItemContainer.instance?.Hide();
        // The overlays go with the panel: left up, they would hold the game paused behind a screen no one
        // sees (a pause in the frame the run-down ends would leave PlayEnd waiting for ever).
        var tuto = RkUIPlayTutoContainer.instance;
        if (tuto != null && tuto.IsShown) tuto.Hide();
        var pause = RkUIPlayPauseContainer.instance;
        if (pause != null && pause.IsShown) RkGameManager.instance?.ResumePlayState();
    }

    public override void StartPlayWaveBeginMode() => RkUIPlayItemContainer.instance?.StartPlayWaveBeginMode();

    public override void StartPlayWaveEndMode() => waveInfo?.Show();

    /// <summary>
    /// The red flash when a life is lost. A second flash during a running one starts its own tween from
    /// the full alpha; the earlier one still ends it.
    /// </summary>
    public void PlayDamageEffect()
    {
        if (damageFXImg == null) return;
        damageFXImg.Enabled = true;
        Tween.Value(Node, MaxDamageFXAlpha, 0f, DamageFXDuration, _onDamageFX ??= SetDamageFXAlpha)
            .SetEase(Ease.OutCirc)
            .OnComplete(_onDamageFXComplete ??= FinishDamageFX);
    }

    private void SetDamageFXAlpha(float alpha)
    {
        damageFXColor = damageFXColor with { A = alpha };
        if (damageFXImg != null) damageFXImg.Color = damageFXColor;
    }

    private void FinishDamageFX()
    {
        if (damageFXImg != null) damageFXImg.Enabled = false;
    }

    /// <summary>Both top-bar images take the colour (the Slow item pulses it).</summary>
    public void SetBgColor(Color color)
    {
        if (bgFillImg != null) bgFillImg.Color = color;
        if (bgGradientImg != null) bgGradientImg.Color = color;
    }
}
