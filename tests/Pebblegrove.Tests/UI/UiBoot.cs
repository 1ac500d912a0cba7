/*
 * Starts the game with extra counting panels built into its main scene, so that panel handling can
 * be tested among the real screens. A test calls Boot first, then fetches the panels with Panels
 * or EmptyStackWithPanels, and reads their counters after tapping or stepping the harness.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Scenes;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;

namespace Pebblegrove.Tests.UI;

/// <summary>A plain scene panel with one button that counts what happens to it.</summary>
internal sealed class TestPanel : RkUIScenePanel
{
    public int Shows, FinishShows, Hides, FinishHides, Clicks;

    public Node? ButtonNode { get; set; }

    public override void Show()
    {
        base.Show();
        Shows++;
    }

    /// <summary>
    /// Unlike Show and Hide, the two finish callbacks only count and do not call the base.
    /// </summary>
    public override void OnFinishShow() => FinishShows++;

    public override void Hide(bool removeShownScenePanelStack)
    {
        base.Hide(removeShownScenePanelStack);
        Hides++;
    }

    public override void OnFinishHide() => FinishHides++;

    /// <summary>
    /// Gives -1 when there is no canvas group, so that case cannot pass for a fully faded panel at
    /// 0.
    /// </summary>
    public float Alpha => canvasGroup?.Alpha ?? -1f;
}

/// <summary>Boots the real game to Home with a few extra plain panels under the interface's "Panels".</summary>
internal static class UiBoot
{
    public const float Frame = GameHarness.FrameTime;

    public static RkUIContainer Ui => RkUIContainer.instance ?? throw new InvalidOperationException("no interface container");

    public static GameHarness Boot(string device = "phone", int testPanels = 3, string? dataDir = null)
    {
        var h = GameHarness.Boot(new HarnessOptions { BootToHome = false, Device = device, DataDir = dataDir });
        // BootToHome is off so that this builder is registered before the game is stepped to Home.
        // It builds the normal main scene first, because the test panels need its "Panels" node as
        // parent.
        h.Runtime.RegisterScene(RkUISplashPanel.MainSceneName, scene =>
        {
            MainScene.Build(scene);
            var parent = scene.Find(UiSceneBuilder.RootName + "/Panels")!;
            for (int i = 0; i < testPanels; i++)
            {
                var node = UiSceneBuilder.AddPanelTo<TestPanel>(parent, "Test Panel " + i);
                var panel = node.GetComponent<TestPanel>()!;
                var btn = UiSceneBuilder.AddButton(node, "Btn", new Vector2(0.5f, 0.5f), new Vector2(0f, -300f), new Vector2(500f, 200f),
                    RkUIStyle.Orange, null, Color.White, null, () => panel.Clicks++);
                panel.ButtonNode = btn;
            }
        });
        // Until the manager exists the comparison is false, so stepping simply goes on.
        h.StepUntil(() => RkGameManager.instance?.currGameState == RkGameState.Home, 20f);
        return h;
    }

    /// <summary>
    /// Ordinal name order matches creation order only up to ten panels, since "Test Panel 10" sorts
    /// before "Test Panel 2".
    /// </summary>
    public static List<TestPanel> Panels(GameHarness h) =>
        h.FindAll<TestPanel>().OrderBy(p => p.Name, StringComparer.Ordinal).ToList();

    /// <summary>Starts the case from an empty stack (whatever the real screens showed at Home).</summary>
    public static List<TestPanel> EmptyStackWithPanels(GameHarness h)
    {
        var panels = Panels(h);
        // Loops over a copy, so hiding a panel may take it off the stack during the loop.
        foreach (var p in Ui.llShownScenePanel.ToArray()) p.Hide(true);
        h.Advance(0.4f);
        return panels;
    }

    public static void Tap(GameHarness h, Node node) => h.Tap(node);
}
