using System.Globalization;
using StuntDrive.Engine;
using StuntDrive.Engine.Services;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>
/// The web pages the menus open, as settings: a stored setting holding an http or https address replaces the
/// release's default (anything else is refused with a log line, so a setting cannot make a button start
/// something else). Every page is opened through the engine's web opener, which accepts web addresses only.
/// </summary>
public static class MenuLinks
{
    public const string StorePageKey = "RATE_US";
    public const string SocialPageKey = "SOCIAL_PAGE";
    public const string MoreGamesKey = "MORE_GAMES";
    public const string PromotionKeyPrefix = "PROMO_LINK_";

    public const string DefaultSocialPage = "https://stuntdrive.example/social";
    public const string DefaultMoreGames = "https://stuntdrive.example/more-games";

    /// <summary>The setting's address when it holds a web address, else <paramref name="fallback"/>.</summary>
    public static string? Resolve(KeyValueStore settings, string key, string? fallback, EngineLog? log = null)
    {
        var stored = settings.GetString(key, "").Trim();
        if (stored.Length > 0)
        {
            if (WebOpener.IsAllowed(stored, out var uri)) return uri!.AbsoluteUri;
            log?.Write(LogLevel.Warning, $"Setting {key} '{stored}' is not an http or https address; using '{fallback}'.");
        }
        return fallback;
    }

    /// <summary>The game's store page (the rate buttons).</summary>
    public static string StorePage(Runtime runtime) => Resolve(runtime.Services.Settings, StorePageKey, MConstants.RATE_US, runtime.Log)!;

    public static string SocialPage(Runtime runtime) => Resolve(runtime.Services.Settings, SocialPageKey, DefaultSocialPage, runtime.Log)!;

    public static string MoreGames(Runtime runtime) => Resolve(runtime.Services.Settings, MoreGamesKey, DefaultMoreGames, runtime.Log)!;

    /// <summary>A promotion's store page: the setting PROMO_LINK_&lt;Id&gt;, else the link of the promotion file.</summary>
    public static string? Promotion(Runtime runtime, PromoDataSerializeableScript promo) =>
        Resolve(runtime.Services.Settings, PromotionKeyPrefix + promo.Id.ToString(CultureInfo.InvariantCulture), promo.gameLink, runtime.Log);

    /// <summary>Opens an address with the web opener; false (and a log line) when it is refused or fails.</summary>
    public static bool Open(Runtime runtime, string? address) => runtime.Services.Web.Open(address);
}
