/*
 * Plays a run to its result screen with the desktop's culture and the game's language set against
 * each other, and compares the score, the leaderboard row, the week and the share text with
 * literal expectations. The language is then switched while the result is still open, and the same
 * texts must change with it. A second test needs no game at all: it reads the French term files
 * from disk and checks their punctuation. Culture and language outlive a single test, so both are
 * put back after each one.
 */
using System.Globalization;
using System.Text.Json;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.Services;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.UI;

/// <summary>What the player reads follows the game's language, not the desktop's culture: words, digit groups and dates.</summary>
public sealed class LanguageTextsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this holds the culture from before the
    /// case changed it.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        // The assignment is skipped when the list of languages does not hold the default one.
        if (Loc.Languages.Contains(Loc.DefaultLanguage)) Loc.CurrentLanguage = Loc.DefaultLanguage;
    }

    private static Text TextAt(GameHarness h, string path) => h.FindNode(path).GetComponent<Text>()!;

    [Theory]
    // the desktop's culture is another one each time: the game's language decides
    [InlineData("French", "en-US", "12\u202F345", "12\u202F345 points", "20 décembre ~ 27 décembre", "Je viens de marquer 12\u202F345 points\u00A0! #Pebblegrove @PebblegroveGame")]
    [InlineData("German", "fr-FR", "12.345", "12.345 Punkte", "20. Dezember ~ 27. Dezember", "Ich habe gerade 12.345 Punkte erzielt! #Pebblegrove @PebblegroveGame")]
    [InlineData("Russian", "de-DE", "12\u00A0345", "12\u00A0345 очк.", "20 декабря ~ 27 декабря", "Мой счёт: 12\u00A0345 очк.! #Pebblegrove @PebblegroveGame")]
    [InlineData("English", "ru-RU", "12,345", "12,345 points", "December 20 ~ December 27", "I just scored 12,345 points! #Pebblegrove @PebblegroveGame")]
    public void The_result_writes_its_numbers_and_the_week_in_the_games_language(string language, string system, string score, string row, string week, string share)
    {
        // Set before the boot, so the game starts under the foreign culture and the later
        // SetLanguage has to win over it.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(system);
        using var h = GameHarness.Boot();
        Assert.True(Loc.SetLanguage(language));
        var weekly = Data.lLeaderboardGlobalTopUserDataWeekly;
        // Exactly one known user is on the board: row 0 then has a score to compare, and row 1
        // falls back to its placeholder.
        weekly.Clear();
        weekly.Add(new RkLeaderboardUserData("a", "Mira", 1, 12345));
        HomeToPlay(h);
        Data.AddCurrentScore(12345);
        Gm.StartPlayDeadBeginState();
        WaitFor(h, RkGameState.PlayEnd);
        // Set between the end of play and the result, because the leaderboard is the lure whose
        // rows and date are read below.
        Gm.lureType = RkResultLureType.Leaderboard;
        WaitFor(h, RkGameState.Result);
        h.Advance(4f);

        Assert.Equal(score, TextAt(h, "UI Root/Panels/Result Panel/Content/Curr Score Container/Score").Value);
        var lure = h.FindNode("UI Root/Panels/Result Panel/Content/Lure Container").FindDeep("Leaderboard Container")!;
        Assert.Equal(row, lure.Find("Item 0/Score")!.GetComponent<Text>()!.Value);
        Assert.Equal(RkUIResultLeaderboardContainer.Points("???"), lure.Find("Item 1/Score")!.GetComponent<Text>()!.Value);
        // The placeholder name must be translated, so it may not read "Unknown" outside English;
        // for English the "x" makes the check pass.
        Assert.NotEqual("Unknown", language == "English" ? "x" : lure.Find("Item 1/Name")!.GetComponent<Text>()!.Value);
        // the clock of the harness stands on Tuesday 22 December 2026
        Assert.Equal(week, lure.Find("Title Bar/Date")!.GetComponent<Text>()!.Value);
        Assert.Equal(share, RkUIResultShareBtn.GetShareText(12345));
        // and the bar groups its numbers the same way
        Data.AddCoin(1234567 - Data.GetCurrCoin());
        // The coins added were the difference to 1234567, so the total is known whatever the run
        // earned. Without a change argument the bar writes the total at once instead of counting
        // up to it.
        RkUINaviCoinContainer.instance!.SetCoinCount(Data.GetCurrCoin());
        string sep = RkGlobalFunctions.GroupSeparator();
        Assert.Equal($"1{sep}234{sep}567", RkUINaviCoinContainer.instance.currCoinText!.Value);
        // The line above uses sep on both sides, so only this one pins which separator it is; the
        // last arm is the Russian case.
        Assert.Equal(language switch { "English" => ",", "German" => ".", "French" => "\u202F", _ => "\u00A0" }, sep);

        // a language chosen on the result's settings: the week and the rows follow it
        Assert.True(Loc.SetLanguage(language == "English" ? "Italian" : "English"));
        // The result stays open; the frames give its texts time to be rewritten in the new
        // language.
        h.Step(2);
        Assert.Equal(RkUIResultLeaderboardTitleBar.GetWeekText(h.Clock.Now, Loc.Culture), lure.Find("Title Bar/Date")!.GetComponent<Text>()!.Value);
        Assert.Equal(RkUIResultLeaderboardContainer.Points(RkGlobalFunctions.GetModifiedNumberText(12345)), lure.Find("Item 0/Score")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void French_keeps_a_no_break_space_before_its_question_and_exclamation_marks_and_colons()
    {
        var folder = Path.Combine(RepoPaths.Assets, "Localization");
        var files = Directory.GetFiles(folder, "French*.json");
        // Without this a pattern that matches no file would let the test pass with nothing
        // checked.
        Assert.NotEmpty(files);
        var faults = new List<string>();
        foreach (var file in files)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var term in doc.RootElement.EnumerateObject())
            {
                string text = term.Value.GetString() ?? "";
                for (int i = 0; i < text.Length; i++)
                {
                    // A mark at index 0 has no character before it to judge, so it is let through.
                    if (text[i] is not ('?' or '!' or ':' or ';') || i == 0) continue;
                    // "http://" and the like are no punctuation of a sentence
                    if (text[i] == ':' && i + 1 < text.Length && text[i + 1] == '/') continue;
                    // Either width of no-break space will do. Marks are judged one by one: in "?!"
                    // the "!" follows a "?", not a space, and counts as a fault.
                    if (text[i - 1] is not ('\u00A0' or '\u202F'))
                        faults.Add($"{Path.GetFileName(file)} {term.Name}: \"{text}\" has no no-break space before '{text[i]}'");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
