using System.Globalization;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.Services;

namespace StuntDrive.Game.Menus;

/// <summary>
/// The paint and rims the player chose for a car, kept per car in the stored settings (ownership keys are the
/// customisation panel's; these two are the choice), and put on a car: the garage's model or the car in a level.
/// </summary>
public static class GarageLook
{
    /// <summary>Names of a car's meshes that take the paint and the rim colour.</summary>
    public const string BodyMesh = "Body", HubMesh = "Hub", HubCrossMesh = "Hub Cross";

    public static string PaintKey(int vehicle) => "CarId" + vehicle.ToString(CultureInfo.InvariantCulture) + "PaintColor";

    public static string RimKey(int vehicle) => "CarId" + vehicle.ToString(CultureInfo.InvariantCulture) + "Rim";

    public static void SavePaint(KeyValueStore settings, int vehicle, Color c) =>
        settings.SetString(PaintKey(vehicle), $"#{c.R:X2}{c.G:X2}{c.B:X2}");

    public static Color? Paint(KeyValueStore settings, int vehicle)
    {
        var text = settings.GetString(PaintKey(vehicle), "");
        if (text.Length != 7 || text[0] != '#' || !int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb))
            return null;
        return new Color((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    }

    public static void SaveRim(KeyValueStore settings, int vehicle, int wheelIndex) => settings.SetInt(RimKey(vehicle), wheelIndex);

    public static int? Rim(KeyValueStore settings, int vehicle) => settings.HasKey(RimKey(vehicle)) ? settings.GetInt(RimKey(vehicle), -1) : null;

    /// <summary>
    /// Puts the saved paint and rim colour on a car. The car gets materials of its own, so other cars built from
    /// the same template (opponents) keep theirs.
    /// </summary>
    public static void Apply(Runtime runtime, SceneObject car, int vehicle)
    {
        var settings = runtime.Services.Settings;
        if (Paint(settings, vehicle) is { } paint) Recolour(car, paint, BodyMesh);
        if (Rim(settings, vehicle) is int rim && Zdr_Wheels.Load(runtime)?.Entry(rim) is { } entry)
            Recolour(car, entry.rimColor, HubMesh, HubCrossMesh);
    }

    /// <summary>Gives every renderer named one of <paramref name="names"/> one new material of colour <paramref name="colour"/>.</summary>
    public static void Recolour(SceneObject car, Color colour, params string[] names)
    {
        Material? own = null;
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (Array.IndexOf(names, r.SceneObject.Name) < 0 || r.Material == null) continue;
            if (own == null)
            {
                own = Copy(r.Material);
                own.Color = colour;
            }
            r.Material = own;
        }
    }

    private static Material Copy(Material m) => new(m.Name + " (own)")
    {
        Color = m.Color, Texture = m.Texture, TextureScale = m.TextureScale, Transparent = m.Transparent, Unlit = m.Unlit,
        Emission = m.Emission, DoubleSided = m.DoubleSided,
    };
}
