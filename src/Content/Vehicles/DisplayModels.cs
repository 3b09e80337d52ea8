using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Content.Vehicles;

/// <summary>
/// Cars to look at (the garage's turntable, the results screen's plinth): a catalogue car with its meshes only. No
/// body, colliders, suspension, controller, sounds, lights rule or assist, so it never moves, collides or makes a
/// sound. Its wheels sit half-way up their travel, as a car at rest does, and its origin is on the ground under
/// the car, so it stands on a surface at y = 0. Its paint and rims are materials of its own (recolouring one
/// model changes no other car).
/// </summary>
public static class DisplayModels
{
    /// <summary>Share of the suspension's travel the wheels rise from full droop, at rest.</summary>
    public const float RestCompression = 0.55f;

    /// <summary>Builds car <paramref name="vehicleNumber"/> of <paramref name="catalog"/> (the shipped one when null) live in the current scene.</summary>
    public static SceneObject Build(int vehicleNumber, VehicleCatalog? catalog = null)
    {
        var data = (catalog ?? VehicleCatalog.Shipped).Vehicle(vehicleNumber);
        var t = data.Template;
        var source = VehicleFactory.Build(t, asTemplate: true);
        var root = new SceneObject(t.Name + " (display)");
        root.SetActive(false);
        var body = new SceneObject("Model");
        body.Transform.SetParent(root.Transform, keepWorldPose: false);
        var own = new Dictionary<Material, Material>();
        foreach (var child in source.Transform.Children) Copy(child.Object, body, own, t);
        // From full droop the tyre's bottom is travel + radius below the mounts; at rest it has risen a little.
        float restDrop = t.SuspensionTravel * (1f - RestCompression);
        body.Transform.LocalPosition = new Vector3(0f, restDrop + t.WheelRadius, 0f);
        root.SetActive(true);
        return root;
    }

    private static void Copy(SceneObject from, SceneObject parent, Dictionary<Material, Material> own, VehicleTemplate t)
    {
        var renderer = from.GetComponent<MeshRenderer>();
        bool hasMeshBelow = renderer != null || from.GetComponentInChildren<MeshRenderer>(true) != null;
        if (!hasMeshBelow) return;
        var o = new SceneObject(from.Name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = from.Transform.LocalPosition;
        o.Transform.LocalRotation = from.Transform.LocalRotation;
        o.Transform.LocalScale = from.Transform.LocalScale;
        if (from.Name == "Tyre") o.Transform.LocalPosition += new Vector3(0f, t.SuspensionTravel * RestCompression, 0f);
        if (renderer != null)
        {
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = renderer.Mesh;
            r.Material = renderer.Material is { } m ? Own(m, own) : null;
            r.Tint = renderer.Tint;
            r.CastShadows = renderer.CastShadows;
        }
        foreach (var child in from.Transform.Children) Copy(child.Object, o, own, t);
        o.SetActive(from.ActiveSelf);
    }

    private static Material Own(Material m, Dictionary<Material, Material> own)
    {
        if (own.TryGetValue(m, out var copy)) return copy;
        copy = new Material(m.Name)
        {
            Color = m.Color, Texture = m.Texture, TextureScale = m.TextureScale, Transparent = m.Transparent, Unlit = m.Unlit,
            Emission = m.Emission, DoubleSided = m.DoubleSided,
        };
        own[m] = copy;
        return copy;
    }

    /// <summary>The material of the model's mesh named <paramref name="meshName"/> ("Body", "Hub"), or null.</summary>
    public static Material? MaterialOf(SceneObject model, string meshName)
    {
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
            if (r.SceneObject.Name == meshName) return r.Material;
        return null;
    }
}
