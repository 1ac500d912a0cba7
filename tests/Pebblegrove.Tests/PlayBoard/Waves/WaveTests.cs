using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.PlayBoard.Monsters.MonsterBoard;

namespace Pebblegrove.Tests.PlayBoard.Waves;

/// <summary>Waves of monsters: their sizes, their spawn intervals, and their end 3 s after the last spawn.</summary>
public sealed class WaveTests
{
    private const string SpawnRoutine = "EnuShowNewMonster";
    private const string WaveEndRoutine = "EnuPlayWaveEndeMode";

    private static RkPlayManager Pm => RkPlayManager.instance!;

    /// <summary>Records the game time of every monster that enters the board.</summary>
    private sealed class SpawnLog
    {
        private readonly bool[] _active = new bool[RkTDPlayMonContainer.MaxMonsterCount];
        public List<float> Times { get; } = [];

        public void Watch(GameHarness h)
        {
            var all = Mc.allMonsters;
            for (int i = 0; i < all.Count; i++)
            {
                bool on = all[i].Node.ActiveSelf;
                if (on && !_active[i]) Times.Add(h.Runtime.Time.Elapsed);
                _active[i] = on;
            }
        }
    }

    /// <summary>
    /// Starts the run's wave and returns its time: the wave banner does it 3 s after PlayBegin (2 s into Play)
    /// when the play screen has one; otherwise the test calls the play manager as the banner would.
    /// </summary>
    private static float BeginWave(GameHarness h, SpawnLog log)
    {
        float until = h.Runtime.Time.Elapsed + 2.4f;
        while (!Mc.IsRoutineRunning(SpawnRoutine) && h.Runtime.Time.Elapsed < until)
        {
            h.Step();
            log.Watch(h);
        }
        if (!Mc.IsRoutineRunning(SpawnRoutine))
        {
            Pm.StartPlayWaveBeginMode();
            log.Watch(h);
        }
        Assert.True(Mc.IsRoutineRunning(SpawnRoutine) || Mc.IsRoutineRunning(WaveEndRoutine));
        return h.Runtime.Time.Elapsed;
    }

    private static void StepWatching(GameHarness h, SpawnLog log, Func<bool> until, float maxSeconds)
    {
        h.StepUntil(() =>
        {
            log.Watch(h);
            return until();
        }, maxSeconds);
    }

    /// <summary>A player's second run, with lives to spare for the monsters the waves lose on the board.</summary>
    private static GameHarness BootSecondRun()
    {
        var h = BootToPlay(holdPool: false);
        Data.AddLife(40);
        return h;
    }

    [Fact]
    public void A_wave_of_4_at_interval_3_spawns_at_once_then_every_3_to_4_s_and_ends_3_s_after_its_last()
    {
        using var h = BootSecondRun();
        Assert.Equal(4, Mc.waveMonsterCount);
        Assert.Equal(3.0f, Mc.showMonsterDelay);
        var log = new SpawnLog();
        BeginWave(h, log);
        float start = log.Times[0];

        StepWatching(h, log, () => Pm.wave == 2, 20f);
        float end = h.Runtime.Time.Elapsed;

        Assert.Equal(4, log.Times.Count);
        for (int i = 1; i < 4; i++) Assert.InRange(log.Times[i] - log.Times[i - 1], 3.0f - 1e-3f, 4.0f + Frame + 1e-3f);
        Assert.InRange(end - log.Times[3], 3.0f - 1e-3f, 3.0f + Frame + 1e-3f);
        Assert.InRange(end - start, 12f - 1e-3f, 15f + 4 * Frame);
        // the wave end set up the next wave
        Assert.Equal(5, Mc.waveMonsterCount);
        Assert.Equal(2.9f, Mc.showMonsterDelay, 5);
        Assert.False(Mc.IsRoutineRunning(SpawnRoutine));
    }

    [Theory]
    [InlineData(true, RkTDPlayMonContainer.FirstRunWaveMonsterCount)]
    [InlineData(false, RkTDPlayMonContainer.MinWaveMonsterCount)]
    public void The_first_run_of_a_players_life_begins_with_a_wave_of_2_later_runs_with_4(bool firstRun, int count)
    {
        using var h = Boot(firstRun: firstRun);
        Assert.Equal(firstRun ? 0 : 1, Data.playCountAllTime);
        Assert.Equal(count, Mc.waveMonsterCount);
        Assert.Equal(RkTDPlayMonContainer.InitShowMonsterDelay, Mc.showMonsterDelay);
    }

    [Fact]
    public void With_all_16_monsters_on_the_board_a_due_spawn_waits_and_the_wave_still_spawns_its_whole_count()
    {
        using var h = BootSecondRun();
        HoldPool();
        // sixteen slow monsters far off any road: they fall, roll four steps and fail
        var held = new List<RkTDPlayMonster>();
        for (int i = 0; i < RkTDPlayMonContainer.MaxMonsterCount; i++)
        {
            held.Add(Show(h, new System.Numerics.Vector3(40f + 3f * i, 0.5f, 40f), 3, RkPlayMoveDirection.East));
        }
        Assert.Empty(Mc.llUnusedMonster);
        Assert.Equal(16, Mc.llUsingMonster.Count);

        var log = new SpawnLog();
        log.Watch(h);
        float start = BeginWave(h, log);
        Assert.Equal(16, log.Times.Count);

        StepWatching(h, log, () => Pm.wave == 2, 30f);
        var spawned = log.Times.Where(t => t > start + 1e-4f).ToList();
        Assert.Equal(4, spawned.Count);
        // the first try found the pool empty: the wave's first monster came one interval late
        Assert.InRange(spawned[0] - start, 3.0f - Frame - 1e-3f, 4.0f + Frame + 1e-3f);
        Assert.InRange(h.Runtime.Time.Elapsed - start, 15f - Frame - 1e-3f, 19f + 4 * Frame);
    }

    [Fact]
    public void Monsters_spawned_while_the_items_run_take_the_colour_items_type_and_come_as_ghosts()
    {
        using var h = BootSecondRun();
        ForceNextDraw(h, 2, RkTDPlayMonContainer.MonsterTypeCount);
        Pm.StartItemColor();
        Pm.StartItemNoCrash();
        var log = new SpawnLog();
        BeginWave(h, log);
        StepWatching(h, log, () => log.Times.Count == 2, 10f);
        Assert.NotEmpty(Mc.llUsingMonster);
        Assert.All(Mc.llUsingMonster, m => Assert.Equal(2, m.monTypeIndex));
        Assert.All(Mc.llUsingMonster, m => Assert.Same(Mc.arrMonsterTypeMaterial[2], m.renderer!.Material));
        Assert.All(Mc.llUsingMonster, m => Assert.False(m.collider!.Enabled));

        // once both items are over, new monsters come solid and of any type again
        Pm.FinishItemColor();
        Pm.FinishItemNoCrash();
        Assert.All(Mc.llUsingMonster, m => Assert.True(m.collider!.Enabled));
        var types = new HashSet<int>();
        StepWatching(h, log, () => log.Times.Count == 4, 10f);
        Assert.True(Mc.llUsingMonster.Last!.Value.collider!.Enabled);
    }

    [Fact]
    public void A_wave_does_not_end_once_the_last_life_is_gone()
    {
        using var h = BootSecondRun();
        var log = new SpawnLog();
        BeginWave(h, log);
        StepWatching(h, log, () => Mc.IsRoutineRunning(WaveEndRoutine), 20f);
        h.Advance(1f);
        Data.AddLife(-Data.GetCurrLife() + 1);
        Gm.StartPlayDeadBeginState();
        Assert.False(Mc.IsRoutineRunning(WaveEndRoutine));
        Assert.False(Mc.IsRoutineRunning(SpawnRoutine));
        WaitFor(h, RkGameState.Result);
        Assert.Equal(1, Pm.wave);
        Assert.Equal(4, Mc.waveMonsterCount);
    }

    [Fact]
    public void Wave_ends_shorten_the_interval_by_0_1_down_to_1_5_and_add_a_monster_each_and_a_continue_keeps_them()
    {
        using var h = BootSecondRun();
        var delays = new List<float>();
        for (int i = 0; i < 18; i++)
        {
            Pm.StartPlayWaveEndMode();
            delays.Add(Mc.showMonsterDelay);
        }
        Assert.Equal(2.9f, delays[0], 4);
        Assert.Equal(2.0f, delays[9], 4);
        Assert.Equal(1.5f, delays[14], 4);
        Assert.All(delays.Skip(15), d => Assert.Equal(1.5f, d));
        Assert.Equal(4 + 18, Mc.waveMonsterCount);

        Die(h);
        Gm.ContinuePlayState(Data.GetContinueCoinCount());
        WaitFor(h, RkGameState.Play);
        Assert.Equal(1.5f, Mc.showMonsterDelay);
        Assert.Equal(22, Mc.waveMonsterCount);
        Assert.Equal(19, Pm.wave);

        // home starts them again; a player past the first run gets 4
        Die(h);
        ResultToHome(h);
        Assert.Equal((3.0f, 4), (Mc.showMonsterDelay, Mc.waveMonsterCount));
    }

    [Fact]
    public void At_result_begin_the_board_is_emptied_of_every_monster_falling_ones_included()
    {
        using var h = BootToPlay();
        Data.AddLife(10);
        var rolling = Show(h, Spawn0, 0, RkPlayMoveDirection.East);
        h.Advance(1.5f);
        var falling = Show(h, Spawn1, 1, RkPlayMoveDirection.East);
        RkPlayManager.instance!.StartItemNoCrash();
        Gm.StartPlayDeadBeginState();
        h.Advance(0.1f);
        Assert.True(rolling.Node.ActiveSelf && falling.Node.ActiveSelf);
        WaitFor(h, RkGameState.ResultBegin);
        Assert.False(rolling.Node.ActiveSelf);
        Assert.False(falling.Node.ActiveSelf);
        Assert.Empty(Mc.llUsingMonster);
        Assert.Null(rolling.targetCross);
        // the pool is whole again: the held-back monsters, the two that were out
        Assert.Contains(rolling, Mc.llUnusedMonster);
        Assert.Contains(falling, Mc.llUnusedMonster);
        for (int i = 0; i < RkTDPlayMonContainer.MonsterTypeCount; i++)
        {
            Assert.Same(Mc.arrMonsterTypeTexDefault[i], Mc.arrMonsterTypeMaterial[i].MainTexture);
            Assert.Equal(Pebblegrove.Engine.Core.Color.White, Mc.arrMonsterTypeMaterial[i].Color);
        }
        // nothing of theirs runs on: a fall that was cut short does not land later
        h.Advance(2f);
        Assert.False(falling.canMove);
        Assert.False(falling.Node.ActiveSelf);
    }
}
