/*
 * Builds the home screen's node tree and hands its menu buttons to the panel behaviour. Build
 * hangs the name from the top of the panel and the play button and menu row from the bottom, so
 * the space between them takes up differences in screen height. The generic AddMenuButton makes
 * each menu entry with its own behaviour type and passes back the badge and glow, which Build
 * stores on the two daily buttons. The panel's button fields are filled last, once the buttons
 * exist.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.UI;
using static Pebblegrove.Game.Scenes.UiSceneBuilder;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// Layout of "Home Panel" under "UI Root/Panels": the game's name, the play button "Play Btn" and the menu row
/// "Menu" (daily challenges, daily rewards, leaderboard, achievements) with their badges, and the share button.
/// </summary>
public static class HomeScreenBuilder
{
    public static void Build(UiSceneBuilder b)
    {
        var node = b.AddPanel<RkUIHomePanel>("Home Panel");
        var panel = node.GetComponent<RkUIHomePanel>()!;
        float top = b.PanelTop;

        // the game's name over the drifting board
        var title = AddRect(node, RkNodeNames.Title, Top, new Vector2(0f, top - 20f), new Vector2(b.CardWidth, 420f), Top);
        AddImage(title, "Emblem", EmblemPath, Color.White, Top, Vector2.Zero, new Vector2(250f, 250f), Top);
        // The name has no term and takes its text from a constant, so it does not change with the
        // language. It begins where the 250 unit emblem ends.
        var name = AddText(title, "Name", null, 128f, TitleColor, Top, new Vector2(0f, -250f), new Vector2(b.CardWidth, 160f),
            TextAnchor.MiddleCenter, Top);
        name.Value = RkConst.DisplayName;
        name.Outline = true;
        name.OutlineColor = Color.White;
        name.OutlineWidth = 8f;
        DropShadow(name, new Color(0f, 0f, 0f, 0.2f), 8f);

        var play = AddFacedButton(node, RkNodeNames.PlayBtn, Bottom, new Vector2(0f, 560f), new Vector2(Math.Min(660f, b.CardWidth - 120f), 200f),
            RkUIStyle.Orange, "Home/Play", Color.White, "play", 92f, 100f);
        play.AddComponent<RkUIHomeToItemBtn>();

        var menu = AddRect(node, "Menu", Bottom, new Vector2(0f, 230f), new Vector2(b.CardWidth, 240f));
        const float gap = 26f;
        // Four buttons and three gaps must fit the card width. A width of 878 gives 200 per
        // button; from 926 upwards the size stays at 212 and the row remains centred.
        float size = Math.Min(212f, (b.CardWidth - 3f * gap) / 4f);
        var challenge = AddMenuButton<RkUIHomeMenuDailyChallengeBtn>(menu, "Daily Challenge Btn", 0, size, gap, "daily_challenge", "Home/Daily Challenge", out var chIcon, out var chFx);
        challenge.notiIconObj = chIcon;
        challenge.notiFocusEffectBg = chFx;
        var reward = AddMenuButton<RkUIHomeMenuDailyRewardBtn>(menu, "Daily Reward Btn", 1, size, gap, "gift", "Home/Daily Reward", out var rwIcon, out var rwFx);
        reward.notiIconObj = rwIcon;
        reward.notiFocusEffectBg = rwFx;
        var leaderboard = AddMenuButton<RkUIHomeMenuLeaderboardBtn>(menu, "Leaderboard Btn", 2, size, gap, "leaderboard", "Home/Leaderboard", out _, out _);
        var achievement = AddMenuButton<RkUIHomeMenuAchievementBtn>(menu, "Achievement Btn", 3, size, gap, "trophy", "Home/Achievement", out _, out _);

        ResultLureBuilder.AddHomeShareButton(node, top);

        panel.dailyChallengeBtn = challenge;
        panel.dailyRewardBtn = reward;
        // Listed in the same left to right order as the indexes passed above.
        panel.arrMenuBtn = [challenge, reward, leaderboard, achievement];
    }

    private static T AddMenuButton<T>(Node menu, string name, int index, float size, float gap, string colorIcon, string term,
        out Node? notiIcon, out RkUIFocusEffectBg? notiFx) where T : RkUIHomeMenuBtn, new()
    {
        // Subtracting 1.5 centres four buttons around zero: with size 212 and gap 26 they land at
        // -357, -119, 119 and 357. A different number of buttons needs a different middle.
        float x = (index - 1.5f) * (size + gap);
        var node = AddRect(menu, name, Center, new Vector2(x, 0f), new Vector2(size, size));
        node.AddComponent<Button>();
        var btn = node.AddComponent<T>();
        AddRounded(node, "Shadow", Center, new Vector2(0f, -9f), new Vector2(size, size), ShadowColor, 46f);
        // The button node has no image of its own, so this background is the one asked to receive
        // the taps.
        AddRounded(node, RkNodeNames.Bg, Center, Vector2.Zero, new Vector2(size, size), new Color(1f, 1f, 1f, 0.96f), 46f, raycast: true);
        AddImage(node, RkNodeNames.Icon, ColorIconPath + colorIcon, Color.White, Center, new Vector2(0f, size * 0.12f), new Vector2(size * 0.6f, size * 0.6f));
        var label = AddText(node, RkNodeNames.Label, term, size < 190f ? 27f : 30f, RkUIStyle.Ink, Center, new Vector2(0f, -size * 0.33f),
            new Vector2(size - 12f, 44f));
        label.Bold = true;

        notiIcon = null;
        notiFx = null;
        // The test is for these exact types, so a new or derived button type gets no badge and its
        // caller receives null for both.
        if (typeof(T) == typeof(RkUIHomeMenuDailyChallengeBtn) || typeof(T) == typeof(RkUIHomeMenuDailyRewardBtn))
        {
            // The badge is centred 16 units inside the corner; being 76 wide, it sticks out 22
            // units past the button's edges.
            var corner = new Vector2(size * 0.5f - 16f, size * 0.5f - 16f);
            notiFx = AddFocusEffect(node, "Noti Focus Effect Bg", Center, corner, 170f, RkUIStyle.Gold);
            notiIcon = AddImage(node, "Noti Icon", "Textures/UI/badge", Color.White, Center, corner, new Vector2(76f, 76f)).Node;
        }
        return btn;
    }
}
