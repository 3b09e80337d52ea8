using System.Globalization;
using System.Runtime.InteropServices;

namespace StuntDrive.Engine.Services;

/// <summary>What the game may ask about the machine it runs on.</summary>
public sealed class DeviceInfo
{
    /// <summary>The operating system as it describes itself.</summary>
    public string OperatingSystem { get; set; } = RuntimeInformation.OSDescription;

    /// <summary>Installed memory in MB.</summary>
    public int SystemMemoryMB { get; set; } = ReadSystemMemoryMB();

    /// <summary>
    /// Graphics memory in MB, or null while unknown: headless there is no graphics device, and the window fills it
    /// in only when the driver tells. Unknown is not "none": rules about weak machines leave an unknown value out.
    /// </summary>
    public int? GraphicsMemoryMB
    {
        get => graphicsMemoryMB;
        set => graphicsMemoryMB = value is < 0 ? null : value;
    }
    private int? graphicsMemoryMB;

    public string DeviceModel { get; set; } = Environment.MachineName;

    /// <summary>Battery charge 0..1, read when asked; 1 when the machine has no battery. A host or test may fix it.</summary>
    public float BatteryLevel
    {
        get => batteryLevel ?? ReadBatteryLevel();
        set => batteryLevel = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : null;
    }
    private float? batteryLevel;

    private static int ReadSystemMemoryMB()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    // A line such as "MemTotal: 16384000 kB" puts the amount in parts[1], here
                    // giving 16000 MB.
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb))
                        return (int)(kb / 1024);
                }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        // Reached when the file is absent, unreadable or holds no usable total; this figure may be
        // a container's limit rather than the physical memory.
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    private static float ReadBatteryLevel()
    {
        try
        {
            const string root = "/sys/class/power_supply";
            if (!Directory.Exists(root)) return 1f;
            // The first battery with a readable number decides, 85 giving 0.85. An unparsable one
            // is passed over, while a read error ends the search with 1.
            foreach (var dir in Directory.GetDirectories(root, "BAT*"))
            {
                var file = Path.Combine(dir, "capacity");
                if (File.Exists(file) && int.TryParse(File.ReadAllText(file).Trim(), out var pct))
                    return Math.Clamp(pct / 100f, 0f, 1f);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 1f;
    }
}
