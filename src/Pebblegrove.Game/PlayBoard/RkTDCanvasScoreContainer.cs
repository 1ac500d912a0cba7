using System.Globalization;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>The world HUD's score of the current run, written without separators.</summary>
public sealed class RkTDCanvasScoreContainer : Behaviour
{
    public const string ScoreName = RkNodeNames.Score;

    // Every junction a monster reaches rewrites the score, with a value it never had in this run: the texts
    // of the scores below this are made once, when the board first loads, so a run makes no new strings.
    private const int CachedScoreCount = 10000;
    private static readonly string?[] ScoreTexts = new string?[CachedScoreCount];
    private static bool s_made;

    public Text? scoreText { get; private set; }

    protected override void Awake()
    {
        scoreText = Node.Find(ScoreName)?.GetComponent<Text>();
        if (scoreText == null) Log.Error($"The world HUD's score has no \"{ScoreName}\" text.");
        MakeTexts();
    }

    private static void MakeTexts()
    {
        if (s_made) return;
        s_made = true;
        for (int i = 0; i < CachedScoreCount; i++) ScoreTexts[i] ??= i.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateScore()
    {
        if (scoreText == null) return;
        scoreText.Value = ScoreText(RkDataManager.instance?.GetCurrentScore() ?? 0L);
    }

    public static string ScoreText(long score)
    {
        if (score < 0 || score >= CachedScoreCount) return score.ToString(CultureInfo.InvariantCulture);
        return ScoreTexts[score] ??= score.ToString(CultureInfo.InvariantCulture);
    }
}
