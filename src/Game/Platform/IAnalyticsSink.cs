namespace StuntDrive.Game.Platform;

/// <summary>
/// Where the game's analytics events end up: one sink per analytics service (the engine's custom events, the
/// hosted service's events). An event is a name and its parameters, string keys to values (strings in the
/// game's catalogue).
/// </summary>
public interface IAnalyticsSink
{
    /// <summary>
    /// Keeps one event. Never throws: an event that cannot be kept is dropped (analytics never disturb play).
    /// </summary>
    void Report(string eventName, IReadOnlyDictionary<string, object>? parameters = null);
}
