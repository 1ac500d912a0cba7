namespace Pebblegrove.Engine.Platform;

/// <summary>Named events with named parameters; nothing is recorded while collection is off.</summary>
public interface IAnalyticsService
{
    bool CollectionEnabled { get; set; }

    AnalyticsDependencyStatus CheckDependencies();

    /// <summary>Tries to fix what is missing; the completion may run on another thread and gets the new status.</summary>
    void FixDependencies(Action<AnalyticsDependencyStatus> completion);

    void LogEvent(string name, params AnalyticsParameter[] parameters);
}
