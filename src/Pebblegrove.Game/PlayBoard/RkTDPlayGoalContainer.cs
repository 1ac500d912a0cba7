using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>Holds the board's goals, indexed by the number in their names ("Goal 0", "Goal 1", ...).</summary>
public sealed class RkTDPlayGoalContainer : SingletonBehaviour<RkTDPlayGoalContainer>
{
    public const string GoalNamePrefix = "Goal ";
    /// <summary>A goal lies two road steps beyond its junction.</summary>
    public const int GoalDistStepCount = 2;

    public RkTDPlayGoal[] arrGoal { get; private set; } = [];

    public void Create()
    {
        int count = Node.ChildCount;
        var goals = new RkTDPlayGoal?[count];
        int found = 0;
        for (int i = 0; i < count; i++)
        {
            var goal = Node.Find(GoalNamePrefix + i)?.GetComponent<RkTDPlayGoal>();
            if (goal == null)
            {
                Log.Error("The goal container has no \"" + GoalNamePrefix + i + "\" with a goal.");
                continue;
            }
            goals[i] = goal;
            found++;
        }
        // A missing goal is left out rather than kept as a hole every reader would have to skip.
        if (found == count)
        {
            arrGoal = goals!;
            return;
        }
        var compact = new RkTDPlayGoal[found];
        int k = 0;
        foreach (var g in goals)
        {
            if (g != null) compact[k++] = g;
        }
        arrGoal = compact;
    }
}
