/*
 * Keeps the promotion record in memory and mirrors it to disk through SaveFileStore. OnCreated
 * loads it; when no record can be read, BuildDefaults copies the designer's list and saves that
 * copy. PromoClickController then reaches the record through Instance, sets the clicked flags in
 * it and calls Save.
 */
using StuntDrive.Engine;

namespace StuntDrive.Game.State;

/// <summary>
/// Owns Promodata.Gd: which of the studio's other games can be promoted and which the player already clicked.
/// Loaded once when created; no migration (promotions added later do not reach an existing file).
/// </summary>
public class PromoDataController : Component
{
    public static PromoDataController? Instance;

    public PromoDataSrialized playerData = null!;
    public SceneObject? defaultPlayerDataObject;
    public string fileName = SaveNames.PromoFileName;

    public ISaveFileSystem FileSystem { get; set; } = DiskSaveFileSystem.Instance;
    public SaveLoadOutcome LastLoad { get; private set; }

    public string DataFolder => (Runtime.Services.DataFolder ?? Path.GetTempPath()).TrimEnd('/', '\\');
    /// <summary>
    /// The name is joined without a separator, so fileName must begin with one for the file to land
    /// inside DataFolder, whose trailing slashes are trimmed.
    /// </summary>
    public string FilePath => DataFolder + fileName;

    protected override void OnCreated()
    {
        Instance = this;
        Load();
        SceneObject.SurviveLoads();
    }

    public void Load()
    {
        var path = FilePath;
        var store = new SaveFileStore(FileSystem);
        // A backup without its main file also goes on to the store, so the clicks it records are
        // not replaced by defaults.
        if (!store.HasFileOrBackup(path))
        {
            LastLoad = SaveLoadOutcome.Missing;
            BuildDefaults();
            return;
        }
        Log.Info("Path " + DataFolder + fileName);
        LastLoad = store.Load(path, SaveSerializer.DeserializePromo, Problem, out var record);
        if (record == null)
        {
            Log.Warning("Starting from the designer's promotion list; the damaged files are kept.");
            BuildDefaults();
            return;
        }
        playerData = record;
        // Recovery just reads the backup; this save puts the record back under the main name,
        // where the next load looks first.
        if (LastLoad == SaveLoadOutcome.RecoveredFromBackup) Save();
    }

    /// <summary>
    /// SaveFileStore.Load treats a returned reason as damage and turns to the backup; an empty list
    /// passes.
    /// </summary>
    public static string? Problem(PromoDataSrialized d) => d.PromoListList == null ? "the record has no PromoListList" : null;

    private void BuildDefaults()
    {
        playerData = new PromoDataSrialized { PromoListList = new List<PromoDataSerializeableScript>() };
        var defaults = defaultPlayerDataObject?.GetComponent<PromoData>();
        if (defaults == null) Log.Warning("The promotion controller has no designer list (PromoData); starting with no promotions.");
        else
        {
            foreach (var d in defaults.PromoListList)
            {
                if (d == null) continue;
                playerData.PromoListList.Add(new PromoDataSerializeableScript { gameLink = d.gameLink, Id = d.Id, isPromoClicked = d.isPromoClicked });
            }
        }
        Save();
    }

    public bool Save()
    {
        if (playerData == null) return false;
        return new SaveFileStore(FileSystem).Save(FilePath, SaveSerializer.Serialize(playerData));
    }
}
