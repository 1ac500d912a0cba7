/*
 * Checks how toggles answer taps and assignments, alone and in a ToggleGroup. Item builds a toggle
 * whose change events go into _events as "name on" or "name off", so the tests can compare both
 * which events were raised and their order. A group holds at most one toggle on, whether the
 * change comes from a tap or from code.
 */
using System.Numerics;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Tests.Engine.UI;

public sealed class ToggleTests
{
    private readonly UiFixture _f = new();
    private readonly List<string> _events = [];

    private Toggle Item(string name, float y, ToggleGroup? group)
    {
        var img = UiFixture.Panel(_f.Canvas.Node, name, new Vector2(0, y), new Vector2(600, 100));
        var t = img.Node.AddComponent<Toggle>();
        t.Group = group;
        // Subscribed after the group is set, so whatever joining the group does to a new toggle is
        // not recorded.
        t.OnValueChanged += on => _events.Add($"{name} {(on ? "on" : "off")}");
        return t;
    }

    private void Tap(Toggle t) => _f.Tap(t.Node);

    [Fact]
    public void In_a_group_one_toggle_is_on_at_a_time_and_the_old_one_hears_it_first()
    {
        var group = _f.Canvas.Node.AddComponent<ToggleGroup>();
        var en = Item("English", 200, group);
        var de = Item("Deutsch", 0, group);
        var fr = Item("Francais", -200, group);

        Tap(en);
        Tap(de);
        Assert.Equal(["English on", "English off", "Deutsch on"], _events);
        Assert.Same(de, group.ActiveToggle);

        _events.Clear();
        fr.IsOn = true; // set from code: same rule
        Assert.Equal(["Deutsch off", "Francais on"], _events);
        Assert.False(en.IsOn || de.IsOn);
    }

    [Fact]
    public void Without_switch_off_the_toggle_that_is_on_stays_on_and_with_it_turns_off()
    {
        var group = _f.Canvas.Node.AddComponent<ToggleGroup>();
        var a = Item("a", 100, group);
        Item("b", -100, group);
        Tap(a);
        Tap(a);
        // The group refuses this assignment without an event, just as it refused the second tap.
        a.IsOn = false; // the last one on in a strict group
        Assert.True(a.IsOn);
        Assert.Equal(["a on"], _events);

        group.AllowSwitchOff = true;
        Tap(a);
        Assert.False(a.IsOn);
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(["a on", "a off"], _events);
    }

    [Fact]
    public void A_lone_toggle_flips_a_quiet_set_tells_nobody_and_joining_a_group_while_on_wins()
    {
        var mute = Item("mute", 0, null);
        var check = UiFixture.Panel(mute.Node, "Check", Vector2.Zero, new Vector2(50, 50));
        mute.Checkmark = check;
        Assert.False(check.Enabled);
        Tap(mute);
        Assert.True(check.Enabled);
        Tap(mute);
        // Skips the event but still updates the checkmark, so the picture cannot drift from the
        // state.
        mute.SetIsOnWithoutNotify(true);
        Assert.Equal(["mute on", "mute off"], _events);
        Assert.True(mute.IsOn && check.Enabled);

        mute.Interactable = false;
        Tap(mute);
        Assert.True(mute.IsOn);

        var group = _f.Canvas.Node.AddComponent<ToggleGroup>();
        var other = Item("other", 300, group);
        other.IsOn = true;
        // The toggle that joins while on keeps its state and the group's current one goes off;
        // "other off" is the last event, so the newcomer raises none after it.
        mute.Group = group;
        Assert.False(other.IsOn);
        Assert.Equal("other off", _events[^1]);
    }
}
