using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Level;

/// <summary>
/// The level scene's manager: when it is created it activates the one layout the game state asks for (by mode and
/// level, or the free-mode track), and dresses the scene with a sky and the matching platform and container
/// textures on the materials every track piece shares. The other level components read the active layout here.
/// </summary>
public class LevelsManager : Component
{
    public static LevelsManager? instance;

    /// <summary>Layouts of LEVEL and STUNTMODE, index = level - 1.</summary>
    public Level?[] Levels = Array.Empty<Level?>();
    public Level?[] MultiLevels = Array.Empty<Level?>();
    public Level?[] ChallengeLevels = Array.Empty<Level?>();
    public Level?[] MegaLevels = Array.Empty<Level?>();

    /// <summary>Laps a circuit race needs.</summary>
    public int currentLevelsNumbersOfLaps = 2;

    /// <summary>Opponents that finished a circuit race before the player.</summary>
    public int totalVehicleReachedBeforePlayer;

    /// <summary>The player's place, written at the circuit's finish.</summary>
    public int PlayerPosition;

    /// <summary>Laps the player completed.</summary>
    public int PlayerLaps;

    public float startTime, endTime;

    public SceneObject? freeModeLevel;

    /// <summary>The look of a passed checkpoint.</summary>
    public Material? greenCheckPointMaterial;

    /// <summary>Start marker of free mode.</summary>
    public SceneObject? Freemodelastknownposition;

    public SkyMaterial?[] Skyboxes = Array.Empty<SkyMaterial?>();

    /// <summary>
    /// The light that belongs to each sky (ambient, sun, fog), in the order of <see cref="Skyboxes"/>; copied onto the
    /// scene with its sky when present, so a night sky does not sit over a midday sun.
    /// </summary>
    public SceneLighting?[] SkyLightings = Array.Empty<SceneLighting?>();

    public Texture?[] platFormTextures = Array.Empty<Texture?>();
    public Texture?[] ContainerTextures = Array.Empty<Texture?>();
    public Texture?[] ContainerTexturesMega = Array.Empty<Texture?>();
    public Texture?[] platFormTexturesChallegeMode = Array.Empty<Texture?>();

    public Material? platformMaterial, containerMaterial, containerMaterialMeag;

    /// <summary>Opponent templates.</summary>
    public SceneObject?[] AiCarsList = Array.Empty<SceneObject?>();

    /// <summary>Set by the opponent creator when it starts.</summary>
    public IEnemyCreator? enemyCreator;

    /// <summary>The layout being played, or null (free mode, or no layout for the mode).</summary>
    public Level? ActiveLevel { get; private set; }

    /// <summary>The sky index applied when the scene started.</summary>
    public int SkyIndex { get; private set; } = -1;

    protected override void OnCreated()
    {
        instance = this;
        ActiveLevel = null;
        var mode = MConstants.CurrentGameMode;
        if (mode == MConstants.GAME_MODES.FREE)
        {
            int r = Skyboxes.Length > 0 ? Runtime.Random.Range(0, Skyboxes.Length) : 0;
            int sky = MConstants.CurrentEnvSkyID is >= 0 and <= 2 ? MConstants.CurrentEnvSkyID : r;
            MConstants.CurrentEnvSkyID = sky;
            ApplySky(sky, platFormTextures, mega: false);
            freeModeLevel?.SetActive(true);
            return;
        }

        var set = LayoutsFor(mode);
        if (set == null) return;
        var platforms = mode is MConstants.GAME_MODES.CHALLENGE_MODE or MConstants.GAME_MODES.MEGARAMP
            ? platFormTexturesChallegeMode
            : platFormTextures;
        ActiveLevel = PickLayout(set);
        ActiveLevel?.SceneObject.SetActive(true);

        int id = MConstants.CurrentEnvSkyID;
        int chosen = id is >= 0 and <= 2 ? id : (Skyboxes.Length > 0 ? Runtime.Random.Range(0, Skyboxes.Length) : 0);
        ApplySky(chosen, platforms, mega: true);
    }

    protected override void OnDisabled()
    {
        // The shared materials leave the scene with the index-2 look.
        if (platformMaterial != null && At(platFormTextures, 2) is { } p) platformMaterial.Texture = p;
        if (containerMaterial != null && At(ContainerTextures, 2) is { } c) containerMaterial.Texture = c;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The layout array of a level mode; null for free mode and unknown modes.</summary>
    public Level?[]? LayoutsFor(MConstants.GAME_MODES mode) => mode switch
    {
        MConstants.GAME_MODES.LEVEL or MConstants.GAME_MODES.STUNTMODE => Levels,
        MConstants.GAME_MODES.MULTIPLAYER => MultiLevels,
        MConstants.GAME_MODES.CHALLENGE_MODE => ChallengeLevels,
        MConstants.GAME_MODES.MEGARAMP => MegaLevels,
        _ => null,
    };

    /// <summary>
    /// The level-set layout of <see cref="MConstants.CurrentLevelNumber"/> (<c>Levels</c>, whatever the mode: the timer,
    /// the stars and the story camera read it), or null when there is none.
    /// </summary>
    public Level? LevelSetLayout => At(Levels, MConstants.CurrentLevelNumber - 1);

    /// <summary>
    /// The layout of the current level. A level number beyond the layouts the mode has (after its last level was
    /// won or skipped) or one without a layout plays the nearest layout below it (else above it), and the level
    /// number follows, so the clock, the stars and the results agree on the level played.
    /// </summary>
    private Level? PickLayout(Level?[] set)
    {
        int wanted = MConstants.CurrentLevelNumber - 1;
        int pick = -1;
        if (At(set, wanted) != null) pick = wanted;
        else
        {
            for (int i = Math.Min(wanted, set.Length - 1); i >= 0 && pick < 0; i--) if (set[i] != null) pick = i;
            for (int i = Math.Max(wanted + 1, 0); i < set.Length && pick < 0; i++) if (set[i] != null) pick = i;
            if (pick < 0)
            {
                Log.Warning($"No layout for {MConstants.CurrentGameMode} level {MConstants.CurrentLevelNumber}: the mode has none.");
                return null;
            }
            Log.Warning($"No layout for {MConstants.CurrentGameMode} level {MConstants.CurrentLevelNumber}; playing level {pick + 1}.");
            MConstants.CurrentLevelNumber = pick + 1;
        }
        return set[pick];
    }

    /// <summary>
    /// Puts sky <paramref name="sky"/> (with its light) over the scene and leaves the track's textures as they are
    /// (a free-mode vehicle gate changes the sky only).
    /// </summary>
    public void SetSky(int sky) => ApplySky(sky, null, mega: false);

    private void ApplySky(int sky, Texture?[]? platforms, bool mega)
    {
        SkyIndex = sky;
        var lighting = (SceneObject.Scene ?? Runtime.ActiveScene).Lighting;
        if (At(SkyLightings, sky) is { } light)
        {
            lighting.AmbientColor = light.AmbientColor;
            lighting.SunDirection = light.SunDirection;
            lighting.SunColor = light.SunColor;
            lighting.FogEnabled = light.FogEnabled;
            lighting.FogColor = light.FogColor;
            lighting.FogDensity = light.FogDensity;
            if (light.Sky != null) lighting.Sky = light.Sky;
        }
        if (At(Skyboxes, sky) is { } skybox) lighting.Sky = skybox;
        if (platforms == null) return;
        if (platformMaterial != null && At(platforms, sky) is { } p) platformMaterial.Texture = p;
        if (containerMaterial != null && At(ContainerTextures, sky) is { } c) containerMaterial.Texture = c;
        if (mega && containerMaterialMeag != null && At(ContainerTexturesMega, sky) is { } m) containerMaterialMeag.Texture = m;
    }

    /// <summary>The story camera of the level-set layout is shown; false when it has none.</summary>
    public bool ShowStoryCamera()
    {
        var cam = LevelSetLayout?.storyCamera;
        if (cam == null) return false;
        cam.SetActive(true);
        return true;
    }

    public void HideStoryCamera() => LevelSetLayout?.storyCamera?.SetActive(false);

    public void SetStartTime() => startTime = (float)Runtime.Clock.Now;

    public void SetEndTime() => endTime = (float)Runtime.Clock.Now;

    internal static T? At<T>(T?[] array, int i) where T : class => i >= 0 && i < array.Length ? array[i] : null;
}
