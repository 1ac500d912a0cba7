/*
 * Finds three child texts by name in Create and writes ready-made strings into them in Set. Create
 * has to run first; a child that is missing leaves its field null, and Set passes over it.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Ui;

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

    public void Set(string rank, string name, string score)
    {
        if (rankText != null) rankText.Value = rank;
        if (nameText != null) nameText.Value = name;
        if (scoreText != null) scoreText.Value = score;
    }
}
