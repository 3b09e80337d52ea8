using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Content.Vehicles;

/// <summary>
/// Cars to look at without driving them: the garage's turntable builds one from the catalogue with materials of its
/// own (<see cref="Build"/>: paint and rims recolour that model only, wheels at rest, origin on the ground); the
/// try-vehicle plinth strips a built car down to its visible meshes, sharing its meshes and materials
/// (<see cref="Strip"/>). Neither has a body, colliders, controller, sounds, lights rule or cameras, so neither moves,
/// collides or makes a sound.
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

    /// <summary>
    /// A new object in the current scene holding the visible meshes of <paramref name="car"/> (a template or a
    /// built car) under the same local poses, every object on <paramref name="layer"/>. Objects switched off in the
    /// car (a brake glow) are left out, and so are branches without a mesh.
    /// </summary>
    public static SceneObject Strip(SceneObject car, int layer = 0, string? name = null)
    {
        var root = new SceneObject(name ?? car.Name + " (display)") { Layer = layer };
        CopyLook(car, root);
        foreach (var child in car.Transform.Children) CopyBranch(child.Object, root, layer);
        return root;
    }

    private static bool CopyBranch(SceneObject source, SceneObject parent, int layer)
    {
        if (!source.ActiveSelf || !HasVisibleMesh(source)) return false;
        var copy = new SceneObject(source.Name) { Layer = layer };
        copy.Transform.SetParent(parent.Transform, keepWorldPose: false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        CopyLook(source, copy);
        foreach (var child in source.Transform.Children) CopyBranch(child.Object, copy, layer);
        return true;
    }

    private static bool HasVisibleMesh(SceneObject o)
    {
        if (!o.ActiveSelf) return false;
        if (o.GetComponent<MeshRenderer>() is { Enabled: true, Mesh: not null, Material: not null }) return true;
        foreach (var child in o.Transform.Children)
            if (HasVisibleMesh(child.Object)) return true;
        return false;
    }

    private static void CopyLook(SceneObject source, SceneObject target)
    {
        if (source.GetComponent<MeshRenderer>() is not { Enabled: true, Mesh: { } mesh, Material: { } material } r) return;
        target.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, Tint = r.Tint, CastShadows = r.CastShadows });
    }

    /// <summary>The box around a model's meshes in the model's own space (its root at the origin, unturned).</summary>
    public static BoundingBox LocalBounds(SceneObject model)
    {
        var toLocal = Matrix4x4.Invert(model.Transform.LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh == null) continue;
            var b = r.Mesh.Bounds;
            var m = r.Transform.LocalToWorld * toLocal;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return min.X > max.X ? default : new BoundingBox(min, max);
    }
}
