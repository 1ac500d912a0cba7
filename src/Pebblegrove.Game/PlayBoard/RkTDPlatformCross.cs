using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// A road junction: up to four direction signs around it and an arrow at its centre. Exactly one sign is
/// selected; a monster that reaches the junction leaves it that way. Free, the other active signs can be
/// tapped; fixed, every sign is shrunk away and the arrow looks blocked.
/// </summary>
public sealed class RkTDPlatformCross : RkTDClickable
{
    public const string SignName = "Sign Direction";
    public const string DirArrowName = "Dir Arrow";
    /// <summary>Seconds since its last selection before the network may turn it at random.</summary>
    public const float RandArrowDelay = 3.0f;

    public RkTDPlatformCross? crossWest { get; internal set; }
    public RkTDPlatformCross? crossNorth { get; internal set; }
    public RkTDPlatformCross? crossEast { get; internal set; }
    public RkTDPlatformCross? crossSouth { get; internal set; }

    public RkTDPlatformSign? signWest { get; private set; }
    public RkTDPlatformSign? signNorth { get; private set; }
    public RkTDPlatformSign? signEast { get; private set; }
    public RkTDPlatformSign? signSouth { get; private set; }

    public RkTDPlatformSign? selectedSign { get; private set; }
    public bool isFixed { get; private set; }
    /// <summary>Game time of the last selection, by the player or by a draw.</summary>
    public float lastSelectedTime { get; private set; }
    public RkTDPlatformDirArrow? dirArrow { get; private set; }

    public RkTDPlayGoal? goalWest { get; internal set; }
    public RkTDPlayGoal? goalNorth { get; internal set; }
    public RkTDPlayGoal? goalEast { get; internal set; }
    public RkTDPlayGoal? goalSouth { get; internal set; }

    /// <summary>Called once by the junction network while it builds the board.</summary>
    public void Create()
    {
        hasDirectionality = false;
        var children = Node.Children.ToArray();
        foreach (var child in children)
        {
            if (child.Name != SignName) continue;
            var sign = child.GetComponent<RkTDPlatformSign>();
            if (sign == null)
            {
                Log.Warning("The junction \"" + Node.Name + "\" has a \"" + SignName + "\" without a sign.");
                continue;
            }
            sign.Create(this);
            var p = child.Transform.LocalPosition;
            if (p.Z > -1.1f && p.Z < -0.9f) signSouth = sign;
            else if (p.X > -1.1f && p.X < -0.9f) signWest = sign;
            else if (p.Z > 0.9f && p.Z < 1.1f) signNorth = sign;
            else signEast = sign;
        }
        dirArrow = Node.Find(DirArrowName)?.GetComponent<RkTDPlatformDirArrow>();
        dirArrow?.Create();
        isFixed = false;
    }

    public bool IsConnectedGoal() => goalWest != null || goalNorth != null || goalEast != null || goalSouth != null;

    public int ActivatedSignCount()
    {
        int n = 0;
        if (signWest != null && signWest.IsActivated()) n++;
        if (signNorth != null && signNorth.IsActivated()) n++;
        if (signEast != null && signEast.IsActivated()) n++;
        if (signSouth != null && signSouth.IsActivated()) n++;
        return n;
    }

    public void SetArrowScale(Vector3 vec3Scale) => dirArrow?.SetScale(vec3Scale);

    /// <summary>The sign on the junction's side in the direction (null where it has none).</summary>
    public RkTDPlatformSign? GetSignArrow(RkPlayMoveDirection direction) => direction switch
    {
        RkPlayMoveDirection.West => signWest,
        RkPlayMoveDirection.North => signNorth,
        RkPlayMoveDirection.East => signEast,
        RkPlayMoveDirection.South => signSouth,
        _ => null,
    };

    public void SignSelected(RkTDPlatformSign sign, bool isAnimation)
    {
        if (selectedSign != null && selectedSign.IsActivated()) selectedSign.ArrowUnselected();
        lastSelectedTime = Runtime.Current.Time.Elapsed;
        selectedSign = sign;
        sign.ArrowSelected();
        dirArrow?.Selected(sign.direction, isAnimation);
    }

    /// <summary>A replay's start: the arrow as the recorded run found it, selected at the time it was then.</summary>
    public void RestoreArrow(RkPlayMoveDirection direction, float selectedTime)
    {
        var sign = GetSignArrow(direction);
        if (sign != null && sign != selectedSign) SignSelected(sign, false);
        lastSelectedTime = selectedTime;
    }

    /// <summary>Draws a direction among the active signs and selects it.</summary>
    public void InitArrowDirection(bool isAnimation) => DrawArrowDirection(isAnimation);

    public bool CanRandArrowDirection() => !isFixed && Runtime.Current.Time.Elapsed - lastSelectedTime >= RandArrowDelay;

    public void RandArrowDirection() => DrawArrowDirection(true);

    /// <summary>
    /// The walk starts at the direction after the drawn number (West, North, East, South, then West again),
    /// so with West and North active West is taken three draws in four.
    /// </summary>
    private void DrawArrowDirection(bool isAnimation)
    {
        int r = Runtime.Current.RunRandom.Range(0, 4);
        for (int tries = 0; tries < 4; tries++)
        {
            r = r + 1 == 4 ? 0 : r + 1;
            var sign = GetSignArrow((RkPlayMoveDirection)r);
            if (sign != null && sign.IsActivated())
            {
                SignSelected(sign, isAnimation);
                return;
            }
        }
        Log.Warning("The junction \"" + Node.Name + "\" has no active sign to select.");
    }

    public void FixActivatedSigns()
    {
        isFixed = true;
        signWest?.HideArrow();
        signNorth?.HideArrow();
        signEast?.HideArrow();
        signSouth?.HideArrow();
        dirArrow?.Inactivated();
    }

    public void UnfixActivatedSigns()
    {
        isFixed = false;
        if (signWest != selectedSign) signWest?.ShowArrow();
        if (signNorth != selectedSign) signNorth?.ShowArrow();
        if (signEast != selectedSign) signEast?.ShowArrow();
        if (signSouth != selectedSign) signSouth?.ShowArrow();
        dirArrow?.Activated();
    }

    /// <summary>The neighbour in the selected sign's direction, or none (a goal, a dead end).</summary>
    public RkTDPlatformCross? GetNextCross() => selectedSign is { } s ? GetCross(s.direction) : null;

    public bool IsNextStepGoalCorrect(int monsterTypeIndex)
    {
        var goal = selectedSign is { } s ? GetGoal(s.direction) : null;
        return goal != null && goal.MonsterTypeIndex == monsterTypeIndex;
    }

    /// <summary>The neighbouring junction in the direction, or none.</summary>
    public RkTDPlatformCross? GetCross(RkPlayMoveDirection direction) => direction switch
    {
        RkPlayMoveDirection.West => crossWest,
        RkPlayMoveDirection.North => crossNorth,
        RkPlayMoveDirection.East => crossEast,
        RkPlayMoveDirection.South => crossSouth,
        _ => null,
    };

    /// <summary>The goal beside the junction in the direction, or none.</summary>
    public RkTDPlayGoal? GetGoal(RkPlayMoveDirection direction) => direction switch
    {
        RkPlayMoveDirection.West => goalWest,
        RkPlayMoveDirection.North => goalNorth,
        RkPlayMoveDirection.East => goalEast,
        RkPlayMoveDirection.South => goalSouth,
        _ => null,
    };

    /// <summary>A flick on the junction selects its active sign in the flick's quadrant.</summary>
    public override bool Dragged(Vector2 dragDir)
    {
        if (!IsLongEnough(dragDir)) return false;
        var sign = GetSignArrow(GetDragDirection(dragDir));
        if (sign == null || !sign.IsActivated()) return false;
        sign.Clicked();
        return true;
    }

    public bool IsChildSign(RkTDClickable? sign) =>
        sign != null && (sign == signWest || sign == signNorth || sign == signEast || sign == signSouth);
}
