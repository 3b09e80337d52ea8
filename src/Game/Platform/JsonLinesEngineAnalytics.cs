namespace StuntDrive.Game.Platform;

/// <summary>Our engine analytics: each custom event becomes one line of the engine's events file.</summary>
public sealed class JsonLinesEngineAnalytics : IEngineAnalytics
{
    private readonly IAnalyticsSink? sink;

    /// <param name="sink">Where events go; null keeps none (a game without a data folder).</param>
    public JsonLinesEngineAnalytics(IAnalyticsSink? sink) => this.sink = sink;

    public AnalyticsResult CustomEvent(string customEventName, IDictionary<string, object>? eventData = null)
    {
        if (string.IsNullOrEmpty(customEventName)) return AnalyticsResult.InvalidData;
        if (sink == null) return AnalyticsResult.NotKept;
        sink.Report(customEventName, eventData == null ? null : new Dictionary<string, object>(eventData));
        return AnalyticsResult.Ok;
    }
}
