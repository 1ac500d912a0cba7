using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Game.Services;

/// <summary>One row of the weekly leaderboard lure: rank, name and score.</summary>
public sealed class RkUIResultLeaderboardItem : Behaviour
{
    public Text? rankText;
    public Text? nameText;
    public Text? scoreText;

    public void Create()
    {
        rankText = Node.Find("Rank")?.GetComponent<Text>();
        nameText = Node.Find("Name")?.GetComponent<Text>();
        scoreText = Node.Find("Score")?.GetComponent<Text>();
    }

    /// <summary>Air between the name and the score.</summary>
    public const float NameScoreGap = 20f;

    public void Set(string rank, string name, string score)
    {
        if (rankText != null) rankText.Value = rank;
        if (nameText != null) nameText.Value = name;
        if (scoreText != null) scoreText.Value = score;
        Layout();
    }

    // Every name keeps the row's one size and ends in "…" where the score's own width begins.
    protected override void LateUpdate() => Layout();

    private void Layout()
    {
        if (nameText == null || scoreText == null) return;
        var name = nameText.RectTransform;
        var score = scoreText.RectTransform;
        var row = RectTransform.Of(Node);
        if (row == null) return;
        // both hang from the row's sides: the name from the left, the score from the right
        float scoreLeft = row.Rect.Width + score.AnchoredPosition.X - scoreText.PreferredWidth;
        float width = Math.Max(40f, scoreLeft - NameScoreGap - name.AnchoredPosition.X);
        if (Math.Abs(name.SizeDelta.X - width) > 0.5f) name.SizeDelta = new System.Numerics.Vector2(width, name.SizeDelta.Y);
    }
}
