namespace StuntDrive.Game.Platform;

/// <summary>The live analytics forwarder, or null while there is none.</summary>
public static class EventForwarderSlot
{
    public static IEventForwarder? instance { get; set; }

    /// <summary>Reports an event when a forwarder exists.</summary>
    public static void Report(string eventName, Dictionary<string, object>? parameters = null) =>
        instance?.AddEngineEvent(eventName, parameters);
}
