/*
 * Builds the daily reward screen as a tree of nodes, placing the pictures and texts here and
 * attaching the behaviours that act on them. Build works downwards from PanelTop: the title, three
 * cards from BuildItem, then the notification box from BuildPermission, so a change in card height
 * or gap moves what follows. BuildItem splits a card into coins on the left and, on the right, the
 * wait row, the bell and the button made by BuildContentButton. Nothing is kept between calls; the
 * fixed tables supply each card's accent colour and coin picture by its index.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Daily;
using Pebblegrove.Game.UI;
using static Pebblegrove.Game.Scenes.UiSceneBuilder;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// Layout of "Daily Reward Panel": "Bg", the title, "Reward Content Container" with "Reward Content Item 0..2"
/// (each: "Coin Focus Effect Bg", "Coin Icon", "Reward Count", "Time Icon", "Time Text", "Reward Text",
/// "Noti Btn" with "Turn On"/"Turn Off", and "Content Btn" with "Icon AD", "Icon Coin", "Text", "Fg"),
/// and under them "Noti Permission Container" with its question and "Noti Yes Btn".
/// </summary>
public static class DailyRewardScreenBuilder
{
    public const string TermTitle = "DailyReward/Title";
    public const string TermReady = "DailyReward/Ready";
    public const string TermPermissionTitle = "DailyReward/Permission Title";
    public const string TermPermissionMessage = "DailyReward/Permission Message";
    public const string TermPermissionYes = "DailyReward/Permission Yes";

    /// <summary>
    /// Together with ItemGap this gives a pitch of 294 units, so three cards take 882; making a
    /// card 10 units taller pushes the notification box down by 30.
    /// </summary>
    public const float ItemHeight = 270f;
    public const float ItemGap = 24f;

    private static readonly Color CardColor = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Read by card index, like CoinIcons below, so both tables need an entry for each pass of the
    /// loop in Build; a fourth card without a fourth entry would throw.
    /// </summary>
    private static readonly Color[] AccentColors = [RkUIStyle.Gold, RkUIStyle.Orange, RkUIStyle.Purple];
    private static readonly string[] CoinIcons = ["coin", "coin_pile", "coin_pile"];

    public static void Build(UiSceneBuilder b)
    {
        var node = b.AddPanel<RkUIDailyRewardPanel>("Daily Reward Panel");
        b.AddPanelBg(node);
        // Offsets anchored at Top count upwards from the panel's top edge, which is why each step
        // down the screen is a subtraction.
        float top = b.PanelTop;
        float w = b.CardWidth;

        AddText(node, RkNodeNames.Title, TermTitle, RkUIStyle.TitleFontSize, RkUIStyle.Ink, Top, new Vector2(0f, top - 100f), new Vector2(w - 80f, 110f));

        var container = Stretched(new Node(RkNodeNames.RewardContentContainer, node));
        container.AddComponent<RkUIDailyRewardContentContainer>();
        // y is the top edge of the next card, while BuildItem takes a centre, hence the half
        // height. The centres come out at top - 325, top - 619 and top - 913, and y ends at top -
        // 1072, where the notification box follows.
        float y = top - 190f;
        for (int i = 0; i < 3; i++)
        {
            BuildItem(container, i, new Vector2(0f, y - ItemHeight * 0.5f), w - 60f);
            y -= ItemHeight + ItemGap;
        }
        BuildPermission(node, y - 6f, w - 60f);
    }

    private static void BuildItem(Node parent, int index, Vector2 position, float width)
    {
        var item = AddRect(parent, RkUIDailyRewardContentContainer.ItemNamePrefix + index, Top, position, new Vector2(width, ItemHeight));
        item.AddComponent<RkUIDailyRewardContentItem>();
        // the item's own image is the card's shadow
        var shadow = item.AddComponent<Image>();
        shadow.Color = CardShadowColor;
        shadow.CornerRadius = 40f;
        shadow.RaycastTarget = false;
        // The card is 6 units shorter than the item and raised by 6, which leaves 9 units of the
        // shadow showing along the bottom.
        var card = AddRounded(item, RkNodeNames.Card, Center, new Vector2(0f, 6f), new Vector2(width, ItemHeight - 6f), CardColor, 40f).Node;
        var stripe = AddImage(card, "Accent", null, AccentColors[index], Left, new Vector2(0f, 0f), new Vector2(16f, ItemHeight - 70f), Left);
        stripe.CornerRadius = 8f;

        // left: the coins, over the glow that lights up when they can be taken
        const float coinZone = 250f;
        float coinX = coinZone * 0.5f + 14f;
        AddFocusEffect(card, RkNodeNames.CoinFocusEffectBg, Left, new Vector2(coinX, 20f), 330f, RkUIStyle.Gold);
        AddImage(card, "Coin Icon", ColorIconPath + CoinIcons[index], Color.White, Left, new Vector2(coinX, 28f), new Vector2(140f, 140f));
        var count = AddText(card, RkNodeNames.RewardCount, null, 54f, RkUIStyle.GoldDark, Left, new Vector2(coinX, -82f), new Vector2(coinZone, 64f));
        count.Outline = true;
        count.OutlineColor = Color.White;
        count.OutlineWidth = 4f;
        count.Value = "+ 0";

        // right: the wait (or "ready") above the button
        float zone = width - coinZone - 40f;
        // Offsets on this side count from the card's right edge, so they are negative. With a
        // width of 940 the zone is 650 wide and centred at -345. The row gives up 116 units to the
        // bell and its gap, so it is 534 wide, centred at -403, and ends 20 units before the bell.
        float zoneX = -20f - zone * 0.5f;
        const float notiSize = 96f;
        float rowWidth = zone - notiSize - 20f;
        float rowX = zoneX - (notiSize + 20f) * 0.5f;
        var timeRow = AddRect(card, "Time Row", Right, new Vector2(rowX, 58f), new Vector2(rowWidth, 90f));
        const float iconSize = 56f;
        AddImage(timeRow, RkNodeNames.TimeIcon, IconPath + "clock", RkUIStyle.Blue, Center, new Vector2(-rowWidth * 0.5f + iconSize * 0.5f + 10f, 0f),
            new Vector2(iconSize, iconSize));
        var time = AddText(timeRow, RkNodeNames.TimeText, null, 56f, RkUIStyle.Ink, Center, new Vector2(iconSize * 0.5f + 10f, 0f),
            new Vector2(rowWidth - iconSize - 20f, 80f));
        time.Value = "0s";
        // Centred over the full row, in the same place as the clock and the time, so only one of
        // the two states can be read at a time.
        var ready = AddText(timeRow, RkNodeNames.RewardText, TermReady, 56f, RkUIDailyRewardContentBtn.ReadyColor, Center, Vector2.Zero, new Vector2(rowWidth, 80f));
        DropShadow(ready, new Color(0.4f, 0.1f, 0.5f, 0.18f), 3f);

        var noti = AddRoundButton(card, RkNodeNames.NotiBtn, Right, new Vector2(-20f - notiSize * 0.5f, 58f), notiSize, RkUIStyle.Orange, "bell");
        noti.AddComponent<RkUIDailyRewardContentItemNotiBtn>();
        // The button's own picture arrives under the name Icon and is renamed to serve as the "on"
        // state. The grey disc added next is as large as the button, so it covers that picture
        // while it is active, and it holds a separate Icon of its own. The lookup must succeed
        // here, because nothing checks for null.
        var on = RectTransform.Of(noti.Find(RkNodeNames.Icon)!)!;
        on.Node.Name = RkNodeNames.TurnOn;
        var off = AddRounded(noti, RkNodeNames.TurnOff, Center, Vector2.Zero, new Vector2(notiSize, notiSize), RkUIStyle.Grey, notiSize * 0.5f).Node;
        AddImage(off, RkNodeNames.Icon, IconPath + "bell_off", Color.White, Center, Vector2.Zero, new Vector2(notiSize * 0.6f, notiSize * 0.6f));

        BuildContentButton(card, new Vector2(zoneX, -62f), new Vector2(zone, 116f));
    }

    private static void BuildContentButton(Node card, Vector2 position, Vector2 size)
    {
        var btn = AddRect(card, RkNodeNames.ContentBtn, Right, position, size);
        var img = btn.AddComponent<Image>();
        img.Color = RkUIDailyRewardContentBtn.WaitingColor;
        img.CornerRadius = 36f;
        btn.AddComponent<Button>();
        btn.AddComponent<RkUIDailyRewardContentBtn>();
        // On a button 116 high this strip is about 49 high and starts about 3 units below the top
        // edge, so it stays within the upper half.
        AddRounded(btn, "Shine", Top, new Vector2(0f, -size.Y * 0.25f + 2f), new Vector2(size.X - 30f, size.Y * 0.42f), new Color(1f, 1f, 1f, 0.16f), 22f);

        const float icon = 76f;
        // The coin and the video icon share this spot, so one has to be hidden for the other to be
        // seen. The text starts 16 units past the icon's right edge, at -16, and is left aligned
        // so that a longer amount grows away from the icon.
        float iconX = -70f;
        AddImage(btn, RkNodeNames.IconCoin, ColorIconPath + "coin", Color.White, Center, new Vector2(iconX, 0f), new Vector2(icon, icon));
        AddImage(btn, RkNodeNames.IconAD, ColorIconPath + "video_ad", Color.White, Center, new Vector2(iconX, 0f), new Vector2(icon, icon));
        var text = AddText(btn, RkNodeNames.Text, null, 54f, Color.White, Center, new Vector2(iconX + icon * 0.5f + 16f, 0f), new Vector2(200f, size.Y),
            TextAnchor.MiddleLeft, Left);
        DropShadow(text, new Color(0f, 0f, 0f, 0.2f), 3f);
        text.Value = "+ 0";

        // the lock cover of a waiting reward
        var fg = AddRounded(btn, RkNodeNames.Fg, Center, Vector2.Zero, size, new Color(0.93f, 0.93f, 0.95f, 0.72f), 36f).Node;
        AddImage(fg, "Lock", IconPath + "lock", RkUIStyle.InkSoft, Right, new Vector2(-56f, 0f), new Vector2(60f, 60f));
    }

    private static void BuildPermission(Node panel, float y, float width)
    {
        const float height = 370f;
        // The y passed in is the box's top edge, so half the height is taken off to get its
        // centre.
        var box = AddRect(panel, RkNodeNames.NotiPermissionContainer, Top, new Vector2(0f, y - height * 0.5f), new Vector2(width, height));
        var bg = box.AddComponent<Image>();
        bg.Color = new Color(1f, 0.95f, 0.86f, 1f);
        bg.CornerRadius = 40f;
        bg.RaycastTarget = false;

        var badge = AddRounded(box, "Icon Bg", TopLeft, new Vector2(90f, -90f), new Vector2(110f, 110f), RkUIStyle.Orange, 55f);
        AddImage(badge.Node, RkNodeNames.Icon, IconPath + "bell", Color.White, Center, Vector2.Zero, new Vector2(70f, 70f));

        float textWidth = width - 200f;
        AddText(box, RkNodeNames.Title, TermPermissionTitle, 46f, RkUIStyle.Ink, TopLeft, new Vector2(170f, -24f), new Vector2(textWidth, 60f),
            TextAnchor.MiddleLeft, TopLeft);
        // The message area runs from 90 to 240 units below the box's top, which is where the
        // button begins, so a longer message needs a larger height above.
        var message = AddText(box, "Message", TermPermissionMessage, 34f, RkUIStyle.InkSoft, TopLeft, new Vector2(170f, -90f),
            new Vector2(textWidth, 150f), TextAnchor.UpperLeft, TopLeft);
        message.Wrap = true;

        var yes = AddFacedButton(box, "Noti Yes Btn", Bottom, new Vector2(0f, 76f), new Vector2(Math.Min(520f, width - 120f), 110f),
            RkUIStyle.Green, TermPermissionYes, Color.White, "check", 46f);
        yes.AddComponent<RkUIDailyRewardNotiYesBtn>();
    }
}
