using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Physics;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.PlayScreen;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// A cube monster: drops onto the board at a spawn point, then rolls one cube edge at a time along the
/// roads, leaving every junction the way its arrow points. Its own goal scores; a wrong goal, a dead end
/// or another monster costs a life. Pooled by the monster container.
/// </summary>
public sealed class RkTDPlayMonster : Behaviour
{
    // Once the last life is gone the best score has been taken and reported; monsters that roll
    // on through the slow-down must not push the run's score past it.
    private static bool ScoreCounts =>
        RkGameManager.instance is not { } gm || gm.currGameState is RkGameState.PlayBegin or RkGameState.Play;

    public const float FallHeight = 7f;
    public const float FallDuration = 1f;
    public const float RollEndAngle = 90f;
    /// <summary>Height of a cube's centre standing on the board.</summary>
    public const float StandHeight = 0.5f;

    private Action? _onFallComplete;
    private Vector3 _vec3FirstCrossPos;

    public RkTDPlayMonster()
    {
        listNode = new LinkedListNode<RkTDPlayMonster>(this);
    }

    /// <summary>Its place in whichever of the container's two lists holds it; reused, never reallocated.</summary>
    internal LinkedListNode<RkTDPlayMonster> listNode { get; }

    public MeshRenderer? renderer { get; private set; }
    public BoxCollider? collider { get; private set; }
    public RkTDPlatformCross? targetCross { get; private set; }
    public Vector3 vec3NextStepPos { get; private set; }
    public RkPlayMoveDirection rollDirection { get; private set; } = RkPlayMoveDirection.None;
    public Vector3 vec3PivotPoint { get; private set; }
    public Vector3 vec3PivotAxis { get; private set; }
    public float tempRotAngle { get; private set; }
    public int remnantStepCount { get; private set; }
    public float rollAngle { get; private set; }
    public float rotInitSpeed { get; private set; }
    public bool isStepToGoal { get; private set; }
    public bool canMove { get; private set; }
    public int monTypeIndex { get; private set; }

    /// <summary>Degrees per second at play speed 1 and at the start of a roll: the lower types are quicker.</summary>
    public static float GetRotInitSpeed(int monsterTypeIndex) => monsterTypeIndex switch
    {
        0 => 180f,
        1 => 160f,
        2 => 140f,
        _ => 120f,
    };

    public void Create()
    {
        renderer = GetComponent<MeshRenderer>();
        collider = GetComponent<BoxCollider>();
        Node.SetActive(false);
    }

    /// <summary>Drops the monster onto the board at a spawn point; it rolls once it has landed.</summary>
    public void Show(Vector3 vec3StartPos, int _monTypeIndex)
    {
        Node.SetActive(true);
        EnableCollision();
        monTypeIndex = _monTypeIndex;
        SetMaterial(_monTypeIndex);
        remnantStepCount = RkTDBgContainer.BlockDistStepCount;
        rollDirection = Runtime.Current.RunRandom.Range(0, 2) == 0 ? RkPlayMoveDirection.South : RkPlayMoveDirection.East;
        vec3NextStepPos = vec3StartPos;
        rotInitSpeed = GetRotInitSpeed(_monTypeIndex);
        isStepToGoal = false;
        rollAngle = 0f;
        _vec3FirstCrossPos = rollDirection == RkPlayMoveDirection.South
            ? vec3StartPos - new Vector3(0f, 0f, RkTDBgContainer.BlockDistance)
            : vec3StartPos + new Vector3(RkTDBgContainer.BlockDistance, 0f, 0f);

        Transform.LocalRotation = Quaternion.Identity;
        Transform.Position = new Vector3(vec3StartPos.X, FallHeight, vec3StartPos.Z);
        canMove = false;
        Tween.MoveLocalY(Transform, vec3StartPos.Y, FallDuration)
            .SetEase(Ease.InCirc)
            .OnComplete(_onFallComplete ??= Landed);
    }

    private void Landed()
    {
        canMove = true;
        targetCross = RkTDPlatformCrossContainer.instance?.GetNextCross(_vec3FirstCrossPos);
        CalcNextStepPivot();
    }

    public void Clear()
    {
        targetCross = null;
        canMove = false;
        Tween.CancelAll(Node);
        Node.SetActive(false);
    }

    private void Hide()
    {
        RkTDPlayMonContainer.instance?.ReturnMonster(this);
        Clear();
    }

    public void DisableCollision()
    {
        if (collider != null) collider.Enabled = false;
    }

    public void EnableCollision()
    {
        if (collider != null) collider.Enabled = true;
    }

    /// <summary>The same-colour item: the type changes unless the monster is already on its last two steps.</summary>
    public void SetMonsterType(int _monTypeIndex)
    {
        // A monster still falling has no road yet: it takes the type as a rolling one does, rather than
        // wearing a colour it would then be punished for.
        if (targetCross != null || !canMove)
        {
            monTypeIndex = _monTypeIndex;
            SetMaterial(_monTypeIndex);
        }
        else if (!isStepToGoal)
        {
            // Heading for a wrong goal or a dead end: it takes the look, and still fails.
            SetMaterial(_monTypeIndex);
        }
    }

    private void SetMaterial(int typeIndex)
    {
        if (renderer == null) return;
        var materials = RkTDPlayMonContainer.instance?.arrMonsterTypeMaterial;
        if (materials != null && (uint)typeIndex < (uint)materials.Length) renderer.Material = materials[typeIndex];
    }

    protected override void Update()
    {
        if (canMove) UpdateMove();
    }

    private void UpdateMove()
    {
        // A circular ease-in from 1 to 4: the roll starts slowly and tips over four times as fast.
        float t = rollAngle / RollEndAngle;
        float f = 1f + 3f * (1f - MathF.Sqrt(1f - t * t));
        float playSpeed = RkPlayManager.instance?.playSpeed ?? 1f;
        float d = playSpeed * rotInitSpeed * Runtime.Current.Time.DeltaTime * f;
        tempRotAngle = d;
        rollAngle += d;

        if (rollAngle < RollEndAngle)
        {
            Transform.RotateAround(vec3PivotPoint, vec3PivotAxis, d);
            return;
        }

        // The roll is over: land exactly on the grid; the overshoot of a long frame is dropped.
        rollAngle = 0f;
        remnantStepCount--;
        Transform.Position = vec3NextStepPos;
        Transform.LocalRotation = Quaternion.Identity;

        if (remnantStepCount > 0)
        {
            CalcNextStepPivot();
            return;
        }

        remnantStepCount = RkTDBgContainer.BlockDistStepCount;
        var data = RkDataManager.instance;
        if (targetCross == null)
        {
            if (isStepToGoal)
            {
                Log.Info("monster: home");
                if (ScoreCounts) data?.AddCurrentScore(10);
                RkTDCanvas.instance?.currScore?.UpdateScore();
                RkTDPlayMonContainer.instance?.PlayGoalPS(this);
                RkSoundFXManager.instance?.PlaySoundScore();
                Hide();
                return;
            }
            ReduceLife(true);
            return;
        }

        // On a junction: its arrow at this instant decides the next road.
        var cross = targetCross;
        if (ScoreCounts) data?.AddCurrentScore(1);
        RkTDCanvas.instance?.currScore?.UpdateScore();
        rollDirection = cross.selectedSign?.direction ?? RkPlayMoveDirection.None;
        var crossPos = cross.Transform.Position;
        vec3NextStepPos = new Vector3(crossPos.X, StandHeight, crossPos.Z);
        Transform.Position = vec3NextStepPos;
        isStepToGoal = cross.IsNextStepGoalCorrect(monTypeIndex);
        targetCross = RkTDPlatformCrossContainer.instance?.GetNextCross(cross);
        if (targetCross == null) remnantStepCount = RkTDPlayGoalContainer.GoalDistStepCount;
        CalcNextStepPivot();
    }

    /// <summary>The bottom edge in front of the cube, the axis of the turn, and where the roll ends.</summary>
    private void CalcNextStepPivot()
    {
        var p = Transform.Position;
        var next = vec3NextStepPos;
        switch (rollDirection)
        {
            case RkPlayMoveDirection.West:
                vec3PivotPoint = new Vector3(p.X - 0.5f, 0f, p.Z);
                vec3PivotAxis = new Vector3(0f, 0f, 1f);
                next.X -= 1f;
                break;
            case RkPlayMoveDirection.North:
                vec3PivotPoint = new Vector3(p.X, 0f, p.Z + 0.5f);
                vec3PivotAxis = new Vector3(1f, 0f, 0f);
                next.Z += 1f;
                break;
            case RkPlayMoveDirection.East:
                vec3PivotPoint = new Vector3(p.X + 0.5f, 0f, p.Z);
                vec3PivotAxis = new Vector3(0f, 0f, -1f);
                next.X += 1f;
                break;
            case RkPlayMoveDirection.South:
                vec3PivotPoint = new Vector3(p.X, 0f, p.Z - 0.5f);
                vec3PivotAxis = new Vector3(-1f, 0f, 0f);
                next.Z -= 1f;
                break;
            default:
                return;
        }
        vec3NextStepPos = next;
    }

    protected override void OnTriggerEnter(BoxCollider other)
    {
        if (other.Node.Layer == RkConst.LayerMonster) ReduceLife(true);
    }

    /// <summary>A crash, a wrong goal or a dead end: the effect, the sound, a life, and back to the pool.</summary>
    private void ReduceLife(bool needCalcLife)
    {
        RkTDPlayMonContainer.instance?.PlayCollisionPS(this);
        RkSoundFXManager.instance?.PlaySoundTDMonsterCollision();
        canMove = false;

        if (needCalcLife)
        {
            RkTDCamera.instance?.PlayDamageEffect();
            RkUIPlayPanel.instance?.PlayDamageEffect();
            var data = RkDataManager.instance;
            if (data != null)
            {
                int n = data.GetCurrLife();
                // never below 0: the second monster of a last-life crash takes nothing more
                if (n - 1 >= 0)
                {
                    data.AddLife(-1);
                    RkTDCanvas.instance?.ReduceLife(n - 1);
                    if (n == 1) RkGameManager.instance?.StartPlayDeadBeginState();
                }
            }
        }

        Hide();
    }
}
