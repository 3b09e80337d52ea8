using StuntDrive.Engine;
using StuntDrive.Engine.Services;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Results;

/// <summary>
/// The game's store page, which every rate-us button opens: the stored setting <see cref="SettingKey"/> when it
/// holds a web address, otherwise the release's default. Only http and https addresses are taken (the web opener
/// refuses the rest anyway), so a setting cannot turn the button into something else.
/// </summary>
public static class StorePage
{
    public const string SettingKey = "RATE_US";

    /// <summary>The address to use, from <paramref name="settings"/> or <paramref name="releaseDefault"/>.</summary>
    public static string Resolve(KeyValueStore settings, string releaseDefault, EngineLog? log = null)
    {
        var stored = settings.GetString(SettingKey, "").Trim();
        if (stored.Length > 0)
        {
            if (WebOpener.IsAllowed(stored, out var uri)) return uri!.AbsoluteUri;
            log?.Write(LogLevel.Warning, $"Setting {SettingKey} '{stored}' is not an http or https address; the store page stays '{releaseDefault}'.");
        }
        return releaseDefault;
    }

    /// <summary>Puts the address into <see cref="MConstants.RATE_US"/>.</summary>
    public static void Apply(Runtime runtime, string releaseDefault) =>
        MConstants.RATE_US = Resolve(runtime.Services.Settings, releaseDefault, runtime.Log);
}
