/*
 * Checks text effects, the screen block and the focus effect one component at a time, with each
 * test building its nodes in its own UiSandbox. Animations move only when the sandbox is advanced,
 * in frames of 1/60 s, so a check right after a call sees the state before any frame has run.
 * Checks during an animation use a range, and those at its end come after a little more time than
 * it needs.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Tests.UI;

public sealed class TextEffectAndBlockTests
{
    /// <summary>
    /// The colour is set before RkUIText is added, so the designed alpha is already on the text
    /// when the effect component arrives.
    /// </summary>
    private static (Text, RkUIText) MakeText(UiSandbox s, Color color)
    {
        var node = s.Add("Label");
        var text = node.AddComponent<Text>();
        text.Color = color;
        return (text, node.AddComponent<RkUIText>());
    }

    /// <summary>
    /// Grouping starts at exactly 1000: 999 stays plain and 1000 gains a comma. The test is on the
    /// signed value, not its size, so -5000 is below the limit and keeps no separator.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1,000")]
    [InlineData(-5000L, "-5000")]
    [InlineData(12345678L, "12,345,678")]
    public void SetValue_writes_numbers_with_separators_from_1000(long value, string shown)
    {
        using var s = new UiSandbox();
        // grouped as the game's language does: English here, whatever an earlier test chose
        Pebblegrove.Engine.Localization.Loc.CurrentLanguage = Pebblegrove.Engine.Localization.Loc.DefaultLanguage;
        var (text, ui) = MakeText(s, Color.White);
        ui.SetValue(value);
        Assert.Equal(shown, text.Value);
    }

    /// <summary>
    /// The designed alpha here is 0.6, so a full fade-in must end at 0.6 and not at 1. The
    /// unanimated calls take effect at once, while the animated ones leave the alpha where it was
    /// until a frame runs.
    /// </summary>
    [Fact]
    public void Fades_respect_the_designed_alpha()
    {
        using var s = new UiSandbox();
        var (text, ui) = MakeText(s, new Color(0.2f, 0.4f, 0.6f, 0.6f));
        ui.Hide(false);
        Assert.Equal(0f, text.Color.A);
        ui.Show(true);
        Assert.Equal(0f, text.Color.A);
        // Nine frames in, the alpha should be near 0.3, half of the designed 0.6. The next 0.2 s
        // brings the total to 0.35 s, by which time the fade must be over.
        s.Advance(0.15f);
        Assert.InRange(text.Color.A, 0.2f, 0.4f);
        s.Advance(0.2f);
        Assert.Equal(0.6f, text.Color.A, 4);
        // Green keeps its 0.4, which shows that the fade changes alpha alone.
        Assert.Equal(0.4f, text.Color.G, 4);

        ui.Hide(true);
        Assert.Equal(0.6f, text.Color.A, 4);
        s.Advance(0.35f);
        Assert.Equal(0f, text.Color.A, 4);
        ui.Show(false);
        Assert.Equal(0.6f, text.Color.A, 4);
    }

    /// <summary>
    /// The linear blend is half done after 0.5 s, so red is about 0.5 when Show(true) interrupts
    /// it. The following 1.5 s runs well past the blend's planned end at 1 s, where green would
    /// have been set had the blend survived.
    /// </summary>
    [Fact]
    public void A_fade_cancels_a_colour_blend_and_its_completion_colour_never_comes()
    {
        using var s = new UiSandbox();
        var (text, ui) = MakeText(s, Color.White);
        ui.AniColor(Color.Black, Color.Red, Color.Green, 1f, Ease.Linear);
        Assert.Equal(Color.Black, text.Color);
        s.Advance(0.5f);
        Assert.InRange(text.Color.R, 0.4f, 0.6f);
        ui.Show(true);
        s.Advance(1.5f);
        Assert.NotEqual(Color.Green, text.Color);
        Assert.Equal(1f, text.Color.A, 4);
    }

    /// <summary>
    /// The third colour is not blended towards: the text goes from black to red over 0.5 s and then
    /// takes green in one step. StoredColor stays at red, the blend's own end value.
    /// </summary>
    [Fact]
    public void Colour_blend_ends_on_the_completion_colour_and_keeps_the_last_blend_stored()
    {
        using var s = new UiSandbox();
        var (text, ui) = MakeText(s, Color.White);
        ui.AniColor(Color.Black, Color.Red, Color.Green, 0.5f, Ease.Linear);
        s.Advance(0.6f);
        Assert.Equal(Color.Green, text.Color);
        Assert.Equal(Color.Red, ui.StoredColor);
    }

    /// <summary>
    /// The first scale animation would end at 0.5 s and the second, started at 0.2 s, ends at 0.7
    /// s. The checks at 0.8 s are past both, and past the colour blend that ran beside them.
    /// </summary>
    [Fact]
    public void A_new_scale_animation_replaces_the_running_one_without_touching_the_colour()
    {
        using var s = new UiSandbox();
        var (text, ui) = MakeText(s, Color.White);
        ui.AniColor(Color.Black, Color.Red, Color.Blue, 0.5f, Ease.Linear);
        ui.AniScale(Vector3.One, new Vector3(2f), new Vector3(5f), 0.5f, Ease.Linear);
        s.Advance(0.2f);
        ui.AniScale(new Vector3(1.5f), new Vector3(1f), new Vector3(1.25f), 0.5f, Ease.Linear);
        // The new start value is applied by the call itself, before any frame.
        Assert.Equal(new Vector3(1.5f), ui.Transform.LocalScale);
        s.Advance(0.6f);
        Assert.Equal(new Vector3(1.25f), ui.Transform.LocalScale); // never the first one's 5
        Assert.Equal(Color.Blue, text.Color); // the colour blend ran to its end

        ui.CancelAniAll(); // nothing running: nothing happens
        Assert.Equal(Color.Blue, text.Color);
    }

    [Fact]
    public void Cancelling_before_any_animation_does_nothing()
    {
        using var s = new UiSandbox();
        var (text, ui) = MakeText(s, Color.Yellow);
        ui.CancelAniColor();
        ui.CancelAniScale();
        ui.CancelAniAll();
        // Six frames are run so that anything the cancels had wrongly started would show in the
        // colour or scale.
        s.Advance(0.1f);
        Assert.Equal(Color.Yellow, text.Color);
        Assert.Equal(Vector3.One, ui.Transform.LocalScale);
    }

    /// <summary>
    /// The lowering is due 3 s after the first Show. ShowTransparent at 1 s changes the colour but
    /// neither cancels nor extends it: the block is still up at 2.9 s and down at 3.1 s.
    /// </summary>
    [Fact]
    public void A_timed_block_comes_down_on_game_time_even_when_raised_again_meanwhile()
    {
        using var s = new UiSandbox();
        var node = s.Add("Screen Block");
        node.AddComponent<Image>();
        var block = node.AddComponent<RkUIScreenBlockBtn>();
        block.Create();
        Assert.False(node.ActiveSelf);

        block.Show(new Color(0f, 0f, 0f, 0.5f), 3f);
        s.Advance(1f);
        block.ShowTransparent();
        Assert.Equal(RkUIScreenBlockBtn.TransparentColor, block.image!.Color);
        s.Advance(1.9f);
        Assert.True(block.IsShown);
        s.Advance(0.2f);
        Assert.False(block.IsShown);

        // paused: the scheduled lowering waits
        block.Show(RkUIScreenBlockBtn.WaitingColor, 1f);
        s.Runtime.Time.TimeScale = 0f;
        // Two seconds of frames, twice the block's time, pass at time scale 0 without using any of
        // it up. After the scale returns to 1 the full second still has to run.
        s.Advance(2f);
        Assert.True(block.IsShown);
        s.Runtime.Time.TimeScale = 1f;
        s.Advance(1.05f);
        Assert.False(block.IsShown);
    }

    /// <summary>
    /// The arguments are a 1 s blend and a 0.5 s delay, so the block is still clear at 0.4 s, half
    /// black at 1 s and finished at 1.5 s. The callback must have come exactly once by 1.55 s, and
    /// the block stays up until something else lowers it.
    /// </summary>
    [Fact]
    public void Scene_change_blend_runs_after_its_delay_and_calls_back_leaving_the_block_up()
    {
        using var s = new UiSandbox();
        var node = s.Add("Screen Block");
        node.AddComponent<Image>();
        var block = node.AddComponent<RkUIScreenBlockBtn>();
        block.Create();
        int done = 0;
        block.ShowTransparent();
        block.ShowSceneChangeWithAni(Color.Clear, Color.Black, 1f, 0.5f, () => done++);
        s.Advance(0.4f);
        Assert.Equal(Color.Clear, block.image!.Color);
        s.Advance(0.6f);
        Assert.InRange(block.image.Color.A, 0.4f, 0.6f);
        s.Advance(0.55f);
        Assert.Equal(1, done);
        Assert.Equal(Color.Black, block.image.Color);
        Assert.True(block.IsShown);
    }

    [Fact]
    public void Focus_effect_turns_breathes_and_pulses_until_hidden()
    {
        using var s = new UiSandbox();
        var root = s.Add("Focus");
        var rot = new Node("Rotate", root);
        var rotImg = rot.AddComponent<Image>();
        rotImg.Color = new Color(1f, 0.9f, 0.3f, 1f);
        // The effect is handed no references to its children; they are in place under the names
        // "Rotate" and "Scale" before it is added.
        var glow = new Node("Scale", root);
        glow.AddComponent<Image>();
        var fx = root.AddComponent<RkUIFocusEffectBg>();
        fx.Hide();
        Assert.False(root.ActiveSelf);

        fx.Show();
        Assert.True(root.ActiveSelf);
        Assert.Equal(new Vector3(0.7f), glow.Transform.LocalScale);
        s.Advance(1.5f); // a quarter turn; the alpha is on its way back down; the glow grows
        Assert.Equal(90f, rot.Transform.LocalEulerAngles.Z, 0);
        Assert.InRange(rotImg.Color.A, 0.55f, 0.7f);
        Assert.Equal(0.9f, rotImg.Color.G, 4);
        // The glow grows from 0.7 to 1.3 in 2 s. At 1.5 s a quadratic ease-in-out has covered
        // 0.875 of that, giving 0.7 + 0.6 * 0.875 = 1.225.
        Assert.InRange(glow.Transform.LocalScale.X, 1.22f, 1.23f); // ease-in-out at 3/4 of the way
        s.Advance(0.5f); // 2 s: the glow is at its largest
        Assert.Equal(1.3f, glow.Transform.LocalScale.X, 2);
        // A quarter turn in 1.5 s makes a full turn 6 s, and this step reaches 6.5 s.
        s.Advance(4.5f); // past one full turn: it keeps turning
        Assert.True(Tween.HasTweens(rot));

        // Hiding has to end the tweens on both children as well as deactivate the root.
        fx.Hide();
        Assert.False(Tween.HasTweens(rot));
        Assert.False(Tween.HasTweens(glow));
        Assert.False(root.ActiveSelf);
    }
}
