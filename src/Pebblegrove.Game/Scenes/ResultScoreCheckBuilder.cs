using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.UI;
using static Pebblegrove.Game.Scenes.UiSceneBuilder;

namespace Pebblegrove.Game.Scenes;

/// <summary>The result score row's "checking..." line, at the row's foot under the number.</summary>
public static class ResultScoreCheckBuilder
{
    public const string NodeName = "Score Check";

    public static RkUIResultScoreCheckText Add(Node scoreRow)
    {
        var text = AddText(scoreRow, NodeName, null, 30f, RkUIStyle.InkSoft, new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(560f, 38f));
        return text.Node.AddComponent<RkUIResultScoreCheckText>();
    }
}
