using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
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

    /// <summary>How long the HUD takes to come into view or leave it (real time).</summary>
    public const float FadeDuration = 0.3f;

    private CanvasGroup? _group;

    public void Create()
    {
        // shown only with the run: at home the title and the drifting board sit where it would be, and the cards cover it
        _group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        _group.Alpha = 0f;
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
        Fade(0f);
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
        Fade(1f);
    }

    public void StartResultBeginState() => Fade(0f);

    /// <summary>Whether the HUD is in view (or coming into it).</summary>
    public bool IsShown { get; private set; }

    private void Fade(float to)
    {
        IsShown = to > 0f;
        if (_group == null) return;
        Tween.CancelAll(_group);
        float from = _group.Alpha;
        if (from == to) return;
        var group = _group;
        Tween.Value(group, from, to, FadeDuration * MathF.Abs(to - from), a => group.Alpha = a).SetIgnoreTimeScale();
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
