namespace StuntDrive.Game.Platform;

/// <summary>
/// The analytics event forwarder as gameplay and menus call it (one engine-analytics event: a name and its string
/// parameters). The forwarder stores itself in <see cref="EventForwarderSlot.instance"/> when it is created; until
/// then events are not reported.
/// </summary>
public interface IEventForwarder
{
    void AddEngineEvent(string EventName, Dictionary<string, object>? dictionary);
}
