using System.Text.Json;

namespace Pebblegrove.Engine.Storage;

/// <summary>
/// The typed save file (SaveData.json): int, long, bool, string, enums as their int, and records
/// as JSON objects. Every set reaches the disk at once. A value of another type reads as the default.
/// </summary>
public sealed class SaveFile
{
    public const string FileName = "SaveData.json";

    private readonly StoreFile _file;

    public SaveFile(string path) => _file = new StoreFile(path);

    public static SaveFile InFolder(string folder) => new(Path.Combine(folder, FileName));

    public string FilePath => _file.FilePath;

    /// <summary>The last write failed: the values are held in memory only.</summary>
    public bool WriteFailing => _file.WriteFailing;

    /// <summary>Where a file from a newer build was kept before it was first overwritten.</summary>
    public string? NewerCopyPath => _file.NewerCopyPath;

    public IReadOnlyCollection<string> Keys => _file.Values.Keys;

    /// <summary>The next write keeps the backup as it is, not the file now on disk (found damaged in part).</summary>
    public void KeepBackupOverNextWrite() => _file.HoldBackupOnce = true;

    public bool HasKey(string key) => _file.Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_file.Values.Remove(key)) _file.Save();
    }

    public void DeleteAll()
    {
        _file.Values.Clear();
        _file.Save();
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _file.Values.TryGetValue(key, out var e) && StoreValues.TryGetInt(e, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value, StoreJson.Default.Int32));

    public long GetLong(string key, long defaultValue = 0) =>
        _file.Values.TryGetValue(key, out var e) && StoreValues.TryGetWhole(e, out var v) ? v : defaultValue;

    public void SetLong(string key, long value) => Set(key, JsonSerializer.SerializeToElement(value, StoreJson.Default.Int64));

    public bool GetBool(string key, bool defaultValue = false)
    {
        if (!_file.Values.TryGetValue(key, out var e)) return defaultValue;
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => defaultValue,
        };
    }

    public void SetBool(string key, bool value) => Set(key, JsonSerializer.SerializeToElement(value, StoreJson.Default.Boolean));

    public string? GetString(string key, string? defaultValue = null) =>
        _file.Values.TryGetValue(key, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : defaultValue;

    public void SetString(string key, string? value) => Set(key, JsonSerializer.SerializeToElement(value, StoreJson.Default.String));

    /// <summary>An enum is kept as its integer, so renaming a member keeps old files readable.</summary>
    public TEnum GetEnum<TEnum>(string key, TEnum defaultValue) where TEnum : struct, Enum
    {
        if (!_file.Values.TryGetValue(key, out var e) || !StoreValues.TryGetInt(e, out var v))
            return defaultValue;
        return (TEnum)Enum.ToObject(typeof(TEnum), v);
    }

    public void SetEnum<TEnum>(string key, TEnum value) where TEnum : struct, Enum =>
        SetInt(key, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A record stored as a JSON object (public fields and properties); anything else reads as the default.</summary>
    public T? GetRecord<T>(string key, T? defaultValue = default)
    {
        if (!_file.Values.TryGetValue(key, out var e) || e.ValueKind != JsonValueKind.Object) return defaultValue;
        try
        {
            var v = StoreRecords.Deserialize<T>(e);
            return v ?? defaultValue;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return defaultValue;
        }
    }

    public void SetRecord<T>(string key, T value)
    {
        JsonElement element;
        try
        {
            element = StoreRecords.Serialize(value);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            Core.Log.Error($"{FileName}: the value for '{key}' couldn't be stored ({ex.Message}).");
            return;
        }
        Set(key, element);
    }

    private void Set(string key, JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _file.Values[key] = value;
        _file.Save();
    }
}
