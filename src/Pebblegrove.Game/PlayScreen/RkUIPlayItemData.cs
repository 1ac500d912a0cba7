/*
 * Describes each item as data and delegates, so that RkUIPlayItemBtn can run them all with the
 * same code. The private constructor leaves the static instances here as the only ones. They keep
 * no manager: each call looks up the current RkDataManager or RkPlayManager and hands it to the
 * stored delegate. On a click the button checks GetCount, takes one with AddCount(-1) and calls
 * Start; Finish follows after the duration, unless a newer use has begun by then.
 */
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.PlayerData;

namespace Pebblegrove.Game.PlayScreen;

/// <summary>What one item button needs of its item: the stock, the analytics name, the effect and its timings.</summary>
public sealed class RkUIPlayItemData
{
    public RkItemType itemType { get; }
    public string analyticsName { get; }
    public float duration { get; }
    /// <summary>
    /// Runs after duration and not alongside it, so the button stays busy for the sum of the two.
    /// </summary>
    public float useDelay { get; }

    private readonly Func<RkDataManager, int> _getCount;
    private readonly Func<RkDataManager, int, int> _addCount;
    private readonly Action<RkPlayManager> _start;
    private readonly Action<RkPlayManager> _finish;

    private RkUIPlayItemData(RkItemType itemType, string analyticsName, float duration, float useDelay,
        Func<RkDataManager, int> getCount, Func<RkDataManager, int, int> addCount, Action<RkPlayManager> start, Action<RkPlayManager> finish)
    {
        this.itemType = itemType;
        this.analyticsName = analyticsName;
        this.duration = duration;
        this.useDelay = useDelay;
        _getCount = getCount;
        _addCount = addCount;
        _start = start;
        _finish = finish;
    }

    public static readonly RkUIPlayItemData NoCrash = new(RkItemType.NoCrash, "NoCrash",
        RkPlayManager.ItemNoCrashDuration, RkPlayManager.ItemNoCrashUseDelay,
        d => d.GetItemNoCrashCount(), (d, n) => d.AddItemNoCrash(n), p => p.StartItemNoCrash(), p => p.FinishItemNoCrash());

    public static readonly RkUIPlayItemData Color = new(RkItemType.Color, "Color",
        RkPlayManager.ItemColorDuration, RkPlayManager.ItemColorUseDelay,
        d => d.GetItemColorCount(), (d, n) => d.AddItemColor(n), p => p.StartItemColor(), p => p.FinishItemColor());

    public static readonly RkUIPlayItemData Slow = new(RkItemType.Slow, "Slow",
        RkPlayManager.ItemSlowDuration, RkPlayManager.ItemSlowUseDelay,
        d => d.GetItemSlowCount(), (d, n) => d.AddItemSlow(n), p => p.StartItemSlow(), p => p.FinishItemSlow());

    /// <summary>
    /// Without a data manager the stock reads as 0, and the button then refuses the click.
    /// </summary>
    public int GetCount() => RkDataManager.instance is { } d ? _getCount(d) : 0;

    /// <summary>Changes the stock; returns the new one.</summary>
    public int AddCount(int addCount) => RkDataManager.instance is { } d ? _addCount(d, addCount) : 0;

    public void Start()
    {
        if (RkPlayManager.instance is { } p) _start(p);
    }

    /// <summary>
    /// Looks the play manager up anew, since the effect ends long after Start; with none present at
    /// that moment nothing is called.
    /// </summary>
    public void Finish()
    {
        if (RkPlayManager.instance is { } p) _finish(p);
    }
}
