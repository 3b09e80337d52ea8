namespace StuntDrive.Game.Platform;

/// <summary>The engine's own analytics: custom events with a name and a map of string keys to values.</summary>
public interface IEngineAnalytics
{
    AnalyticsResult CustomEvent(string customEventName, IDictionary<string, object>? eventData = null);
}

public enum AnalyticsResult
{
    Ok,
    InvalidData,
    NotKept,
}
