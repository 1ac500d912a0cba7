using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Pebblegrove.Engine.Storage;

/// <summary>The plain values of the stores, written without reflection (the game ships compiled ahead of time).</summary>
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(string))]
internal sealed partial class StoreJson : JsonSerializerContext;

/// <summary>
/// The record types the save file knows ahead: each part of the game names its own (a source-generated
/// context, public fields included) before it reads or writes them. Another type is serialized by
/// reflection where the build has it (tests, a build run by dotnet) and refused where it hasn't.
/// </summary>
public static class StoreRecords
{
    private static readonly object Gate = new();
    private static volatile JsonSerializerContext[] _known = [];
    private static readonly JsonSerializerOptions ReflectionOptions = new() { IncludeFields = true };

    public static void Know(JsonSerializerContext context)
    {
        lock (Gate)
        {
            if (Array.IndexOf(_known, context) >= 0) return;
            _known = [.. _known, context];
        }
    }

    public static JsonTypeInfo<T>? InfoFor<T>()
    {
        foreach (var c in _known)
        {
            if (c.GetTypeInfo(typeof(T)) is JsonTypeInfo<T> info) return info;
        }
        return null;
    }

    public static T? Deserialize<T>(JsonElement e)
    {
        if (InfoFor<T>() is { } info) return e.Deserialize(info);
        if (!JsonSerializer.IsReflectionEnabledByDefault) throw new NotSupportedException($"{typeof(T).Name} isn't a known record type");
        return DeserializeByReflection<T>(e);
    }

    public static JsonElement Serialize<T>(T value)
    {
        if (InfoFor<T>() is { } info) return JsonSerializer.SerializeToElement(value, info);
        if (!JsonSerializer.IsReflectionEnabledByDefault) throw new NotSupportedException($"{typeof(T).Name} isn't a known record type");
        return SerializeByReflection(value);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "only where reflection is enabled; the game's own types are known ahead")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "only where reflection is enabled; the game's own types are known ahead")]
    private static T? DeserializeByReflection<T>(JsonElement e) => e.Deserialize<T>(ReflectionOptions);

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "only where reflection is enabled; the game's own types are known ahead")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "only where reflection is enabled; the game's own types are known ahead")]
    private static JsonElement SerializeByReflection<T>(T value) => JsonSerializer.SerializeToElement(value, ReflectionOptions);
}
