using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Time;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;

namespace Pebblegrove.Game.PlayScreen;

/// <summary>
/// The tutorial overlay of the play screen. It pauses the game while it is up, so everything in it runs
/// on real time. On the player's first run the lessons come one after another and the close button
/// only after 6 s; from the help button everything shows at once.
/// </summary>
public sealed class RkUIPlayTutoContainer : SingletonBehaviour<RkUIPlayTutoContainer>
{
    public const string ChangeDirContainerName = "Change Direction Container";
    public const string SameShapeContainerName = "Same Shape Container";
    public const string CloseBtnName = RkNodeNames.CloseBtn;
    public const float StageDelay = 3.0f;

    public RkUIPlayTutoChangeDirContainer? changeDirContainer { get; private set; }
    public RkUIPlayTutoSameShapeContainer? sameShapeContainer { get; private set; }
    public RkUIPlayTutoCloseBtn? closeBtn { get; private set; }

    public bool IsShown => Node.ActiveSelf;

    public void Create()
    {
        changeDirContainer = Node.FindDeep(ChangeDirContainerName)?.GetComponent<RkUIPlayTutoChangeDirContainer>();
        sameShapeContainer = Node.FindDeep(SameShapeContainerName)?.GetComponent<RkUIPlayTutoSameShapeContainer>();
        closeBtn = Node.FindDeep(CloseBtnName)?.GetComponent<RkUIPlayTutoCloseBtn>();
        changeDirContainer?.Create();
        sameShapeContainer?.Create();
        closeBtn?.Create();
        Node.SetActive(false);
    }

    public void Show()
    {
        Node.SetActive(true);
        // The run waits: at PlayBegin the advance to Play and the wave banner too.
        RkGameManager.instance?.PausePlayState(false);
        changeDirContainer?.Show();
        if (RkDataManager.instance?.playCountAllTime == 1)
        {
            StopRoutine(nameof(EnuChangeDir));
            StartRoutine(nameof(EnuChangeDir), EnuChangeDir());
        }
        else
        {
            sameShapeContainer?.Show();
            closeBtn?.Show();
        }
    }

    public void Hide()
    {
        RkGameManager.instance?.ResumePlayState();
        StopRoutine(nameof(EnuChangeDir));
        changeDirContainer?.Hide();
        sameShapeContainer?.Hide();
        closeBtn?.Hide();
        Node.SetActive(false);
    }

    /// <summary>The first run's stages: the same-shape lesson after 3 s, the close button 3 s later.</summary>
    private IEnumerator<Wait> EnuChangeDir()
    {
        float start = Time.UnscaledTime;
        while (Time.UnscaledTime - start < StageDelay) yield return Wait.NextFrame;
        sameShapeContainer?.Show();
        start = Time.UnscaledTime;
        while (Time.UnscaledTime - start < StageDelay) yield return Wait.NextFrame;
        closeBtn?.Show();
    }
}
