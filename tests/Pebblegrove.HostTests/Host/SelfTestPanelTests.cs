/*
 * Loads the self-test scene into a runtime of its own, steps it by hand on a 1080 by 1920 screen,
 * then compares the values and screen boxes of two texts on its title panel.
 */
using Pebblegrove.SelfTest;
using Pebblegrove.Engine.UI;
using EngineRuntime = Pebblegrove.Engine.Core.Runtime;

namespace Pebblegrove.EndToEnd.Host;

/// <summary>The self-test's panel, stepped without a window.</summary>
// its runtime is the process's current one, as the window tests' layouts are: one at a time
[Collection(DisplayCollection.Name)]
public sealed class SelfTestPanelTests
{
    [Fact]
    public void The_alphabets_stay_when_the_frame_rate_shows_and_neither_text_overlaps_the_other()
    {
        var rt = new EngineRuntime(1);
        rt.Screen.Width = 1080;
        rt.Screen.Height = 1920;
        SelfTestScene.Register(rt, null);
        rt.LoadScene(SelfTestScene.Name);
        // 150 steps of 1/60 s make 2.5 s of game time, enough for the frame rate to be measured
        // and shown.
        for (int i = 0; i < 150; i++) rt.Step(1f / 60f);

        var panel = rt.FindNode("Canvas/Title Panel") ?? throw new InvalidOperationException("no title panel");
        var alphabets = panel.Find("Status")!.GetComponent<Text>()!;
        var rate = panel.Find("Frame Rate")!.GetComponent<Text>()!;
        Assert.Equal(SelfTestScene.Alphabets, alphabets.Value);
        Assert.Equal("60 frames a second", rate.Value);
        var a = RectTransform.Of(alphabets.Node)!.ScreenRect;
        var r = RectTransform.Of(rate.Node)!.ScreenRect;
        // The top of the rate may touch the bottom of the alphabets but not pass it.
        Assert.True(r.YMax <= a.YMin, $"the frame rate {r} runs into the alphabets {a}");
        rt.Quit();
    }
}
