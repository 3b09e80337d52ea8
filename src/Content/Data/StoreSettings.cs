using StuntDrive.Engine;
using StuntDrive.Game.Results;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Data;

/// <summary>The store page address of the release (designer data), overridable by the player's settings file.</summary>
public static class StoreSettings
{
    /// <summary>Sets the game's store page for this run: the settings file's address, else the designer default.</summary>
    public static void Apply(Runtime runtime)
    {
        string release = MConstants.DefaultRateUsAddress;
        try
        {
            if (DesignerDefaults.Load().RATE_US is { } address) release = address;
        }
        catch (InvalidDataException e)
        {
            runtime.Log.Write(LogLevel.Warning, $"The designer defaults cannot give the store page ({e.Message}); using '{release}'.");
        }
        StorePage.Apply(runtime, release);
    }
}
