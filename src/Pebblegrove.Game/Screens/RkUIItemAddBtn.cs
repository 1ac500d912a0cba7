/*
 * Sells one unit of an item per tap and keeps the button's title and overlay in step with stock
 * and coins. The parent row calls Create first, handing over itself, as the source of price and
 * count, and the item type. StartItemBeginState sets the look for a visit; from then on LateUpdate
 * compares coins with the price, and OnClick buys through the data manager and passes the new
 * count back to the row.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// Buys one more of its item for 100 coins, up to 5. Too few coins is checked first: it pulses the
/// coin count and shakes the shop button; at 5 the button shows "Max" and only warns.
/// </summary>
public sealed class RkUIItemAddBtn : Behaviour
{
    public const string TermAdd = "Item/Add";
    public const string TermMax = "Max";
    public static readonly Color TitleColor = Color.White;
    public static readonly Color MaxTitleColor = new(0.5f, 0.5f, 0.5f, 1f);

    public RkUIItemBtn? parentItemContainer { get; private set; }
    public RkItemType itemType { get; private set; } = RkItemType.None;
    public Text? titleText { get; private set; }
    public Node? fgObj { get; private set; }

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void Create(RkUIItemBtn parent, RkItemType newItemType)
    {
        parentItemContainer = parent;
        itemType = newItemType;
        titleText = Node.Find(RkNodeNames.Title)?.GetComponent<Text>();
        fgObj = Node.Find(RkNodeNames.Fg);
    }

    public void StartItemBeginState(int count)
    {
        // Counts are whole numbers, so at 4 one more can still be bought, and 5 is the first count
        // that shows Max.
        if (count > 4)
        {
            SetMaxWidget();
            return;
        }
        SetTitle(TermAdd, TitleColor);
        // Flag and overlay are cleared together so that they agree; if coins are short, the next
        // LateUpdate sees a difference and turns the overlay on.
        isShortOfCoins = false;
        fgObj?.SetActive(false);
    }

    public void SetMaxWidget()
    {
        SetTitle(TermMax, MaxTitleColor);
        fgObj?.SetActive(true);
    }

    /// <summary>True while the player's coins don't reach the price: the button looks unavailable (a tap still points to the shop).</summary>
    public bool isShortOfCoins { get; private set; }

    protected override void LateUpdate()
    {
        var data = RkDataManager.instance;
        var parent = parentItemContainer;
        // A full row is left alone, so the overlay that SetMaxWidget switched on stays whatever
        // the coins do.
        if (data == null || parent == null || parent.currItemCount > 4) return;
        bool short_ = data.GetCurrCoin() < parent.itemPrice;
        // The node is touched only on a change: at a price of 100, dropping from 100 coins to 99
        // switches the overlay on once, not every frame.
        if (short_ == isShortOfCoins) return;
        isShortOfCoins = short_;
        fgObj?.SetActive(short_);
    }

    public void OnClick()
    {
        var data = RkDataManager.instance;
        var parent = parentItemContainer;
        if (data == null || parent == null) return;
        if (data.GetCurrCoin() < parent.itemPrice)
        {
            RkUIClick.Warning();
            RkUINaviCoinContainer.instance?.FocusAniCurrentCoinLack();
            return;
        }
        if (parent.currItemCount > 4)
        {
            RkUIClick.Warning();
            return;
        }
        RkSoundFXManager.instance?.PlaySoundReward();
        int newCount = data.BuyItem(itemType);
        // The row adopts the count that BuyItem returned, and at 5 it calls SetMaxWidget back on
        // this button.
        parent.SetItemCount(newCount);
    }

    private void SetTitle(string term, Color color)
    {
        if (titleText == null) return;
        var localized = titleText.Node.GetComponent<LocalizedText>();
        if (localized != null) localized.Term = term;
        titleText.Value = Loc.Get(term);
        titleText.Color = color;
    }
}
