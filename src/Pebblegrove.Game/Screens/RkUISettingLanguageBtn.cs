/*
 * Swaps the settings for the language list on a tap, and rewrites its label through ShowLanguage,
 * once in Awake and again on each Loc.LanguageChanged until the button is destroyed.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Screens;

/// <summary>Covers the settings with the language list; its "Value" shows the current language in its own words.</summary>
public sealed class RkUISettingLanguageBtn : Behaviour
{
    private Text? _value;
    private readonly Action _onLanguageChanged;

    public RkUISettingLanguageBtn() => _onLanguageChanged = ShowLanguage;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
        _value = Node.FindDeep(RkNodeNames.Value)?.GetComponent<Text>();
        ShowLanguage();
        Loc.LanguageChanged += _onLanguageChanged;
    }

    private void ShowLanguage()
    {
        if (_value != null) _value.Value = Loc.DisplayName(Loc.CurrentLanguage);
    }

    public void OnClick()
    {
        var container = RkUIContainer.instance;
        var language = RkUILanguagePanel.instance;
        // Checked before anything is hidden: without a list to open, hiding the settings would
        // leave nothing in their place.
        if (container == null || language == null || language.isShown)
        {
            RkUIClick.Warning();
            return;
        }
        RkUIClick.Normal();
        container.HideLastShownScenePanel(false);
        language.Show();
    }

    /// <summary>
    /// Loc's event outlives this button, so a handler left on it would keep the destroyed button
    /// referenced and called.
    /// </summary>
    protected override void OnDestroy() => Loc.LanguageChanged -= _onLanguageChanged;
}
