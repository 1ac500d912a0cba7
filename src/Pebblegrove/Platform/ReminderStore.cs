using System.Text.Json;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Desktop.Platform;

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
        var read = Read(SchedulePath, ReminderJson.Default.ListReminderEntry) ?? [];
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

    public List<Shown> LoadShown() => (Read(ShownPath, ReminderJson.Default.ListShown) ?? []).OfType<Shown>().ToList();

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
        if (!File.Exists(ClickPath)) return null;
        try
        {
            string id = File.ReadAllText(ClickPath).Trim();
            File.Delete(ClickPath);
            return id;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void LeaveClick(string id)
    {
        try { File.WriteAllText(ClickPath, id); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"The reminder click couldn't be passed on: {ex.Message}"); }
    }

    private static T? Read<T>(string path, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info) where T : class
    {
        try
        {
            if (!File.Exists(path)) return null;
            return JsonSerializer.Deserialize(File.ReadAllBytes(path), info);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"{Path.GetFileName(path)} can't be read ({ex.Message}); starting without it.");
            return null;
        }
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
internal sealed partial class ReminderJson : System.Text.Json.Serialization.JsonSerializerContext;
