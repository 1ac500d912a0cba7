/*
 * Holds compile-time strings only, so there is no state to share and no order of calls to keep. A
 * builder names an object with a constant and a lookup passes the same constant, so a value edited
 * here changes on both sides at once, while a literal typed elsewhere would not follow. Because
 * the compiler copies a const into the code that uses it, another assembly sees a new value only
 * after it is rebuilt. Identifiers and values can differ in more than spacing, so search a layout
 * by the value.
 */
namespace Pebblegrove.Game.GameFlow;

/// <summary>
/// The object names that the scene builders give and the game's classes look up: the contract between
/// the layouts and the code, kept in one place.
/// </summary>
public static class RkNodeNames
{
    // roots
    public const string UiRoot = "UI Root";
    /// <summary>
    /// The value ends in "Container", unlike the identifier, so an object named "TD Root" would not
    /// match it.
    /// </summary>
    public const string TDRoot = "TD Container";
    public const string MainCamera = "Main Camera";
    public const string TDCanvas = "TD Canvas";
    public const string PlayContainer = "Play Container";
    public const string SpawnContainer = "Spawn Container";
    public const string MonContainer = "Mon Container";
    public const string PlatformCrossContainer = "Platform Cross Container";

    // parts of panels and buttons
    public const string Bg = "Bg";
    public const string Fg = "Fg";
    public const string BgBase = "Bg Base";
    public const string BgFill = "Bg Fill";
    public const string BgGradient = "Bg Gradient";
    public const string Title = "Title";
    public const string Icon = "Icon";
    public const string Desc = "Desc";
    public const string Score = "Score";
    public const string CoinAmount = "Coin Amount";
    public const string PlayBtn = "Play Btn";
    public const string CloseBtn = "Close Btn";
    public const string Label = "Label";
    public const string Text = "Text";
    public const string Face = "Face";
    /// <summary>
    /// Has the same value as TutoArrow, so a search by name alone cannot tell the two apart; it has
    /// to start under the right parent. They are separate constants, and changing one leaves the
    /// other as it is.
    /// </summary>
    public const string Arrow = "Arrow";
    public const string Value = "Value";
    public const string Amount = "Amount";

    // screens, the navigation bar and effects
    public const string Logo = "Logo";
    public const string SettingsBtn = "Settings Btn";
    public const string BackBtn = "Back Btn";
    public const string RankContainer = "Rank Container";
    public const string CurrRank = "Curr Rank";
    public const string AddRankText = "Add Rank Text";
    public const string AddRankArrow = "Add Rank Arrow";
    public const string CurrCoinCount = "Curr Coin Count";
    public const string CurrCoinIcon = "Curr Coin Icon";
    public const string AddContainer = "Add Container";
    public const string ShopBtn = "Shop Btn";
    public const string Count = "Count";
    /// <summary>
    /// The "Focus" part is in the identifier only, here and in FocusScale, so nameof would give a
    /// different string from the object's name.
    /// </summary>
    public const string FocusRotate = "Rotate";
    public const string FocusScale = "Scale";
    public const string ContentContainer = "Content Container";
    public const string Content = "Content";
    public const string CoinFocusEffectBg = "Coin Focus Effect Bg";
    public const string ItemIcon = "Item Icon";
    public const string ItemDesc = "Item Desc";
    public const string PlayADBtn = "Play AD Btn";
    public const string ItemCount = "Item Count";
    public const string AddBtn = "Add Btn";
    public const string Line = "Line";
    public const string Card = "Card";
    public const string CardShadow = "Card Shadow";
    public const string ListContainer = "List Container";
    public const string CoinBtn = "Coin Btn";
    public const string RewardVideoBtn = "Reward Video Btn";

    // the daily challenge screen (a name ending in a space is followed by the child's index)
    public const string ChallengeItemPrefix = "Challenge Item ";
    public const string NextChallenge = "Next Challenge";
    /// <summary>
    /// Begins with "Challenge " but not with the whole of ChallengeItemPrefix, so a prefix test for
    /// the items must include "Item " to leave the toast out.
    /// </summary>
    public const string ChallengeToast = "Challenge Toast";
    public const string RewardBtn = "Reward Btn";
    public const string Progress = "Progress";
    public const string Bar = "Bar";
    public const string OngoingValue = "Ongoing Value";
    public const string TargetValue = "Target Value";
    public const string Rewarded = "Rewarded";
    public const string TimeText = "Time Text";

    // the daily reward screen
    public const string RewardContentContainer = "Reward Content Container";
    /// <summary>
    /// The closing space is part of each item's name: index 2 gives "Reward Content Item 2", and
    /// with the space trimmed it would give "Reward Content Item2", which is another name.
    /// </summary>
    public const string RewardContentItemPrefix = "Reward Content Item ";
    public const string NotiPermissionContainer = "Noti Permission Container";
    public const string RewardCount = "Reward Count";
    public const string TimeIcon = "Time Icon";
    public const string RewardText = "Reward Text";
    public const string ContentBtn = "Content Btn";
    public const string NotiBtn = "Noti Btn";
    public const string TurnOn = "Turn On";
    public const string TurnOff = "Turn Off";
    public const string IconAD = "Icon AD";
    public const string IconCoin = "Icon Coin";

    // the settings screen's switches and name field
    public const string SwitchState = "State";
    public const string Caret = "Caret";
    public const string NameHint = "Name Hint";

    // the tutorial's lessons
    public const string TutoLT = "LT";
    public const string TutoLB = "LB";
    public const string TutoRB = "RB";
    public const string TutoRT = "RT";
    /// <summary>
    /// Equal to Arrow; the "Tuto" prefix keeps the identifiers apart in code but does not appear in
    /// the values.
    /// </summary>
    public const string TutoArrow = "Arrow";
    public const string TutoHand = "Hand";
    public const string TutoTapEffect = "Tap Effect";
    public const string TutoCube = "Cube";
    public const string TutoGoal = "Goal";
    /// <summary>
    /// The value shares no word with the identifier: the object is called "Lesson Text".
    /// </summary>
    public const string TutoCaption = "Lesson Text";
    public const string DirArrow = "Dir Arrow";

    // the three items, on the item screen and on the play screen
    public const string NoCrashBtn = "No Crash Btn";
    /// <summary>
    /// The item buttons' names are written out, not built from RkItemType: Color plus " Btn" would
    /// happen to match, but NoCrash would give "NoCrash Btn" where the object is "No Crash Btn".
    /// </summary>
    public const string ColorBtn = "Color Btn";
    public const string SlowBtn = "Slow Btn";
}
