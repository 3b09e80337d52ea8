using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Vehicles.Templates;

/// <summary>
/// Builds a drivable car object from a <see cref="VehicleTemplate"/>: rigid body, body and cabin colliders, four
/// wheels with their meshes, head and brake lights, and the controller set to the template's handling.
/// The root's origin is the centre of mass, a little above the wheel hubs, which keeps the cars planted.
/// The brake lights' glow objects ("Brake Glow") are built switched off; the game's brake-light rule owns them.
/// </summary>
public static class VehicleFactory
{
    public const string PlayerTag = "Player";
    public const string PlayerColliderTag = "PlayerCollider";
    public const string OpponentColliderTag = "AICarCollider";

    /// <summary>Name of the objects that glow while the car brakes (children of the car's root).</summary>
    public const string BrakeGlowName = "Brake Glow";

    /// <summary>Name of the collider object that faces the trigger volumes and carries the car's role tag.</summary>
    public const string BodyColliderName = "Body Collider";

    /// <summary>
    /// Friction of the car's shell. A contact takes the larger friction of its two sides, so this is the least a
    /// scrape can cost: with smooth barriers a glancing touch slides the car along them and their push turns it
    /// straight, where a rough shell would brake it hard and its pull at the front corner turn the nose into the
    /// wall. The deck stays rough for a car on its roof or side.
    /// </summary>
    public const float ShellFriction = 0.1f;

    // The materials every car shares, one set per game (a texture or colour change reaches all its cars and no
    // other game's).
    private sealed class SharedMaterials
    {
        public readonly Material Tyre = new("Tyre") { Color = new Color(28, 28, 32) };
        public readonly Material Hub = new("Hub") { Color = new Color(200, 200, 210) };
        public readonly Material HeadLight = new("Head light")
            { Color = new Color(255, 250, 220), Emission = new Color(255, 245, 200), Unlit = true };
        public readonly Material BrakeLight = new("Brake light") { Color = new Color(110, 10, 10) };
        public readonly Material BrakeGlow = new("Brake glow")
            { Color = new Color(255, 40, 30), Emission = new Color(255, 30, 20), Unlit = true };
        public readonly Material CabinGlass = new("Cabin glass") { Color = new Color(40, 50, 70) };
    }

    private static SharedMaterials Shared => PerRuntime<SharedMaterials>.Current;
    private static Material TyreMaterial => Shared.Tyre;
    private static Material HubMaterial => Shared.Hub;
    private static Material HeadLightMaterial => Shared.HeadLight;
    private static Material BrakeLightMaterial => Shared.BrakeLight;
    private static Material BrakeGlowMaterial => Shared.BrakeGlow;
    private static Material CabinGlassMaterial => Shared.CabinGlass;

    /// <summary>A template object (outside any scene) for each of the given cars, in their order.</summary>
    public static List<SceneObject> BuildTemplates(IEnumerable<VehicleTemplate> templates)
    {
        var list = new List<SceneObject>();
        foreach (var t in templates) list.Add(Build(t, asTemplate: true));
        return list;
    }

    /// <summary>
    /// Builds the car. As a template it lives in no scene and is copied with Instantiate; otherwise it is created
    /// active in the current scene at the origin. Either way it is set up as the player's car.
    /// </summary>
    public static SceneObject Build(VehicleTemplate t, bool asTemplate = false)
    {
        var root = asTemplate ? SceneObject.CreateTemplate(t.Name) : new SceneObject(t.Name);
        if (!asTemplate) root.SetActive(false); // build dark, wake once complete

        var body = root.AddComponent<RigidBody>();
        body.Mass = t.Mass;
        body.Drag = 0f;           // the car does its own air drag
        body.AngularDrag = 0.05f;
        body.ContinuousCollision = true;
        body.NeverSleep = true;
        body.MaxAngularVelocity = 20f;
        // Rotation locks are about the car's own axes (see VehicleController).
        body.ConstraintsInLocalSpace = true;

        float bodyBottom = -0.22f;
        float bodyY = bodyBottom + t.BodyHeight * 0.5f;
        float cabinY = bodyBottom + t.BodyHeight + t.CabinHeight * 0.5f;
        float cabinWidth = t.BodyWidth * t.CabinWidthFactor;

        // Colliders: the body, and the cabin a little inside its mesh so a glancing roof contact stays soft. Only
        // the body faces the trigger volumes, so that a gate sees one enter and one exit per car.
        AddBoxCollider(root, BodyColliderName, new Vector3(t.BodyWidth, t.BodyHeight, t.BodyLength), new Vector3(0, bodyY, 0));
        var cabin = AddBoxCollider(root, "Cabin Collider", new Vector3(cabinWidth * 0.95f, t.CabinHeight, t.CabinLength * 0.95f),
            new Vector3(0, cabinY, t.CabinOffset));
        cabin.ReachesTriggers = false;

        // Looks.
        var paint = new Material(t.Name + " paint") { Color = t.BodyColor };
        var accent = new Material(t.Name + " accent") { Color = t.AccentColor };
        var cabinMat = t.CabinColor == CabinGlassMaterial.Color ? CabinGlassMaterial : new Material(t.Name + " cabin") { Color = t.CabinColor };
        float topLength = t.BodyLength * (1f - t.NoseTaper);
        AddMesh(root, "Body", CarMeshes.TaperedBox(t.BodyWidth, t.BodyLength, t.BodyWidth * 0.96f, topLength, t.BodyHeight,
            -(t.BodyLength - topLength) * 0.5f, new Vector3(0, bodyY, 0), t.Name + " body"), paint);
        AddMesh(root, "Cabin", CarMeshes.TaperedBox(cabinWidth, t.CabinLength, cabinWidth * 0.85f, t.CabinLength * 0.7f,
            t.CabinHeight, -t.CabinLength * 0.05f, new Vector3(0, cabinY, t.CabinOffset), t.Name + " cabin"), cabinMat);
        AddMesh(root, "Stripe", CarMeshes.Box(new Vector3(t.BodyWidth * 0.25f, 0.02f, topLength * 0.98f),
            new Vector3(0, bodyBottom + t.BodyHeight + 0.005f, -(t.BodyLength - topLength) * 0.5f)), accent);
        if (t.Spoiler)
        {
            float z = -t.BodyLength * 0.5f + 0.2f;
            AddMesh(root, "Spoiler", CarMeshes.Box(new Vector3(t.BodyWidth * 0.9f, 0.05f, 0.35f),
                new Vector3(0, bodyBottom + t.BodyHeight + 0.25f, z)), accent);
            AddMesh(root, "Spoiler Stand", CarMeshes.Box(new Vector3(t.BodyWidth * 0.5f, 0.25f, 0.08f),
                new Vector3(0, bodyBottom + t.BodyHeight + 0.12f, z)), accent);
        }

        // Lights: heads on the nose, brakes on the tail with a glow, off until the game's brake-light rule shows it.
        float frontZ = t.BodyLength * 0.5f + 0.005f, backZ = -t.BodyLength * 0.5f - 0.005f;
        float lightY = bodyY + t.BodyHeight * 0.12f, lightX = t.BodyWidth * 0.33f;
        foreach (float side in new[] { -1f, 1f })
        {
            AddMesh(root, "Head Light", CarMeshes.Box(new Vector3(0.32f, 0.14f, 0.04f), new Vector3(side * lightX, lightY, frontZ)), HeadLightMaterial);
            AddMesh(root, "Brake Light", CarMeshes.Box(new Vector3(0.34f, 0.12f, 0.04f), new Vector3(side * lightX, lightY, backZ)), BrakeLightMaterial);
            var glow = AddMesh(root, BrakeGlowName, CarMeshes.Box(new Vector3(0.36f, 0.14f, 0.03f), new Vector3(side * lightX, lightY, backZ - 0.02f)), BrakeGlowMaterial);
            glow.SetActive(false);
        }

        // Wheels: the object is the suspension mount, its child the spinning mesh.
        var tyre = CarMeshes.Wheel(t.WheelRadius, t.WheelWidth, 16, t.Name + " tyre");
        var hub = CarMeshes.Box(new Vector3(t.WheelWidth + 0.02f, t.WheelRadius * 1.3f, 0.12f), default, t.Name + " hub");
        float mountY = 0.0f;
        var wheels = new VehicleWheel[4];
        string[] names = { "Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR" };
        for (int i = 0; i < 4; i++)
        {
            bool rear = i >= 2;
            // Left is +X (right is -X).
            float x = (i % 2 == 0 ? 1f : -1f) * t.TrackWidth * 0.5f;
            float z = (rear ? -1f : 1f) * t.Wheelbase * 0.5f;
            var mount = Child(root, names[i], new Vector3(x, mountY, z));
            var wheel = mount.AddComponent<VehicleWheel>();
            wheel.Radius = t.WheelRadius;
            wheel.SuspensionTravel = t.SuspensionTravel;
            wheel.Steers = !rear;
            wheel.IsRear = rear;
            var visual = Child(mount, "Tyre", new Vector3(0, -t.SuspensionTravel, 0));
            visual.AddComponent<MeshRenderer>().SetLook(tyre, TyreMaterial);
            var spokes = Child(visual, "Hub", Vector3.Zero);
            spokes.AddComponent<MeshRenderer>().SetLook(hub, HubMaterial);
            var spokes2 = Child(visual, "Hub Cross", Vector3.Zero);
            spokes2.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            spokes2.AddComponent<MeshRenderer>().SetLook(hub, HubMaterial);
            wheel.Visual = visual;
            wheels[i] = wheel;
        }

        root.AddComponent<VehicleSounds>();
        var car = root.AddComponent<VehicleController>();
        car.Wheels = wheels;
        ApplyHandling(car, t);
        ApplyRole(root, player: true);

        if (!asTemplate) root.SetActive(true);
        return root;
    }

    /// <summary>Sets the controller's handling from the template (springs follow the mass).</summary>
    public static void ApplyHandling(VehicleController car, VehicleTemplate t)
    {
        car.maxspeed = t.TopSpeed;
        car.EngineForce = t.EngineForce;
        car.Drive = t.Drive;
        car.Grip = t.Grip;
        car.BrakeForce = t.BrakeForce * t.Mass / 1200f;
        car.HandbrakeForce = 7500f * t.Mass / 1200f;
        car.MaxSteerAngle = t.MaxSteerAngle;
        car.HighSpeedSteerAngle = t.HighSpeedSteerAngle;
        car.SpringStiffness = 43f * t.Mass;
        car.SpringDamping = 3.2f * t.Mass;
        car.BumpStopStiffness = 340f * t.Mass;
        car.AntiRollStiffness = 15f * t.Mass;
    }

    /// <summary>
    /// Tags the car for the triggers: the player's root "Player", and the one collider that reaches the trigger
    /// volumes "PlayerCollider" (the player's) or "AICarCollider" (an opponent's, with the AI flag set). The other
    /// colliders carry no role. A trigger finds the car's controller on the root of that collider.
    /// </summary>
    public static void ApplyRole(SceneObject car, bool player)
    {
        car.Tag = player ? PlayerTag : SceneObject.Untagged;
        foreach (var collider in car.GetComponentsInChildren<Collider>(true))
        {
            if (collider.IsTrigger) continue;
            collider.SceneObject.Tag = !collider.ReachesTriggers ? SceneObject.Untagged
                : player ? PlayerColliderTag : OpponentColliderTag;
        }
        if (car.GetComponent<VehicleController>() is { } controller)
        {
            controller.IsAI = !player;
            controller.AcceptsPlayerInput = player;
        }
    }

    private static BoxCollider AddBoxCollider(SceneObject root, string name, Vector3 size, Vector3 center)
    {
        var o = Child(root, name, Vector3.Zero);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.Friction = ShellFriction;
        return box;
    }

    private static SceneObject AddMesh(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = Child(parent, name, Vector3.Zero);
        o.AddComponent<MeshRenderer>().SetLook(mesh, material);
        return o;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        // Children of a template are made as templates too, then parented (they belong to no scene).
        var o = parent.IsTemplate || parent.Scene == null ? SceneObject.CreateTemplate(name) : new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    private static void SetLook(this MeshRenderer r, Mesh mesh, Material material)
    {
        r.Mesh = mesh;
        r.Material = material;
    }
}
