using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Daily;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.UI;
using static Pebblegrove.Game.Scenes.UiSceneBuilder;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// Layout of "Sudden Reward Panel": "Bg", the title, and "Content Container/Content" with the coins over
/// their "Coin Focus Effect Bg", the "Coin Amount", a line of explanation and the "Video Watch Btn"
/// (its own image, "Icon", "Text" and the used cover "Fg"). Also the home screen's store button.
/// </summary>
public static class SuddenRewardScreenBuilder
{
    public const string PanelName = "Sudden Reward Panel";
    public const string TermTitle = "SuddenReward/Title";
    public const string TermDesc = "SuddenReward/Desc";
    public const string TermWatch = "SuddenReward/Watch";
    public const string TermMoreGames = "Home/More Games";
    public const string AppWallBtnName = "App Wall Btn";

    public static readonly Vector2 VideoBtnSize = new(600f, 170f);

    public static void Build(UiSceneBuilder b)
    {
        var node = b.AddPanel<RkUISuddenRewardAdPanel>(PanelName);
        b.AddPanelBg(node);
        float top = b.PanelTop;
        float w = b.CardWidth;

        AddText(node, "Title", TermTitle, RkUIStyle.TitleFontSize, RkUIStyle.Ink, Top, new Vector2(0f, top - 110f), new Vector2(w - 80f, 120f));

        var container = Stretched(new Node(RkUISuddenRewardAdPanel.ContentContainerName, node));
        container.AddComponent<RkUISuddenRewardAdContentContainer>();
        var content = Stretched(new Node(RkUISuddenRewardAdContentContainer.ContentName, container));

        AddFocusEffect(content, RkUISuddenRewardAdContentContainer.CoinFocusEffectBgName, Center, new Vector2(0f, 250f), 760f, RkUIStyle.Gold);
        AddImage(content, "Coin Icon", ColorIconPath + "coin_pile", Color.White, Center, new Vector2(0f, 250f), new Vector2(330f, 330f));
        var amount = AddText(content, RkUISuddenRewardAdContentContainer.CoinAmountName, null, 140f, RkUIStyle.GoldDark, Center,
            new Vector2(0f, -10f), new Vector2(w - 120f, 170f));
        amount.Value = "+ 50";
        amount.Outline = true;
        amount.OutlineColor = Color.White;
        amount.OutlineWidth = 8f;
        var desc = AddText(content, "Desc", TermDesc, RkUIStyle.BodyFontSize, RkUIStyle.InkSoft, Center, new Vector2(0f, -180f),
            new Vector2(w - 160f, 150f));
        desc.Wrap = true;

        // the face is the button's own image, drawn before its children: its shadow is the sibling before it
        var btnPos = new Vector2(0f, -390f);
        AddRounded(content, "Video Watch Btn Shadow", Center, btnPos + new Vector2(0f, -10f), VideoBtnSize, ShadowColor, VideoBtnSize.Y * 0.5f);
        var btn = AddRect(content, RkUISuddenRewardAdContentContainer.VideoBtnName, Center, btnPos, VideoBtnSize);
        var face = btn.AddComponent<Image>();
        face.Color = RkUIStyle.Green;
        face.CornerRadius = VideoBtnSize.Y * 0.5f;
        btn.AddComponent<Button>();
        var icon = AddImage(btn, "Icon", IconPath + "video", Color.White, Center, new Vector2(-VideoBtnSize.X * 0.5f + 90f, 0f), new Vector2(96f, 96f));
        icon.PreserveAspect = true;
        var label = AddText(btn, "Text", TermWatch, 64f, Color.White, Center, new Vector2(50f, 0f), new Vector2(VideoBtnSize.X - 220f, 120f));
        label.Bold = true;
        AddRounded(btn, RkNodeNames.Fg, Center, Vector2.Zero, VideoBtnSize, FgColor, VideoBtnSize.Y * 0.5f);
        btn.AddComponent<RkUISuddenRewardAdVideoBtn>();

        BuildAppWallBtn(b);
    }

    /// <summary>The home screen's store button, in its top right corner under the bar.</summary>
    private static void BuildAppWallBtn(UiSceneBuilder b)
    {
        var home = b.Panels.Find("Home Panel");
        if (home == null) return;
        float top = b.PanelTop;
        const float d = 124f;
        // far enough from the edge for its label in every language
        var btn = AddRoundButton(home, AppWallBtnName, TopRight, new Vector2(-124f, top - 20f - d * 0.5f), d, RkUIStyle.Purple, "store");
        var label = AddText(btn, "Label", TermMoreGames, 30f, RkUIStyle.Ink, Bottom, new Vector2(0f, -26f), new Vector2(200f, 44f));
        label.Bold = true;
        label.Outline = true;
        label.OutlineColor = Color.White;
        label.OutlineWidth = 5f;
        btn.AddComponent<RkUIHomeADAppWallBtn>();
    }
}
