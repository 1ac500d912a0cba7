using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.UI;
using static Pebblegrove.Game.Scenes.UiSceneBuilder;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// Layout of "Item Reward Panel" under "UI Root/Panels", the free item a video gave: "Bg", the title and
/// "Content Container/Content" with the focus glow, the item's icon and its description.
/// </summary>
public static class ItemRewardScreenBuilder
{
    public static void Build(UiSceneBuilder b)
    {
        var node = b.AddPanel<RkUIItemRewardPanel>("Item Reward Panel");
        b.AddPanelBg(node);
        float top = b.PanelTop;
        AddText(node, RkNodeNames.Title, "Item/Reward Title", RkUIStyle.TitleFontSize, RkUIStyle.Ink, Top, new Vector2(0f, top - 120f),
            new Vector2(b.CardWidth - 40f, 110f));
        var container = Stretched(new Node(RkNodeNames.ContentContainer, node));
        container.AddComponent<RkUIItemRewardContentContainer>();
        var content = Stretched(new Node(RkNodeNames.Content, container));
        AddFocusEffect(content, RkNodeNames.CoinFocusEffectBg, Center, new Vector2(0f, 140f), 760f, RkUIStyle.Gold);
        var icon = AddImage(content, RkNodeNames.ItemIcon, ColorIconPath + "item_nocrash", Color.White, Center, new Vector2(0f, 140f), new Vector2(320f, 320f));
        icon.PreserveAspect = true;
        var desc = AddText(content, RkNodeNames.ItemDesc, null, RkUIStyle.BodyFontSize, RkUIStyle.Ink, Center, new Vector2(0f, -260f),
            new Vector2(b.CardWidth - 160f, 260f), TextAnchor.UpperCenter, Top);
        desc.Wrap = true;
    }
}
