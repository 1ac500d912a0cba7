using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.Services;

namespace Pebblegrove.Game.PlayScreen;

/// <summary>The no-crash item: monsters roll through each other for 10 s; busy 30 s in all.</summary>
public sealed class RkUIPlayItemNoCrashBtn : RkUIPlayItemBtn
{
    public const string AnalyticsName = "NoCrash";

    private Action? _finish;

    public override void Create()
    {
        base.Create();
        SetCount(RkDataManager.instance?.GetItemNoCrashCount() ?? 0);
    }

    public override void StartPlayBeginState()
    {
        base.StartPlayBeginState();
        SetCount(RkDataManager.instance?.GetItemNoCrashCount() ?? 0);
    }

    protected override bool OnClickPlay()
    {
        var data = RkDataManager.instance;
        if (!base.OnClickPlay() || data == null || data.GetItemNoCrashCount() <= 0) return false;
        SetCount(data.AddItemNoCrash(-1));
        RkAnalyticsManager.instance?.UseItem(AnalyticsName);
        RkPlayManager.instance?.StartItemNoCrash();
        RunItem(RkPlayManager.ItemNoCrashDuration, RkPlayManager.ItemNoCrashUseDelay, _finish ??= Finish);
        return true;
    }

    private static void Finish() => RkPlayManager.instance?.FinishItemNoCrash();
}
