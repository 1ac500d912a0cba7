namespace Pebblegrove.Game.UI;

/// <summary>
/// The scene panels the container knows by role. A panel names its slot; the container creates the
/// panels in slot order and forwards each state hook to the panels that serve it.
/// </summary>
public enum RkUIPanelSlot
{
    None = -1,
    Home = 0,
    Item = 1,
    Play = 2,
    Result = 3,
    Language = 4,
    Dialog = 5,
    GDPR = 6,
    Shop = 7,
    Settings = 8,
    DailyReward = 9,
    DailyChallenge = 10,
    SuddenReward = 11,
    ItemReward = 12,
    End = 13,
}
