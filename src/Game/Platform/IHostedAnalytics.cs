namespace StuntDrive.Game.Platform;

/// <summary>
/// The hosted analytics service: a start-up check of its dependencies that completes on a worker thread, a switch
/// for collecting, and events with a name and named text parameters.
/// </summary>
public interface IHostedAnalytics
{
    /// <summary>Checks (and where it can, fixes) what the service needs; the task completes on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);

    void LogEvent(string name, params AnalyticsParameter[] parameters);
}

public readonly record struct AnalyticsParameter(string Name, string Value);

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}
