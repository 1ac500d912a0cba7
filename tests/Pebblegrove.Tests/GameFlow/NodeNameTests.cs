using System.Reflection;
using System.Text.RegularExpressions;
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Tests.Harness;

namespace Pebblegrove.Tests.GameFlow;

/// <summary>The object names the layouts give and the classes look up come from one place and are all built.</summary>
public sealed partial class NodeNameTests
{
    private static readonly Dictionary<string, string> Names = typeof(RkNodeNames)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral)
        .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);

    // the layouts that share their names through RkNodeNames (the shop, sudden reward and result lures keep theirs beside their own layout)
    private static readonly string[] Layouts =
    [
        "UiSceneBuilder.cs", "HomeScreenBuilder.cs", "ItemScreenBuilder.cs", "ItemRewardScreenBuilder.cs", "ResultScreenBuilder.cs", "NaviBarBuilder.cs",
        "ConsentPanelBuilder.cs", "DialogPanelBuilder.cs", "PlayScreenBuilder.cs", "SplashScene.cs", "WorldSceneBuilder.cs", "CameraHudCoinsBuilder.cs",
        "DailyChallengeScreenBuilder.cs", "DailyRewardScreenBuilder.cs", "SettingsScreenBuilder.cs",
    ];

    private static string Game => Path.Combine(RepoPaths.Root, "src", "Pebblegrove.Game");

    private static IEnumerable<(string File, int Line, string Text)> CodeLines(string path) =>
        File.ReadLines(path).Select((t, i) => (Path.GetFileName(path), i + 1, t))
            .Where(l => !l.Item3.TrimStart().StartsWith("//", StringComparison.Ordinal));

    private static IEnumerable<string> LayoutFiles => Layouts.Select(f => Path.Combine(Game, "Scenes", f));

    /// <summary>The source files of the classes those layouts put on their objects.</summary>
    private static IEnumerable<string> BuiltClassFiles()
    {
        var types = LayoutFiles.SelectMany(f => BuiltType().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value)).ToHashSet();
        return Directory.EnumerateFiles(Game, "Rk*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "Scenes" + Path.DirectorySeparatorChar) && types.Contains(Path.GetFileNameWithoutExtension(f)));
    }

    // what a layout adds, also through a helper of its own (AddSwitch<RkUISettingSystemBGMBtn>, where T : RkUISettingSystemSwitchBtn)
    [GeneratedRegex("\\w+<(Rk\\w+)>\\(|where \\w+ : (Rk\\w+)")]
    private static partial Regex BuiltType();

    [GeneratedRegex("\\bFind(Deep)?\\(\"")]
    private static partial Regex LiteralFind();

    [GeneratedRegex("\"([^\"/]+)\"")]
    private static partial Regex Literal();

    [Fact]
    public void No_class_of_these_layouts_looks_up_a_child_by_a_written_out_name()
    {
        var files = BuiltClassFiles().ToList();
        Assert.True(files.Count > 40, $"only {files.Count} classes found");
        var faults = files.SelectMany(CodeLines)
            .Where(l => LiteralFind().IsMatch(l.Text))
            .Select(l => $"{l.File}:{l.Line}: {l.Text.Trim()}").ToList();
        Assert.True(faults.Count == 0, "names written out:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void The_layouts_write_no_shared_name_out_again()
    {
        var shared = Names.Values.ToHashSet();
        var faults = LayoutFiles.SelectMany(CodeLines)
            .SelectMany(l => Literal().Matches(l.Text).Select(m => (l, m.Groups[1].Value)))
            .Where(x => shared.Contains(x.Value) && !x.l.Text.Contains("public const string", StringComparison.Ordinal))
            .Select(x => $"{x.l.File}:{x.l.Line}: \"{x.Value}\"").ToList();
        Assert.True(faults.Count == 0, "shared names written out in the layouts:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Every_shared_name_is_built()
    {
        using var h = GameHarness.Boot();
        var built = new HashSet<string>();
        void Walk(Node n)
        {
            built.Add(n.Name);
            foreach (var c in n.Children) Walk(c);
        }
        foreach (var scene in h.Runtime.Scenes)
            foreach (var root in scene.Roots) Walk(root);
        // the splash's logo is gone with its scene once the game is up; a name ending in a space numbers its children from 0
        var missing = Names.Where(kv => !built.Contains(kv.Value.EndsWith(' ') ? kv.Value + "0" : kv.Value) && kv.Value != RkNodeNames.Logo)
            .Select(kv => kv.Key).ToList();
        Assert.True(missing.Count == 0, "never built: " + string.Join(", ", missing));
    }
}
