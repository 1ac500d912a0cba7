/*
 * Checks the overlays' texts against the shipped language files, the window font and a language
 * change. Texts gathers the labels of the three layouts for a device; one test looks their terms
 * up in the raw language files, another measures each translated text with Fault. The last test
 * opens a share sheet and a services screen and switches the language under them. The current
 * language is shared by the whole process, so tests that change it remember it first and restore
 * it in a finally.
 */
using System.Globalization;
using System.Text.Json;
using Pebblegrove.Cli;
using Pebblegrove.Hosting;
using Pebblegrove.Overlays;
using Pebblegrove.Platform;
using Pebblegrove.Rendering;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.UI;
using Pebblegrove.Scores;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.EndToEnd.Host;

/// <summary>
/// The host's own overlays (share sheet and its toasts, the services' screens, the full-screen ad and its
/// close question): every text is a term of each language we ship, and fits its box with the window font's
/// real advances on every device. No window: the overlays list their texts and boxes.
/// </summary>
// beside the window tests, whose layouts read the same current language and runtime
[Collection(DisplayCollection.Name)]
public sealed class OverlayTextTests
{
    /// <summary>
    /// Each name serves both as the start of the language's file names and as the argument of
    /// Loc.SetLanguage, so it must match both exactly.
    /// </summary>
    private static readonly string[] Shipped = ["English", "French", "German", "Spanish", "Italian", "Portuguese", "Russian"];

    /// <summary>A line may shrink to fit its box, but no further than this: smaller reads as a mistake.</summary>
    private const float SmallestScale = 0.8f;

    /// <summary>
    /// Loaded once for the class. If the assertion in LoadFont fails, it does so in the static
    /// initializer, so the tests report it wrapped in a TypeInitializationException.
    /// </summary>
    private static readonly TrueTypeTextMeasurer Font = LoadFont();

    private static TrueTypeTextMeasurer LoadFont()
    {
        Assert.True(File.Exists(FontCharacters.DefaultFontPath), "fonts-dejavu-core is not installed");
        return TrueTypeTextMeasurer.Load(FontCharacters.DefaultFontPath);
    }

    private static string Folder => Path.Combine(EngineResources.Root, "Localization");

    private static List<(string Overlay, OverlayLabel Label)> Texts(DeviceProfile device)
    {
        var all = new List<(string, OverlayLabel)>();
        var list = new List<OverlayLabel>();
        ShareSheetLayout.Texts(device.Width, device.Height, list);
        // Select is lazy, but AddRange runs it to the end here, so the labels are already copied
        // when the list is cleared for the next layout.
        all.AddRange(list.Select(l => ("share sheet", l)));
        list.Clear();
        // This layout is given the font as well, so the boxes it lists are worked out with the
        // same advances that Fault measures with.
        ServiceScreenLayout.Texts(device.Width, device.Height, Font, list);
        all.AddRange(list.Select(l => ("services", l)));
        list.Clear();
        HouseAdLayout.Texts(device.Width, device.Height, list);
        all.AddRange(list.Select(l => ("ad", l)));
        return all;
    }

    [Fact]
    public void Every_term_of_the_overlays_is_written_in_every_language_we_ship()
    {
        var terms = DeviceProfile.All.SelectMany(Texts).Select(t => t.Label.Term).Distinct().ToList();
        // These two known terms show that the layouts really listed something; with an empty list
        // the loop below would pass without checking anything.
        Assert.Contains(DesktopShareSheet.TermOf(DesktopShareSheet.ActionSaveAnimation), terms);
        Assert.Contains("Ads/Close Confirm", terms);
        var missing = new List<string>();
        foreach (var language in Shipped)
        {
            var table = Table(language);
            // Missing and blank terms are gathered across the languages, so one run names them all
            // instead of stopping at the first.
            foreach (var term in terms)
                if (!table.TryGetValue(term, out var text) || string.IsNullOrWhiteSpace(text)) missing.Add($"{language}: {term}");
        }
        Assert.True(missing.Count == 0, "missing terms:\n" + string.Join("\n", missing));
    }

    /// <summary>A language's own terms, its main file and its feature files, without the English fallback.</summary>
    private static Dictionary<string, string> Table(string language)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        // The pattern alone is too loose a test, so the name without its extension must be the
        // language itself or continue it after a dot: "French.json" gives "French", and a name
        // like "French.Extra.json" gives "French.Extra".
        var files = Directory.GetFiles(Folder, language + ".*json").Where(f =>
            Path.GetFileNameWithoutExtension(f) is var n && (n == language || n.StartsWith(language + ".", StringComparison.Ordinal)));
        foreach (var file in files)
            foreach (var (term, text) in JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!)
                table[term] = text;
        // Without this a wrong folder would show up as a long list of missing terms instead of its
        // real cause.
        Assert.True(table.Count > 0, $"no terms for {language} in {Folder}");
        return table;
    }

    [Fact]
    public void Every_text_of_the_overlays_fits_its_box_on_phone_tall_and_tablet()
    {
        Loc.Load(Folder);
        string before = Loc.CurrentLanguage;
        var faults = new List<string>();
        try
        {
            foreach (var device in DeviceProfile.All)
            {
                // The labels hold terms, not translated words, so one list per device serves all
                // the languages.
                var texts = Texts(device);
                foreach (var language in Shipped)
                {
                    Assert.True(Loc.SetLanguage(language));
                    foreach (var (overlay, label) in texts)
                    {
                        var fault = Fault(label, Loc.Get(label.Term));
                        if (fault != null) faults.Add($"{device.Name} {language} {overlay} {label.Term} \"{Loc.Get(label.Term)}\": {fault}");
                    }
                }
            }
        }
        finally
        {
            Loc.SetLanguage(before);
        }
        Assert.True(faults.Count == 0, $"{faults.Count} texts do not fit:\n" + string.Join("\n", faults));
    }

    /// <summary>What is wrong with the text in its box as the overlays draw it, or null.</summary>
    private static string? Fault(OverlayLabel label, string text)
    {
        var inv = CultureInfo.InvariantCulture;
        var box = label.Box;
        // Checked first, since fitting a text to a width of zero or less would say nothing useful.
        if (box.Width <= 0 || box.Height <= 0) return "no room at all";
        if (label.MaxLines <= 1)
        {
            // Fit gives the size at which the line goes into the width. A label of size 40 may
            // come back as 32 (40 × 0.8), but not smaller.
            float size = OverlayText.Fit(Font, text, label.Size, box.Width);
            if (size < label.Size * SmallestScale) return string.Create(inv, $"shrinks to {size / label.Size:P0} to fit {box.Width:0} px");
            // A line is counted as 1.2 times its letter size, with one pixel to spare: size 40
            // needs 48, so a box 47 high still passes.
            if (size * 1.2f > box.Height + 1f) return string.Create(inv, $"{size * 1.2f:0} high in a box {box.Height:0} high");
            return null;
        }
        // a paragraph: the drawing takes smaller letters while it has too many lines
        var lines = new List<string>();
        // The call fills lines with the wrapped text and returns the size it settled on; the
        // checks below must use that size, not the label's own.
        float s = OverlayText.WrapToFit(Font, text, label.Size, box.Width, label.MaxLines, float.PositiveInfinity, 12f, lines);
        if (s < label.Size * SmallestScale) return string.Create(inv, $"shrinks to {s / label.Size:P0} to take {label.MaxLines} lines");
        // The number of lines says nothing about their width, so each one is measured again, with
        // a pixel of tolerance for rounding.
        foreach (var line in lines)
            if (Font.MeasureWidth(line, s, true) > box.Width + 1f) return string.Create(inv, $"\"{line}\" is wider than {box.Width:0} px");
        float height = OverlayText.Height(lines.Count, s);
        if (height > box.Height + 1f) return string.Create(inv, $"{lines.Count} lines {height:0} high in a box {box.Height:0} high");
        return null;
    }

    [Fact]
    public void The_open_share_sheet_and_services_screen_follow_a_language_change_at_once()
    {
        Loc.Load(Folder);
        string before = Loc.CurrentLanguage;
        var folder = Directory.CreateTempSubdirectory("pebblegrove-share-loc-").FullName;
        try
        {
            Assert.True(Loc.SetLanguage("German"));
            var runtime = new Runtime(1);
            // The opener's start delegate returns false, so opening the folder fails and the sheet
            // has to show its toast.
            var sheet = new DesktopShareSheet(null, FontAtlas.Begin(FontCharacters.DefaultFontPath), runtime, new DesktopLinkOpener(_ => false), folder);
            sheet.Share(new ShareRequest { Text = "I just scored 12 points!", Url = "https://example.org" }, _ => { });
            // the actions keep their names for the log; the player reads the language's words
            Assert.Equal([DesktopShareSheet.ActionCopyText, DesktopShareSheet.ActionOpenFolder, DesktopShareSheet.ActionCancel], sheet.Actions);
            Assert.Equal(["Text kopieren", "Ordner öffnen", "Abbrechen"], sheet.Labels);
            sheet.Run(DesktopShareSheet.ActionOpenFolder); // nothing opens folders here
            Assert.Equal("Der Ordner konnte nicht geöffnet werden", sheet.ToastText);

            var services = new ServiceOverlay(null, 1080, 1920);
            services.ShowAchievements(new AchievementScreenData([], null), () => { });
            Assert.Equal("Erfolge", services.Title);

            // Neither overlay is shown again after the switch, so the new words can appear only if
            // labels, toast and title are looked up from their terms rather than kept as text.
            Assert.True(Loc.SetLanguage("Russian"));
            Assert.Equal(["Копировать текст", "Открыть папку", "Отмена"], sheet.Labels);
            Assert.Equal("Не удалось открыть папку", sheet.ToastText);
            Assert.Equal(Loc.Get(ServiceOverlay.TermAchievements), services.Title);
            // The line above would also hold if both sides were still German; this one rules that
            // out.
            Assert.NotEqual("Erfolge", services.Title);
            sheet.OnBack();
            runtime.Quit();
        }
        finally
        {
            // Later tests in the process read the same current language, so it goes back even when
            // an assertion fails.
            Loc.SetLanguage(before);
            Directory.Delete(folder, true);
        }
    }
}

