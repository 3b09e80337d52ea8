using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Content.Vehicles;

/// <summary>
/// Display-only copies of built cars, for showing a car without driving it (the try-vehicle plinth): the car's
/// visible meshes with their poses, materials and tints, and nothing else: no body, no colliders, no controller,
/// no sounds, lights rule or cameras. The meshes and materials are shared with the car, not copied.
/// </summary>
public static class DisplayModels
{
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
