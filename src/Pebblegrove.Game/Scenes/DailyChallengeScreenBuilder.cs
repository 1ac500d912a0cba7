using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Daily;
using Pebblegrove.Game.UI;
using static Pebblegrove.Game.Scenes.UiSceneBuilder;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// Layout of "Daily Challenge Panel" under "UI Root/Panels": "Bg", a title ribbon, "Content Container"
/// with "Challenge Item 0" and "Challenge Item 1" (each: "Icon", "Desc", "Reward Btn" with "Amount" and
/// the lock cover "Fg", then "Progress" with "Bar", "Ongoing Value", "Target Value" and the "Rewarded"
/// stamp, drawn over the reward button), and "Next Challenge" with "Coin Focus Effect Bg" and "Time Text".
/// </summary>
public static class DailyChallengeScreenBuilder
{
    public const float ItemHeight = 390f;
    public const float ItemGap = 36f;
    public const float RewardBtnWidth = 236f;
    public const float RewardBtnHeight = 136f;

    public static readonly Color ItemCardColor = new(0.94f, 0.96f, 1f, 1f);
    public static readonly Color BarTrackColor = new(0.2f, 0.24f, 0.36f, 0.42f);
    public static readonly Color LockColor = new(0.9f, 0.91f, 0.94f, 0.72f);

    public static void Build(UiSceneBuilder b)
    {
        var node = b.AddPanel<RkUIDailyChallengePanel>("Daily Challenge Panel");
        b.AddPanelBg(node);
        float top = b.PanelTop;
        float w = b.CardWidth;

        var ribbon = AddImage(node, "Title Ribbon", RibbonPath, RkUIStyle.Blue, Top, new Vector2(0f, top + 4f),
            new Vector2(Math.Min(720f, w - 60f), 150f), Top);
        ribbon.PreserveAspect = false;
        var title = AddText(ribbon.Node, RkNodeNames.Title, "Daily Challenge/Title", 58f, Color.White, Center, new Vector2(0f, 10f),
            new Vector2(Math.Min(600f, w - 180f), 90f));
        DropShadow(title, new Color(0f, 0.15f, 0.4f, 0.35f), 4f);

        float itemWidth = w - 64f;
        float itemsTop = top - 190f;
        var content = AddRect(node, RkNodeNames.ContentContainer, Top, new Vector2(0f, itemsTop), new Vector2(itemWidth, ItemHeight * 2f + ItemGap), Top);
        content.AddComponent<RkUIDailyChallengeContentContainer>();
        for (int i = 0; i < RkDailyChallengeManager.TodayChallengeCount; i++) AddItem(content, i, itemWidth);

        // the countdown fills the space left below the items
        float nextTop = itemsTop - (ItemHeight * 2f + ItemGap) - 20f;
        float bottom = -(b.Height - NextBottomMargin);
        float nextHeight = nextTop - bottom;
        BuildNext(node, new Vector2(0f, nextTop - nextHeight * 0.5f), new Vector2(itemWidth, nextHeight));
        BuildToast(b);
    }

    public const float ToastHeight = 280f;

    /// <summary>
    /// "Challenge Toast" under "Overlays": the note that rewards won on the old day were paid as the new
    /// challenges came, drawn over whatever screen is up, under the bar's bottom edge.
    /// </summary>
    private static void BuildToast(UiSceneBuilder b)
    {
        float w = Math.Min(b.CardWidth, 900f);
        var toast = AddRect(b.Overlays, RkNodeNames.ChallengeToast, Top, new Vector2(0f, -(NaviBarHeight + b.TopInset + 36f)),
            new Vector2(w, ToastHeight), Top);
        toast.AddComponent<CanvasGroup>().Alpha = 0f;
        AddRounded(toast, RkNodeNames.CardShadow, Center, new Vector2(0f, -8f), new Vector2(w, ToastHeight), CardShadowColor, 48f);
        AddRounded(toast, RkNodeNames.Bg, Center, Vector2.Zero, new Vector2(w, ToastHeight), RkUIStyle.Ink, 48f);
        const float pad = 32f;
        const float iconSize = 130f;
        AddImage(toast, RkNodeNames.Icon, ColorIconPath + "coin_pile", Color.White, Left, new Vector2(pad + iconSize * 0.5f, 0f),
            new Vector2(iconSize, iconSize));
        float textX = pad * 2f + iconSize;
        var title = AddText(toast, RkNodeNames.Title, RkUIDailyChallengeToast.TitleTerm, 40f, Color.White, TopLeft, new Vector2(textX, -pad),
            new Vector2(w - textX - pad, 140f), TextAnchor.MiddleLeft, TopLeft);
        title.Wrap = true;
        title.LineSpacing = 1.05f;
        var amount = AddText(toast, RkUIDailyChallengeToast.AmountName, null, 64f, RkUIStyle.Gold, BottomLeft, new Vector2(textX, pad - 8f),
            new Vector2(w - textX - pad, 80f), TextAnchor.MiddleLeft, BottomLeft);
        amount.Value = "+100";
        amount.Bold = true;
        toast.AddComponent<RkUIDailyChallengeToast>();
    }

    private const float NextBottomMargin = 60f;
    // the label and the countdown at the foot of the space below the items
    private const float NextTextsHeight = 220f;

    private static void AddItem(Node content, int index, float width)
    {
        var item = AddRect(content, RkNodeNames.ChallengeItemPrefix + index, Top, new Vector2(0f, -(ItemHeight + ItemGap) * index), new Vector2(width, ItemHeight), Top);
        item.AddComponent<RkUIDailyChallengeContentItem>();
        AddRounded(item, RkNodeNames.CardShadow, Center, new Vector2(0f, -8f), new Vector2(width, ItemHeight), CardShadowColor, 40f);
        AddRounded(item, RkNodeNames.Card, Center, Vector2.Zero, new Vector2(width, ItemHeight), ItemCardColor, 40f);

        // upper row: the kind's picture and what to do
        const float pad = 28f;
        const float iconSize = 132f;
        float rowY = -pad - iconSize * 0.5f;
        AddRounded(item, "Icon Slot", TopLeft, new Vector2(pad + iconSize * 0.5f, rowY), new Vector2(iconSize + 16f, iconSize + 16f), Color.White, 36f);
        AddImage(item, RkNodeNames.Icon, ChallengeIcon(index), Color.White, TopLeft, new Vector2(pad + iconSize * 0.5f, rowY), new Vector2(iconSize - 8f, iconSize - 8f));
        float descX = pad + iconSize + 36f;
        var desc = AddText(item, RkNodeNames.Desc, null, 42f, RkUIStyle.Ink, TopLeft, new Vector2(descX, rowY), new Vector2(width - descX - pad, iconSize + 24f),
            TextAnchor.MiddleLeft, Left);
        desc.Wrap = true;
        desc.LineSpacing = 1.05f;

        // lower row: the reward button first, so the "Rewarded" stamp of the progress draws over it
        float lowY = pad + RewardBtnHeight * 0.5f;
        var btn = AddFacedButton(item, RkNodeNames.RewardBtn, BottomRight, new Vector2(-pad - RewardBtnWidth * 0.5f, lowY),
            new Vector2(RewardBtnWidth, RewardBtnHeight), RkUIStyle.Orange, null, Color.White, null, 44f, 44f);
        AddImage(btn, "Coin Icon", CoinIconPath, Color.White, Center, new Vector2(-58f, 0f), new Vector2(70f, 70f));
        var amount = AddText(btn, RkNodeNames.Amount, null, 56f, Color.White, Center, new Vector2(30f, 0f), new Vector2(130f, 80f), TextAnchor.MiddleLeft, Left);
        amount.Value = "100";
        DropShadow(amount, new Color(0f, 0f, 0f, 0.2f), 3f);
        RectTransform.Of(amount.Node)!.AnchoredPosition = new Vector2(-14f, 0f);
        var fg = AddRounded(btn, RkNodeNames.Fg, Center, Vector2.Zero, new Vector2(RewardBtnWidth, RewardBtnHeight), LockColor, 44f);
        // the amount stays readable under the cover; the lock sits on the corner
        AddImage(fg.Node, "Lock", ColorIconPath + "lock", Color.White, TopRight, new Vector2(-40f, -38f), new Vector2(56f, 56f));
        btn.AddComponent<RkUIDailyChallengeItemRewardBtn>();

        float barWidth = width - pad * 2f - RewardBtnWidth - 28f;
        const float barHeight = 84f;
        var progress = AddRect(item, RkNodeNames.Progress, BottomLeft, new Vector2(pad + barWidth * 0.5f, lowY), new Vector2(barWidth, barHeight));
        progress.AddComponent<RkUIDailyChallengeContentItemProgress>();
        AddRounded(progress, "Track", Center, Vector2.Zero, new Vector2(barWidth, barHeight), BarTrackColor, barHeight * 0.5f);
        var bar = AddRounded(progress, RkNodeNames.Bar, Center, Vector2.Zero, new Vector2(barWidth, barHeight), RkUIDailyChallengeContentItemProgress.OngoingBarColor, barHeight * 0.5f);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        // "12 / " ends at the middle, the goal starts there: the pair reads as one centred number
        float half = barWidth * 0.5f - 6f;
        var ongoing = AddText(progress, RkNodeNames.OngoingValue, null, 42f, Color.White, Center, new Vector2(-half * 0.5f + 4f, 0f),
            new Vector2(half, barHeight), TextAnchor.MiddleRight);
        ongoing.Value = "0 / ";
        var target = AddText(progress, RkNodeNames.TargetValue, null, 42f, Color.White, Center, new Vector2(half * 0.5f + 4f, 0f),
            new Vector2(half, barHeight), TextAnchor.MiddleLeft);
        target.Value = "1";
        foreach (var t in new[] { ongoing, target }) DropShadow(t, new Color(0f, 0f, 0f, 0.28f), 3f);

        // the stamp sits over the (locked) reward button once the reward is taken
        var stamp = AddRounded(progress, RkNodeNames.Rewarded, Left, new Vector2(barWidth + 28f + RewardBtnWidth * 0.5f, 0f),
            new Vector2(RewardBtnWidth + 8f, RewardBtnHeight + 8f), RkUIStyle.GreenDark, 46f);
        // taps go through to the locked button beneath, which answers with the warning
        // the check over the word, so the longest word of every language fits the stamp's width
        AddImage(stamp.Node, "Check", IconPath + "check", Color.White, Center, new Vector2(0f, 30f), new Vector2(50f, 50f));
        var done = AddText(stamp.Node, RkNodeNames.Label, "Daily Challenge/Rewarded", 34f, Color.White, Center, new Vector2(0f, -30f),
            new Vector2(RewardBtnWidth - 12f, 50f));
        DropShadow(done, new Color(0f, 0f, 0f, 0.2f), 3f);
    }

    /// <summary>Placeholder until the item takes today's type.</summary>
    private static string ChallengeIcon(int index) => RkUIDailyChallengeContentItem.IconPathPrefix + (index == 0 ? "star" : "crown");

    private static void BuildNext(Node panel, Vector2 position, Vector2 size)
    {
        var next = AddRect(panel, RkNodeNames.NextChallenge, Top, position, size);
        // held between the items and the panel's bottom edge, so the countdown rises with it above a banner
        var rect = RectTransform.Of(next)!;
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.OffsetMin = new Vector2(-size.X * 0.5f, NextBottomMargin);
        rect.OffsetMax = new Vector2(size.X * 0.5f, position.Y + size.Y * 0.5f);
        next.AddComponent<RkUIDailyChallengeNextContainer>();
        float glow = Math.Min(size.Y * 0.9f, 520f);
        // the pile keeps the middle of what the label and the countdown leave free, however short the space
        var pileAt = new Vector2(0f, NextTextsHeight * 0.5f);
        AddFocusEffect(next, RkNodeNames.CoinFocusEffectBg, Center, pileAt, glow, RkUIStyle.Gold);
        AddImage(next, "Coin Pile", ColorIconPath + "coin_pile", Color.White, Center, pileAt, new Vector2(glow * 0.42f, glow * 0.42f));
        var label = AddText(next, RkNodeNames.Label, "Daily Challenge/Next", 42f, RkUIStyle.InkSoft, Bottom, new Vector2(0f, 170f),
            new Vector2(size.X - 40f, 60f));
        label.Bold = true;
        var timeBg = AddRounded(next, RkUIDailyChallengeNextContainer.TimeBgName, Bottom, new Vector2(0f, 80f), new Vector2(430f, 104f), RkUIStyle.Ink, 52f);
        // once the day is over a tap on it draws the new challenges
        timeBg.RaycastTarget = true;
        timeBg.Node.AddComponent<Button>();
        AddImage(timeBg.Node, "Clock", IconPath + "clock", Color.White, Left, new Vector2(60f, 0f), new Vector2(58f, 58f));
        var time = AddText(timeBg.Node, RkNodeNames.TimeText, null, 62f, Color.White, Center, new Vector2(34f, 0f), new Vector2(320f, 90f));
        time.Value = "00:00:00";
    }
}
