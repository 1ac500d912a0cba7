/*
 * Checks the privacy consent panel and the language setting in a booted game, and the translation
 * files on disk. The consent tests play a run, answer or close the panel on the home screen and
 * look at the stored answer, also after a restart. The language tests set the system culture
 * before booting, since that is what a first start goes by, and then check that a saved choice
 * wins over it. Culture and current language are shared state, so Dispose puts both back after
 * each test.
 */
using System.Globalization;
using System.Text.Json;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.GameFlow;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.UI.UiBoot;

namespace Pebblegrove.Tests.UI;

public sealed class ConsentAndLanguageTests : IDisposable
{
    /// <summary>
    /// Captured when the instance is built, before a test changes the culture.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentUICulture;

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = _culture;
        // The default is set only if it is among the loaded languages, because some tests here
        // read files without booting a game.
        if (Loc.Languages.Contains(Loc.DefaultLanguage)) Loc.CurrentLanguage = Loc.DefaultLanguage;
    }

    private static RkUIGDPRPanel Consent => RkUIGDPRPanel.instance!;

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, -1)]
    public void After_a_first_run_the_consent_panel_asks_once_and_stores_the_answer(bool accept, int stored)
    {
        // Keeps the machine's own locale out of the test.
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        using var h = Boot(testPanels: 0);
        Assert.False(Consent.isShown); // nothing played yet in this launch

        var answers = new List<bool>();
        void Record(bool a) => answers.Add(a);
        // The event is static and would keep calling this handler in later tests, so the finally
        // block removes it even when an assertion fails.
        RkUIGDPRPanel.ConsentAnswered += Record;
        try
        {
            Cycle.PlayRun(h, 20);
            Assert.True(Consent.isShown);
            Assert.True(Ui.ContainsShownScenePanel(Consent));
            h.Advance(0.35f);
            Assert.Equal(1f, Consent.canvasGroup!.Alpha);

            h.Tap(Consent.Node.FindDeep(accept ? "Accept Btn" : "Deny Btn")!);
            Assert.Equal([accept], answers);
            // The panel counts as hidden straight after the tap, while its node stays active until
            // the fade is over, about a third of a second later.
            Assert.False(Consent.isShown);
            Assert.False(Ui.ContainsShownScenePanel(Consent));
            Assert.Equal(accept, Cycle.Data.IsGDPRAccepted());
            // A refusal is an answer too: accepted is false but asked is true, and that is what
            // keeps the panel away after the next run.
            Assert.True(Cycle.Data.IsGDPRAsked());
            h.Advance(0.35f);
            Assert.False(Consent.Node.ActiveSelf);

            Cycle.PlayRun(h, 20); // answered: not asked again
            Assert.False(Consent.isShown);
        }
        finally
        {
            RkUIGDPRPanel.ConsentAnswered -= Record;
        }

        using var again = h.Restart();
        // Reads the save file itself: 1 for accepted, -1 for denied. The 0 given for a missing key
        // matches neither, so an answer that wasn't saved fails.
        Assert.Equal(stored, ReadSavedInt(again, RkDataManager.KeyGDPR));
    }

    [Fact]
    public void An_unanswered_consent_panel_comes_back_at_every_home_after_a_run()
    {
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        using var h = Boot(testPanels: 0);
        Cycle.PlayRun(h, 0);
        Assert.True(Consent.isShown);
        // Hiding the panel stores nothing, so the question is still open after the next run.
        Consent.Hide(true); // closed without an answer
        h.Advance(0.35f);
        Cycle.PlayRun(h, 0);
        Assert.True(Consent.isShown);
        Assert.False(Cycle.Data.IsGDPRAsked());
    }

    [Fact]
    public void The_first_start_follows_the_system_locale_and_a_chosen_language_is_remembered()
    {
        CultureInfo.CurrentUICulture = new CultureInfo("de-DE");
        using var h = Boot(testPanels: 0);
        Assert.Equal("German", Loc.CurrentLanguage);
        var title = Consent.Node.FindDeep("Title")!.GetComponent<Text>()!;

        Loc.CurrentLanguage = "French";
        // The language changed while the panel was hidden, so its title has to be right when it is
        // shown.
        Consent.Show();
        Assert.Equal("Ta vie privée", title.Value);
        Loc.CurrentLanguage = "Russian"; // a shown text follows at once
        Assert.Equal("Твоя приватность", title.Value);
        Assert.Equal("Russian", Cycle.Data.preferenceStore.GetString(RkUILanguageSetting.PrefKeyLanguage));

        // A third locale before the restart: neither Spanish nor the German of the first start
        // could explain Russian, so only the saved choice can.
        CultureInfo.CurrentUICulture = new CultureInfo("es-ES");
        using var again = h.Restart();
        Assert.Equal("Russian", Loc.CurrentLanguage);
        Assert.Equal("ЗАКРЫТЬ", Loc.Get("Common/Close"));
    }

    [Fact]
    public void Every_language_has_every_term_of_english_and_names_itself()
    {
        var folder = Path.Combine(RepoPaths.Assets, "Localization");
        var english = Read(Path.Combine(folder, "English.json"));
        // a screen's own file ("French.Shop.json") holds the terms of English's file of the same screen
        static string Feature(string file) => Path.GetFileNameWithoutExtension(file) is var n && n.IndexOf('.') is var dot and >= 0 ? n[dot..] : "";
        // Feature gives an empty string for "French.json" and ".Shop" for "French.Shop.json", so
        // this keeps the main file of each language.
        var files = Directory.GetFiles(folder, "*.json").Where(f => Feature(f).Length == 0).ToArray();
        Assert.True(files.Length >= 6, "English and at least five more languages");
        foreach (var part in Directory.GetFiles(folder, "*.json").Where(f => Feature(f).Length > 0))
        {
            var englishPart = Read(Path.Combine(folder, "English" + Feature(part) + ".json"));
            // The comparison goes one way: a term missing from the translation fails, an extra one
            // doesn't.
            var missingPart = englishPart.Keys.Except(Read(part).Keys).ToList();
            Assert.True(missingPart.Count == 0, $"{Path.GetFileName(part)} lacks: {string.Join(", ", missingPart)}");
        }
        foreach (var file in files)
        {
            var terms = Read(file);
            var missing = english.Keys.Except(terms.Keys).ToList();
            Assert.True(missing.Count == 0, $"{Path.GetFileName(file)} lacks: {string.Join(", ", missing)}");
            // An empty text would pass the key check above and show as a blank label.
            Assert.All(terms, kv => Assert.False(string.IsNullOrWhiteSpace(kv.Value), $"{Path.GetFileName(file)}: {kv.Key} is empty"));
            Assert.False(string.IsNullOrEmpty(terms[Loc.NativeNameKey]));
        }
        // the terms the screens read by name
        foreach (var term in new[] { "Item/Add", "Max", "Daily_Reward_Noti_Title", "Daily_Reward_Noti_Body",
                     "Daily Challenge ScoreDailyTotal", "Daily Challenge ScoreDailyBest", "Daily Challenge CoinPlayTotal",
                     "Daily Challenge ContinueDailyTotal", "CrossPromo/Fennix Title", "CrossPromo/Gravlo Desc", "CrossPromo/Hoptik Title" })
            Assert.Contains(term, english.Keys);
    }

    [Fact]
    public void Every_term_the_interface_shows_exists()
    {
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        using var h = Boot(testPanels: 0);
        var terms = h.Runtime.Scenes.SelectMany(s => s.Roots)
            .SelectMany(r => r.GetComponentsInChildren<LocalizedText>(true))
            .Select(t => t.Term).ToList();
        // Assert.All passes on an empty list, so this guards against a search that finds nothing.
        Assert.NotEmpty(terms);
        Assert.All(terms, t => Assert.True(Loc.Has(t), $"missing term {t}"));
    }

    private static Dictionary<string, string> Read(string file) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;

    /// <summary>
    /// Opens the file anew from the game's data folder, so the value comes from disk and not from
    /// the running game's memory.
    /// </summary>
    private static int ReadSavedInt(GameHarness h, string key) =>
        global::Pebblegrove.Engine.Storage.SaveFile.InFolder(h.DataDir).GetInt(key, 0);
}
