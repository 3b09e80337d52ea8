using StuntDrive.Engine;
using StuntDrive.Engine.UI;

namespace StuntDrive.Game.State;

/// <summary>
/// The menu's cross-promotion picture: shows a promotion the player has not clicked yet, picked at random, and on a
/// click marks it, saves, opens its store page and picks another.
/// </summary>
public class PromoClickController : Component
{
    /// <summary>Where analytics events go (name, parameters); the analytics layer plugs in here.</summary>
    public static Action<string, IReadOnlyDictionary<string, object>?>? ReportEvent;

    /// <summary>One picture per promotion: promotion Id shows picture Id − 1.</summary>
    public List<Sprite?> promoSpriteList = new();

    /// <summary>The image widget: shown with the promotion's picture, hidden when there is nothing to promote.</summary>
    public UiImage? promoImage;

    /// <summary>The entry on display, or null.</summary>
    public PromoDataSerializeableScript? promo;

    protected override void OnEnabled() => refreshPromoData();

    public void refreshPromoData()
    {
        var entries = PromoDataController.Instance?.playerData?.PromoListList;
        // With nothing to promote the picture is hidden (an empty list would leave nothing to draw from).
        if (entries == null || entries.Count == 0)
        {
            Hide();
            return;
        }
        int draws = 4 * entries.Count;
        for (int i = 0; i < draws; i++)
        {
            var entry = entries[Runtime.Random.Range(0, entries.Count)];
            if (entry == null || entry.isPromoClicked) continue;
            Show(entry);
            return;
        }
        Hide();
    }

    public void PromoteGame()
    {
        var shown = promo;
        if (shown == null) return;
        var controller = PromoDataController.Instance;
        if (controller?.playerData?.PromoListList is { } entries)
        {
            foreach (var e in entries)
                if (e != null && e.Id == shown.Id) e.isPromoClicked = true;
            controller.Save();
        }
        Runtime.Services.Web.Open(shown.gameLink);
        refreshPromoData();
        ReportEvent?.Invoke("PromoClicked", null);
    }

    private void Show(PromoDataSerializeableScript entry)
    {
        int picture = entry.Id - 1;
        if (picture < 0 || picture >= promoSpriteList.Count || promoSpriteList[picture] == null)
        {
            // A promotion without its picture cannot be shown; hiding beats showing the wrong game.
            Log.Warning($"Promotion {entry.Id} has no picture; the promotion picture is hidden.");
            Hide();
            return;
        }
        promo = entry;
        if (promoImage == null) return;
        promoImage.SceneObject.SetActive(true);
        promoImage.Sprite = promoSpriteList[picture];
    }

    private void Hide()
    {
        promo = null;
        promoImage?.SceneObject.SetActive(false);
    }
}
