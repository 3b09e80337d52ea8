using StuntDrive.Engine;

namespace StuntDrive.Game.State;

/// <summary>
/// Owns the one live progress record: loads GameState.Gd once when created, builds a new record from the
/// designer defaults on the first run, brings records of older builds up to date, and writes the whole record
/// back on every <see cref="Save"/>. A damaged file is kept aside and the backup tried before defaults are built.
/// </summary>
public class PlayerDataController : SaveFileController<PlayerDataSerializeable>
{
    public static PlayerDataController? Instance;

    public static readonly RecordFormat<PlayerDataSerializeable> Format =
        new(SaveSerializer.DeserializePlayerData, SaveSerializer.Serialize, Problem);

    public PlayerDataController() : base(SaveNames.GameFileName, Format) { }

    protected override void OnCreated()
    {
        Instance = this;
        Load();
        SceneObject.SurviveLoads();
    }

    public void Load() => LoadRecord(
        record => { playerData = record; HandleIncreamentData(); },
        LoadSaveDeafultData,
        "Starting from a new progress record; the damaged files are kept.");

    /// <summary>Why a decoded record cannot be used, or null when it can.</summary>
    public static string? Problem(PlayerDataSerializeable p) =>
        p.CarsList == null ? "the record has no CarsList" :
        p.StarsList == null ? "the record has no StarsList" : null;

    public void LoadSaveDeafultData()
    {
        playerData = NewRecord();
        Save();
    }

    /// <summary>A new record from the designer defaults, not saved (a reset writes it its own way).</summary>
    public PlayerDataSerializeable NewRecord()
    {
        var p = new PlayerDataSerializeable();
        var defaults = Defaults();
        p.PlayerCash = defaults.PlayerCash;
        p.PlayerGold = defaults.PlayerGold;
        p.CarsList = new List<PlayerCar>();
        p.StarsList = new List<int>();
        p.FreemodeCars = new List<int>();
        for (int i = 0; i < defaults.TotalLevels; i++) p.StarsList.Add(0);
        foreach (var car in defaults.CarsList)
            if (car != null) p.CarsList.Add(CopyVehicle(car));
        p.envioronmentList = new List<PlayerEnvironment>();
        foreach (var env in defaults.envioronmentList)
            if (env != null) p.envioronmentList.Add(CopyEnvironment(env));
        return p;
    }

    public void HandleIncreamentData()
    {
        var p = playerData;
        p.FreemodeCars = new List<int>();
        var defaults = Defaults();
        if (p.LAstUnlockEndlessmOde <= 0) p.LAstUnlockEndlessmOde = 1;
        if (p.LastUnlockedMultiLevel <= 0) p.LastUnlockedMultiLevel = 1;
        if (p.LastUnlockedLevelMega <= 0) p.LastUnlockedLevelMega = 1;
        if (p.LastUnlockedLevelMegaRamp <= 0) p.LastUnlockedLevelMegaRamp = 1;

        var cars = p.CarsList ??= new List<PlayerCar>();
        int n = cars.Count;
        if (n < defaults.CarsList.Count)
        {
            Log.Info("Increament Car " + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            for (int i = n; i < defaults.CarsList.Count; i++)
                if (defaults.CarsList[i] != null) cars.Add(CopyVehicle(defaults.CarsList[i]));
        }
        var stars = p.StarsList ??= new List<int>();
        while (stars.Count < MConstants.MAX_LEVELS) stars.Add(0);
    }

    private PlayerData Defaults()
    {
        var d = defaultPlayerDataObject?.GetComponent<PlayerData>();
        if (d != null) return d;
        Log.Warning("The progress controller has no designer defaults (PlayerData); using built-in values without vehicles.");
        return new PlayerData();
    }

    /// <summary>A new vehicle from its designer defaults: nine fields are copied, everything else starts at zero.</summary>
    public static PlayerCar CopyVehicle(DataContainerCar d) => new()
    {
        ID = d.ID,
        isLocked = d.isLocked,
        N2O = d.N2O,
        Speed = d.Speed,
        UnlockPrice = d.UnlockPrice,
        UpgradeLevel = d.UpgradeLevel,
        UpgradePrice = d.UpgradePrice,
        Control = d.Control,
        Acceleration = d.Acceleration,
    };

    public static PlayerEnvironment CopyEnvironment(PlayerEnvironmentDefaultData d) => new()
    {
        ID = d.ID,
        UnlockPrice = d.UnlockPrice,
        isLocked = d.isLocked,
    };
}
