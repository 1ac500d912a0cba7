namespace Pebblegrove.Game.GameFlow;

/// <summary>
/// The object names that the scene builders give and the game's classes look up: the contract between
/// the layouts and the code, kept in one place.
/// </summary>
public static class RkNodeNames
{
    // roots
    public const string UiRoot = "UI Root";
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

    // the tutorial's lessons
    public const string TutoLT = "LT";
    public const string TutoLB = "LB";
    public const string TutoRB = "RB";
    public const string TutoRT = "RT";
    public const string TutoArrow = "Arrow";
    public const string TutoHand = "Hand";
    public const string TutoTapEffect = "Tap Effect";
    public const string TutoCube = "Cube";
    public const string TutoGoal = "Goal";
    public const string TutoCaption = "Text";
    public const string DirArrow = "Dir Arrow";

    // the three items, on the item screen and on the play screen
    public const string NoCrashBtn = "No Crash Btn";
    public const string ColorBtn = "Color Btn";
    public const string SlowBtn = "Slow Btn";
}
