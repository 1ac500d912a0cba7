using System.Text.Json;

namespace Pebblegrove.Engine.Storage;

/// <summary>Reading numbers as the stores keep them: a whole number may be written as 777.0 or 1e3 by hand or by another tool.</summary>
internal static class StoreValues
{
    public static bool TryGetWhole(JsonElement e, out long value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetInt64(out value)) return true;
        if (!e.TryGetDecimal(out var d) || d != decimal.Truncate(d) || d < long.MinValue || d > long.MaxValue) return false;
        value = (long)d;
        return true;
    }

    public static bool TryGetInt(JsonElement e, out int value)
    {
        value = 0;
        if (!TryGetWhole(e, out long v) || v < int.MinValue || v > int.MaxValue) return false;
        value = (int)v;
        return true;
    }
}
