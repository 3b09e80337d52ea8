using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Game.Track;

/// <summary>
/// Decides the level's weather once, when it starts: rainy one time in four (a draw of 15..19 out of 0..19), with
/// the rainy sky, the rain effect and a darker ambient light; otherwise the clear day. <see cref="isRainMode"/>
/// forces the clear day.
/// </summary>
public sealed class WeatherEffcetManager : Component
{
    /// <summary>Ambient light of a rainy day (red, green, blue, alpha).</summary>
    public static readonly Color RainyAmbient = Color.FromFloats(0.3088235f, 0.2997405f, 0.2997405f, 1f);

    /// <summary>Draws below this are clear days.</summary>
    public const int FirstRainyDraw = 15, Draws = 20;

    public SkyMaterial? clearDaySkyBox;
    public SkyMaterial? rainyDaySkyBox;
    public SceneObject? rainEffect;
    public SceneObject? clearDayEffect;
    public bool isRainMode;

    /// <summary>True once a rainy day was chosen.</summary>
    public bool IsRaining { get; private set; }

    protected override void OnStarted()
    {
        ApplyWeather(Runtime.Random.Range(0, Draws));
        Runtime.Log.Write(LogLevel.Info, IsRaining ? "Weather: rain." : "Weather: a clear day.");
    }

    /// <summary>Puts on the weather of draw <paramref name="draw"/> (0..19).</summary>
    public void ApplyWeather(int draw)
    {
        var lighting = (SceneObject.Scene ?? Runtime.ActiveScene).Lighting;
        IsRaining = draw >= FirstRainyDraw && !isRainMode;
        if (!IsRaining)
        {
            // A missing sky leaves the scene's own.
            if (clearDaySkyBox != null) lighting.Sky = clearDaySkyBox;
            clearDayEffect?.SetActive(true);
            rainEffect?.SetActive(false);
            return;
        }
        if (rainyDaySkyBox != null) lighting.Sky = rainyDaySkyBox;
        clearDayEffect?.SetActive(false);
        rainEffect?.SetActive(true);
        lighting.AmbientColor = RainyAmbient;
    }
}
