/*
 * Checks what happens when the player's car enters a trigger volume on the track: a gate swaps the
 * vehicle, and a health kit heals and then goes away for a while. Start loads a level and waits
 * until play has begun. Volume builds the trigger box to which a test adds the gate or kit, and
 * PutCar or the rig's DriveThrough brings the car into it. The tests then run frames and read the
 * outcome from the spawner, the camera, the player's record and the HUD.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;
using StuntDrive.Testing;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Cameras;
using StuntDrive.Vehicles.Templates;
using Modes = StuntDrive.Game.State.MConstants.GAME_MODES;

namespace StuntDrive.Game.Tests.Level;

/// <summary>Free mode's vehicle gates, and the health kits on the track.</summary>
public class FreeModeAndPickupTests : GameStaticsTest
{
    private LevelRig? rig;

    protected override void DisposeTest() => rig?.Dispose();

    private LevelRig Start(Modes mode)
    {
        MConstants.CurrentGameMode = mode;
        rig = new LevelRig(new LevelRigOptions { Time = 300f });
        rig.Load();
        // Some modes hold the controls for a countdown first, so the tests wait for play to begin
        // before they touch the car.
        rig.RunUntil(() => MConstants.isGameStarted, 12f);
        return rig;
    }

    /// <summary>
    /// Makes a trigger box 12 wide, 5 high and 3 deep. The object is raised by 2.5, half the
    /// height, so that the box stands on the given point and is not sunk halfway into the deck.
    /// </summary>
    private static SceneObject Volume(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at + new Vector3(0, 2.5f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(12, 5, 3);
        return o;
    }

    private static Vector3 FreeDeck(float z) => new(-LevelRig.LayoutSpacing, LevelRig.DeckHeight, z);

    private static void PutCar(VehicleController car, float z) => car.PlaceAt(FreeDeck(z) + new Vector3(0, 0.7f, 0), Quaternion.Identity);

    [Fact]
    public void Every_random_gate_gives_another_car_under_another_sky_once_and_the_record_keeps_the_car()
    {
        var r = Start(Modes.FREE);
        var gates = new List<Vehicleswitcher>();
        // The gates stand at z 40, 90 and so on up to 290, each with its target 10 further on. A
        // box reaches 1.5 each way, so a car delivered at 50 is clear of its own gate, which ends
        // at 41.5, and of the next, which begins at 88.5.
        for (int g = 0; g < 6; g++)
        {
            var gate = Volume($"VehicleGate {g}", FreeDeck(40f + 50f * g)).AddComponent<Vehicleswitcher>();
            var target = new SceneObject("Target");
            target.Transform.Position = FreeDeck(50f + 50f * g) + Vector3.UnitY;
            gate.Target = target;
            gates.Add(gate);
        }
        r.Frame();

        for (int g = 0; g < gates.Count; g++)
        {
            // Car and sky are noted anew for each gate, because each must differ from the one just
            // before it and not merely from the first. Six gates in a row make it likely that a
            // random pick able to repeat the current one would be noticed.
            int vehicle = r.Record!.CurrentSelectedVehicle;
            int sky = MConstants.CurrentEnvSkyID;
            var before = r.Car;
            PutCar(before, 40f + 50f * g);
            r.Frame();
            r.Frame();
            Assert.False(gates[g].SceneObject.ActiveSelf);
            Assert.NotEqual(vehicle, r.Record.CurrentSelectedVehicle);
            Assert.NotEqual(sky, MConstants.CurrentEnvSkyID);
            Assert.Same(r.Manager.Skyboxes[MConstants.CurrentEnvSkyID], r.Runtime.ActiveScene.Lighting.Sky);

            // One player car: the new one, where the gate puts it, handed to the camera.
            var players = r.Runtime.FindObjectsOfType<VehicleController>().Where(v => v.AcceptsPlayerInput).ToList();
            var now = Assert.Single(players);
            Assert.NotSame(before, now);
            Assert.True(before.IsDestroyed);
            Assert.Same(now, r.Spawner.PlayerController);
            Assert.Same(now, ChaseCamera.Instance!.Target);
            Assert.Equal(gates[g].Target!.Transform.Position.Z, now.Transform.Position.Z, 0);
            // CurrentSelectedVehicle counts from 1 and the templates from 0, hence the minus 1.
            // Only the start of the name is compared, which leaves room for a suffix on the
            // instance.
            Assert.StartsWith(r.Templates[r.Record.CurrentSelectedVehicle - 1].Name, now.SceneObject.Name);
        }

        // A gate does not fire again: the car driven back through the first keeps its car and sky.
        int last = r.Record!.CurrentSelectedVehicle;
        // A used gate has switched itself off, so it is switched on by hand. Otherwise the check
        // would pass merely because there was no gate to drive through.
        gates[0].SceneObject.SetActive(true);
        PutCar(r.Car, 40f);
        r.Frame();
        r.Frame();
        Assert.Equal(last, r.Record.CurrentSelectedVehicle);
        // The next save keeps the free ride's car.
        PlayerDataController.Instance!.Save();
        // The value in memory is overwritten before the load, so that a last vehicle other than 1
        // can come back only from what was saved.
        PlayerDataController.Instance.playerData!.CurrentSelectedVehicle = 1;
        PlayerDataController.Instance.Load();
        Assert.Equal(last, PlayerDataController.Instance.playerData!.CurrentSelectedVehicle);
    }

    [Fact]
    public void A_fixed_gate_hands_over_the_parked_car_where_it_stands_behind_the_curtain_once()
    {
        var r = Start(Modes.FREE);
        var parked = r.Runtime.Instantiate(r.Templates[2], FreeDeck(120f) + Vector3.UnitY, Quaternion.Identity);
        // The parked car starts out without the player's role, so the input it accepts later must
        // come from the gate.
        VehicleFactory.ApplyRole(parked, player: false);
        var parkedCar = parked.GetComponent<VehicleController>()!;
        var gate = Volume("CarGate", FreeDeck(60f)).AddComponent(new VehicleSwitcher { currentCarController = parkedCar });
        // The car is created 1 above the deck and needs time to settle. Noted too early, its
        // position would include the drop, which is more than the 0.5 allowed below.
        r.RunSeconds(0.5f);
        var stands = parked.Transform.Position;
        var old = r.Car;
        // The curtain is put off first, so that finding it on at the end is the gate's doing.
        r.Hud.BlackCurtain!.SetActive(false);

        PutCar(old, 60f);
        r.Frame();
        r.Frame();
        Assert.True(gate.HasFired);
        Assert.False(gate.SceneObject.ActiveSelf);
        Assert.False(old.SceneObject.ActiveSelf);
        Assert.Same(parkedCar, r.Spawner.PlayerController);
        Assert.True(parkedCar.AcceptsPlayerInput);
        Assert.False(parkedCar.IsAI);
        Assert.Same(parkedCar, ChaseCamera.Instance!.Target);
        Assert.True(Vector3.Distance(stands, parked.Transform.Position) < 0.5f);
        Assert.True(r.Hud.BlackCurtain.ActiveSelf);
    }

    /// <summary>
    /// A kit adds 20: 50 becomes 70, while 90 would become 110 and is held at 100. A car already at
    /// 100 gains nothing but still uses the kit up, as the checks on it are the same for every
    /// case.
    /// </summary>
    [Theory]
    [InlineData(90f, 100f)]
    [InlineData(100f, 100f)]
    [InlineData(50f, 70f)]
    public void A_health_kit_heals_one_step_up_to_full_and_is_gone_for_8_seconds(float health, float after)
    {
        var r = Start(Modes.LEVEL);
        var kitObj = Volume("Health Kit", new Vector3(r.Active!.X, LevelRig.DeckHeight, 30f));
        var inner = new SceneObject("Inner");
        inner.Transform.SetParent(kitObj.Transform, keepWorldPose: false);
        var kit = kitObj.AddComponent(new HealthKit { Inner = inner, capCollider = kitObj.GetComponent<BoxCollider>() });
        r.Hud.currentHealth = health;

        r.DriveThrough(30f);
        Assert.Equal(after, r.Hud.currentHealth);
        Assert.False(inner.ActiveSelf);
        Assert.False(kit.capCollider!.Enabled);

        // Gone: driving through again does nothing until it is back.
        r.Hud.currentHealth = 40f;
        r.DriveThrough(30f);
        Assert.Equal(40f, r.Hud.currentHealth);
        // This run and the next add up to 0.1 s more than ReactiveSeconds, which places the kit's
        // return between the two checks. The time spent driving since the pick-up comes on top, so
        // it must stay under 0.3 s for the first check to hold.
        r.RunSeconds(HealthKit.ReactiveSeconds - 0.3f);
        Assert.False(inner.ActiveSelf);
        r.RunSeconds(0.4f);
        Assert.True(inner.ActiveSelf);
        Assert.True(kit.capCollider.Enabled);
        r.DriveThrough(30f);
        Assert.Equal(60f, r.Hud.currentHealth);
    }
}
