using StuntDrive.Engine;

namespace StuntDrive.Game.State;

/// <summary>
/// Owns Promodata.Gd: which of the studio's other games can be promoted and which the player already clicked.
/// Loaded once when created; no migration (promotions added later do not reach an existing file).
/// </summary>
public class PromoDataController : SaveFileController<PromoDataSrialized>
{
    public static PromoDataController? Instance;

    public static readonly RecordFormat<PromoDataSrialized> Format =
        new(SaveSerializer.DeserializePromo, SaveSerializer.Serialize, Problem);

    public PromoDataController() : base(SaveNames.PromoFileName, Format) { }

    protected override void OnCreated()
    {
        Instance = this;
        Load();
        SceneObject.SurviveLoads();
    }

    public void Load() => LoadRecord(
        record => playerData = record,
        BuildDefaults,
        "Starting from the designer's promotion list; the damaged files are kept.");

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
}
