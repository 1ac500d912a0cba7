/*
 * Exercises the static text lookup against small JSON term files written to a temporary folder.
 * The constructor resets the shared state, writes four languages, loads them and then starts
 * counting language change events; tests may add or delete files and load again. Because the
 * lookup is static, disposal must unsubscribe and reset it, or state would leak into later tests.
 * Captured log output shows which problems are reported and how often.
 */
using Pebblegrove.Engine.Localization;
using Pebblegrove.Tests.Engine.Storage;

namespace Pebblegrove.Tests.Engine.Localization;

public sealed class LocTests : IDisposable
{
    private readonly TempFolder _dir = new("loc");
    private readonly LogCapture _log = new();
    private int _changes;

    public LocTests()
    {
        Loc.Reset();
        File.WriteAllText(_dir.File("English.json"), """{"_name":"English","Home/Play":"PLAY","Home/Shop":"SHOP","Only/English":"Only here"}""");
        File.WriteAllText(_dir.File("French.json"), """{"_name":"Français","Home/Play":"JOUER","Home/Shop":"BOUTIQUE"}""");
        // Has neither a display name nor the shop term, so it serves the tests of both fallbacks.
        File.WriteAllText(_dir.File("German.json"), """{"Home/Play":"SPIELEN"}""");
        File.WriteAllText(_dir.File("Portuguese.json"), """{"Home/Play":"JOGAR"}""");
        Loc.Load(_dir.Path);
        // Subscribed after the load, so the count starts at 0 whatever the load raised.
        Loc.LanguageChanged += Count;
    }

    private void Count() => _changes++;

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance alive and counting.
        Loc.LanguageChanged -= Count;
        Loc.Reset();
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Languages_are_listed_English_first_with_their_own_names()
    {
        Assert.Equal(["English", "French", "German", "Portuguese"], Loc.Languages);
        Assert.Equal("English", Loc.CurrentLanguage);
        Assert.Equal("Français", Loc.DisplayName("French"));
        // With no name entry in the file, the language's own key is shown.
        Assert.Equal("German", Loc.DisplayName("German"));
    }

    [Fact]
    public void A_term_falls_back_to_English_then_to_itself_with_one_warning_each()
    {
        Loc.CurrentLanguage = "French";
        Assert.Equal("JOUER", Loc.Get("Home/Play"));
        Assert.Equal("Only here", Loc.Get("Only/English"));
        // The repeated lookup must return the same text without adding a second warning, which the
        // single-match checks below rely on.
        Assert.Equal("Only here", Loc.Get("Only/English"));
        Assert.Equal("No/Such", Loc.Get("No/Such"));
        Assert.Equal("No/Such", Loc.Get("No/Such"));

        // texts of other objects may follow the change too, so only this test's terms are counted
        Assert.Contains("French", Assert.Single(_log.Warnings, w => w.Contains("'Only/English'")));
        Assert.Single(_log.Warnings, w => w.Contains("'No/Such'"));
        Assert.DoesNotContain(_log.Warnings, w => w.Contains("'Home/Play'"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Changing_the_language_raises_the_event_once_per_real_change()
    {
        Loc.CurrentLanguage = "German";
        Assert.Equal(1, _changes);
        Assert.Equal("SPIELEN", Loc.Get("Home/Play"));
        Assert.Equal("SHOP", Loc.Get("Home/Shop"));

        Loc.CurrentLanguage = "German";
        Assert.Equal(1, _changes);

        // An unknown language is refused with a warning: the current one stays and no event is
        // raised.
        Loc.CurrentLanguage = "Klingon";
        Assert.Equal(1, _changes);
        Assert.Equal("German", Loc.CurrentLanguage);
        Assert.Contains(_log.Warnings, w => w.Contains("Klingon"));

        // Names match regardless of case, but the stored name takes the loaded spelling. This is
        // the second real change, after German.
        Loc.CurrentLanguage = "french";
        Assert.Equal("French", Loc.CurrentLanguage);
        Assert.Equal(2, _changes);
    }

    [Fact]
    public void Reloading_keeps_the_language_while_it_exists_and_falls_back_to_English_when_it_is_gone()
    {
        Loc.CurrentLanguage = "German";
        // Switching to German has already counted one change, so the count is cleared before the
        // reload.
        _changes = 0;
        Loc.Load(_dir.Path);
        Assert.Equal("German", Loc.CurrentLanguage);
        Assert.Equal(0, _changes);

        File.Delete(_dir.File("German.json"));
        Loc.Load(_dir.Path);
        Assert.Equal("English", Loc.CurrentLanguage);
        // Falling back because the file has gone counts as a language change, so listeners are
        // told.
        Assert.Equal(1, _changes);
    }

    [Fact]
    public void A_broken_term_file_is_skipped_with_an_error_and_the_others_load()
    {
        // The closing brace is missing, so the JSON cannot be parsed and the language is not
        // listed at all.
        File.WriteAllText(_dir.File("Italian.json"), "{\"Home/Play\": \"GIOCA\"");
        // The number is not a text, yet it must not cost the file its valid terms.
        File.WriteAllText(_dir.File("Spanish.json"), """{"Home/Play":"JUGAR","Count":3}""");
        Loc.Load(_dir.Path);
        Assert.DoesNotContain("Italian", Loc.Languages);
        Assert.Contains("Spanish", Loc.Languages);
        Assert.Contains(_log.Errors, e => e.Contains("Italian.json"));
        Loc.CurrentLanguage = "Spanish";
        Assert.Equal("JUGAR", Loc.Get("Home/Play"));
    }

    [Fact]
    public void A_screen_s_own_term_file_joins_its_language_and_an_orphan_one_is_skipped()
    {
        // The part before the first dot picks the language. Its terms are laid over the main
        // file's, so JOUER becomes JOUER!, while its display name is not used.
        File.WriteAllText(_dir.File("French.Shop.json"), """{"_name":"ignored","Shop/Title":"BOUTIQUE","Home/Play":"JOUER!"}""");
        // No main file exists for this language, so its terms have nothing to join and a warning
        // names the file.
        File.WriteAllText(_dir.File("Klingon.Shop.json"), """{"Shop/Title":"qach"}""");
        Loc.Load(_dir.Path);
        Assert.Equal(["English", "French", "German", "Portuguese"], Loc.Languages);
        Assert.Equal("Français", Loc.DisplayName("French"));
        Loc.CurrentLanguage = "French";
        Assert.Equal("BOUTIQUE", Loc.Get("Shop/Title"));
        Assert.Equal("JOUER!", Loc.Get("Home/Play"));
        Assert.Contains(_log.Warnings, w => w.Contains("Klingon.Shop.json"));
    }

    /// <summary>
    /// The language code decides, whatever region or encoding follows. Italian gives null because
    /// no Italian file is loaded here.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "French")]
    [InlineData("fr-CA", "French")]
    [InlineData("de_AT", "German")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("en_GB.utf8", "English")]
    [InlineData("it_IT", null)]
    [InlineData("C", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    [InlineData("zz-ZZ", null)]
    public void A_locale_maps_to_a_loaded_language(string locale, string? expected)
    {
        Assert.Equal(expected, Loc.LanguageForLocale(locale));
    }

    [Fact]
    public void The_system_language_is_always_a_loaded_one()
    {
        // The result depends on the machine running the test, so only membership in the loaded
        // list can be checked.
        Assert.Contains(Loc.SystemLanguage(), Loc.Languages);
    }
}
