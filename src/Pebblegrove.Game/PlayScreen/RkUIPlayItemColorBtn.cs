namespace Pebblegrove.Game.PlayScreen;

/// <summary>The same-colour item: every monster takes one type for 3 s; busy 16 s in all.</summary>
public sealed class RkUIPlayItemColorBtn() : RkUIPlayItemBtn(RkUIPlayItemData.Color);
