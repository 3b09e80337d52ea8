using System.Numerics;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Content.TrackKit;

/// <summary>A sky with the light that belongs to it.</summary>
public sealed record SkyPreset(SkyMaterial Sky, Color Ambient, Vector3 SunDirection, Color SunColor, Color Fog, float FogDensity)
{
    /// <summary>Puts this sky and its light on a scene.</summary>
    public void Apply(SceneLighting lighting)
    {
        lighting.Sky = Sky;
        lighting.AmbientColor = Ambient;
        lighting.SunDirection = Vector3.Normalize(SunDirection);
        lighting.SunColor = SunColor;
        lighting.FogEnabled = true;
        lighting.FogColor = Fog;
        lighting.FogDensity = FogDensity;
    }
}

/// <summary>The three skies: index 0 day, 1 sunset, 2 night, clearly different at a glance.</summary>
public static class TrackSkies
{
    public const int Count = 3;

    public static SkyPreset[] Create() => new[]
    {
        new SkyPreset(new SkyMaterial { Name = "Day", Zenith = new(60, 130, 220), Horizon = new(185, 215, 240), Ground = new(120, 150, 175), ShowSun = true },
            new Color(120, 128, 140), new Vector3(-0.4f, -1f, -0.3f), new Color(255, 248, 232), new Color(185, 215, 240), 0.0035f),
        new SkyPreset(new SkyMaterial { Name = "Sunset", Zenith = new(70, 60, 140), Horizon = new(250, 150, 90), Ground = new(110, 70, 80), ShowSun = true },
            new Color(120, 90, 100), new Vector3(-0.8f, -0.35f, 0.5f), new Color(255, 170, 110), new Color(235, 150, 110), 0.0042f),
        new SkyPreset(new SkyMaterial { Name = "Night", Zenith = new(8, 10, 30), Horizon = new(40, 45, 90), Ground = new(15, 15, 30), ShowSun = false, ShowStars = true },
            new Color(70, 75, 110), new Vector3(0.3f, -1f, 0.4f), new Color(150, 165, 230), new Color(30, 35, 70), 0.005f),
    };

    public static SkyMaterial[] Materials(SkyPreset[] presets) => presets.Select(p => p.Sky).ToArray();

    /// <summary>Names of the three skies, in index order (a scene's current sky is told apart by its name).</summary>
    public static readonly IReadOnlyList<string> Names = new[] { "Day", "Sunset", "Night" };

    /// <summary>The index of <paramref name="sky"/> among the three (by name); 0 for any other sky.</summary>
    public static int IndexOf(SkyMaterial? sky)
    {
        for (int i = 0; i < Names.Count; i++)
            if (sky != null && sky.Name == Names[i]) return i;
        return 0;
    }

    /// <summary>Ambient light of a rainy day, whatever the sky (the weather rule's colour).</summary>
    public static Color RainyAmbient => StuntDrive.Game.Track.WeatherEffcetManager.RainyAmbient;

    /// <summary>
    /// Sky <paramref name="sky"/> (0 day, 1 sunset, 2 night) on a rainy day: overcast, no sun disc or stars, a
    /// grey haze that closes in, and a dim sun.
    /// </summary>
    public static SkyPreset Rainy(int sky) => Math.Clamp(sky, 0, Count - 1) switch
    {
        0 => new SkyPreset(new SkyMaterial { Name = "Day Rain", Zenith = new(86, 94, 106), Horizon = new(146, 152, 160), Ground = new(88, 92, 98), ShowSun = false },
            RainyAmbient, new Vector3(-0.4f, -1f, -0.3f), new Color(150, 150, 156), new Color(146, 152, 160), 0.0075f),
        1 => new SkyPreset(new SkyMaterial { Name = "Sunset Rain", Zenith = new(62, 56, 78), Horizon = new(146, 116, 112), Ground = new(66, 56, 62), ShowSun = false },
            RainyAmbient, new Vector3(-0.8f, -0.35f, 0.5f), new Color(172, 124, 104), new Color(146, 116, 112), 0.0080f),
        _ => new SkyPreset(new SkyMaterial { Name = "Night Rain", Zenith = new(10, 12, 22), Horizon = new(36, 40, 58), Ground = new(14, 14, 24), ShowSun = false },
            RainyAmbient, new Vector3(0.3f, -1f, 0.4f), new Color(112, 122, 160), new Color(36, 40, 58), 0.0085f),
    };
}
