/*
 * Reports facts about the machine, with a fallback when the memory or battery probe finds nothing.
 * The system name, machine name and memory size are taken once, when the object is made, and an
 * initializer can replace them; the battery is read from disk again at each access.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace StuntDrive.Engine.Services;

/// <summary>What the game may ask about the machine it runs on.</summary>
public sealed class DeviceInfo
{
    public string OperatingSystem { get; init; } = RuntimeInformation.OSDescription;
    public int SystemMemoryMB { get; init; } = ReadSystemMemoryMB();

    /// <summary>Graphics memory in MB; the window backend fills it in when it knows, headless it is 0.</summary>
    public int GraphicsMemoryMB { get; set; }

    public string DeviceModel { get; init; } = Environment.MachineName;

    /// <summary>Battery charge 0..1, or 1 when the machine has no battery.</summary>
    public float BatteryLevel => ReadBatteryLevel();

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
