using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// The junction network: every child is a junction. It links the junctions to their neighbours and goals
/// by position, and at every wave end frees the junctions it fixed, fixes a few others (more as the waves
/// go on) and warns some free ones whose arrows then turn at random unless the player touches them first.
/// </summary>
public sealed class RkTDPlatformCrossContainer : SingletonBehaviour<RkTDPlatformCrossContainer>
{
    public const int MaxFixCount = 3;
    public const int RandRotatePercent = 20;
    public const float WarningMinScale = 0.5f;
    public const float WarningLegDuration = 0.5f;
    /// <summary>There and back three times: six legs, 3 s.</summary>
    public const int WarningPingPongCount = 3;

    public RkTDPlatformCross[] arrAllPlatformCross { get; private set; } = [];
    public List<RkTDPlatformCross> lFixablePlatformCross { get; } = [];
    public LinkedList<RkTDPlatformCross> llFixedSignCross { get; } = new();
    public LinkedList<RkTDPlatformCross> llRandRotateSignCross { get; } = new();
    private LinkedListNode<RkTDPlatformCross>? llTempSignCrossNode;

    /// <summary>The arrow of a free junction; set with the scene.</summary>
    public Material? directionArrowMat { get; set; }
    /// <summary>The arrow of a fixed junction; set with the scene.</summary>
    public Material? directionArrowBlockedMat { get; set; }

    private Action<float>? _warningUpdate;
    private Action? _warningComplete;

    /// <summary>Same place on the ground: x and z each less than 0.1 apart (the height is ignored).</summary>
    public static bool IsSamePosition(Vector3 vec3Pos_1, Vector3 vec3Pos_2) => RkTDBoardData.IsSamePosition(vec3Pos_1, vec3Pos_2);

    /// <summary>Builds the network once at start-up, after the goals exist.</summary>
    public void Create()
    {
        var crosses = new List<RkTDPlatformCross>(Node.ChildCount);
        foreach (var child in Node.Children)
        {
            var cross = child.GetComponent<RkTDPlatformCross>();
            if (cross == null)
            {
                Log.Error("The junction network's child \"" + child.Name + "\" is not a junction.");
                continue;
            }
            cross.Create();
            crosses.Add(cross);
        }
        arrAllPlatformCross = [.. crosses];

        var goals = RkTDPlayGoalContainer.instance?.arrGoal ?? [];
        for (int i = 0; i < arrAllPlatformCross.Length; i++) Link(i, goals);

        lFixablePlatformCross.Clear();
        foreach (var cross in arrAllPlatformCross)
        {
            if (!cross.IsConnectedGoal() && cross.ActivatedSignCount() > 1) lFixablePlatformCross.Add(cross);
        }
        foreach (var cross in arrAllPlatformCross) cross.InitArrowDirection(false);
    }

    /// <summary>One junction's pass, West, North, East, South; a side an earlier junction already linked is skipped.</summary>
    private void Link(int i, RkTDPlayGoal[] goals)
    {
        var j = arrAllPlatformCross[i];
        var p = j.Transform.Position;
        const float d = RkTDBgContainer.BlockDistance;

        // no goal is looked for on the West side
        if (j.crossWest == null)
        {
            var w = FindAbove(i, new Vector3(p.X - d, p.Y, p.Z));
            if (w != null)
            {
                j.crossWest = w;
                w.crossEast = j;
            }
        }
        if (j.crossNorth == null)
        {
            j.goalNorth = Array.Find(goals, g => g.Transform.Position.X == p.X && g.Transform.Position.Z > p.Z && g.Transform.Position.Z < p.Z + d);
            var n = FindAbove(i, new Vector3(p.X, p.Y, p.Z + d));
            if (n != null)
            {
                j.crossNorth = n;
                n.crossSouth = j;
            }
        }
        if (j.crossEast == null)
        {
            j.goalEast = Array.Find(goals, g => g.Transform.Position.Z == p.Z && g.Transform.Position.X > p.X && g.Transform.Position.X < p.X + d);
            var e = FindAbove(i, new Vector3(p.X + d, p.Y, p.Z));
            if (e != null)
            {
                j.crossEast = e;
                e.crossWest = j;
            }
        }
        if (j.crossSouth == null)
        {
            j.goalSouth = Array.Find(goals, g => g.Transform.Position.X == p.X && g.Transform.Position.Z > p.Z - d && g.Transform.Position.Z < p.Z);
            var s = FindAbove(i, new Vector3(p.X, p.Y, p.Z - d));
            if (s != null)
            {
                j.crossSouth = s;
                s.crossNorth = j;
            }
        }
    }

    /// <summary>The first junction after index i at the same place as the point.</summary>
    private RkTDPlatformCross? FindAbove(int i, Vector3 pos)
    {
        for (int k = i + 1; k < arrAllPlatformCross.Length; k++)
        {
            if (IsSamePosition(arrAllPlatformCross[k].Transform.Position, pos)) return arrAllPlatformCross[k];
        }
        return null;
    }

    /// <summary>The first junction at the same place as the point (a monster entering the board).</summary>
    public RkTDPlatformCross? GetNextCross(Vector3 vec3ComparePos)
    {
        foreach (var cross in arrAllPlatformCross)
        {
            if (IsSamePosition(cross.Transform.Position, vec3ComparePos)) return cross;
        }
        return null;
    }

    /// <summary>The neighbour in the junction's arrow direction, or none.</summary>
    public RkTDPlatformCross? GetNextCross(RkTDPlatformCross? currStepCross) => currStepCross?.GetNextCross();

    /// <summary>A touch of the junction's signs takes it off the warned list: its arrow comes back to full size.</summary>
    public void RemoveRandRotateList(RkTDPlatformCross? cross)
    {
        if (cross == null || !llRandRotateSignCross.Contains(cross)) return;
        cross.SetArrowScale(Vector3.One);
        llRandRotateSignCross.Remove(cross);
    }

    public void StartPlayWaveBeginMode()
    {
    }

    /// <summary>The wave number has already been raised to the coming wave.</summary>
    public void StartPlayWaveEndMode()
    {
        UnfixActivatedSigns();
        FixActivatedSigns();
        ChooseRandRotateSignCross();
        if (llRandRotateSignCross.Count == 0) return;
        Tween.Value(Node, 1f, WarningMinScale, WarningLegDuration, _warningUpdate ??= UpdateWarning)
            .SetEase(Ease.InOutQuad)
            .SetLoops(WarningPingPongCount, LoopType.PingPong)
            .OnComplete(_warningComplete ??= FinishWarning);
    }

    public void StartPlayEndState()
    {
        // a pulse stops at once; the arrows keep the scale they had
        Tween.CancelAll(Node);
        llRandRotateSignCross.Clear();
    }

    public void StartResultEndState()
    {
        if ((RkGameManager.instance?.continueCount ?? 0) == 0)
        {
            foreach (var cross in arrAllPlatformCross) cross.InitArrowDirection(true);
        }
        UnfixActivatedSigns();
    }

    /// <summary>How many junctions the coming wave fixes: 1 for waves 2 to 4, 2 for 5 to 7, 3 from wave 8.</summary>
    public static int GetFixCount(int wave) => wave + 1 < 12 ? (wave + 1) / 3 : MaxFixCount;

    private void UnfixActivatedSigns()
    {
        for (llTempSignCrossNode = llFixedSignCross.First; llTempSignCrossNode != null; llTempSignCrossNode = llTempSignCrossNode.Next)
        {
            llTempSignCrossNode.Value.UnfixActivatedSigns();
        }
        llFixedSignCross.Clear();
    }

    private void FixActivatedSigns()
    {
        int count = GetFixCount(RkPlayManager.instance?.wave ?? 1);
        for (int pick = 0; pick < count; pick++)
        {
            int c = lFixablePlatformCross.Count;
            int start = c > 0 ? Runtime.Current.RunRandom.Range(0, c) : 0;
            for (int k = 0; k < c; k++)
            {
                var cross = lFixablePlatformCross[(start + k) % c];
                if (cross.isFixed || IsNearFixedSignCross(cross)) continue;
                llFixedSignCross.AddLast(cross);
                cross.FixActivatedSigns();
                break;
            }
        }
    }

    /// <summary>True when the junction is a direct neighbour (not a diagonal one) of a junction fixed now.</summary>
    private bool IsNearFixedSignCross(RkTDPlatformCross cross)
    {
        for (llTempSignCrossNode = llFixedSignCross.First; llTempSignCrossNode != null; llTempSignCrossNode = llTempSignCrossNode.Next)
        {
            var f = llTempSignCrossNode.Value;
            if (f.crossEast == cross || f.crossNorth == cross || f.crossSouth == cross || f.crossWest == cross) return true;
        }
        return false;
    }

    private void ChooseRandRotateSignCross()
    {
        foreach (var cross in lFixablePlatformCross)
        {
            // the draw is made only for junctions that may turn
            if (cross.CanRandArrowDirection() && Runtime.Current.RunRandom.Range(0, 100) < RandRotatePercent) llRandRotateSignCross.AddLast(cross);
        }
    }

    private void UpdateWarning(float v)
    {
        var scale = new Vector3(v, 0f, v);
        for (llTempSignCrossNode = llRandRotateSignCross.First; llTempSignCrossNode != null; llTempSignCrossNode = llTempSignCrossNode.Next)
        {
            llTempSignCrossNode.Value.SetArrowScale(scale);
        }
    }

    private void FinishWarning()
    {
        for (llTempSignCrossNode = llRandRotateSignCross.First; llTempSignCrossNode != null; llTempSignCrossNode = llTempSignCrossNode.Next)
        {
            llTempSignCrossNode.Value.SetArrowScale(Vector3.One);
            llTempSignCrossNode.Value.RandArrowDirection();
        }
        llRandRotateSignCross.Clear();
    }
}
