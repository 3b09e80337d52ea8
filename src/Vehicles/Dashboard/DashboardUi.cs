using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;

namespace StuntDrive.Vehicles.Dashboard;

/// <summary>Builds the speed read-out at the bottom centre of a UI canvas: the speed, "km/h", the gear and an
/// engine-speed bar, bound to a <see cref="VehicleDashboard"/> on the same object. (The nitro gauge is the
/// HUD's.)</summary>
public static class DashboardUi
{
    public static VehicleDashboard Build(Component parent)
    {
        var panel = Ui.Panel(parent, "Dashboard", Ui.Bottom, new Vector2(0, -18), new Vector2(230, 130), new Color(14, 18, 28, 170));
        panel.RaycastTarget = false; // the pointer passes through to the scene and the tilt stand-in
        var dash = panel.SceneObject.AddComponent<VehicleDashboard>();

        var rpmBack = Ui.Image(panel, "Rpm Back", Ui.Top, new Vector2(0, 10), new Vector2(190, 8), new Color(40, 44, 60, 220));
        rpmBack.RaycastTarget = false;
        var rpm = Ui.Image(panel, "Rpm", Ui.Top, new Vector2(0, 10), new Vector2(190, 8), new Color(255, 150, 30, 240));
        rpm.FillMethod = FillMethod.Horizontal;
        rpm.RaycastTarget = false;
        dash.RpmGauge = rpm;

        var speed = Ui.Text(panel, "Speed", "0", Ui.Center, new Vector2(0, -14), new Vector2(200, 60), 52f);
        speed.Bold = true;
        dash.SpeedLabel = speed;
        Ui.Text(panel, "Unit", "km/h", Ui.Center, new Vector2(0, 24), new Vector2(200, 26), 20f);
        dash.GearLabel = Ui.Text(panel, "Gear", "N", Ui.Center, new Vector2(84, -36), new Vector2(40, 34), 28f);
        return dash;
    }
}
