using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Storage;

namespace Pebblegrove.Platform;

/// <summary>
/// The reminder files of the data folder: "reminders.json" (the schedule), "reminders-shown.json" (what the
/// notification server shows now, so the next start can clear it) and "reminder-click" (a click on a
/// reminder while the game already runs).
/// </summary>
public sealed class ReminderStore(string dataDir)
{
    public const string ScheduleFile = "reminders.json";
    public const string ShownFile = "reminders-shown.json";
    public const string ClickFile = "reminder-click";

    private static readonly object Gate = new();

    public string SchedulePath => Path.Combine(dataDir, ScheduleFile);
    public string ShownPath => Path.Combine(dataDir, ShownFile);
    // looked for once a second while the game runs: made once
    public string ClickPath { get; } = Path.Combine(dataDir, ClickFile);

    /// <summary>The schedule; an entry that is no reminder (null, a time no calendar has) is left out and said once.</summary>
    public List<ReminderEntry> Load()
    {
        var read = Read(SchedulePath, ReminderJson.Default.ListReminderEntry, ReminderJson.Default.ReminderEntry) ?? [];
        var entries = new List<ReminderEntry>(read.Count);
        foreach (var e in read)
        {
            if (e == null || e.FireTicks < DateTime.MinValue.Ticks || e.FireTicks > DateTime.MaxValue.Ticks) continue;
            entries.Add(e.Title == null || e.Body == null ? e with { Title = e.Title ?? "", Body = e.Body ?? "" } : e);
        }
        if (entries.Count < read.Count) Log.Warning($"{ScheduleFile}: {read.Count - entries.Count} entries are no reminder and are left out.");
        return entries;
    }

    public void Save(IReadOnlyList<ReminderEntry> entries) => Write(SchedulePath, new List<ReminderEntry?>(entries), ReminderJson.Default.ListReminderEntry);

    /// <summary>A notification on display: the server's id and the server's bus name at the time.</summary>
    public sealed record Shown(uint ServerId, string? Server);

    public List<Shown> LoadShown() => (Read(ShownPath, ReminderJson.Default.ListShown, ReminderJson.Default.Shown) ?? []).OfType<Shown>().ToList();

    public void AddShown(uint serverId, string? server)
    {
        lock (Gate)
        {
            var list = LoadShown();
            list.Add(new Shown(serverId, server));
            Write(ShownPath, new List<Shown?>(list), ReminderJson.Default.ListShown);
        }
    }

    public void ClearShown()
    {
        lock (Gate) TryDelete(ShownPath);
    }

    /// <summary>Takes a click left by a reminder while the game ran: its reminder id, or null.</summary>
    public string? TakeClick()
    {
        // nothing there, not even a dangling link: asked without allocating, every second
        if (RegularFile.IsMissing(ClickPath)) return null;
        try
        {
            // a click is a few bytes of a regular file; anything else is no click, and goes
            string id = System.Text.Encoding.UTF8.GetString(RegularFile.ReadAll(ClickPath, MaxClickBytes)).Trim();
            File.Delete(ClickPath);
            return id;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (ex is NotRegularFileException) TryDelete(ClickPath);
            return null;
        }
    }

    public void LeaveClick(string id)
    {
        try { File.WriteAllText(ClickPath, id); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"The reminder click couldn't be passed on: {ex.Message}"); }
    }

    /// <summary>Larger files are not ours: kept aside unread.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;
    private const long MaxClickBytes = 4096;

    /// <summary>
    /// A list file; null when there is none. A damaged one is moved aside (never written over) with one
    /// warning, and the whole entries before the damage are kept: a file cut short loses only its tail.
    /// </summary>
    private static List<TItem?>? Read<TItem>(string path, JsonTypeInfo<List<TItem?>> info, JsonTypeInfo<TItem> itemInfo) where TItem : class
    {
        string name = Path.GetFileName(path);
        if (RegularFile.Problem(path) is { } what)
        {
            var moved = RegularFile.MoveAside(path, out var why);
            Log.Warning($"{name} can't be read (it is {what}); it was moved aside to {moved ?? $"(could not move: {why})"}; starting without it.");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAll(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // not ours to read (a permission), or too large: left where it is
            Log.Warning($"{name} can't be read ({ex.Message}); starting without it.");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize(bytes, info);
        }
        catch (JsonException ex)
        {
            var whole = Salvage(bytes, itemInfo);
            var aside = RegularFile.MoveAside(path, out var why);
            Log.Warning($"{name} can't be read ({ex.Message}); it was moved aside to {aside ?? $"(could not move: {why})"}; {whole.Count} whole entries were kept.");
            return whole;
        }
    }

    /// <summary>The entries of a damaged list that read whole, up to where the text breaks off.</summary>
    private static List<TItem?> Salvage<TItem>(byte[] bytes, JsonTypeInfo<TItem> itemInfo) where TItem : class
    {
        var whole = new List<TItem?>();
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray) return whole;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                long start = reader.TokenStartIndex;
                if (!reader.TrySkip()) break;
                var item = span[(int)start..(int)reader.BytesConsumed];
                try
                {
                    if (JsonSerializer.Deserialize(item, itemInfo) is { } entry) whole.Add(entry);
                }
                catch (JsonException)
                {
                    // whole as text, but no entry: left out
                }
            }
        }
        catch (JsonException)
        {
            // the text breaks off here; what came before is kept
        }
        return whole;
    }

    private static readonly object WriteGate = new();

    private static void Write<T>(string path, T value, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info)
    {
        lock (WriteGate)
        try
        {
            // whole or not at all: a new file of its own beside it (never one already there, nor what a
            // link there points to), then renamed over it
            string temp = $"{path}.{Guid.NewGuid():N}.tmp";
            try
            {
                using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                    f.Write(JsonSerializer.SerializeToUtf8Bytes(value, info));
                File.Move(temp, path, overwrite: true);
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{Path.GetFileName(path)} can't be written: {ex.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { _ = ex; }
    }
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(List<ReminderEntry?>), TypeInfoPropertyName = "ListReminderEntry")]
[System.Text.Json.Serialization.JsonSerializable(typeof(List<ReminderStore.Shown?>), TypeInfoPropertyName = "ListShown")]
[System.Text.Json.Serialization.JsonSerializable(typeof(ReminderEntry))]
[System.Text.Json.Serialization.JsonSerializable(typeof(ReminderStore.Shown))]
internal sealed partial class ReminderJson : System.Text.Json.Serialization.JsonSerializerContext;
