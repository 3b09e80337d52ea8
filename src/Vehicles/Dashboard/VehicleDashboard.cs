using System.Globalization;
using StuntDrive.Engine;
using StuntDrive.Engine.UI;

namespace StuntDrive.Vehicles.Dashboard;

/// <summary>
/// The read-out of the car it is given: speed along the ground (a fall does not count), a gear and engine-speed
/// guess for the needle, whether it boosts or reverses. Only values here, refreshed every frame; the HUD draws them
/// (the nitro left is the HUD's own gauge).
/// </summary>
public sealed class VehicleDashboard : Component
{
    private int lastSpeedShown = -1;

    /// <summary>The live dashboard of the running game's scene, or null.</summary>
    public static VehicleDashboard? Instance => LiveInstance<VehicleDashboard>.Current;

    /// <summary>Number of forward gears shown.</summary>
    public int GearCount = 5;

    /// <summary>Widgets written on each refresh, when set (see <see cref="DashboardUi"/>).</summary>
    public UiText? SpeedLabel;
    public UiText? GearLabel;
    public UiImage? RpmGauge;

    /// <summary>Shown while the car reverses, hidden otherwise (an "R" badge on the HUD), when set.</summary>
    public SceneObject? ReverseIndicator;

    public VehicleController? Vehicle { get; private set; }

    /// <summary>Speed along the ground in whole km/h (<see cref="VehicleController.GroundSpeed"/>).</summary>
    public int SpeedKmh { get; private set; }

    public string SpeedText { get; private set; } = "0";

    /// <summary>"R" reversing, "N" standing, else the gear number.</summary>
    public string GearText { get; private set; } = "N";

    /// <summary>0..1 position of the engine-speed needle.</summary>
    public float RpmFraction { get; private set; }

    public bool IsBoosting { get; private set; }

    /// <summary>The car is in reverse (<see cref="VehicleController.IsReversing"/>).</summary>
    public bool IsReversing { get; private set; }

    protected override void OnCreated() => LiveInstance<VehicleDashboard>.Set(this);

    protected override void OnDestroyed()
    {
        LiveInstance<VehicleDashboard>.Clear(this);
    }

    public void SetVehicle(VehicleController? vehicle)
    {
        Vehicle = vehicle;
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    public void Refresh()
    {
        Compute();
        if (SpeedLabel != null) SpeedLabel.Text = SpeedText;
        if (GearLabel != null) GearLabel.Text = GearText;
        if (RpmGauge != null) RpmGauge.FillAmount = RpmFraction;
        if (ReverseIndicator is { IsDestroyed: false } r && r.ActiveSelf != IsReversing) r.SetActive(IsReversing);
    }

    private void Compute()
    {
        var v = Vehicle;
        if (v == null || v.IsDestroyed)
        {
            SpeedKmh = 0; GearText = "N"; RpmFraction = 0f; IsBoosting = false; IsReversing = false;
            SetSpeedText(0);
            return;
        }
        SpeedKmh = (int)MathF.Round(v.GroundSpeed);
        SetSpeedText(SpeedKmh);
        IsBoosting = v.IsBoosting;
        IsReversing = v.IsReversing;

        float fwd = v.ForwardSpeed;
        float top = MathF.Max(10f, v.maxspeed);
        if (IsReversing) { GearText = "R"; RpmFraction = Math.Clamp(-fwd / MathF.Max(5f, v.MaxReverseSpeed), 0f, 1f); return; }
        if (MathF.Abs(fwd) < 2f && v.GasInput <= 0f) { GearText = "N"; RpmFraction = 0.12f; return; }
        // Gears split the top speed evenly; the needle climbs through each band.
        float band = top / GearCount;
        int gear = Math.Clamp((int)(MathF.Max(0f, fwd) / band) + 1, 1, GearCount);
        float inBand = (MathF.Max(0f, fwd) - (gear - 1) * band) / band;
        GearText = gear.ToString(CultureInfo.InvariantCulture);
        RpmFraction = Math.Clamp(0.3f + 0.7f * inBand, 0f, 1f);
    }

    private void SetSpeedText(int speed)
    {
        // Only a changed value makes a new string.
        if (speed == lastSpeedShown) return;
        lastSpeedShown = speed;
        SpeedText = speed.ToString(CultureInfo.InvariantCulture);
    }
}
