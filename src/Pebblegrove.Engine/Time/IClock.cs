namespace Pebblegrove.Engine.Time;

/// <summary>Source of local dates, injectable so tests can move the calendar.</summary>
public interface IClock
{
    DateTime Now { get; }

    /// <summary>The zone <see cref="Now"/> is told in: a local day may have 23 or 25 hours in it.</summary>
    TimeZoneInfo Zone => TimeZoneInfo.Local;

    /// <summary>The instant of <see cref="Now"/>.</summary>
    DateTime UtcNow => LocalTime.ToUtc(Now, Zone);
}

/// <summary>Local wall-clock dates and the instants they stand for.</summary>
public static class LocalTime
{
    /// <summary>
    /// The instant of a local date. An hour the clocks skip reads as the hour after the change; an hour
    /// they repeat as its second pass (standard time).
    /// </summary>
    public static DateTime ToUtc(DateTime local, TimeZoneInfo zone)
    {
        if (local.Kind == DateTimeKind.Utc) return local;
        var wall = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        if (zone.IsInvalidTime(wall)) return DateTime.SpecifyKind(wall - zone.BaseUtcOffset, DateTimeKind.Utc);
        return TimeZoneInfo.ConvertTimeToUtc(wall, zone);
    }

    /// <summary>The local date of an instant, as the zone's clocks show it.</summary>
    public static DateTime FromUtc(DateTime utc, TimeZoneInfo zone) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone), DateTimeKind.Unspecified);
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public TimeZoneInfo Zone => TimeZoneInfo.Local;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>
/// A clock tests move. Set <see cref="Now"/> to a local date, or <see cref="SetUtc"/> to an instant that
/// <see cref="Zone"/> tells as local time (the way to reach either pass of a repeated hour).
/// </summary>
public sealed class FakeClock : IClock
{
    private DateTime _now;
    private DateTime? _utc;

    public FakeClock(DateTime start) => _now = start;

    public DateTime Now
    {
        get => _now;
        set
        {
            _now = value;
            _utc = null;
        }
    }

    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    public DateTime UtcNow => _utc ?? LocalTime.ToUtc(_now, Zone);

    public void SetUtc(DateTime utc)
    {
        _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        _now = LocalTime.FromUtc(utc, Zone);
    }

    /// <summary>Moves on by real time: across a daylight-saving change the local clock jumps with it.</summary>
    public void Advance(TimeSpan by)
    {
        if (_utc is DateTime u) SetUtc(u + by);
        else Now += by;
    }
}
