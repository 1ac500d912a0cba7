using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.Services;

namespace Pebblegrove.Game.PlayScreen;

/// <summary>The slow item: every monster rolls at 0.75 for 5 s; busy 20 s in all.</summary>
public sealed class RkUIPlayItemSlowBtn : RkUIPlayItemBtn
{
    public const string AnalyticsName = "Slow";

    private Action? _finish;

    public override void Create()
    {
        base.Create();
        SetCount(RkDataManager.instance?.GetItemSlowCount() ?? 0);
    }

    public override void StartPlayBeginState()
    {
        base.StartPlayBeginState();
        SetCount(RkDataManager.instance?.GetItemSlowCount() ?? 0);
    }

    protected override bool OnClickPlay()
    {
        var data = RkDataManager.instance;
        if (!base.OnClickPlay() || data == null || data.GetItemSlowCount() <= 0) return false;
        SetCount(data.AddItemSlow(-1));
        RkAnalyticsManager.instance?.UseItem(AnalyticsName);
        RkPlayManager.instance?.StartItemSlow();
        RunItem(RkPlayManager.ItemSlowDuration, RkPlayManager.ItemSlowUseDelay, _finish ??= Finish);
        return true;
    }

    private static void Finish() => RkPlayManager.instance?.FinishItemSlow();
}
