using System.Globalization;
using System.Text.Json;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Daily;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.Services;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;

namespace Pebblegrove.Tests.UI;

/// <summary>
/// Every character the game may draw is baked into the window's font and the font has it: the terms of
/// every language we ship, and numbers, dates and times as the game formats them in every culture of
/// those languages (the score takes the device's group separator, the week the device's month names).
/// (Any other letter the font has is baked when a text first needs it; these are baked up front.)
/// </summary>
public sealed class GlyphCoverageTests
{
    private static readonly string[] ShippedLanguages = ["en", "fr", "de", "es", "it", "pt", "ru"];
    private static readonly HashSet<int> Baked = [.. FontCharacters.Codepoints()];

    private static void Check(string text, string where, List<string> faults)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp is '\n' or '\r' or '\t') continue;
            if (!Baked.Contains(cp)) faults.Add($"{where}: U+{cp:X4} '{rune}' is not baked, in \"{text}\"");
            else if (!TextFit.Measurer.HasGlyph(cp)) faults.Add($"{where}: U+{cp:X4} '{rune}' is not in the font, in \"{text}\"");
        }
    }

    [Fact]
    public void Every_character_of_every_term_of_every_language_is_baked()
    {
        var files = Directory.GetFiles(Path.Combine(RepoPaths.Assets, "Localization"), "*.json");
        Assert.True(files.Length >= 7 * 8, $"only {files.Length} term files");
        var faults = new List<string>();
        foreach (var file in files)
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            foreach (var term in doc.RootElement.EnumerateObject())
                Check(term.Value.GetString() ?? "", $"{Path.GetFileName(file)} {term.Name}", faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Numbers_dates_and_times_as_the_game_formats_them_are_baked_in_every_culture_of_our_languages()
    {
        var cultures = CultureInfo.GetCultures(CultureTypes.SpecificCultures)
            .Where(c => ShippedLanguages.Contains(c.TwoLetterISOLanguageName)).ToList();
        // ICU's data: French groups with a narrow no-break space, Russian with a no-break space, Swiss Italian with ’
        Assert.Contains(cultures, c => c.Name == "fr-FR" && c.NumberFormat.NumberGroupSeparator == "\u202F");
        Assert.Contains(cultures, c => c.Name == "ru-RU" && c.NumberFormat.NumberGroupSeparator == "\u00A0");
        long[] numbers = [0, 7, 999, 1000, 12_345, 999_999, 1_234_567, 2_147_483_647, 9_876_543_210];
        float[] seconds = [0f, 59.9f, 61f, 3599f, 3600f, 64_800f, 86_399f, 604_800f];
        var faults = new List<string>();
        var before = CultureInfo.CurrentCulture;
        try
        {
            foreach (var culture in cultures)
            {
                CultureInfo.CurrentCulture = culture;
                foreach (long n in numbers)
                {
                    Check(RkUIResultScoreContainer.FormatScore(n), $"{culture.Name} score {n}", faults);
                    Check(RkGlobalFunctions.GetModifiedNumberText(n), $"{culture.Name} coins {n}", faults);
                    Check(RkUIText.FormatNumber(n), $"{culture.Name} rank {n}", faults);
                }
                foreach (float s in seconds) Check(RkUIDailyRewardContentItem.GetStringTime(s), $"{culture.Name} reward wait {s}", faults);
                for (int month = 1; month <= 12; month++)
                {
                    var day = new DateTime(2026, month, 28, 23, 59, 58);
                    Check(RkUIResultLeaderboardTitleBar.GetWeekText(day, culture), $"{culture.Name} week of {day:yyyy-MM-dd}", faults);
                    Check(RkUIDailyChallengeNextContainer.GetRemainingTimeText(day), $"{culture.Name} challenge countdown", faults);
                }
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
        Assert.True(faults.Count == 0, $"{faults.Count} characters would be drawn as '?':\n" + string.Join("\n", faults.Distinct().Take(40)));
    }
}
