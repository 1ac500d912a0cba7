/*
 * Builds the item screen's node tree: three item rows, the free item offer and the play button.
 * Build places the blocks by fixed distances from PanelTop, so the list's height and the offer's
 * position have to be changed together. AddItemButton makes one row from its index, colour,
 * picture and terms, and BuildRandomItemOffer makes the video offer below the list. The rows are
 * built collapsed, with their descriptions invisible, and the attached behaviours work on the
 * named child nodes from there.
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
/// Layout of "Item Panel" under "UI Root/Panels": "Bg", the title, "List Container" with "No Crash Btn",
/// "Color Btn", "Slow Btn" (each: "Card", "Icon", "Item Count", "Coin Amount", "Add Btn" with "Title" and "Fg",
/// "Desc", "Line"), the free item offer "Random Item Container" and "Play Btn".
/// </summary>
public static class ItemScreenBuilder
{
    // the three items' colours, here and on the run's item buttons
    public static readonly Color ItemNoCrashColor = Color.FromHex("#3A8DF0");
    public static readonly Color ItemColorColor = Color.FromHex("#B15BEA");
    public static readonly Color ItemSlowColor = Color.FromHex("#3DB86A");

    public static void Build(UiSceneBuilder b)
    {
        var node = b.AddPanel<RkUIItemPanel>("Item Panel");
        b.AddPanelBg(node);
        float top = b.PanelTop;
        float w = b.CardWidth;

        AddText(node, RkNodeNames.Title, "Item/Title", RkUIStyle.TitleFontSize, RkUIStyle.Ink, Top, new Vector2(0f, top - 90f), new Vector2(w - 80f, 110f));

        float listWidth = w - 64f;
        var list = AddRect(node, RkNodeNames.ListContainer, Top, new Vector2(0f, top - 180f), new Vector2(listWidth, 800f), Top);
        list.AddComponent<RkUIItemListContainer>();
        AddItemButton(list, RkNodeNames.NoCrashBtn, 0, listWidth, ItemNoCrashColor, "item_nocrash", "Item/NoCrash", "Item/NoCrash Desc");
        AddItemButton(list, RkNodeNames.ColorBtn, 1, listWidth, ItemColorColor, "item_color", "Item/Color", "Item/Color Desc");
        AddItemButton(list, RkNodeNames.SlowBtn, 2, listWidth, ItemSlowColor, "item_slow", "Item/Slow", "Item/Slow Desc");

        // Repeats the list's offset and height, then adds a gap of 24, so the offer's top edge is
        // at top - 1004. A change to the list's 800 has to be made here too.
        BuildRandomItemOffer(node, new Vector2(0f, top - 180f - 800f - 24f), listWidth);

        var play = AddFacedButton(node, RkNodeNames.PlayBtn, Bottom, new Vector2(0f, 200f), new Vector2(Math.Min(620f, w - 140f), 180f),
            RkUIStyle.Green, "Item/Play", Color.White, "play", 80f, 90f);
        play.AddComponent<RkUIItemToPlayBtn>();
    }

    private static void AddItemButton(Node list, string name, int index, float width, Color color, string icon, string nameTerm, string descTerm)
    {
        var row = AddRect(list, name, Top, Vector2.Zero, new Vector2(width, RkUIItemBtn.Height), Top);
        // Rows follow each other at the full row height; the space seen between cards is CardGap,
        // which is taken off the card and not added to the pitch.
        row.Transform.LocalPosition = new Vector3(0f, -RkUIItemBtn.Height * index, 0f);
        row.AddComponent<Button>().PressedScale = 0.98f;
        row.AddComponent<RkUIItemBtn>();

        float header = RkUIItemBtn.Height - RkUIItemBtn.CardGap;
        AddRounded(row, RkNodeNames.CardShadow, Top, new Vector2(0f, -8f), new Vector2(width, header), ShadowColor, 40f, Top);
        // The row carries the Button but no image, so the card is the part asked to receive its
        // taps. Add Btn is a second button inside the row.
        AddRounded(row, RkNodeNames.Card, Top, Vector2.Zero, new Vector2(width, header), color, 40f, Top, raycast: true);

        // The middle of the card measured from the row's top edge. The row is taller than the card
        // by CardGap, so centring on the row itself would put the contents too low.
        float cy = -header * 0.5f;
        AddRounded(row, "Icon Slot", TopLeft, new Vector2(28f + 72f, cy), new Vector2(144f, 144f), new Color(1f, 1f, 1f, 0.92f), 36f);
        AddImage(row, RkNodeNames.Icon, ColorIconPath + icon, Color.White, TopLeft, new Vector2(28f + 72f, cy), new Vector2(124f, 124f));
        // the stock in a small round badge on the picture's corner
        var badge = AddRounded(row, "Count Badge", TopLeft, new Vector2(28f + 134f, cy - 50f), new Vector2(66f, 66f), RkUIStyle.Ink, 33f);
        var count = AddText(badge.Node, RkNodeNames.ItemCount, null, 38f, Color.White, Center, Vector2.Zero, new Vector2(66f, 60f));
        count.Value = "0";

        // The text starts clear of the count badge, which ends at 195. The name stops 270 units
        // from the right edge, 6 short of the add button, whose left edge is 264 units in.
        float textX = 210f;
        AddText(row, "Name", nameTerm, 52f, Color.White, TopLeft, new Vector2(textX, cy + 32f), new Vector2(width - textX - 270f, 70f),
            TextAnchor.MiddleLeft, Left).Shadow = true;
        AddImage(row, "Coin Icon", CoinIconPath, Color.White, TopLeft, new Vector2(textX + 22f, cy - 38f), new Vector2(46f, 46f));
        var price = AddText(row, RkNodeNames.CoinAmount, null, 42f, Color.White, TopLeft, new Vector2(textX + 56f, cy - 38f), new Vector2(200f, 56f),
            TextAnchor.MiddleLeft, Left);
        price.Value = "100";

        // Made without a term or icon, because its text is added separately below under the name
        // Title, after Fg, and so follows Fg among the button's children.
        var add = AddFacedButton(row, RkNodeNames.AddBtn, TopRight, new Vector2(-28f - 118f, cy), new Vector2(236f, 120f),
            RkUIStyle.Orange, null, Color.White, null, 46f, 40f);
        add.AddComponent<RkUIItemAddBtn>();
        AddFg(add, new Vector2(236f, 120f), 40f);
        var addTitle = AddText(add, RkNodeNames.Title, RkUIItemAddBtn.TermAdd, 50f, Color.White, Center, Vector2.Zero, new Vector2(220f, 100f));
        DropShadow(addTitle, new Color(0f, 0f, 0f, 0.18f), 3f);

        // Built with zero alpha because it starts 4 units below the card and reaches into the next
        // row's place; if it were visible while the row is collapsed, it would overlap that row.
        var desc = AddText(row, RkNodeNames.Desc, descTerm, 40f, new Color(1f, 1f, 1f, 0f), Top, new Vector2(0f, -header - 4f),
            new Vector2(width - 80f, RkUIItemBtn.Height - 24f), TextAnchor.UpperLeft, Top);
        desc.Wrap = true;

        // the row's bottom edge: the accordion moves it, the card follows it
        AddRect(row, RkNodeNames.Line, Top, Vector2.Zero, new Vector2(width, 4f)).Transform.LocalPosition = new Vector3(0f, RkUIItemBtn.CollapsedLineY, 0f);
    }

    private static void BuildRandomItemOffer(Node panel, Vector2 position, float width)
    {
        var offer = AddRect(panel, "Random Item Container", Top, position, new Vector2(width, 150f), Top);
        offer.AddComponent<RkUIRandomItemContainer>();
        AddRounded(offer, RkNodeNames.Bg, Center, Vector2.Zero, new Vector2(width, 150f), new Color(1f, 0.96f, 0.86f, 1f), 40f);
        AddImage(offer, RkNodeNames.Icon, ColorIconPath + "video_ad", Color.White, Left, new Vector2(28f + 60f, 0f), new Vector2(110f, 110f));
        // Leaves 170 units for the icon on the left and 290 for the button on the right. The
        // button takes up 248 of those, so the texts end 42 units before it.
        float textWidth = width - 170f - 290f;
        AddText(offer, RkNodeNames.Title, "Item/Random Title", 44f, RkUIStyle.Ink, Left, new Vector2(170f, 30f), new Vector2(textWidth, 56f),
            TextAnchor.MiddleLeft, Left);
        var desc = AddText(offer, RkNodeNames.Desc, "Item/Random Desc", 30f, RkUIStyle.InkSoft, Left, new Vector2(170f, -24f), new Vector2(textWidth, 72f),
            TextAnchor.UpperLeft, TopLeft);
        // This replaces the position given in the call above. With the pivot at the top left, y is
        // the text's top edge, so its 72 units run from 6 above the offer's middle to 66 below,
        // inside the half height of 75.
        RectTransform.Of(desc.Node)!.AnchoredPosition = new Vector2(170f, 6f);
        desc.Wrap = true;
        desc.LineSpacing = 1.0f;

        var btn = AddFacedButton(offer, RkNodeNames.PlayADBtn, Right, new Vector2(-28f - 110f, 0f), new Vector2(220f, 104f),
            RkUIStyle.Orange, null, Color.White, null, 44f, 40f);
        btn.AddComponent<RkUIRandomItemPlayADBtn>();
        AddFg(btn, new Vector2(220f, 104f), 40f);
        AddText(btn, RkNodeNames.Title, "Item/Random Btn", 44f, Color.White, Center, Vector2.Zero, new Vector2(200f, 90f));
    }
}
