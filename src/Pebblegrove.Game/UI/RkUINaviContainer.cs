using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.UI;

/// <summary>The always-visible top bar: the corner button (settings or back), coins with the shop button, and the rank.</summary>
public sealed class RkUINaviContainer : SingletonBehaviour<RkUINaviContainer>
{
    public enum ButtonShowTargetType
    {
        None = -1,
        Setting = 0,
        Back = 1,
        End = 2,
    }

    public const float CornerButtonDuration = 0.3f;

    public CanvasGroup? canvasGroup { get; private set; }
    public RkUINaviRankContainer? rankContainer { get; private set; }
    public Node? settingBtnObj { get; private set; }
    public Node? backBtnObj { get; private set; }
    public Image? bgFillImg;
    public Image? bgGradientImg;
    public ButtonShowTargetType leftBtnShowTargetType { get; private set; } = ButtonShowTargetType.None;

    /// <summary>Optional: the bar of this game leaves the best score to the board's own display.</summary>
    public RkUINaviBestScoreContainer? bestScoreContainer;

    public void Create()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        settingBtnObj = Node.FindDeep(RkNodeNames.SettingsBtn);
        backBtnObj = Node.FindDeep(RkNodeNames.BackBtn);
        if (backBtnObj != null) backBtnObj.Transform.LocalScale = Vector3.Zero;

        rankContainer = Node.FindDeep(RkNodeNames.RankContainer)?.GetComponent<RkUINaviRankContainer>();
        rankContainer?.Create();

        RkUINaviCoinContainer.instance?.Create();
        bestScoreContainer?.Create();

        // Tall screens: the bar moves down out of the notch area by CanvasWidth - 960 units.
        var s = Runtime.Current.Screen;
        if (s.Height > s.Width * 2)
        {
            var rect = RectTransform.Of(Node);
            if (rect != null)
            {
                float y = (RkConst.CanvasWidth * -2f + 1920f) * -0.5f;
                rect.OffsetMin = new Vector2(0f, y);
                rect.OffsetMax = new Vector2(0f, y);
            }
        }
    }

    /// <summary>Home shows the best score in the bar, brought up to date after every run.</summary>
    public void StartHomeBeginState() => bestScoreContainer?.UpdateScore(false);

    public void StartPlayBeginState() => RkUINaviCoinContainer.instance?.StartPlayBeginState();

    public void StartResultBeginState()
    {
        RkUINaviCoinContainer.instance?.StartResultBeginState();
        SetBgColor(RkConst.PlayBarBgDefaultColor);
        bestScoreContainer?.UpdateScore(true);
    }

    public void ShowSettingsBtn() => ShowCornerButton(ButtonShowTargetType.Setting, settingBtnObj, backBtnObj);

    public void ShowBackBtn() => ShowCornerButton(ButtonShowTargetType.Back, backBtnObj, settingBtnObj);

    // The old button shrinks away in 0.3 s while the new one grows in from 0.3 s to 0.6 s, on real time.
    private void ShowCornerButton(ButtonShowTargetType target, Node? showObj, Node? hideObj)
    {
        if (leftBtnShowTargetType == target) return;
        leftBtnShowTargetType = target;
        if (showObj != null)
        {
            showObj.SetActive(true);
            Tween.CancelAll(showObj);
            Tween.Scale(showObj.Transform, Vector3.One, CornerButtonDuration)
                .SetDelay(CornerButtonDuration)
                .SetEase(Ease.OutElastic)
                .SetIgnoreTimeScale(true);
        }
        if (hideObj != null)
        {
            Tween.CancelAll(hideObj);
            Tween.Scale(hideObj.Transform, Vector3.Zero, CornerButtonDuration)
                .SetEase(Ease.InBack)
                .SetIgnoreTimeScale(true)
                .OnComplete(() => hideObj.SetActive(false));
        }
    }

    /// <summary>True while a question waits for its answer over everything (the data question, a dialog).</summary>
    public static bool IsModalQuestionUp()
    {
        var ui = RkUIContainer.instance;
        if (ui == null) return false;
        return ui.GetPanel(RkUIPanelSlot.GDPR) is { isShown: true } || ui.GetPanel(RkUIPanelSlot.Dialog) is { isShown: true };
    }

    protected override void LateUpdate()
    {
        // the bar draws over the overlays: under a question its buttons take no tap (its fill still swallows them)
        bool modal = IsModalQuestionUp();
        // (so no screen opens from the bar over a question, and home keeps its settings button under it)
        if (canvasGroup != null && canvasGroup.Interactable == modal) canvasGroup.Interactable = !modal;
        // the pause's dim lies under the bar: the bar dims itself alike while the paused run is in front
        bool paused = PlayScreen.RkUIPlayPauseContainer.instance?.IsShown == true
            && RkUIContainer.instance?.GetLastShownScenePanel() is { PanelSlot: RkUIPanelSlot.Play };
        if (pauseDimObj != null && pauseDimObj.ActiveSelf != paused) pauseDimObj.SetActive(paused);
    }

    /// <summary>The bar's own dim while the run is paused (child "Pause Dim", drawn over the bar's buttons).</summary>
    public Node? pauseDimObj;

    public void SetBgColor(Color color)
    {
        if (bgGradientImg != null) bgGradientImg.Color = color;
        if (bgFillImg != null) bgFillImg.Color = color;
    }
}
