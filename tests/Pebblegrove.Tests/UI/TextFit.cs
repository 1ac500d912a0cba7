using System.Globalization;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Tests.UI;

/// <summary>
/// Measures every text of a running game against its own rectangle with the window font's real advance
/// widths. Screens built by the game (every layout the interface builds) are covered as they are; a text
/// the game only fills while it runs gets one line in <see cref="RuntimeTexts"/> with its longest likely content.
/// </summary>
public static class TextFit
{
    /// <summary>How far a line may reach past its rectangle before it counts (rounding of the layout).</summary>
    public const float Slack = 1f;

    private static TrueTypeTextMeasurer? _measurer;

    /// <summary>DejaVu Sans Bold as the window bakes it.</summary>
    public static TrueTypeTextMeasurer Measurer
    {
        get
        {
            if (_measurer != null) return _measurer;
            Assert.True(File.Exists(FontCharacters.DefaultFontPath),
                $"{FontCharacters.DefaultFontPath} is missing: install the Debian package fonts-dejavu-core (./test.sh does).");
            return _measurer = TrueTypeTextMeasurer.Load(FontCharacters.DefaultFontPath);
        }
    }

    /// <summary>
    /// Texts the game fills while it runs: a node (a path from a scene root, or a name found anywhere) and what
    /// it may show at its longest. A value starting with "term:" is that term in the language being checked.
    /// </summary>
    public static readonly (string Node, string Value)[] RuntimeTexts =
    [
        ("Navi Container/Rank Container/Curr Rank", "999,999"),
        ("Navi Container/Coin Container/Curr Coin Count", "999,999"),
        ("Navi Container/Coin Container/Add Container/Count", "+1,000"),
        ("TD Canvas/Best Score", "999,999"),
        ("TD Canvas/Curr Score Container/Score", "99999"),
        ("Item Reward Panel/Content Container/Content/Item Desc", "term:Item/NoCrash Desc"),
        ("Item Reward Panel/Content Container/Content/Item Desc", "term:Item/Color Desc"),
        ("Item Reward Panel/Content Container/Content/Item Desc", "term:Item/Slow Desc"),
        ("Coin Free Container/Coin Amount", "+ 25"),
        ("Leaderboard Container/Title Bar/Date", "September 30 ~ October 7"),
        ("Leaderboard Container/Item 0/Rank", "999,999"),
        ("Leaderboard Container/Item 0/Name", "Pebble Champion"),
        ("Leaderboard Container/Item 0/Score", "9,999,999 points"),
        ("Settings Panel/Content/Name Row/Name Field/Value", "Maximilian Großmülle"),
        ("Settings Panel/Content/Name Row/Name Field/Value", "ЩЩЩЩЩЩЩЩЩЩЩЩЩЩЩЩЩЩЩЩ"),
        ("Settings Panel/Content/Language Row/Language Btn/Value", "Português"),
        ("Daily Challenge Panel/Content Container/Challenge Item 0/Desc", "term:Daily Challenge ScoreDailyTotal"),
        ("Daily Challenge Panel/Content Container/Challenge Item 0/Desc", "term:Daily Challenge ScoreDailyBest"),
        ("Daily Challenge Panel/Content Container/Challenge Item 0/Desc", "term:Daily Challenge CoinPlayTotal"),
        ("Daily Challenge Panel/Content Container/Challenge Item 0/Desc", "term:Daily Challenge ContinueDailyTotal"),
        ("Daily Challenge Panel/Content Container/Challenge Item 0/Progress/Ongoing Value", "99999 / "),
        ("Daily Challenge Panel/Content Container/Challenge Item 0/Progress/Target Value", "99999"),
        ("Daily Challenge Panel/Next Challenge/Time Bg/Time Text", "00:00:00"),
    ];

    /// <summary>Every text of every loaded scene that does not fit, shown or not, one line each.</summary>
    public static List<string> Check(Runtime runtime, string what)
    {
        var faults = new List<string>();
        foreach (var text in AllTexts(runtime))
        {
            // a hidden text catches up with the language when it is shown: measure what it will show
            string old = text.Value;
            var term = text.Node.GetComponent<LocalizedText>()?.Term;
            if (!string.IsNullOrEmpty(term)) text.Value = Loc.Get(term);
            if (text.Value.Length > 0)
            {
                var fault = Fault(text);
                if (fault != null) faults.Add($"{what}: {text.Node.Path} \"{text.Value}\": {fault}");
            }
            text.Value = old;
        }
        return faults;
    }

    public static IEnumerable<Text> AllTexts(Runtime runtime)
    {
        var list = new List<Text>();
        foreach (var scene in runtime.Scenes)
            foreach (var root in scene.Roots)
                root.CollectComponents(list, includeInactive: true);
        return list;
    }

    /// <summary>Fills each runtime text with its longest content and checks it, then puts the old value back.</summary>
    public static List<string> CheckRuntimeTexts(Runtime runtime, string what)
    {
        var faults = new List<string>();
        foreach (var (path, value) in RuntimeTexts)
        {
            var text = Find(runtime, path);
            if (text == null)
            {
                faults.Add($"{what}: no text at {path}");
                continue;
            }
            string old = text.Value;
            text.Value = value.StartsWith("term:", StringComparison.Ordinal) ? Loc.Get(value[5..]) : value;
            var fault = Fault(text);
            if (fault != null) faults.Add($"{what}: {path} \"{text.Value}\": {fault}");
            text.Value = old;
        }
        return faults;
    }

    private static string? Fault(Text text)
    {
        var rect = text.RectTransform.Rect;
        var inv = CultureInfo.InvariantCulture;
        if (text.Wrap)
        {
            if (text.PreferredHeight > rect.Height + Slack)
                return string.Create(inv, $"{text.Lines.Count} lines {text.PreferredHeight:0} high in a box {rect.Height:0} high");
            foreach (var line in text.Lines)
                if (line.Width > rect.Width + Slack) return string.Create(inv, $"a word {line.Width:0} wide in a box {rect.Width:0} wide");
            return null;
        }
        if (text.DrawnFontSize > rect.Height + Slack) return string.Create(inv, $"{text.DrawnFontSize:0} high in a box {rect.Height:0} high");
        foreach (var line in text.Lines)
            if (line.Width > rect.Width + Slack) return string.Create(inv, $"{line.Width:0} wide in a box {rect.Width:0} wide");
        return null;
    }

    private static Text? Find(Runtime runtime, string path)
    {
        foreach (var scene in runtime.Scenes)
        {
            foreach (var root in scene.Roots)
            {
                var node = root.Find(path) ?? (path.StartsWith(root.Name + "/", StringComparison.Ordinal) ? root.Find(path[(root.Name.Length + 1)..]) : null);
                node ??= FindUnder(root, path);
                var text = node?.GetComponent<Text>();
                if (text != null) return text;
            }
        }
        return null;
    }

    private static Node? FindUnder(Node root, string path)
    {
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var start = root.Name == first ? root : root.FindDeep(first);
        if (start == null) return null;
        return slash < 0 ? start : start.Find(path[(slash + 1)..]);
    }
}
