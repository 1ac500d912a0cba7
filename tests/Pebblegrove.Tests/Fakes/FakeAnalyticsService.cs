/*
 * Stands in for an analytics service and keeps what was logged for tests to inspect. LogEvent
 * feeds two lists, one of them only while collection is enabled, and Named and Lines are queries
 * over that filtered one, evaluated anew each time they are enumerated.
 */
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Tests.Fakes;

/// <summary>Records events while collection is on (and every call, on or off).</summary>
public sealed class FakeAnalyticsService : IAnalyticsService
{
    public bool CollectionEnabled { get; set; }
    public AnalyticsDependencyStatus Status { get; set; } = AnalyticsDependencyStatus.Available;

    /// <summary>The status a dependency fix ends with.</summary>
    public AnalyticsDependencyStatus StatusAfterFix { get; set; } = AnalyticsDependencyStatus.Available;

    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = [];
    public List<(string Name, AnalyticsParameter[] Parameters)> AllCalls { get; } = [];
    public int FixRequests { get; private set; }

    public AnalyticsDependencyStatus CheckDependencies() => Status;

    public void FixDependencies(Action<AnalyticsDependencyStatus> completion)
    {
        FixRequests++;
        Status = StatusAfterFix;
        // Status has changed by now, before the completion runs; the local keeps this answer even
        // if a test sets Status again in between.
        var s = Status;
        FakeCallbacks.Deliver(() => completion(s));
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        // Copied so that a caller reusing its array cannot alter what was recorded; both lists
        // share the copy.
        var copy = parameters.ToArray();
        AllCalls.Add((name, copy));
        if (CollectionEnabled) Events.Add((name, copy));
    }

    public IEnumerable<(string Name, AnalyticsParameter[] Parameters)> Named(string name) => Events.Where(e => e.Name == name);

    /// <summary>"name a=1 b=x", for compact assertions.</summary>
    public IEnumerable<string> Lines => Events.Select(e => string.Join(' ', [e.Name, .. e.Parameters.Select(p => p.ToString())]));
}
