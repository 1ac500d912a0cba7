/*
 * Steps a small scene of box colliders and checks which OnTriggerEnter calls reach each side of a
 * pair. Cube places a node holding a BoxCollider and a Hearer, a step runs the physics, and the
 * names gathered in Heard are compared with the expected ones. Log is static, so the constructor
 * swaps in this class's own sink and Dispose takes it out again. The distances rely on a default
 * box reaching 0.5 from its centre.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Physics;

namespace Pebblegrove.Tests.Engine.Physics;

public sealed class TriggerContactTests : IDisposable
{
    private const int Monster = 12;

    private sealed class Hearer : Behaviour
    {
        public readonly List<string> Heard = [];
        public bool HideOnContact;
        protected override void OnTriggerEnter(BoxCollider other)
        {
            Heard.Add(other.Node.Name);
            if (HideOnContact) Node.SetActive(false);
        }
    }

    private readonly MemoryLogSink _log = new();
    private readonly Runtime _rt;
    private readonly Scene _scene;

    public TriggerContactTests()
    {
        Log.ClearSinks();
        Log.AddSink(_log);
        _rt = new Runtime(1);
        // FixedStep passes 1e-5 more than this length, so rounding can't leave a call just short
        // of a full step; the surplus would need about two thousand calls to add up to an extra
        // one.
        _rt.Time.FixedDeltaTime = 0.02f;
        _rt.RegisterScene("S", _ => { });
        _scene = _rt.LoadScene("S");
    }

    public void Dispose() => Log.RemoveSink(_log);

    private (BoxCollider Box, Hearer Ear) Cube(string name, Vector3 pos, bool trigger = true)
    {
        var n = _scene.CreateRoot(name);
        n.Layer = Monster;
        n.Transform.Position = pos;
        var box = n.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        return (box, n.AddComponent<Hearer>());
    }

    // one fixed step per call
    private void FixedStep() => _rt.Step(0.02f + 1e-5f);

    [Fact]
    public void A_pair_enters_once_while_touching_and_again_after_separating()
    {
        var a = Cube("a", Vector3.Zero);
        var b = Cube("b", new Vector3(0.5f, 0f, 0f));
        var second = a.Box.Node.AddComponent<Hearer>();
        FixedStep();
        Assert.Equal(["b"], a.Ear.Heard);
        Assert.Equal(["b"], second.Heard);
        Assert.Equal(["a"], b.Ear.Heard);

        for (int i = 0; i < 5; i++) FixedStep();
        Assert.Single(a.Ear.Heard);

        // At 3 apart there is a gap of 2, and the step taken there ends the contact. At 0.9 the
        // boxes overlap by 0.1, which counts as a new one.
        b.Box.Transform.Position = new Vector3(3f, 0f, 0f);
        FixedStep();
        b.Box.Transform.Position = new Vector3(0.9f, 0f, 0.2f);
        FixedStep();
        Assert.Equal(["b", "b"], a.Ear.Heard);
        Assert.Equal(["a", "a"], b.Ear.Heard);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.005f, 0f, true)]
    [InlineData(0.009f, 0f, true)]
    [InlineData(0.02f, 0f, false)]
    [InlineData(0.1f, 0f, false)]
    [InlineData(0.005f, 45f, true)]  // a turned cube's edge near the other's face
    [InlineData(0.1f, 45f, false)]
    public void Boxes_touch_when_overlapping_or_within_a_hundredth(float gap, float yaw, bool touches)
    {
        var a = Cube("a", Vector3.Zero);
        a.Box.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        // Distance from a's centre to its outermost point along x: a face at 0.5, or at 45 degrees
        // a vertical edge at about 0.707. With gap 0.005 and the turn, b's centre sits at 0.707 +
        // 0.5 + 0.005 = 1.212.
        float reach = yaw == 0f ? 0.5f : MathF.Sqrt(0.5f);
        Cube("b", new Vector3(reach + 0.5f + gap, 0.3f, 0.1f));
        FixedStep();
        Assert.Equal(touches ? 1 : 0, a.Ear.Heard.Count);
    }

    [Fact]
    public void Two_solid_boxes_report_nothing_but_a_trigger_and_a_solid_do()
    {
        var a = Cube("a", Vector3.Zero, trigger: false);
        var b = Cube("b", new Vector3(0.5f, 0f, 0f), trigger: false);
        FixedStep();
        Assert.Empty(a.Ear.Heard);
        // The boxes already overlap and don't move, so becoming a trigger is enough to start a
        // contact.
        b.Box.IsTrigger = true;
        FixedStep();
        Assert.Equal(["b"], a.Ear.Heard);
        Assert.Equal(["a"], b.Ear.Heard);
    }

    [Fact]
    public void Switched_off_colliders_touch_nothing_and_switching_on_over_another_is_a_new_contact()
    {
        var a = Cube("a", Vector3.Zero);
        var b = Cube("b", new Vector3(0.5f, 0f, 0f));
        FixedStep();
        // A step runs while the collider is off, so the pair is gone for that step and its return
        // counts: one entry before, two after, and three once the node has been hidden and shown.
        b.Box.Enabled = false;
        FixedStep();
        b.Box.Enabled = true;
        FixedStep();
        Assert.Equal(["b", "b"], a.Ear.Heard);

        b.Box.Node.SetActive(false);
        FixedStep();
        Assert.Equal(2, a.Ear.Heard.Count);
        b.Box.Node.SetActive(true);
        FixedStep();
        Assert.Equal(3, a.Ear.Heard.Count);

        b.Box.Node.Destroy();
        FixedStep();
        Assert.Equal(3, a.Ear.Heard.Count);
    }

    [Fact]
    public void Both_monsters_hear_a_crash_even_when_the_first_one_is_put_away_at_once()
    {
        var a = Cube("a", Vector3.Zero);
        var b = Cube("b", new Vector3(0.6f, 0f, 0f));
        // Whichever side is told first hides itself before the other is told, so delivery can't
        // depend on both nodes still being active.
        a.Ear.HideOnContact = true;
        b.Ear.HideOnContact = true;
        FixedStep();
        Assert.Equal(["b"], a.Ear.Heard);
        Assert.Equal(["a"], b.Ear.Heard);
        Assert.False(a.Box.Node.ActiveSelf);
        Assert.False(b.Box.Node.ActiveSelf);
        Assert.Equal(0, _rt.Physics.ColliderCount);
    }

    [Fact]
    public void Contacts_are_found_in_fixed_steps_only()
    {
        var a = Cube("a", Vector3.Zero);
        Cube("b", new Vector3(0.5f, 0f, 0f));
        // 0.015 is short of the 0.02 step; the second call brings the total to 0.03, enough for
        // one.
        _rt.Step(0.015f);
        Assert.Empty(a.Ear.Heard);
        _rt.Step(0.015f);
        Assert.Single(a.Ear.Heard);
        _rt.Time.TimeScale = 0f;
        var c = Cube("c", new Vector3(-0.5f, 0f, 0f));
        for (int i = 0; i < 10; i++) _rt.Step(0.02f);
        Assert.Empty(c.Ear.Heard);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_other_side_still_hears()
    {
        var a = Cube("a", Vector3.Zero);
        a.Box.Node.AddComponent<Thrower>();
        var b = Cube("b", new Vector3(0.5f, 0f, 0f));
        FixedStep();
        Assert.Equal(["b"], a.Ear.Heard);
        Assert.Equal(["a"], b.Ear.Heard);
        Assert.Contains(_log.Messages(LogLevel.Error), m => m.Contains("OnTriggerEnter"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnTriggerEnter(BoxCollider other) => throw new InvalidOperationException("bad listener");
    }

    [Fact]
    public void Many_colliders_keep_their_pairs_apart_and_steady_steps_allocate_nothing()
    {
        // more than the first slot block, so the pair table has to grow
        var cubes = new List<(BoxCollider Box, Hearer Ear)>();
        // Cubes stand 3 apart, so neighbours don't touch. far, at 225.9, overlaps m75 at 225 by
        // 0.1 and is well clear of m76 at 228.
        for (int i = 0; i < 80; i++) cubes.Add(Cube("m" + i, new Vector3(i * 3f, 0f, 0f)));
        var probe = Cube("probe", new Vector3(0.5f, 0f, 0f));
        var far = Cube("far", new Vector3(75 * 3f + 0.9f, 0f, 0f));
        FixedStep();
        Assert.Equal(["m0"], probe.Ear.Heard);
        Assert.Equal(["m75"], far.Ear.Heard);
        Assert.Equal(["far"], cubes[75].Ear.Heard);
        Assert.Empty(cubes[1].Ear.Heard);

        // Warm-up, so that first-use allocations fall outside the measurement.
        for (int i = 0; i < 50; i++) _rt.Physics.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Offsets run from 0 to 1.2: m0 stays within 0.7 of probe and no other pair meets, so
            // the Heard lists don't grow and the count covers the moving and stepping alone.
            for (int k = 0; k < 16; k++) cubes[k].Box.Transform.Position = new Vector3(k * 3f + (i % 7) * 0.2f, 0f, 0f);
            _rt.Physics.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
