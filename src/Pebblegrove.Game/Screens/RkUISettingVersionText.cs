/*
 * Writes the translated version label and the build's version into the Text on its node. Create
 * finds that Text, fills it and subscribes to language changes; each change runs Apply again until
 * OnDestroy unsubscribes. The version is read once, into a static property, from the informational
 * attribute, else from the assembly version, else "1.0.0".
 */
using System.Reflection;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>"Version 1.0.0" at the foot of the settings, the word in the player's language.</summary>
public sealed class RkUISettingVersionText : Behaviour
{
    public const string TermVersion = "Settings/Version";

    private Text? _text;
    private readonly Action _onLanguageChanged;

    public RkUISettingVersionText() => _onLanguageChanged = Apply;

    /// <summary>The game's version as the build stamps it, without the source revision.</summary>
    public static string GameVersion { get; } = ReadVersion();

    private static string ReadVersion()
    {
        var asm = typeof(RkUISettingVersionText).Assembly;
        string? v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) v = asm.GetName().Version?.ToString(3) ?? "1.0.0";
        int plus = v.IndexOf('+');
        // "1.4.2+9fe3" becomes "1.4.2"; a plus at index 0 leaves the string whole, so the result
        // isn't empty.
        return plus > 0 ? v[..plus] : v;
    }

    public void Create()
    {
        _text = GetComponent<Text>();
        Apply();
        Loc.LanguageChanged -= _onLanguageChanged;
        Loc.LanguageChanged += _onLanguageChanged;
    }

    private void Apply()
    {
        if (_text != null) _text.Value = Loc.Get(TermVersion) + " " + GameVersion;
    }

    protected override void OnDestroy() => Loc.LanguageChanged -= _onLanguageChanged;
}
