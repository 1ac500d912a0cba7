using System.Text.Json;

namespace Pebblegrove.Engine.Storage;

/// <summary>
/// The preference store (Preferences.json): ints and strings held in memory and written when flushed
/// (the game flushes at its save points and at quit). A value of another type reads as the default.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "Preferences.json";

    private readonly StoreFile _file;

    public PreferenceStore(string path) => _file = new StoreFile(path);

    public static PreferenceStore InFolder(string folder) => new(Path.Combine(folder, FileName));

    public string FilePath => _file.FilePath;

    /// <summary>Changes not flushed yet.</summary>
    public bool IsDirty { get; private set; }

    public bool WriteFailing => _file.WriteFailing;

    public string? NewerCopyPath => _file.NewerCopyPath;

    public IReadOnlyCollection<string> Keys => _file.Values.Keys;

    public bool HasKey(string key) => _file.Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _file.Values.TryGetValue(key, out var e) && StoreValues.TryGetInt(e, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value, StoreJson.Default.Int32));

    public string GetString(string key, string defaultValue = "") =>
        _file.Values.TryGetValue(key, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() ?? defaultValue : defaultValue;

    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value ?? "", StoreJson.Default.String));

    public void DeleteKey(string key)
    {
        if (_file.Values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_file.Values.Count == 0) return;
        _file.Values.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the changes to disk; false when the disk refused them (they stay pending).</summary>
    public bool Flush()
    {
        if (!IsDirty) return true;
        if (!_file.Save()) return false;
        IsDirty = false;
        return true;
    }

    private void Set(string key, JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _file.Values[key] = value;
        IsDirty = true;
    }
}
