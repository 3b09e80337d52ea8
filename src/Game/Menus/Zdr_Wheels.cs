using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Game.Menus;

/// <summary>
/// The wheel catalogue of the customisation panel: a designer asset loaded on first use from
/// <see cref="ResourcePath"/> and kept for the run.
/// </summary>
public class Zdr_Wheels
{
    public const string ResourcePath = "Zdr_Assets/Zdr_Wheels";

    public static Zdr_Wheels? instance;

    public WheelEntry[] wheels = Array.Empty<WheelEntry>();

    /// <summary>The catalogue, loaded from the runtime's assets the first time it is asked for.</summary>
    public static Zdr_Wheels? Load(Runtime runtime) => instance ??= runtime.Services.Assets.Load<Zdr_Wheels>(ResourcePath);

    public WheelEntry? Entry(int index) => index >= 0 && index < wheels.Length ? wheels[index] : null;

    public sealed class WheelEntry
    {
        /// <summary>The wheel's model.</summary>
        public Mesh? wheel;

        /// <summary>Owned from the start.</summary>
        public bool unlocked;

        public int price;

        /// <summary>The rim's colour, shown on the car in the garage and in the level (+).</summary>
        public Color rimColor = new(200, 204, 212);

        /// <summary>The name on the rim's button (+).</summary>
        public string name = "";
    }
}
