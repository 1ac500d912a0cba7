using System.Globalization;
using System.Text.Json;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.Localization;

/// <summary>
/// The terms of every language (flat JSON files named after it: "English.json", plus any
/// "English.Feature.json" whose terms join it, so each screen can keep its own file), the current
/// language, and the event the localized texts follow. A term missing in the current language falls
/// back to English, then to the term itself.
/// </summary>
public static class Loc
{
    public const string DefaultLanguage = "English";

    /// <summary>A term file may name its language in its own words under this key.</summary>
    public const string NativeNameKey = "_name";

    private const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly object Gate = new();
    private static Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);
    private static readonly HashSet<(string, string)> Warned = [];
    private static string[] _languages = [];
    private static string _current = DefaultLanguage;
    private static int _revision;

    /// <summary>Raised after the current language changed (on the caller's thread, the main thread).</summary>
    public static event Action? LanguageChanged;

    /// <summary>
    /// Changes whenever what <see cref="Get"/> returns may change (terms loaded, language switched): texts kept
    /// by a drawer are looked up again when it differs from the one they were looked up at.
    /// </summary>
    public static int Revision => Volatile.Read(ref _revision);

    /// <summary>The loaded languages: English first, then by name.</summary>
    public static IReadOnlyList<string> Languages => _languages;

    /// <summary>The folder last loaded, or null.</summary>
    public static string? Folder { get; private set; }

    public static string CurrentLanguage
    {
        get => _current;
        set => SetLanguage(value);
    }

    /// <summary>Switches language; an unknown name is refused with a warning. Returns whether the name is loaded.</summary>
    public static bool SetLanguage(string language)
    {
        string? found;
        lock (Gate) found = _languages.FirstOrDefault(l => string.Equals(l, language, StringComparison.OrdinalIgnoreCase));
        if (found == null)
        {
            Log.Warning($"Language '{language}' is not available; keeping {_current}.");
            return false;
        }
        if (found == _current) return true;
        _current = found;
        Interlocked.Increment(ref _revision);
        LanguageChanged?.Invoke();
        return true;
    }

    /// <summary>Loads every *.json in the folder; the current language stays when it is still there.
    /// A language exists when its main file does; a feature file without one is skipped.</summary>
    public static void Load(string folder)
    {
        var tables = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        if (Directory.Exists(folder))
        {
            var files = Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal).ToList();
            foreach (var file in files)
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (name.Contains('.')) continue;
                var table = ReadTable(file);
                if (table != null) tables[name] = table;
            }
            foreach (var file in files)
            {
                var name = Path.GetFileNameWithoutExtension(file);
                int dot = name.IndexOf('.');
                if (dot <= 0) continue;
                if (!tables.TryGetValue(name[..dot], out var main))
                {
                    Log.Warning($"Localization file {file} has no main file {name[..dot]}.json; skipped.");
                    continue;
                }
                var extra = ReadTable(file);
                if (extra == null) continue;
                foreach (var (term, text) in extra)
                {
                    if (term == NativeNameKey) continue;
                    main[term] = text;
                }
            }
        }
        else
        {
            Log.Warning($"Localization folder {folder} not found: texts show their terms.");
        }
        string previous = _current;
        lock (Gate)
        {
            _tables = tables;
            _languages = tables.Keys
                .OrderBy(k => k == DefaultLanguage ? 0 : 1)
                .ThenBy(k => k, StringComparer.Ordinal)
                .ToArray();
            Warned.Clear();
            Folder = folder;
            if (!tables.ContainsKey(_current))
                _current = tables.ContainsKey(DefaultLanguage) || _languages.Length == 0 ? DefaultLanguage : _languages[0];
            Interlocked.Increment(ref _revision);
        }
        if (_current != previous) LanguageChanged?.Invoke();
    }

    /// <summary>Forgets every language (tests).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            _tables = new(StringComparer.Ordinal);
            _languages = [];
            Warned.Clear();
            Folder = null;
            _current = DefaultLanguage;
            Interlocked.Increment(ref _revision);
        }
    }

    /// <summary>The text of a term in the current language, else English, else the term itself.</summary>
    public static string Get(string term)
    {
        if (string.IsNullOrEmpty(term)) return term ?? "";
        var tables = _tables;
        string lang = _current;
        if (tables.TryGetValue(lang, out var t) && t.TryGetValue(term, out var text)) return text;
        if (lang != DefaultLanguage && tables.TryGetValue(DefaultLanguage, out var en) && en.TryGetValue(term, out var enText))
        {
            WarnOnce(lang, term, $"Term '{term}' is missing in {lang}; showing English.");
            return enText;
        }
        WarnOnce(lang, term, $"Term '{term}' is missing.");
        return term;
    }

    /// <summary>The text in the current language or English, without a warning.</summary>
    public static bool TryGet(string term, out string text)
    {
        var tables = _tables;
        if ((tables.TryGetValue(_current, out var t) && t.TryGetValue(term, out var found))
            || (tables.TryGetValue(DefaultLanguage, out var en) && en.TryGetValue(term, out found)))
        {
            text = found;
            return true;
        }
        text = term;
        return false;
    }

    public static bool Has(string term) => TryGet(term, out _);

    /// <summary>The name a language gives itself ("Français"), or its file name.</summary>
    public static string DisplayName(string language) =>
        _tables.TryGetValue(language, out var t) && t.TryGetValue(NativeNameKey, out var n) && n.Length > 0 ? n : language;

    private static readonly Dictionary<string, CultureInfo> Cultures = new(StringComparer.Ordinal);

    /// <summary>
    /// The culture of the current language (its digit grouping, month names), whatever the system's is:
    /// a player who chose French reads French numbers and dates on an English desktop.
    /// </summary>
    public static CultureInfo Culture => CultureOf(_current);

    /// <summary>The neutral culture named after a language ("French": fr), else the invariant one.</summary>
    public static CultureInfo CultureOf(string language)
    {
        lock (Gate)
        {
            if (Cultures.TryGetValue(language, out var known)) return known;
            var found = CultureInfo.InvariantCulture;
            string? iso = IsoNames.FirstOrDefault(p => Squash(p.Value) == Squash(language)).Key;
            try
            {
                if (iso != null) found = CultureInfo.GetCultureInfo(iso);
            }
            catch (CultureNotFoundException)
            {
                // invariant globalization: the plain forms
            }
            Cultures[language] = found;
            return found;
        }
    }

    /// <summary>A whole number grouped in the current language (1,234,567; 1 234 567; 1.234.567).</summary>
    public static string Number(long value) => value.ToString("#,0", Culture);

    /// <summary>The loaded language that matches the system locale, else English.</summary>
    public static string SystemLanguage()
    {
        foreach (var locale in SystemLocales())
        {
            var lang = LanguageForLocale(locale);
            if (lang != null) return lang;
        }
        return DefaultLanguage;
    }

    /// <summary>The loaded language for a locale name ("fr-FR", "fr_FR.UTF-8", "pt"), or null.</summary>
    public static string? LanguageForLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        string tag = locale.Split('.', '@')[0].Replace('_', '-').Trim();
        if (tag.Length == 0 || tag is "C" or "POSIX") return null;
        var langs = _languages;
        foreach (var name in CandidateNames(tag))
        {
            string key = Squash(name);
            var match = langs.FirstOrDefault(l => Squash(l) == key);
            if (match != null) return match;
        }
        return null;
    }

    private static IEnumerable<string> SystemLocales()
    {
        var ui = CultureInfo.CurrentUICulture;
        if (!string.IsNullOrEmpty(ui.Name)) yield return ui.Name;
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrEmpty(value)) yield return value;
        }
    }

    // The full tag's English name first ("Chinese (Simplified)"), then the bare language's.
    private static IEnumerable<string> CandidateNames(string tag)
    {
        string neutral = tag.Split('-')[0].ToLowerInvariant();
        var names = new List<string>();
        try
        {
            for (var c = CultureInfo.GetCultureInfo(tag); !string.IsNullOrEmpty(c.Name); c = c.Parent)
                names.Add(c.EnglishName);
        }
        catch (CultureNotFoundException)
        {
            // invariant globalization or an unknown tag: the table below still knows the common ones
        }
        if (tag.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            bool traditional = tag.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || tag.EndsWith("-TW", StringComparison.OrdinalIgnoreCase) || tag.EndsWith("-HK", StringComparison.OrdinalIgnoreCase);
            names.Add(traditional ? "ChineseTraditional" : "ChineseSimplified");
        }
        if (IsoNames.TryGetValue(neutral, out var english)) names.Add(english);
        return names;
    }

    private static readonly Dictionary<string, string> IsoNames = new(StringComparer.Ordinal)
    {
        ["en"] = "English", ["fr"] = "French", ["de"] = "German", ["es"] = "Spanish", ["it"] = "Italian",
        ["pt"] = "Portuguese", ["nl"] = "Dutch", ["sv"] = "Swedish", ["da"] = "Danish", ["nb"] = "Norwegian",
        ["nn"] = "Norwegian", ["no"] = "Norwegian", ["fi"] = "Finnish", ["pl"] = "Polish", ["cs"] = "Czech",
        ["sk"] = "Slovak", ["hu"] = "Hungarian", ["ro"] = "Romanian", ["tr"] = "Turkish", ["ru"] = "Russian",
        ["uk"] = "Ukrainian", ["el"] = "Greek", ["ja"] = "Japanese", ["ko"] = "Korean", ["zh"] = "Chinese",
        ["id"] = "Indonesian", ["ms"] = "Malay", ["vi"] = "Vietnamese", ["th"] = "Thai", ["ca"] = "Catalan",
        ["hr"] = "Croatian", ["sl"] = "Slovenian", ["bg"] = "Bulgarian", ["lt"] = "Lithuanian", ["lv"] = "Latvian",
        ["et"] = "Estonian", ["is"] = "Icelandic", ["ga"] = "Irish",
    };

    private static string Squash(string s) => new(s.Where(char.IsLetter).Select(char.ToLowerInvariant).ToArray());

    private static void WarnOnce(string lang, string term, string message)
    {
        bool first;
        lock (Gate) first = Warned.Add((lang, term));
        if (first) Log.Warning(message);
    }

    private static Dictionary<string, string>? ReadTable(string file)
    {
        try
        {
            if (!Storage.RegularFile.Exists(file, followLinks: true))
            {
                Log.Error($"Localization file {file} is not a regular file; skipped.");
                return null;
            }
            var info = new FileInfo(file);
            if (info.Length > MaxFileBytes)
            {
                Log.Error($"Localization file {file} is too large ({info.Length} bytes); skipped.");
                return null;
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Localization file {file} is not a JSON object; skipped.");
                return null;
            }
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            int skipped = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) table[p.Name] = p.Value.GetString()!;
                else skipped++;
            }
            if (skipped > 0) Log.Warning($"Localization file {file}: {skipped} value(s) are not texts and were skipped.");
            return table;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"Localization file {file} couldn't be read: {ex.Message}");
            return null;
        }
    }
}
