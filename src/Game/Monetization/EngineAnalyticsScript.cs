using StuntDrive.Engine;
using StuntDrive.Game.Platform;

namespace StuntDrive.Game.Monetization;

/// <summary>
/// The event forwarder: every gameplay and menu event of the game reaches the engine's analytics through
/// <see cref="AddEngineEvent"/>. Callers reach it through <see cref="instance"/> (or the level's
/// <see cref="EventForwarderSlot"/>) and skip their event while there is none.
/// </summary>
public class EngineAnalyticsScript : Component, IEventForwarder
{
    public static EngineAnalyticsScript? instance;

    protected override void OnCreated()
    {
        instance = this;
        EventForwarderSlot.instance = this;
    }

    protected override void OnStarted() => SceneObject.SurviveLoads();

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
        if (EventForwarderSlot.instance == this) EventForwarderSlot.instance = null;
    }

    /// <summary>Sends the custom event <paramref name="EventName"/> with its parameters (none when null); the result is ignored.</summary>
    public void AddEngineEvent(string EventName, Dictionary<string, object>? dictionary)
    {
        _ = GamePlatform.Of(Runtime).EngineAnalytics.CustomEvent(EventName, dictionary);
    }
}
