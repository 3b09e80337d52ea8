using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Game.Runs;

/// <summary>
/// A car's look without the car: a new object tree holding only the template's meshes, at the template's local
/// poses, in one see-through, faintly glowing material. No body, collider or component of the car comes along.
/// </summary>
public static class GhostVisual
{
    public static SceneObject Build(SceneObject template, Color tint)
    {
        var material = new Material("Ghost") { Color = tint, Transparent = true, Emission = new Color(30, 60, 90) };
        var root = new SceneObject("Ghost " + template.Name);
        Copy(template.Transform, root, material);
        return root;
    }

    private static void Copy(Transform from, SceneObject to, Material material)
    {
        if (from.Object.GetComponent<MeshRenderer>() is { Mesh: { } mesh } source)
        {
            var r = to.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            r.CastShadows = false;
            r.Enabled = source.Enabled;
        }
        for (int i = 0; i < from.ChildCount; i++)
        {
            var child = from.GetChild(i);
            if (!child.Object.ActiveSelf) continue;
            var o = new SceneObject(child.Object.Name);
            o.Transform.SetParent(to.Transform, keepWorldPose: false);
            o.Transform.LocalPosition = child.LocalPosition;
            o.Transform.LocalRotation = child.LocalRotation;
            o.Transform.LocalScale = child.LocalScale;
            o.Layer = child.Object.Layer;
            Copy(child, o, material);
        }
    }
}
