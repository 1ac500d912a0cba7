namespace Pebblegrove.Game.PlayScreen;

/// <summary>The slow item: every monster rolls at 0.75 for 5 s; busy 20 s in all.</summary>
public sealed class RkUIPlayItemSlowBtn() : RkUIPlayItemBtn(RkUIPlayItemData.Slow);
