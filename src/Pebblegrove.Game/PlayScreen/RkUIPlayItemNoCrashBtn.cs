namespace Pebblegrove.Game.PlayScreen;

/// <summary>The no-crash item: monsters roll through each other for 10 s; busy 30 s in all.</summary>
public sealed class RkUIPlayItemNoCrashBtn() : RkUIPlayItemBtn(RkUIPlayItemData.NoCrash);
