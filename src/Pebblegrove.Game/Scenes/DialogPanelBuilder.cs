using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;
using static Pebblegrove.Game.Scenes.UiSceneBuilder;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// Layout of "Dialog Panel" under "UI Root/Overlays", the game's message box: a dim, and on its card the
/// title, the message and "Close Btn".
/// </summary>
public static class DialogPanelBuilder
{
    public static void Build(UiSceneBuilder b)
    {
        var panel = b.AddPanel<RkUIDialogPanel>("Dialog Panel", overlay: true);
        var dialog = panel.GetComponent<RkUIDialogPanel>()!;
        b.AddDim(panel);
        float w = b.CardWidth;
        var card = b.AddCard(panel, RkNodeNames.Bg, new Vector2(w, 760f));
        // Both texts come from the caller (already localized), so neither follows a term of its own.
        dialog.titleText = AddText(card, RkNodeNames.Title, null, RkUIStyle.TitleFontSize, RkUIStyle.Ink, Top, new Vector2(0f, -100f),
            new Vector2(w - 80f, 100f));
        var message = AddText(card, "Message", null, RkUIStyle.BodyFontSize, RkUIStyle.InkSoft, Top, new Vector2(0f, -180f),
            new Vector2(w - 120f, 320f), TextAnchor.UpperCenter, Top);
        message.Wrap = true;
        dialog.messageText = message;
        AddButton(card, RkNodeNames.CloseBtn, Bottom, new Vector2(0f, 120f), new Vector2(Math.Min(520f, w - 140f), 140f), RkUIStyle.Orange,
            "Common/OK", Color.White, null, () => dialog.OnClickClose());
    }
}
