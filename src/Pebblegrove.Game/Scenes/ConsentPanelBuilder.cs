/*
 * Builds the data-consent overlay once, as a dim with a card on top, and passes each answer to the
 * panel's own component, which the two button callbacks capture.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;
using static Pebblegrove.Game.Scenes.UiSceneBuilder;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// Layout of "GDPR Panel" under "UI Root/Overlays", the data question: a dim, and on its card "Icon Bg", the
/// title, the message, "Accept Btn" and "Deny Btn".
/// </summary>
public static class ConsentPanelBuilder
{
    public static void Build(UiSceneBuilder b)
    {
        var panel = b.AddPanel<RkUIGDPRPanel>("GDPR Panel", overlay: true);
        var gdpr = panel.GetComponent<RkUIGDPRPanel>()!;
        // Added before the card, because later siblings draw over earlier ones; swapped, the dim
        // would cover the card.
        b.AddDim(panel);
        float w = b.CardWidth;
        var card = b.AddCard(panel, RkNodeNames.Bg, new Vector2(w, 1080f), new Vector2(0f, -40f));
        // A corner radius of 85, half the 170 side, makes the badge a circle.
        var badge = AddRounded(card, "Icon Bg", Top, new Vector2(0f, -130f), new Vector2(170f, 170f), RkUIStyle.Blue, 85f);
        AddImage(badge.Node, RkNodeNames.Icon, IconPath + "consent", Color.White, Center, Vector2.Zero, new Vector2(110f, 110f));
        AddText(card, RkNodeNames.Title, "GDPR/Title", RkUIStyle.TitleFontSize, RkUIStyle.Ink, Top, new Vector2(0f, -275f), new Vector2(w - 80f, 100f));
        // Pivoted at its top, so the wrapped text grows downward from 335 below the card's top
        // edge, just under the title, whose box ends at 275 + 50 = 325.
        var message = AddText(card, "Message", "GDPR/Message", 42f, RkUIStyle.InkSoft, Top, new Vector2(0f, -335f),
            new Vector2(w - 110f, 380f), TextAnchor.UpperCenter, Top);
        message.Wrap = true;
        AddButton(card, "Accept Btn", Bottom, new Vector2(0f, 250f), new Vector2(w - 140f, 150f), RkUIStyle.Green, "GDPR/Accept", Color.White,
            "check", () => gdpr.OnClickAccepted());
        AddButton(card, "Deny Btn", Bottom, new Vector2(0f, 100f), new Vector2(w - 240f, 110f), new Color(0.92f, 0.92f, 0.95f, 1f),
            "GDPR/Deny", RkUIStyle.InkSoft, null, () => gdpr.OnClickDenied(), 44f);
    }
}
