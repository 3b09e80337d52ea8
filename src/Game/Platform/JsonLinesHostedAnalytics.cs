using StuntDrive.Engine;

namespace StuntDrive.Game.Platform;

/// <summary>
/// Our hosted analytics service: its dependency check answers after a short while on a worker thread, and once
/// collection is on each event becomes one line of the hosted events file (before that, events are not kept, as
/// the service does before it is set up).
/// </summary>
public sealed class JsonLinesHostedAnalytics : IHostedAnalytics
{
    private readonly IAnalyticsSink? sink;
    private volatile bool collecting;

    /// <param name="sink">Where events go; null keeps none.</param>
    public JsonLinesHostedAnalytics(IAnalyticsSink? sink) => this.sink = sink;

    /// <summary>What the dependency check answers.</summary>
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    /// <summary>How long the check takes.</summary>
    public TimeSpan CheckTime { get; set; } = TimeSpan.FromMilliseconds(300);

    public bool IsCollecting => collecting;

    public int Checks => Volatile.Read(ref checks);
    private int checks;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Interlocked.Increment(ref checks);
        var status = Status;
        var time = CheckTime;
        return Task.Run(async () =>
        {
            if (time > TimeSpan.Zero) await Task.Delay(time).ConfigureAwait(false);
            return status;
        });
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => collecting = enabled;

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!collecting || sink == null) return;
        if (string.IsNullOrEmpty(name)) { Log.Warning("A hosted analytics event without a name is not kept."); return; }
        var map = new Dictionary<string, object>(parameters.Length);
        foreach (var p in parameters) map[p.Name ?? ""] = p.Value ?? "";
        sink.Report(name, map);
    }
}
