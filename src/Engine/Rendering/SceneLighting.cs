using System.Numerics;

namespace StuntDrive.Engine.Rendering;

/// <summary>Per-scene environment: sky, sun, ambient light and distance fog.</summary>
public sealed class SceneLighting
{
    public SkyMaterial? Sky { get; set; }
    public Color AmbientColor { get; set; } = new(90, 96, 110);
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Color SunColor { get; set; } = new(255, 248, 235);
    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(180, 205, 230);
    /// <summary>Exponential-squared fog density per metre.</summary>
    public float FogDensity { get; set; } = 0.004f;
}

/// <summary>A gradient sky: zenith, horizon and ground colours.</summary>
public sealed class SkyMaterial
{
    public string Name { get; set; } = "Sky";
    public Color Zenith { get; set; } = new(70, 130, 210);
    public Color Horizon { get; set; } = new(180, 205, 230);
    public Color Ground { get; set; } = new(120, 130, 140);
    /// <summary>Optional sun disc or stars drawn by the renderer.</summary>
    public bool ShowSun { get; set; } = true;
    public bool ShowStars { get; set; }
}
