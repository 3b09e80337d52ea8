using StuntDrive.Engine;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Menus;

/// <summary>
/// The two-page rate prompt: "enjoying the game?", then rate now, later or never. Rating or "never" marks the
/// record so the prompt is not offered again (saved with the record's next save).
/// </summary>
public class RateUIMenuManager : Component
{
    public SceneObject? UI1;
    public SceneObject? UI2;

    protected override void OnEnabled()
    {
        UI1?.SetActive(true);
        UI2?.SetActive(false);
    }

    public void enjoyingGame()
    {
        UI1?.SetActive(false);
        UI2?.SetActive(true);
    }

    public void closeRateUs() => SceneObject.SetActive(false);

    public void RateUSURL()
    {
        SceneObject.SetActive(false);
        MenuLinks.Open(Runtime, MenuLinks.StorePage(Runtime));
        if (PlayerDataController.Instance?.playerData is { } record) record.isRateUSDone = true;
    }

    public void NeverShoRateUS()
    {
        SceneObject.SetActive(false);
        if (PlayerDataController.Instance?.playerData is { } record) record.isRateUSDone = true;
    }
}
