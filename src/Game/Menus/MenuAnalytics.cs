using System.Globalization;
using StuntDrive.Game.Platform;

namespace StuntDrive.Game.Menus;

/// <summary>The menus' analytics events, through the event forwarder when there is one.</summary>
internal static class MenuAnalytics
{
    public static void Report(string name) => EventForwarderSlot.Report(name, new Dictionary<string, object>());

    public static void Report(string name, string key, string value) =>
        EventForwarderSlot.Report(name, new Dictionary<string, object> { [key] = value });

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
