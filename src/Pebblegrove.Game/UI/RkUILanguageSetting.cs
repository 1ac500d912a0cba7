using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Storage;
using ResourceLoader = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Game.UI;

/// <summary>
/// Loads the terms, picks the language (the remembered one, else the system locale's on the first
/// start) and remembers every later change in the preference store.
/// </summary>
public static class RkUILanguageSetting
{
    public const string PrefKeyLanguage = "language";
    public const string TermFolder = "Localization";

    private static PreferenceStore? _store;

    /// <summary>Loads the term files once per assets folder (texts built afterwards show their terms at once).</summary>
    public static void EnsureTermsLoaded()
    {
        string folder = Path.Combine(ResourceLoader.Root, TermFolder);
        if (Loc.Folder == folder && Loc.Languages.Count > 0) return;
        Loc.Load(folder);
    }

    /// <summary>Chooses the language of this start and starts remembering changes.</summary>
    public static void Restore(PreferenceStore? store)
    {
        EnsureTermsLoaded();
        Loc.LanguageChanged -= OnLanguageChanged;
        _store = store;
        string saved = store?.GetString(PrefKeyLanguage, "") ?? "";
        string language = saved.Length > 0 && Loc.Languages.Contains(saved) ? saved : Loc.SystemLanguage();
        if (!Loc.SetLanguage(language)) Loc.SetLanguage(Loc.DefaultLanguage);
        Remember();
        Loc.LanguageChanged += OnLanguageChanged;
    }

    /// <summary>Stops remembering (the store belongs to a game that is going away).</summary>
    public static void Release(PreferenceStore? store)
    {
        if (store != null && store != _store) return;
        Loc.LanguageChanged -= OnLanguageChanged;
        _store = null;
    }

    private static void OnLanguageChanged() => Remember();

    private static void Remember()
    {
        if (_store == null) return;
        if (_store.GetString(PrefKeyLanguage, "") == Loc.CurrentLanguage) return;
        _store.SetString(PrefKeyLanguage, Loc.CurrentLanguage);
        if (!_store.Flush()) Log.Warning("The chosen language couldn't be saved yet.");
    }
}
