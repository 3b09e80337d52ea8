using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Results;

namespace StuntDrive.Content.Scenes.Results;

/// <summary>The try-vehicle panel's words: the offered car's name, and the way to turn the offer down.</summary>
public sealed class TrialOffer : Component
{
    public UiText? CarName;
    public VehicleCatalog? Vehicles;

    private int shown = -1;

    protected override void OnEnabled() => shown = -1;

    protected override void OnLateFrame()
    {
        int vehicle = TryVehicleController.SelectedVehicle;
        if (vehicle == shown || CarName == null) return;
        shown = vehicle;
        var catalog = Vehicles ?? VehicleCatalog.Shipped;
        CarName.Text = vehicle >= 1 && vehicle <= catalog.Count ? catalog.Vehicle(vehicle).Name.ToUpperInvariant() : "";
    }

    /// <summary>No thanks: the panel goes.</summary>
    public void Decline() => SceneObject.SetActive(false);
}
