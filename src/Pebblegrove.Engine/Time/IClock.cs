namespace Pebblegrove.Engine.Time;

/// <summary>
/// The time: the instant (UTC) and the zone the player's local dates are read in. Waits are measured
/// between instants, so they last as long in every zone and across daylight-saving changes; the local
/// time is for what the player reads (a day's boundary, a reminder's hour). Injectable, so tests can move
/// the calendar and the zone.
/// </summary>
public interface IClock
{
    DateTime UtcNow { get; }
    TimeZoneInfo Zone { get; }
    /// <summary>The wall-clock time in <see cref="Zone"/>.</summary>
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public TimeZoneInfo Zone => TimeZoneInfo.Local;
    public DateTime Now => DateTime.Now;
}

public sealed class FakeClock : IClock
{
    /// <summary>Starts at a wall-clock reading in the zone (the machine's own when none is given), or at an instant (UTC kind).</summary>
    public FakeClock(DateTime start, TimeZoneInfo? zone = null)
    {
        Zone = zone ?? TimeZoneInfo.Local;
        Now = start;
    }

    /// <summary>A move to another zone keeps the instant: the wall clock changes.</summary>
    public TimeZoneInfo Zone { get; set; }

    public DateTime UtcNow { get; set; }

    /// <summary>Set: a wall-clock reading in the zone (a UTC-kind value is an instant).</summary>
    public DateTime Now
    {
        get => ClockZone.ToLocal(UtcNow, Zone);
        set => UtcNow = value.Kind == DateTimeKind.Utc ? value : ClockZone.ToUtc(value, Zone);
    }

    /// <summary>Moves to an instant (the way to reach either pass of a repeated hour).</summary>
    public void SetUtc(DateTime utc) => UtcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    /// <summary>Moves on by real time: across a daylight-saving change the local clock jumps with it.</summary>
    public void Advance(TimeSpan by) => UtcNow += by;
}

/// <summary>Wall-clock readings and instants, both ways, for any zone.</summary>
public static class ClockZone
{
    /// <summary>
    /// The instant a wall-clock reading names in the zone. A reading the zone skips (the hour lost in spring)
    /// is read with the offset before the jump; one it has twice (the hour gained in autumn), as the first.
    /// </summary>
    public static DateTime ToUtc(DateTime local, TimeZoneInfo zone)
    {
        var v = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        TimeSpan offset;
        if (zone.IsInvalidTime(v))
        {
            // read with the offset of before the jump, as a clock not yet moved on would
            offset = zone.GetUtcOffset(v.AddHours(-3));
        }
        else if (zone.IsAmbiguousTime(v)) offset = zone.GetAmbiguousTimeOffsets(v).Max();
        else offset = zone.GetUtcOffset(v);
        long ticks = v.Ticks - offset.Ticks;
        return new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
    }

    /// <summary>The wall-clock reading of an instant in the zone.</summary>
    public static DateTime ToLocal(DateTime utc, TimeZoneInfo zone)
    {
        var u = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        long ticks = u.Ticks + zone.GetUtcOffset(u).Ticks;
        var kind = zone == TimeZoneInfo.Local ? DateTimeKind.Local : DateTimeKind.Unspecified;
        return new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), kind);
    }

    /// <summary>An instant as text with the zone's offset at that moment: "2026-12-22T10:00:00.0000000+01:00".</summary>
    public static string Format(DateTime utc, TimeZoneInfo zone)
    {
        var u = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        var offset = zone.GetUtcOffset(u);
        // an offset that would leave the calendar at its ends is written as UTC
        if (u.Ticks + offset.Ticks < DateTime.MinValue.Ticks || u.Ticks + offset.Ticks > DateTime.MaxValue.Ticks) offset = TimeSpan.Zero;
        return new DateTimeOffset(u).ToOffset(offset).ToString("O", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The instant of a text <see cref="Format"/> wrote (any offset); false for anything else.</summary>
    public static bool TryParse(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrEmpty(text) || !DateTimeOffset.TryParseExact(text, "O", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var value))
            return false;
        utc = value.UtcDateTime;
        return true;
    }
}
