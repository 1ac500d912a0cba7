using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.UI;

/// <summary>
/// A best-score display for the bar: shows the best score, or the run's score once it passes the
/// best, with a flash at most once a second.
/// </summary>
public sealed class RkUINaviBestScoreContainer : Behaviour
{
    public static readonly Color bestScoreFocusColor = new(0f, 0f, 0f, 1f);

    public RkUIText? scoreText { get; private set; }
    public long currScore { get; private set; }
    public long bestScore { get; private set; }
    private Color bestScoreDefaultColor = Color.White;
    private float aniEndTime;

    public void Create()
    {
        scoreText = Node.Find(RkNodeNames.Score)?.GetComponent<RkUIText>();
        bestScoreDefaultColor = scoreText?.text?.Color ?? Color.White;
        UpdateScore(false);
    }

    public void UpdateScore(bool withAni)
    {
        var data = RkDataManager.instance;
        currScore = data?.GetCurrentScore() ?? 0;
        bestScore = Math.Max(data?.GetBestScore() ?? 0, data?.leaderboardLocalUserDataAllTime.score ?? 0);
        if (bestScore >= currScore)
        {
            scoreText?.SetValue(bestScore);
            return;
        }
        scoreText?.SetValue(currScore);
        float now = Runtime.Current.Time.Elapsed;
        if (withAni && now > aniEndTime)
        {
            aniEndTime = now + 1f;
            scoreText?.AniColor(bestScoreDefaultColor, bestScoreFocusColor, bestScoreDefaultColor, 1f, Ease.Linear);
        }
    }
}
