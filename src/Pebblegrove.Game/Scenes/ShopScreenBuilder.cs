using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.UI;
using static Pebblegrove.Game.Scenes.UiSceneBuilder;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// Layout of "Shop Panel" under "UI Root/Panels": "Bg" (the veil, and the card), the title, a pile of coins on
/// a golden glow, and "Coin Reward Video Btn" with its "Coin Count" label and the unavailable cover "Fg".
/// </summary>
public static class ShopScreenBuilder
{
    public static void Build(UiSceneBuilder b)
    {
        var node = b.AddPanel<RkUIShopPanel>("Shop Panel");
        var panel = node.GetComponent<RkUIShopPanel>()!;
        b.AddPanelBg(node);
        float top = b.PanelTop;
        float w = b.CardWidth;

        AddText(node, "Title", "Shop/Title", RkUIStyle.TitleFontSize, RkUIStyle.Ink, Top, new Vector2(0f, top - 90f), new Vector2(w - 80f, 110f));

        // the prize: a heap of coins on a turning glow
        var prize = AddRect(node, "Prize", Top, new Vector2(0f, top - 470f), new Vector2(560f, 560f));
        panel.prizeFocusEffectBg = AddFocusEffect(prize, "Focus Effect Bg", Center, Vector2.Zero, 620f, RkUIStyle.Gold);
        AddImage(prize, "Coin Pile", ColorIconPath + "coin_pile", Color.White, Center, Vector2.Zero, new Vector2(340f, 340f));

        AddText(node, "Video Title", "Shop/Video Title", 64f, RkUIStyle.Ink, Top, new Vector2(0f, top - 820f), new Vector2(w - 100f, 84f));
        AddText(node, "Video Desc", "Shop/Video Desc", 46f, RkUIStyle.InkSoft, Top, new Vector2(0f, top - 900f), new Vector2(w - 100f, 64f));

        var size = new Vector2(Math.Min(780f, w - 100f), 230f);
        var btnNode = AddFacedButton(node, "Coin Reward Video Btn", Top, new Vector2(0f, top - 1080f), size,
            RkUIStyle.Green, null, Color.White, null, 52f, 64f);
        AddImage(btnNode, "Video Icon", IconPath + "video", Color.White, Center, new Vector2(0f, 44f), new Vector2(84f, 84f));
        var coin = AddImage(btnNode, "Coin Icon", CoinIconPath, Color.White, Center, new Vector2(0f, -56f), new Vector2(64f, 64f));
        var label = AddText(btnNode, "Coin Count", null, 54f, Color.White, Center, new Vector2(0f, -56f), new Vector2(size.X - 140f, 72f));
        label.Value = RkUIShopCoinRewardVideoBtn.CoinCountLabel();
        DropShadow(label, new Color(0f, 0f, 0f, 0.18f), 4f);
        var row = btnNode.AddComponent<RkUIIconLabelRow>();
        row.icon = RectTransform.Of(coin.Node);
        row.label = label;
        row.spacing = 16f;
        row.maxLabelWidth = size.X - 64f - 16f - 80f;
        row.Layout();

        // nearly opaque: its own label reads clearly over the button's
        var fg = AddRounded(btnNode, "Fg", Center, Vector2.Zero, size, FgColor.WithAlpha(0.96f), 64f);
        // the pale cover says why the button waits
        AddText(fg.Node, "Label", "Shop/No Video", 44f, RkUIStyle.InkSoft, Center, Vector2.Zero, new Vector2(size.X - 60f, 70f));
        panel.coinRewardVideoBtn = btnNode.AddComponent<RkUIShopCoinRewardVideoBtn>();
    }
}
