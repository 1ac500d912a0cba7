using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;

namespace Pebblegrove.Game.Screens;

/// <summary>The result screen's best score row.</summary>
public sealed class RkUIResultBestScoreContainer : RkUIResultScoreContainer
{
    /// <summary>Air between the label and the number.</summary>
    public const float LabelGap = 24f;

    public long bestScore { get; private set; }

    private Text? _label;

    public override void Create()
    {
        base.Create();
        _label = Node.Find(RkNodeNames.Label)?.GetComponent<Text>();
    }

    protected override long GetTargetScore()
    {
        bestScore = RkDataManager.instance?.GetBestScore() ?? 0;
        return bestScore;
    }

    // The number takes the row's room right of its label (whatever the language's word) and shrinks there.
    protected override void LateUpdate()
    {
        var row = rectTrans;
        if (row == null || scoreText == null || _label == null) return;
        var score = scoreText.RectTransform;
        float labelRight = _label.RectTransform.AnchoredPosition.X + _label.PreferredWidth;
        // the score hangs from the row's right edge by its (negative) x
        float width = Math.Max(60f, row.Rect.Width + score.AnchoredPosition.X - labelRight - LabelGap);
        if (Math.Abs(score.SizeDelta.X - width) > 0.5f) score.SizeDelta = new Vector2(width, score.SizeDelta.Y);
    }
}
