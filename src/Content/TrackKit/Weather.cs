using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.Track;

namespace StuntDrive.Content.TrackKit;

/// <summary>
/// Hands the weather rule its two skies for the environment being played: the scene's own sky (which the level
/// manager chose when the scene woke) for the clear day, and that sky's rainy variant for the rain. It sits before
/// the <see cref="WeatherEffcetManager"/> on the same object, so it has done so when the rule decides.
/// </summary>
public sealed class WeatherSkies : Component
{
    public WeatherEffcetManager? weather;
    public RainAtmosphere? rain;

    protected override void OnStarted()
    {
        if (weather == null) return;
        var lighting = (SceneObject.Scene ?? Runtime.ActiveScene).Lighting;
        var rainy = TrackSkies.Rainy(TrackSkies.IndexOf(lighting.Sky));
        weather.clearDaySkyBox = lighting.Sky;
        weather.rainyDaySkyBox = rainy.Sky;
        if (rain != null) rain.Preset = rainy;
    }
}

/// <summary>
/// The rainy day's air, on the rain effect: while it shows, the haze closes in and the sun dims to the rainy sky's
/// light; when it goes, the scene's own comes back.
/// </summary>
public sealed class RainAtmosphere : Component
{
    public SkyPreset? Preset;

    private bool applied;
    private Color fog, sun;
    private float density;

    protected override void OnEnabled()
    {
        if (Preset == null || applied) return;
        var l = (SceneObject.Scene ?? Runtime.ActiveScene).Lighting;
        fog = l.FogColor;
        sun = l.SunColor;
        density = l.FogDensity;
        l.FogColor = Preset.Fog;
        l.SunColor = Preset.SunColor;
        l.FogDensity = Preset.FogDensity;
        applied = true;
    }

    protected override void OnDisabled()
    {
        if (!applied) return;
        var l = (SceneObject.Scene ?? Runtime.ActiveScene).Lighting;
        l.FogColor = fog;
        l.SunColor = sun;
        l.FogDensity = density;
        applied = false;
    }
}
