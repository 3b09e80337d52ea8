using System.Globalization;
using StuntDrive.Engine;

namespace StuntDrive.Game.Monetization;

/// <summary>
/// The low-end device rule, run once when created: on a weak device ads are limited for the run (the listener
/// then makes no requests of its own) and the condition is reported. A fact the machine cannot tell (graphics
/// memory the window does not know) counts for neither side.
/// </summary>
public class VornDeviceSettings : Component
{
    protected override void OnCreated() => LowDeviceCheck();

    public void LowDeviceCheck()
    {
        var device = Runtime.Services.Device;
        var os = device.OperatingSystem ?? "";
        if (os.Contains("Android OS 8.1", StringComparison.Ordinal)
            || device.SystemMemoryMB < 1024
            || device.GraphicsMemoryMB is < 512
            || device.BatteryLevel < 0.2f)
            LowEnd();

        int api = os.IndexOf("API-", StringComparison.Ordinal);
        if (api >= 0 && api + 6 <= os.Length
            && int.TryParse(os.AsSpan(api + 4, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int level)
            && level == 27)
            LowEnd();

        if (AdConstants.isLowEndDevice && VornAnalysisManager.Instance is { } reports) reports.AdAnalysis("Limit_Ad");
    }

    private static void LowEnd()
    {
        AdConstants.limitAds = true;
        AdConstants.isLowEndDevice = true;
        Log.Info("---------its a Low End Device---------");
    }
}
