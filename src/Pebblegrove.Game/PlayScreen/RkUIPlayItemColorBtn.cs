using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.Services;

namespace Pebblegrove.Game.PlayScreen;

/// <summary>The same-colour item: every monster takes one type for 3 s; busy 16 s in all.</summary>
public sealed class RkUIPlayItemColorBtn : RkUIPlayItemBtn
{
    public const string AnalyticsName = "Color";

    private Action? _finish;

    public override void Create()
    {
        base.Create();
        SetCount(RkDataManager.instance?.GetItemColorCount() ?? 0);
    }

    public override void StartPlayBeginState()
    {
        base.StartPlayBeginState();
        SetCount(RkDataManager.instance?.GetItemColorCount() ?? 0);
    }

    protected override bool OnClickPlay()
    {
        var data = RkDataManager.instance;
        if (!base.OnClickPlay() || data == null || data.GetItemColorCount() <= 0) return false;
        SetCount(data.AddItemColor(-1));
        RkAnalyticsManager.instance?.UseItem(AnalyticsName);
        RkPlayManager.instance?.StartItemColor();
        RunItem(RkPlayManager.ItemColorDuration, RkPlayManager.ItemColorUseDelay, _finish ??= Finish);
        return true;
    }

    private static void Finish() => RkPlayManager.instance?.FinishItemColor();
}
