using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Ui;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// The world HUD: a canvas standing in the 3D scene with the board, showing the best score, the score of
/// the current run and the lives left. The monsters refresh the score and switch off a life icon per life lost.
/// </summary>
public sealed class RkTDCanvas : SingletonBehaviour<RkTDCanvas>
{
    public const string CurrScoreContainerName = "Curr Score Container";
    public const string LifeContainerName = "Life Container";

    /// <summary>The best score; set by the scene.</summary>
    public Text? bestScoreText { get; set; }
    public RkTDCanvasScoreContainer? currScore { get; private set; }
    public RkTDCanvasLifeContainer? lifeContainer { get; private set; }

    public void Create()
    {
        currScore = FindPart<RkTDCanvasScoreContainer>(CurrScoreContainerName);
        lifeContainer = FindPart<RkTDCanvasLifeContainer>(LifeContainerName);
    }

    private T? FindPart<T>(string name) where T : class
    {
        var part = Node.FindDeep(name)?.GetComponent<T>();
        if (part == null) Log.Error($"The world HUD has no \"{name}\".");
        return part;
    }

    public void StartHomeBeginState()
    {
        UpdateBestScore();
        currScore?.UpdateScore();
    }

    public void StartItemEndState()
    {
        if (RkGameManager.instance?.nextGameState == RkGameState.PlayBegin) InitChildren();
    }

    public void StartPlayBeginState()
    {
        UpdateBestScore();
        InitChildren();
    }

    private void UpdateBestScore()
    {
        if (bestScoreText != null) bestScoreText.Value = RkGlobalFunctions.GetModifiedNumberText(RkDataManager.instance?.GetBestScore() ?? 0L);
    }

    private void InitChildren()
    {
        SetLife(RkDataManager.instance?.GetCurrLife() ?? 0);
        currScore?.UpdateScore();
    }

    public void SetLife(int currLifeCount) => lifeContainer?.SetLife(currLifeCount);

    public void ReduceLife(int currLifeCount) => lifeContainer?.ReduceLife(currLifeCount);
}
