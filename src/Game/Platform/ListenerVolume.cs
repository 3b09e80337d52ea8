using StuntDrive.Engine;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Platform;

/// <summary>
/// The game's rules for the listener (master) volume, in one place for the screens that apply them: the pause
/// panel and the revive offer mute everything while they are shown; leaving them brings the sound back only
/// when the player has sound switched on (with it off, the volume stays 0); the sound setting sets it outright.
/// </summary>
public static class ListenerVolume
{
    private static Runtime Game => Runtime.Current;

    /// <summary>The listener volume now, 0..1.</summary>
    public static float Current => Game.Services.MasterVolume;

    /// <summary>The pause panel or an offer is shown: volume 0.</summary>
    public static void Mute() => Game.Services.MasterVolume = 0f;

    /// <summary>
    /// Resuming, leaving or retrying from the pause, or answering the revive offer: volume 1 when the progress
    /// controller exists and its record has <c>isSoundOn</c>; otherwise the volume is left as it is.
    /// </summary>
    public static void Restore()
    {
        if (PlayerDataController.Instance is { playerData: { isSoundOn: true } }) Game.Services.MasterVolume = 1f;
    }

    /// <summary>The sound toggle (settings, the main menu applying the saved choice): 1 when on, 0 when off.</summary>
    public static void Apply(bool isSoundOn) => Game.Services.MasterVolume = isSoundOn ? 1f : 0f;
}
