/*
 * Works the settings screen and the panels reached from it, language and consent, by taps and keys
 * in a headless game. Boot waits for the home screen, OpenSettings taps the bar's button and waits
 * out the fade, and Find looks up nodes below the settings panel by name. Most tests then compare
 * the panel stack, the time scale or the sounds played before and after an action. What must be
 * remembered is checked after Restart, where the panels are read again through their static
 * instances, or in the preference store of the harness's folder. Tests that need the boards'
 * player name register a real GameServicesFacility in a temporary folder, which Dispose deletes.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Storage;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.UI;
using Pebblegrove.Scores;
using Pebblegrove.Tests.GameFlow;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.PlayScreen.PlayRun;

namespace Pebblegrove.Tests.Screens;

public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// Seconds to wait after opening or closing a panel. It has to outlast the panel fade, since
    /// the time scale goes back to 1 when the fade-out is complete.
    /// </summary>
    private const float Fade = 0.35f;

    /// <summary>
    /// Folders made by Services, kept here so that Dispose can remove them once the test is over.
    /// </summary>
    private readonly List<string> _folders = [];

    public void Dispose()
    {
        // The current language is static and outlives the harness, so a test that chose German
        // would change the texts of the next one. The language is set only if the default is among
        // those loaded.
        if (Loc.Languages.Contains(Loc.DefaultLanguage)) Loc.CurrentLanguage = Loc.DefaultLanguage;
        foreach (var f in _folders)
        {
            // A folder that is gone or still in use raises an IOException. It is swallowed per
            // folder, so the rest are still deleted and the test result stands.
            try { Directory.Delete(f, true); }
            catch (IOException) { }
        }
    }

    private static RkUIContainer Ui => RkUIContainer.instance!;
    private static RkUISettingsPanel Settings => RkUISettingsPanel.instance!;
    private static RkUILanguagePanel Language => RkUILanguagePanel.instance!;
    private static RkUINaviContainer Bar => RkUINaviContainer.instance!;
    private static float TimeScale(GameHarness h) => h.Runtime.Time.TimeScale;

    /// <summary>
    /// Options are needed only by tests that register their own services before the game starts.
    /// </summary>
    private static GameHarness Boot(HarnessOptions? o = null)
    {
        var h = GameHarness.Boot(o);
        h.Advance(1f); // the home screen's buttons have grown in
        return h;
    }

    /// <summary>
    /// Needs the settings button to be up in the bar, which is not so while a panel with a back
    /// button is open.
    /// </summary>
    private static void OpenSettings(GameHarness h)
    {
        h.Tap(Bar.settingBtnObj!);
        h.Advance(Fade);
    }

    /// <summary>
    /// Throws with the name of the node, which tells more than a null reference later in the test.
    /// </summary>
    private static Node Find(string name) => Settings.Node.FindDeep(name) ?? throw new InvalidOperationException("no " + name);

    [Fact]
    public void Settings_during_a_run_freeze_it_without_the_overlay_and_closing_resumes_it()
    {
        using var h = Boot();
        Cycle.Data.SetGDPRAccepted(); // no data question waits at home after the run
        Cycle.PlayRun(h, 0); // the first run's lesson is behind us
        Cycle.HomeToPlay(h);
        h.Advance(1f);
        // Kept to prove that closing the settings brings back this very panel and not a new one.
        var play = Ui.GetLastShownScenePanel();

        OpenSettings(h);
        Assert.True(Settings.isShown);
        Assert.Equal(0f, TimeScale(h));
        Assert.False(Pause.IsShown);
        Assert.Equal(RkUINaviContainer.ButtonShowTargetType.Back, Bar.leftBtnShowTargetType);
        float elapsed = h.Runtime.Time.Elapsed;
        // Elapsed is game time and stands still at time scale 0, while Advance goes on stepping
        // frames; the fades run on regardless, or the settings could not close.
        h.Advance(2f);
        Assert.Equal(elapsed, h.Runtime.Time.Elapsed); // the run stands still
        Assert.Equal(RkGameState.Play, Cycle.Gm.currGameState);

        h.Back();
        Assert.Equal(0f, TimeScale(h)); // until the fade-out completes
        h.Advance(Fade);
        Assert.Equal(1f, TimeScale(h));
        Assert.False(Pause.IsShown);
        Assert.Same(play, Ui.GetLastShownScenePanel());
        Assert.True(play!.isShown);
    }

    /// <summary>
    /// The list runs from the bottom panel to the top one. A covered panel stays in it but is no
    /// longer shown, and going back removes the last entry and shows the one before it.
    /// </summary>
    [Fact]
    public void The_panel_stack_over_a_visit_home_settings_language_back_back()
    {
        using var h = Boot();
        var home = Ui.GetPanel(RkUIPanelSlot.Home)!;
        Assert.Equal([home], Ui.llShownScenePanel);

        OpenSettings(h);
        Assert.Equal([home, Settings], Ui.llShownScenePanel);
        Assert.False(home.isShown);

        h.Tap(Find("Language Btn"));
        h.Advance(Fade);
        Assert.Equal([home, Settings, Language], Ui.llShownScenePanel);
        Assert.False(Settings.Node.ActiveSelf); // faded out, covered
        // Settings fade out in two cases, when covered and when closed. Only closing them may let
        // the clock run again.
        Assert.Equal(0f, TimeScale(h)); // its fade-out did not resume the game

        h.Back();
        h.Advance(Fade);
        Assert.Equal([home, Settings], Ui.llShownScenePanel);
        Assert.True(Settings.isShown);
        Assert.Equal(0f, TimeScale(h));

        h.Back();
        Assert.Equal(0f, TimeScale(h));
        h.Advance(Fade);
        Assert.Equal([home], Ui.llShownScenePanel);
        Assert.True(home.isShown);
        Assert.Equal(1f, TimeScale(h));
        Assert.Equal(RkUINaviContainer.ButtonShowTargetType.Setting, Bar.leftBtnShowTargetType);
    }

    [Fact]
    public void The_settings_button_while_settings_are_shown_only_warns()
    {
        using var h = Boot();
        OpenSettings(h);
        // ToList makes a copy; otherwise the comparison below would be the live list against
        // itself and could not fail.
        var stack = Ui.llShownScenePanel.ToList();
        int warnings = OneShots(WarningClip);
        // OnClick is called directly because the bar shows its back button at this point, so a tap
        // would not reach the settings button.
        Bar.settingBtnObj!.GetComponent<RkUISettingsBtn>()!.OnClick();
        Assert.Equal(warnings + 1, OneShots(WarningClip));
        Assert.Equal(stack, Ui.llShownScenePanel);
        Assert.True(Settings.isShown);
        // nor does the shop come over the held game
        RkUINaviCoinContainer.instance!.shopBtn!.OnClick();
        Assert.Equal(warnings + 2, OneShots(WarningClip));
        Assert.Equal(stack, Ui.llShownScenePanel);
    }

    [Fact]
    public void Between_two_screens_the_settings_and_shop_buttons_only_warn()
    {
        using var h = Boot();
        Cycle.Gm.StartHomeEndState(); // home fades out, the item screen is not there yet
        int warnings = OneShots(WarningClip);
        Bar.settingBtnObj!.GetComponent<RkUISettingsBtn>()!.OnClick();
        RkUINaviCoinContainer.instance!.shopBtn!.OnClick();
        Assert.Equal(warnings + 2, OneShots(WarningClip));
        // Going on to the item screen shows that neither press took effect late: the item panel is
        // alone in the list and time runs at full speed.
        Cycle.WaitFor(h, RkGameState.Item);
        Assert.Equal([Ui.GetPanel(RkUIPanelSlot.Item)], Ui.llShownScenePanel);
        Assert.Equal(1f, TimeScale(h));
    }

    [Fact]
    public void Sound_effects_off_plays_no_click_and_cuts_what_sounds_on_plays_one()
    {
        using var h = Boot();
        OpenSettings(h);
        var sfx = Settings.sfxBtn!;
        var audio = HeadlessHost.Audio;
        RkSoundFXManager.instance!.PlaySoundReward(); // a long effect still sounding
        // The effect started last is the last voice, so this is the reward sound.
        var reward = audio.OneShotVoices[^1];
        Assert.True(reward.Playing);

        // The switch acts before its click is played. Turning effects off is therefore silent, and
        // turning them on again adds exactly one click.
        int normal = OneShots(NormalClip);
        h.Tap(sfx.Node);
        Assert.True(sfx.isMute);
        Assert.Equal(normal, OneShots(NormalClip));
        Assert.False(reward.Playing); // muting cut it
        Assert.Same(sfx.turnOffSprite, sfx.img!.Sprite);
        Assert.True(Cycle.Data.GetSoundFXMute());
        h.Tap(Bar.backBtnObj!); // a button tap while muted: silence
        Assert.Equal(normal, OneShots(NormalClip));
        // Lets the settings close fully, so that the bar has its settings button back for the next
        // tap.
        h.Advance(0.7f);

        OpenSettings(h);
        h.Tap(sfx.Node);
        Assert.False(sfx.isMute);
        Assert.Equal(normal + 1, OneShots(NormalClip));
        Assert.Same(sfx.turnOnSprite, sfx.img!.Sprite);
        Assert.False(Cycle.Data.GetSoundFXMute());
    }

    [Fact]
    public void The_music_switch_clicks_first_and_is_remembered()
    {
        using var h = Boot();
        OpenSettings(h);
        var bgm = Settings.bgmBtn!;
        // The source is looked up again after the restart below, since this one belongs to the
        // first game.
        var music = RkBGMManager.instance!.audioSource!;
        Assert.True(music.IsPlaying);
        int normal = OneShots(NormalClip);
        h.Tap(bgm.Node);
        Assert.Equal(normal + 1, OneShots(NormalClip));
        Assert.True(music.IsPaused);
        Assert.Same(bgm.turnOffSprite, bgm.img!.Sprite);

        // Restart boots the game again with what the first one stored, so the mute can only come
        // from the saved preference.
        using var again = h.Restart();
        again.Advance(1f);
        Assert.True(RkUISettingsPanel.instance!.bgmBtn!.isMute);
        Assert.False(RkBGMManager.instance!.audioSource!.IsPlaying);
    }

    [Fact]
    public void Consent_from_settings_lies_over_them_and_leaves_the_game_paused()
    {
        using var h = Boot();
        OpenSettings(h);
        var consent = RkUIGDPRPanel.instance!;
        h.Tap(Find("Privacy Btn"));
        h.Advance(Fade);
        Assert.True(consent.isShown);
        // Unlike the language panel, consent does not hide what it covers, so the panel beneath
        // counts as shown the whole time.
        Assert.True(Settings.isShown); // an overlay: the settings stay in view beneath
        Assert.Same(consent, Ui.GetLastShownScenePanel());

        h.Tap(consent.Node.FindDeep("Accept Btn")!);
        h.Advance(Fade);
        Assert.False(consent.isShown);
        Assert.True(Settings.isShown);
        Assert.Same(Settings, Ui.GetLastShownScenePanel());
        // Closing the consent must not release the clock, because the settings below still hold
        // the game.
        Assert.Equal(0f, TimeScale(h));
        Assert.True(Cycle.Data.IsGDPRAccepted());
    }

    [Fact]
    public void A_language_chosen_in_the_list_takes_effect_at_once_and_is_remembered()
    {
        using var h = Boot();
        OpenSettings(h);
        h.Tap(Find("Language Btn"));
        h.Advance(Fade);
        var items = Language.Node.GetComponentsInChildren<RkUILanguageScrollItemBtn>(true);
        Assert.Equal(Loc.Languages, items.Select(i => i.Name));
        // One shared group is what makes the languages exclusive: turning German on turns English
        // off without a tap on English.
        var group = items[0].toggle!.Group!;
        Assert.All(items, i => Assert.Same(group, i.toggle!.Group));
        Assert.Equal("English", group.ActiveToggle!.Node.Name);

        var german = items.Single(i => i.Name == "German");
        h.Tap(german.Node);
        Assert.Equal("German", Loc.CurrentLanguage);
        Assert.Equal(RkUILanguageScrollItemBtn.onColor, german.img!.Color);
        Assert.Equal(Color.White, german.labelText!.Color);
        var english = items.Single(i => i.Name == "English");
        Assert.False(english.toggle!.IsOn);
        Assert.Equal(RkUILanguageScrollItemBtn.offColor, english.img!.Color);
        Assert.Equal(Pebblegrove.Game.UI.RkUIStyle.Ink, english.labelText!.Color);
        // every visible text follows: the list's own title, the settings beneath, the bar's screens
        Assert.Equal("SPRACHE", Language.Node.Find("Title")!.GetComponent<Text>()!.Value);
        // The settings are covered and inactive at this point, yet their text has to change as
        // well, or the old language would show on going back.
        Assert.Equal("Deutsch", Find("Language Btn").FindDeep("Value")!.GetComponent<Text>()!.Value);

        // A second tap on a toggle could switch it off, which would leave the list with no
        // language chosen.
        h.Tap(german.Node); // the chosen one stays chosen
        Assert.True(german.toggle!.IsOn);

        using var again = h.Restart();
        Assert.Equal("German", Loc.CurrentLanguage);
        var item = RkUILanguagePanel.instance!.Node.GetComponentsInChildren<RkUILanguageScrollItemBtn>(true).Single(i => i.Name == "German");
        // The saved language must also mark its row in the list, not just change the texts.
        Assert.True(item.toggle!.IsOn);
    }

    [Fact]
    public void The_display_name_is_typed_trimmed_cut_at_20_letters_and_remembered()
    {
        using var h = Boot();
        OpenSettings(h);
        var field = Settings.displayNameField!;
        // Collects each name announced, to show that the event is raised for a real change and not
        // for a cancelled or blank edit.
        var changes = new List<string>();
        void Record(string n) => changes.Add(n);
        // The event is static, so the handler must come off in the finally block, or it would go
        // on receiving names from later tests.
        RkUISettingDisplayNameField.DisplayNameChanged += Record;
        try
        {
            h.Tap(field.Node);
            Assert.True(field.isEditing);
            Erase(h);
            Assert.Equal("", field.valueText!.Value);
            // The two leading spaces count towards the cap while typing: 2 plus the 18 of "Ada
            // Lovelace the G" make 20. Enter then trims them and 18 remain.
            foreach (char c in "  Ada Lovelace the Great\u0007") h.Runtime.Input.QueueChar(c);
            h.Step();
            Assert.Equal("  Ada Lovelace the G", field.valueText!.Value); // at most 20 letters typed
            h.Runtime.Input.QueueKey(Key.Enter);
            h.Step();
            Assert.False(field.isEditing);
            Assert.Equal("Ada Lovelace the G", field.valueText.Value);
            Assert.Equal(["Ada Lovelace the G"], changes);

            // Escape while typing gives the old name back and leaves the settings open
            h.Tap(field.Node);
            h.Runtime.Input.QueueChar('X');
            h.Step();
            // Back is used up by ending the edit, so it does not reach the settings panel and
            // close it.
            h.Back();
            Assert.False(field.isEditing);
            Assert.Equal("Ada Lovelace the G", field.valueText.Value);
            Assert.True(Settings.isShown);

            // a name of spaces keeps the old one; a tap elsewhere ends typing
            h.Tap(field.Node);
            Erase(h);
            h.Runtime.Input.QueueChar(' ');
            h.Step();
            h.Tap(Find("Title"));
            Assert.False(field.isEditing);
            Assert.Equal("Ada Lovelace the G", field.valueText.Value);
            // Still the one entry from the first edit: neither the cancelled name nor the blank
            // one was announced.
            Assert.Single(changes);
        }
        finally
        {
            RkUISettingDisplayNameField.DisplayNameChanged -= Record;
        }
        // Read from the store in the data folder and not from the field, so it proves that the
        // name was saved.
        Assert.Equal("Ada Lovelace the G", PreferenceStore.InFolder(h.DataDir).GetString(RkUISettingDisplayNameField.PrefKeyDisplayName));
    }

    /// <summary>Letters as a reader counts them: a letter with its marks, a pair beyond the basic plane, a flag.</summary>
    [Theory]
    [InlineData("Ce\u0301line", "Ce\u0301line", 6)]
    [InlineData("ЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖ", "ЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖЖ", 20)]
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301X",
        "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", 20)]
    [InlineData("\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600",
        "\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600", 20)]
    public void The_field_and_the_boards_keep_the_same_name_under_one_cap(string typed, string kept, int letters)
    {
        using var h = Boot(new HarnessOptions { Configure = rt => rt.Services.Register<IGameServices>(Services(rt)) });
        var facility = (GameServicesFacility)h.Runtime.Services.Get<IGameServices>()!;
        // Declared after the harness and so disposed before it. Both are closed by the time
        // Dispose deletes the folder.
        using var _ = facility;
        OpenSettings(h);
        var field = Settings.displayNameField!;
        h.Tap(field.Node);
        Erase(h);
        // A letter beyond the basic plane arrives as two chars in a row, which the field has to
        // join before it counts or cuts.
        foreach (char c in typed) h.Runtime.Input.QueueChar(c);
        h.Step();
        h.Runtime.Input.QueueKey(Key.Enter);
        h.Step();
        Assert.Equal(kept, field.valueText!.Value);
        Assert.Equal(letters, DisplayNames.Graphemes(kept));
        Assert.Equal(kept, facility.DisplayName);
        // The boards clean a name by their own code. The cap and trimming there have to change
        // together with those of the field, or the player would see two different names.
        Assert.Equal(kept, PlayerName.Clean(typed));
    }

    [Fact]
    public void Before_a_name_is_chosen_the_field_shows_the_name_the_boards_use()
    {
        using var h = Boot(new HarnessOptions { Configure = rt => rt.Services.Register<IGameServices>(Services(rt)) });
        var facility = (GameServicesFacility)h.Runtime.Services.Get<IGameServices>()!;
        using var _ = facility;
        // Signing in takes some real time. The loop steps the game and sleeps 1 ms in turn, and
        // gives up after 2000 rounds so that a failed sign-in ends in the assert below and not in
        // a hang.
        for (int i = 0; i < 2000 && !facility.IsAuthenticated; i++)
        {
            h.Step();
            Thread.Sleep(1);
        }
        Assert.True(facility.IsAuthenticated);
        OpenSettings(h);
        Assert.Equal(facility.DisplayName, Settings.displayNameField!.valueText!.Value);
        Assert.Equal(PlayerName.SystemUser(), facility.DisplayName);
    }

    private GameServicesFacility Services(Runtime rt)
    {
        // The random part of the name gives each facility a folder of its own, so tests don't see
        // each other's stored names or scores.
        var folder = Path.Combine(Path.GetTempPath(), "pg-boards-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        // Noted before the facility is created, so the folder is removed even if Create throws.
        // The caller disposes the facility itself.
        _folders.Add(folder);
        return GameServicesFacility.Create(folder, null, false, rt.MainThread);
    }

    /// <summary>A measurer of the real font: what it lacks is refused with the hint, what it has is typed.</summary>
    private sealed class FontLacking(params int[] lacking) : ITextMeasurer
    {
        /// <summary>
        /// Widths come from the usual headless measurer, so the layout is the same as in the other
        /// tests and only the set of drawable letters differs.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => HeadlessTextMeasurer.Instance.MeasureWidth(text, fontSize, bold);
        /// <summary>
        /// Asked by code point, so an emoji typed as two chars is looked up as one value, such as
        /// 0x1F600.
        /// </summary>
        public bool CanDraw(int codepoint) => !lacking.Contains(codepoint);
    }

    [Fact]
    public void A_letter_the_font_can_t_draw_is_refused_with_a_hint_in_place_of_the_label()
    {
        using var h = Boot(new HarnessOptions { Configure = rt => rt.Services.Register<ITextMeasurer>(new FontLacking(0x4E2D, 0x1F600)) });
        OpenSettings(h);
        var field = Settings.displayNameField!;
        var hint = Find("Name Row").Find("Name Hint")!;
        var label = Find("Name Row").Find("Label")!;
        Assert.False(hint.ActiveSelf);
        h.Tap(field.Node);
        Erase(h);
        // The refused letters stand in the middle on purpose: the "a" after them must still be
        // typed, which gives "Anna".
        foreach (char c in "Ann\u4E2D\U0001F600a") h.Runtime.Input.QueueChar(c);
        h.Step();
        Assert.Equal("Anna", field.valueText!.Value);
        Assert.True(hint.ActiveInHierarchy);
        Assert.False(label.ActiveSelf);
        Assert.Equal("Can't show that letter", hint.GetComponent<Text>()!.Value);
        // The language changes while the hint is up, so the visible text must be translated on the
        // spot and not just the next time it appears.
        Loc.CurrentLanguage = "German";
        Assert.Equal("Zeichen nicht darstellbar", hint.GetComponent<Text>()!.Value);
        // it goes by itself after a moment, and with the end of typing
        h.Advance(RkUISettingDisplayNameField.HintSeconds + 0.2f);
        Assert.False(hint.ActiveSelf);
        Assert.True(label.ActiveSelf);
        // The field still takes keys after the hint has timed out. This second hint is ended by
        // Enter, well before its own time is up.
        h.Runtime.Input.QueueChar('\u4E2D');
        h.Step();
        Assert.True(hint.ActiveSelf);
        h.Runtime.Input.QueueKey(Key.Enter);
        h.Step();
        Assert.False(hint.ActiveSelf);
        Assert.Equal("Anna", field.valueText.Value);
    }

    /// <summary>Backspace held down: one a frame.</summary>
    private static void Erase(GameHarness h)
    {
        // 24 presses are more than the 20 letters a name can have, so a full field ends up empty;
        // the spare ones find nothing to delete. The field must be in editing, and one key is sent
        // per frame.
        for (int i = 0; i < 24; i++)
        {
            h.Runtime.Input.QueueKey(Key.Backspace);
            h.Step();
        }
    }

    [Fact]
    public void Full_screen_follows_the_switch_and_f11_alike_and_the_next_start_opens_in_it()
    {
        using var h = Boot();
        var window = HeadlessHost.Fakes.WindowMode;
        OpenSettings(h);
        var full = Settings.fullScreenBtn!;
        // isMute means off for this switch too, so it is true in a window and false in full
        // screen.
        Assert.True(full.isMute); // windowed
        h.Tap(full.Node);
        Assert.True(window.IsFullscreen);
        Assert.False(full.isMute);
        // F11 changes the window without going through the button, which has to follow the
        // window's real state.
        window.PressF11();
        Assert.True(full.isMute);
        window.PressF11();
        // The tap turned full screen on, the first F11 off and the second on again, so the stored
        // value is 1.
        Assert.Equal(1, PreferenceStore.InFolder(h.DataDir).GetInt(RkUISettingFullScreenBtn.PrefKeyFullScreen));

        using var again = h.Restart();
        // The window fake is fetched anew after the restart, so the check is on the window of the
        // new game.
        Assert.True(HeadlessHost.Fakes.WindowMode.IsFullscreen);
        Assert.False(RkUISettingsPanel.instance!.fullScreenBtn!.isMute);
    }

    [Fact]
    public void The_sign_out_button_starts_hidden_and_the_version_shows()
    {
        using var h = Boot();
        OpenSettings(h);
        Assert.False(Settings.gameServiceSignOutBtnObj!.ActiveSelf);
        // With the sign-out button hidden, the privacy button sits at X 0 of its anchor.
        Assert.Equal(0f, RectTransform.Of(Find("Privacy Btn"))!.AnchoredPosition.X);
        Assert.Matches(@"^Version \d+\.\d+\.\d+$", Find("Version").GetComponent<Text>()!.Value);
        // Counts the direct children that have a Button, so a label in the row does not matter,
        // but adding or removing a button means changing this number.
        Assert.Equal(4, Find("About Row").Children.Count(c => c.GetComponent<Button>() != null));
    }
}
