/*
 * Keeps one of three item rows expanded and shifts the rows below it to fit. Create binds the rows
 * and has to come first; StartItemBeginState then loads the counts, puts the rows at rest and
 * expands a random one without animation. Taps on rows arrive at SelectItem, and an animated
 * selection holds isSelectAnimating until the new row's fade calls FinishSelectedItemBtnAnimation.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// The accordion of the three item buttons: one expanded with its description, the others collapsed.
/// An animated selection locks the list until its description has faded in.
/// </summary>
public sealed class RkUIItemListContainer : Behaviour
{
    /// <summary>
    /// Local heights of the second and third rows. Each expanded value is 200 lower than its
    /// collapsed one, the same 200 units a row above gains when it opens.
    /// </summary>
    public const float CollapsedY1 = -200f;
    public const float ExpandedY1 = -400f;
    public const float CollapsedY2 = -400f;
    public const float ExpandedY2 = -600f;

    public RkUIItemBtn? itemNoCrashBtn { get; private set; }
    public RkUIItemBtn? itemColorBtn { get; private set; }
    public RkUIItemBtn? itemSlowBtn { get; private set; }

    public RkUIItemBtn? selectedItemBtn { get; private set; }
    public bool isSelectAnimating { get; private set; }

    public void Create()
    {
        itemNoCrashBtn = Node.Find(RkNodeNames.NoCrashBtn)?.GetComponent<RkUIItemBtn>();
        itemColorBtn = Node.Find(RkNodeNames.ColorBtn)?.GetComponent<RkUIItemBtn>();
        itemSlowBtn = Node.Find(RkNodeNames.SlowBtn)?.GetComponent<RkUIItemBtn>();
        itemNoCrashBtn?.Create(RkItemType.NoCrash);
        itemColorBtn?.Create(RkItemType.Color);
        itemSlowBtn?.Create(RkItemType.Slow);
    }

    public RkUIItemBtn? GetItemBtn(RkItemType itemType) => itemType switch
    {
        RkItemType.NoCrash => itemNoCrashBtn,
        RkItemType.Color => itemColorBtn,
        RkItemType.Slow => itemSlowBtn,
        _ => null,
    };

    public void StartItemBeginState()
    {
        var data = RkDataManager.instance;
        // Without a data manager the rows start with a count of 0.
        itemNoCrashBtn?.StartItemBeginState(data?.GetItemNoCrashCount() ?? 0);
        itemColorBtn?.StartItemBeginState(data?.GetItemColorCount() ?? 0);
        itemSlowBtn?.StartItemBeginState(data?.GetItemSlowCount() ?? 0);
        // A selection cut short by the last visit's play button left rows half-moved: start from rest.
        itemNoCrashBtn?.SetCollapsedAtRest();
        itemColorBtn?.SetCollapsedAtRest();
        itemSlowBtn?.SetCollapsedAtRest();
        // Both are cleared before SelectItem runs: a leftover lock would make it return at once,
        // and a leftover selection of the same type would leave that row collapsed.
        selectedItemBtn = null;
        isSelectAnimating = false;
        SelectItem((RkItemType)Runtime.Current.Random.Range(0, 3), false);
    }

    public void StartItemEndState()
    {
        itemNoCrashBtn?.CancelAllAnimation();
        itemColorBtn?.CancelAllAnimation();
        itemSlowBtn?.CancelAllAnimation();
    }

    public void SelectItem(RkItemType newItemType, bool isAni)
    {
        // Taps during an animated selection are dropped, not queued.
        if (isSelectAnimating) return;
        var newBtn = GetItemBtn(newItemType);
        if (newBtn == null) return;
        if (selectedItemBtn != null)
        {
            // Tapping the expanded row changes nothing, so it can't be closed without opening
            // another.
            if (selectedItemBtn.itemType == newItemType) return;
            selectedItemBtn.Unselected(isAni);
        }

        // The no-crash button at the top never moves; the ones below make room for the expanded one.
        switch (newItemType)
        {
            // With the top row open the others stand at -400 and -600. Choosing the second then
            // lifts it to -200 and leaves the third at -600, as there is still one open row above
            // it.
            case RkItemType.NoCrash:
                itemColorBtn?.MoveTo(ExpandedY1, isAni);
                itemSlowBtn?.MoveTo(ExpandedY2, isAni);
                break;
            case RkItemType.Color:
                itemColorBtn?.MoveTo(CollapsedY1, isAni);
                itemSlowBtn?.MoveTo(ExpandedY2, isAni);
                break;
            case RkItemType.Slow:
                itemColorBtn?.MoveTo(CollapsedY1, isAni);
                itemSlowBtn?.MoveTo(CollapsedY2, isAni);
                break;
        }

        selectedItemBtn = newBtn;
        newBtn.Selected(isAni);
        // The lock is taken only for an animated selection, because an immediate one never calls
        // back to release it.
        isSelectAnimating = isAni;
    }

    public void FinishSelectedItemBtnAnimation() => isSelectAnimating = false;
}
