using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Services;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// The screen after every run. Its children come one after another, 0.3 s apart: the lure, the best
/// score, the run's score, the continue offer, and the small share button when the lure is not sharing.
/// </summary>
public sealed class RkUIResultPanel : RkUISingletonPanel<RkUIResultPanel>
{
    public const float ChildShowDuration = 0.3f;

    public RkUIResultBestScoreContainer? bestScoreContainer;
    public RkUIResultCurrScoreContainer? currScoreContainer;
    public RkUIResultContinueContainer? continueContainer;
    public RkUIResultShareBtn? smallShareBtn;
    public RkUIResultLureContainer? lureContainer;
    public Image? bgImg { get; private set; }
    public RkUIResultAdLayout? adLayout { get; private set; }

    public override RkUIPanelSlot PanelSlot => RkUIPanelSlot.Result;

    public override void Create()
    {
        base.Create();
        bestScoreContainer?.Create();
        currScoreContainer?.Create();
        continueContainer?.Create();
        lureContainer?.Create();
        smallShareBtn?.Create();
        bgImg = Node.Find(RkNodeNames.Bg)?.GetComponent<Image>();
        if (bgImg != null) bgImg.Color = RkUIContainer.instance?.GetPanelBgColor() ?? RkUIContainer.PanelBgColor;
        adLayout = GetComponent<RkUIResultAdLayout>() ?? AddComponent<RkUIResultAdLayout>();
        adLayout.Create();
    }

    public override void Show()
    {
        base.Show();
        RkUINaviContainer.instance?.ShowSettingsBtn();
    }

    public override void Hide(bool removeShownScenePanelStack)
    {
        base.Hide(removeShownScenePanelStack);
        // the MRec belongs to this screen: it goes with it, whatever covers or ends it
        RkADMRecManager.instance?.HideAd(false);
    }

    public override void StartResultBeginState()
    {
        Show();
        lureContainer?.StartResultBeginState();
        StartRoutine(nameof(EnuShowChildren), EnuShowChildren());
    }

    public override void StartResultEndState()
    {
        Hide(true);
        StopRoutine(nameof(EnuShowChildren));
        bestScoreContainer?.Hide();
        currScoreContainer?.Hide();
        continueContainer?.Hide();
        smallShareBtn?.Hide();
        lureContainer?.Hide();
    }

    private IEnumerator<Wait> EnuShowChildren()
    {
        yield return Wait.NextFrame;
        bool share = RkGameManager.instance?.lureType == RkResultLureType.Share;
        // the plates make room beside them only for a small share button that will show
        bool fullWidth = share || smallShareBtn?.isAvailable != true;

        lureContainer?.Show();
        yield return Wait.Seconds(ChildShowDuration);

        if (fullWidth) bestScoreContainer?.SetStretchedWidth();
        else bestScoreContainer?.SetReducedWidth();
        bestScoreContainer?.Show();
        yield return Wait.Seconds(ChildShowDuration);

        if (fullWidth) currScoreContainer?.SetStretchedWidth();
        else currScoreContainer?.SetReducedWidth();
        currScoreContainer?.Show();
        yield return Wait.Seconds(ChildShowDuration);

        continueContainer?.Show();
        yield return Wait.Seconds(ChildShowDuration);

        if (!share) smallShareBtn?.Show();
        // the window tests take their pictures of the result once its rows have come in
        Log.Info("result: every row shown");
    }
}
