/*
 * Supplies the stored best score as the row's target and keeps it in bestScore, using 0 without a
 * data manager.
 */
using Pebblegrove.Game.PlayerData;

namespace Pebblegrove.Game.Screens;

/// <summary>The result screen's best score row.</summary>
public sealed class RkUIResultBestScoreContainer : RkUIResultScoreContainer
{
    public long bestScore { get; private set; }

    protected override long GetTargetScore()
    {
        bestScore = RkDataManager.instance?.GetBestScore() ?? 0;
        return bestScore;
    }
}
