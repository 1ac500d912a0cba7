/*
 * Monsters are pooled: Create builds them all up front, and after that each one's list node moves
 * between an unused list and an in-use list. A spawn routine takes nodes from the unused list, and
 * once the wave's last monster is out it starts a second routine, which waits and then tells the
 * play manager to end the wave. The wave-end hook here then makes the next wave longer and
 * quicker. Monsters return through ReturnMonster, or in bulk when the result state begins. Since
 * monsters of one type share a material, the items change looks on the materials and collision on
 * each monster.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// Owns the 16 pooled monsters, the four monster materials with their normal and no-crash textures, and
/// the crash and goal effects. Spawns each wave's monsters at the spawn points and ends the wave 3 s after
/// its last one appeared; carries out the no-crash and same-colour items on the monsters.
/// </summary>
public sealed class RkTDPlayMonContainer : SingletonBehaviour<RkTDPlayMonContainer>
{
    /// <summary>
    /// Limits how many monsters stand on the board at once, not the size of a wave.
    /// </summary>
    public const int MaxMonsterCount = 16;
    public const int MonsterTypeCount = 4;
    public const float InitShowMonsterDelay = 3.0f;
    public const float ReduceShowMonsterDelay = 0.1f;
    public const float MinShowMonsterDelay = 1.5f;
    public const float AddRandMonsterDelay = 1.0f;
    public const float FinishWaveFromLastMonsterDelay = 3.0f;
    public const int MinWaveMonsterCount = 4;
    /// <summary>The first wave of a player's very first run is gentler.</summary>
    public const int FirstRunWaveMonsterCount = 2;
    public const int CollisionPSCount = 16;
    public const int GoalPSCount = 8;

    public const string MonsterTemplatePath = "Prefabs/TD/Monster";
    public const string CollisionPSTemplatePath = "Prefabs/PS/Mon Collision PS";
    public const string GoalPSTemplatePath = "Prefabs/PS/Mon Goal PS";
    public const string MonsterTexturePath = "Textures/Monster/mon_";
    public const string NoCrashTextureSuffix = "_noCrash";

    private static readonly Color SameColorFlashColor = new(1f, 0f, 0f, 1f);

    private readonly List<RkTDPlayMonster> _allMonsters = new(MaxMonsterCount);
    /// <summary>
    /// One cursor shared by the walks over the list in use. A walk must not start inside another,
    /// because the inner one leaves it null under the outer one.
    /// </summary>
    private LinkedListNode<RkTDPlayMonster>? llTempMonsterNode;
    private Action<float>? _onSameColorFlash;
    /// <summary>
    /// The flash callback receives just the tween's value, so the type it colours is kept here.
    /// </summary>
    private int _sameColorFlashTypeIndex;

    /// <summary>
    /// Front to back, this is the order in which monsters came onto the board. A pooled monster's
    /// node sits in this list or in the unused one, never both, since a linked list node can belong
    /// to one list at a time.
    /// </summary>
    public LinkedList<RkTDPlayMonster> llUsingMonster { get; } = new();
    public LinkedList<RkTDPlayMonster> llUnusedMonster { get; } = new();

    /// <summary>One material per type, shared by every monster of that type.</summary>
    public Material[] arrMonsterTypeMaterial { get; } = CreateMaterials();
    public Texture2D?[] arrMonsterTypeTexDefault { get; } = new Texture2D?[MonsterTypeCount];
    public Texture2D?[] arrMonsterTypeTexNoCrash { get; } = new Texture2D?[MonsterTypeCount];

    public float showMonsterDelay { get; private set; } = InitShowMonsterDelay;
    public int waveMonsterCount { get; private set; } = MinWaveMonsterCount;
    public bool isItemNoCrashBeingUsed { get; private set; }

    /// <summary>
    /// Used as a ring through collisionPSIndex. A slot stays null when its effect could not be
    /// made, and playing that slot does nothing.
    /// </summary>
    public RkTDPS?[] arrCollisionPS { get; } = new RkTDPS?[CollisionPSCount];
    public int collisionPSIndex { get; private set; }
    public RkTDPS?[] arrGoalPS { get; } = new RkTDPS?[GoalPSCount];
    public int goalPSIndex { get; private set; }

    /// <summary>Every pooled monster, on the board or not, in the order they were made.</summary>
    public IReadOnlyList<RkTDPlayMonster> allMonsters => _allMonsters;

    private static Material[] CreateMaterials()
    {
        var materials = new Material[MonsterTypeCount];
        for (int i = 0; i < materials.Length; i++) materials[i] = new Material("Monster " + i);
        return materials;
    }

    public void Create()
    {
        if (!EngineResources.HasTemplate(MonsterTemplatePath))
        {
            Log.Error("The monster template \"" + MonsterTemplatePath + "\" is not registered.");
        }
        else
        {
            for (int i = 0; i < MaxMonsterCount; i++)
            {
                var monster = EngineResources.Instantiate(MonsterTemplatePath, Node)?.GetComponent<RkTDPlayMonster>();
                if (monster == null)
                {
                    Log.Error("The monster template \"" + MonsterTemplatePath + "\" has no monster.");
                    // The monsters made so far stay usable, so the game goes on with a smaller
                    // pool.
                    break;
                }
                monster.Create();
                _allMonsters.Add(monster);
                llUnusedMonster.AddLast(monster.listNode);
            }
        }

        FillEffects(CollisionPSTemplatePath, arrCollisionPS);
        FillEffects(GoalPSTemplatePath, arrGoalPS);

        for (int i = 0; i < MonsterTypeCount; i++)
        {
            string path = MonsterTexturePath + i;
            arrMonsterTypeTexDefault[i] = EngineResources.Load<Texture2D>(path);
            arrMonsterTypeTexNoCrash[i] = EngineResources.Load<Texture2D>(path + NoCrashTextureSuffix);
            if (arrMonsterTypeTexDefault[i] == null) Log.Error("The monster texture \"" + path + "\" is missing.");
            if (arrMonsterTypeTexNoCrash[i] == null) Log.Error("The monster texture \"" + path + NoCrashTextureSuffix + "\" is missing.");
        }
        // Has to follow the loading loop, since it puts the loaded textures on the materials.
        SetDefaultLook();
    }

    private void FillEffects(string templatePath, RkTDPS?[] pool)
    {
        if (!EngineResources.HasTemplate(templatePath))
        {
            Log.Error("The effect template \"" + templatePath + "\" is not registered.");
            return;
        }
        for (int i = 0; i < pool.Length; i++)
        {
            pool[i] = EngineResources.Instantiate(templatePath, Node)?.GetComponent<RkTDPS>();
            pool[i]?.Reserve();
        }
    }

    /// <summary>The normal texture and white on every material.</summary>
    private void SetDefaultLook()
    {
        for (int i = 0; i < MonsterTypeCount; i++)
        {
            var mat = arrMonsterTypeMaterial[i];
            mat.SetTexture(Material.MainTex, arrMonsterTypeTexDefault[i]);
            mat.SetColor(Material.ColorProperty, Color.White);
            mat.Transparent = false;
        }
    }

    // ---- state and wave hooks ----

    public void StartHomeBeginState()
    {
        showMonsterDelay = InitShowMonsterDelay;
        int playCount = RkDataManager.instance?.playCountAllTime ?? 0;
        // A missing data manager counts as a play count of 0, so it also gives the smaller first
        // wave.
        waveMonsterCount = playCount != 0 ? MinWaveMonsterCount : FirstRunWaveMonsterCount;
    }

    public void StartPlayBeginState()
    {
        isItemNoCrashBeingUsed = false;
    }

    /// <summary>A replay's start: the waves as the recorded run began them (a first run's are smaller).</summary>
    public void RestoreRunStart(int waveCount, float showDelay)
    {
        waveMonsterCount = waveCount;
        showMonsterDelay = showDelay;
    }

    public void StartPlayWaveBeginMode()
    {
        // Started under its method's name, the same key the stop calls use.
        StartRoutine(nameof(EnuShowNewMonster), EnuShowNewMonster());
    }

    public void StartPlayWaveEndMode()
    {
        StopRoutine(nameof(EnuPlayWaveEndeMode));
        StopRoutine(nameof(EnuShowNewMonster));
        // Each finished wave takes 0.1 s off the delay: 3.0, 2.9, 2.8 and so on. Float steps need
        // not land exactly on 1.5, so the last one is clamped up to the minimum.
        if (showMonsterDelay > MinShowMonsterDelay)
        {
            showMonsterDelay -= ReduceShowMonsterDelay;
            if (showMonsterDelay < MinShowMonsterDelay) showMonsterDelay = MinShowMonsterDelay;
        }
        waveMonsterCount++;
    }

    /// <summary>Spawning stops; the monsters on the board roll on while the play speed runs down.</summary>
    public void StartPlayDeadBeginState()
    {
        StopRoutine(nameof(EnuPlayWaveEndeMode));
        StopRoutine(nameof(EnuShowNewMonster));
    }

    /// <summary>The board is emptied, falling monsters included, and every look is reset.</summary>
    public void StartResultBeginState()
    {
        // Stops a running colour flash, which could leave a material part red; SetDefaultLook
        // below then makes it white again. In the other order the flash could tint it once more.
        Tween.CancelAll(Node);
        llTempMonsterNode = llUsingMonster.First;
        while (llTempMonsterNode != null)
        {
            var node = llTempMonsterNode;
            // The next node is read before the removal, because a removed node no longer has a
            // Next.
            llTempMonsterNode = node.Next;
            llUsingMonster.Remove(node);
            llUnusedMonster.AddLast(node);
            node.Value.Clear();
        }
        SetDefaultLook();
    }

    // ---- spawning ----

    private IEnumerator<Wait> EnuShowNewMonster()
    {
        // Counts monsters really shown, not attempts. With a wave of 4, the first drops at once,
        // three more follow after a delay each, and the fourth starts the wave-end wait.
        int shownCount = 0;
        while (true)
        {
            if (shownCount >= waveMonsterCount)
            {
                if (IsPlayingWithLife()) StartRoutine(nameof(EnuPlayWaveEndeMode), EnuPlayWaveEndeMode());
                yield break;
            }

            // With all pooled monsters on the board, or no spawn point, nothing is counted and the
            // routine tries again after the next delay. The wave gets longer in time but loses no
            // monster.
            if (llUnusedMonster.First is { } node && ShowMonster(node)) shownCount++;

            // the wave's last monster leads straight to its end, in the same frame
            if (shownCount >= waveMonsterCount) continue;
            // At the starting delay this waits 3 to 4 s. The random part comes from the run's own
            // generator, which also picks type and spawn point, so adding or reordering draws
            // changes what the same random sequence produces.
            yield return Wait.Seconds(showMonsterDelay + Runtime.Current.RunRandom.Range(0f, AddRandMonsterDelay));
        }
    }

    /// <summary>
    /// Ordered by spawn point, then type: type 2 at spawn 1 is index 1 * 4 + 2 = 6. The order must
    /// stay in step with MonsterTypeCount.
    /// </summary>
    private static readonly string[] SpawnLogLines =
    [
        "monster: type 0 at Spawn 0", "monster: type 1 at Spawn 0", "monster: type 2 at Spawn 0", "monster: type 3 at Spawn 0",
        "monster: type 0 at Spawn 1", "monster: type 1 at Spawn 1", "monster: type 2 at Spawn 1", "monster: type 3 at Spawn 1",
    ];

    private bool ShowMonster(LinkedListNode<RkTDPlayMonster> node)
    {
        var spawns = RkTDPlaySpawnContainer.instance?.arrSpawnTrans;
        // Checked before the lists are touched, so on failure the node stays in the unused list
        // for the next try.
        if (spawns == null || spawns.Length == 0)
        {
            Log.Error("No spawn point to show a monster at.");
            return false;
        }
        // The node must leave one list before it joins the other; AddLast throws on a node that
        // still belongs to a list.
        llUnusedMonster.Remove(node);
        llUsingMonster.AddLast(node);

        // A negative index means no colour is forced and the type is drawn at random; otherwise
        // each new monster takes the forced type.
        int colorIndex = RkPlayManager.instance?.itemColoronsterTypeIndex ?? -1;
        int typeIndex = colorIndex < 0 ? Runtime.Current.RunRandom.Range(0, MonsterTypeCount) : colorIndex;
        int spawnIndex = Runtime.Current.RunRandom.Range(0, spawns.Length);
        var spawn = spawns[spawnIndex];
        var monster = node.Value;
        monster.Show(spawn.Position, typeIndex);
        // what came onto the board, for the log readers (end-to-end tests steer by it)
        if (typeIndex >= 0 && typeIndex < MonsterTypeCount && spawnIndex < 2) Log.Info(SpawnLogLines[spawnIndex * MonsterTypeCount + typeIndex]);
        // Must come after Show, which switches the collider back on.
        if (isItemNoCrashBeingUsed) monster.DisableCollision();
        return true;
    }

    private IEnumerator<Wait> EnuPlayWaveEndeMode()
    {
        yield return Wait.Seconds(FinishWaveFromLastMonsterDelay);
        // Asked again after the wait, as the last life may have gone or the state changed in those
        // seconds.
        if (IsPlayingWithLife()) RkPlayManager.instance?.StartPlayWaveEndMode();
    }

    private static bool IsPlayingWithLife() =>
        RkGameManager.instance?.currGameState == RkGameState.Play && (RkDataManager.instance?.GetCurrLife() ?? 0) > 0;

    // ---- monsters ----

    /// <summary>A monster that scored or failed goes back to the pool.</summary>
    public void ReturnMonster(RkTDPlayMonster monster)
    {
        var node = monster.listNode;
        // A second return of the same monster finds its node in the unused list and stops there,
        // so a node is never added twice.
        if (node.List == llUsingMonster) llUsingMonster.Remove(node);
        else if (node.List != null) return; // already pooled
        llUnusedMonster.AddLast(node);
    }

    /// <summary>True when a monster on the board stands within the range of the point along x and z.</summary>
    public bool HasMonsterRange(Vector3 vec3TargetPos, float range)
    {
        // The area is a square with its edges included, and height is ignored. With range 1 around
        // the origin, a monster still falling at (1, 7, -1) counts.
        for (llTempMonsterNode = llUsingMonster.First; llTempMonsterNode != null; llTempMonsterNode = llTempMonsterNode.Next)
        {
            var p = llTempMonsterNode.Value.Transform.Position;
            if (p.X >= vec3TargetPos.X - range && p.X <= vec3TargetPos.X + range
                && p.Z >= vec3TargetPos.Z - range && p.Z <= vec3TargetPos.Z + range)
            {
                llTempMonsterNode = null;
                return true;
            }
        }
        return false;
    }

    public void PlayCollisionPS(RkTDPlayMonster monster)
    {
        // The index wraps from 15 to 0, so the 17th crash reuses the first effect. The effects
        // hang under this container's node, so hiding the monster right afterwards does not hide
        // them.
        arrCollisionPS[collisionPSIndex]?.Play(monster.Transform.Position);
        collisionPSIndex = (collisionPSIndex + 1) % arrCollisionPS.Length;
    }

    public void PlayGoalPS(RkTDPlayMonster monster)
    {
        arrGoalPS[goalPSIndex]?.Play(monster.Transform.Position);
        goalPSIndex = (goalPSIndex + 1) % arrGoalPS.Length;
    }

    // ---- items ----

    /// <summary>Every monster on the board takes the type; that type's colour flashes red and back.</summary>
    public void SetAllMonsterSameColor(int monsterTypeIndex)
    {
        for (llTempMonsterNode = llUsingMonster.First; llTempMonsterNode != null; llTempMonsterNode = llTempMonsterNode.Next)
        {
            // Each monster decides for itself: one already heading for its right goal keeps its
            // type and look, and one heading for a wrong goal or a dead end takes just the look.
            llTempMonsterNode.Value.SetMonsterType(monsterTypeIndex);
        }
        Tween.CancelAll(Node);
        // The cast turns a negative index into a huge number, so one comparison rejects both ends
        // of the range.
        if ((uint)monsterTypeIndex >= MonsterTypeCount) return;
        _sameColorFlashTypeIndex = monsterTypeIndex;
        Tween.Value(Node, 0f, 1f, 1.0f, _onSameColorFlash ??= FlashSameColor);
    }

    /// <summary>
    /// Runs from red at 0 to white at 1; halfway the colour is (1, 0.5, 0.5).
    /// </summary>
    private void FlashSameColor(float v) =>
        arrMonsterTypeMaterial[_sameColorFlashTypeIndex].SetColor(Material.ColorProperty, Color.LerpUnclamped(SameColorFlashColor, Color.White, v));

    public void SetAllMonsterDisableCollision()
    {
        // The flag covers monsters that spawn later, while the loop below covers those already on
        // the board.
        isItemNoCrashBeingUsed = true;
        for (llTempMonsterNode = llUsingMonster.First; llTempMonsterNode != null; llTempMonsterNode = llTempMonsterNode.Next)
        {
            llTempMonsterNode.Value.DisableCollision();
        }
        for (int i = 0; i < MonsterTypeCount; i++)
        {
            var mat = arrMonsterTypeMaterial[i];
            mat.SetTexture(Material.MainTex, arrMonsterTypeTexNoCrash[i]);
            // the ghostly look is translucent
            mat.Transparent = true;
        }
    }

    /// <summary>
    /// Undoes the no-crash item but leaves the material colour alone, so a colour flash in progress
    /// runs on.
    /// </summary>
    public void SetAllMonsterEnableCollision()
    {
        isItemNoCrashBeingUsed = false;
        for (llTempMonsterNode = llUsingMonster.First; llTempMonsterNode != null; llTempMonsterNode = llTempMonsterNode.Next)
        {
            llTempMonsterNode.Value.EnableCollision();
        }
        for (int i = 0; i < MonsterTypeCount; i++)
        {
            var mat = arrMonsterTypeMaterial[i];
            mat.SetTexture(Material.MainTex, arrMonsterTypeTexDefault[i]);
            mat.Transparent = false;
        }
    }
}
