using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// The settings screen: music and sound switches, language, data protection, and the desktop's own rows
/// (leaderboard name, full screen, the links of the About row, the version). It pauses the game while it
/// is shown, without the pause overlay, and resumes it when its fade-out completes unless the language
/// panel came in front of it.
/// </summary>
public sealed class RkUISettingsPanel : RkUISingletonPanel<RkUISettingsPanel>
{
    public Image? bgImg { get; private set; }

    // set by the layout
    public RkUISettingSystemBGMBtn? bgmBtn;
    public RkUISettingSystemSoundFXBtn? sfxBtn;
    public Pebblegrove.Engine.Core.Node? gameServiceSignOutBtnObj;
    public RkUISettingFullScreenBtn? fullScreenBtn;
    public RkUISettingSmoothEdgesBtn? smoothEdgesBtn;
    public RkUISettingDisplayNameField? displayNameField;
    public RkUISettingVersionText? versionText;
    /// <summary>The data-protection button: beside the sign-out button, or centred while that one is hidden.</summary>
    public RectTransform? privacyBtnRect;

    public override RkUIPanelSlot PanelSlot => RkUIPanelSlot.Settings;

    public override void Create()
    {
        base.Create();
        bgImg = Node.Find(RkNodeNames.Bg)?.GetComponent<Image>();
        if (bgImg != null) bgImg.Color = RkUIContainer.instance?.GetSettingsBgColor() ?? RkUIContainer.PanelBgColor;
        bgmBtn?.Create();
        sfxBtn?.Create();
        gameServiceSignOutBtnObj?.SetActive(false);
        LayoutAccountRow();
        fullScreenBtn?.Create();
        smoothEdgesBtn?.Create();
        displayNameField?.Create();
        versionText?.Create();
    }

    public void LayoutAccountRow()
    {
        if (privacyBtnRect == null) return;
        var signOut = gameServiceSignOutBtnObj == null ? null : RectTransform.Of(gameServiceSignOutBtnObj);
        bool both = signOut != null && gameServiceSignOutBtnObj!.ActiveSelf;
        float x = both ? -signOut!.AnchoredPosition.X : 0f;
        privacyBtnRect.AnchoredPosition = new System.Numerics.Vector2(x, privacyBtnRect.AnchoredPosition.Y);
    }

    public override void Show()
    {
        base.Show();
        RkGameManager.instance?.PausePlayState(false);
        RkUINaviContainer.instance?.ShowBackBtn();
    }

    public override void Hide(bool removeShownScenePanelStack)
    {
        base.Hide(removeShownScenePanelStack);
        // a name being typed is kept as it stands
        displayNameField?.EndEdit(true);
    }

    public override void OnFinishHide()
    {
        base.OnFinishHide();
        var language = RkUILanguagePanel.instance;
        if (language == null || !language.isShown) RkGameManager.instance?.ResumePlayState();
    }
}
