using System.Numerics;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles;

namespace StuntDrive.Content.Autopilot;

/// <summary>The autopilot's hands on a car of the vehicle package: it writes the controller's inputs.</summary>
public sealed class VehicleAutopilotCar : IAutopilotCar
{
    public VehicleAutopilotCar(VehicleController controller)
    {
        Controller = controller;
        // The autopilot drives: the player's devices must not overwrite its inputs. The car stays the player's
        // (not AI), so the level's triggers treat it as the player.
        controller.AcceptsPlayerInput = false;
    }

    public VehicleController Controller { get; }
    public SceneObject Root => Controller.SceneObject;
    public RigidBody Body => Controller.Body ?? Controller.GetComponent<RigidBody>()!;
    public bool Grounded => Controller.GroundedWheelCount > 0;

    public float Wheelbase
    {
        get
        {
            var w = Controller.Wheels;
            if (w.Length < 4) return 2.6f;
            return MathF.Abs(Vector3.Distance(w[0].Transform.Position, w[2].Transform.Position));
        }
    }

    public float TopSpeed => Controller.maxspeed / 3.6f;

    // The brakes, or the tyres, whichever gives first.
    public float BrakingDeceleration => MathF.Min(Controller.BrakeForce / MathF.Max(1f, Body.Mass), Controller.Grip * 9.81f);

    public float CorneringGrip => MathF.Min(Controller.Grip, TipLimit);

    /// <summary>
    /// Sideways acceleration (g) at which the car would lift its inner wheels: half its track over the height of
    /// its centre of mass (the body's origin) above the ground, standing on its springs.
    /// </summary>
    public float TipLimit
    {
        get
        {
            var w = Controller.Wheels;
            if (w.Length < 2 || Controller.SpringStiffness <= 0f) return float.PositiveInfinity;
            float halfTrack = 0.5f * Vector3.Distance(w[0].Transform.Position, w[1].Transform.Position);
            float sag = MathF.Max(1f, Body.Mass) * 9.81f / w.Length / Controller.SpringStiffness;
            float height = w[0].SuspensionTravel + w[0].Radius - MathF.Min(sag, w[0].SuspensionTravel);
            return halfTrack / MathF.Max(0.1f, height);
        }
    }

    public float SteerLockDegrees(float speed) =>
        Engine.MathUtil.Lerp(Controller.MaxSteerAngle, Controller.HighSpeedSteerAngle, speed * 3.6f / MathF.Max(1f, Controller.SteerFadeSpeed));

    public void Drive(float gas, float brake, float steer, bool boost)
    {
        Controller.GasInput = gas;
        Controller.BrakeInput = brake;
        Controller.SteerInput = steer;
        Controller.HandbrakeInput = false;
        Controller.BoostInput = boost ? 2f : 1f;
    }

    public void PlaceAt(Vector3 position, Quaternion rotation) => Controller.PlaceAt(position, rotation);

    /// <summary>Builds vehicle <paramref name="vehicleNumber"/> (1-based, as the garage counts) at a pose.</summary>
    public static VehicleAutopilotCar Create(int vehicleNumber, Vector3 position, Quaternion rotation)
    {
        var car = VehicleCatalog.Shipped.Build(vehicleNumber);
        var controller = car.GetComponent<VehicleController>()!;
        controller.PlaceAt(position, rotation);
        return new VehicleAutopilotCar(controller);
    }
}
