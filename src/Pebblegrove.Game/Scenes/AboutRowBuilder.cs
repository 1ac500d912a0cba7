using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.Services;
using Pebblegrove.Game.UI;
using static Pebblegrove.Game.Scenes.UiSceneBuilder;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// "About Row": four small round icon buttons for our outbound links (studio site, studio store page,
/// rate this game, our social page). It sits at the foot of the home screen until the settings screen
/// takes it.
/// </summary>
public static class AboutRowBuilder
{
    public const float Diameter = 84f;

    public static Node Build(Node parent, Vector2 anchor, Vector2 position, float width)
    {
        var row = AddRect(parent, "About Row", anchor, position, new Vector2(width, Diameter));
        float gap = Math.Min(150f, (width - Diameter) / 3f);
        Add<RkUITOLVARSiteBtn>(row, "Site Btn", 0, gap, RkUIStyle.Blue, "web");
        Add<RkUITOLVARStoreBtn>(row, "Store Btn", 1, gap, RkUIStyle.Purple, "store");
        Add<RkUIRateUsBtn>(row, "Rate Btn", 2, gap, RkUIStyle.Gold, "star");
        Add<RkUIFbLikeBtn>(row, "Like Btn", 3, gap, RkUIStyle.Pink, "like");
        return row;
    }

    private static void Add<T>(Node row, string name, int index, float gap, Color color, string icon) where T : Behaviour, new()
    {
        var node = AddRoundButton(row, name, Center, new Vector2((index - 1.5f) * gap, 0f), Diameter, color, icon);
        node.AddComponent<T>();
    }
}
