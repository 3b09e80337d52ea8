using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Desktop.Scenes;

/// <summary>
/// "render-test": a fixture for the window tests. A white floor under a sun straight above, a floating slab that
/// shades the floor below it, a lit red box, an unlit blue box, a see-through green sheet and a see-through gate right at the eye, seen from a fixed
/// camera; the tests predict where each lands on screen and check the pixels there.
/// </summary>
internal static class RenderTestScene
{
    public const string Name = "render-test";
    public static readonly Vector3 CameraPosition = new(0, 20, -20);
    public const float FieldOfView = 60f;

    public static void Build(Scene scene)
    {
        var l = scene.Lighting;
        l.Sky = null;
        l.FogEnabled = false;
        l.AmbientColor = new Color(90, 90, 90);
        l.SunColor = new Color(255, 255, 255);
        l.SunDirection = Vector3.Normalize(new Vector3(0.001f, -1f, 0.001f));

        Add("Floor", Primitives.Plane(40), new Material("Floor"), Vector3.Zero);
        // The slab is four still pieces of one material: after a few frames they are drawn as one merged batch.
        var slab = new Material("Slab") { Color = Color.Gray };
        var quarter = Primitives.Box(new Vector3(2, 1, 2));
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Add("Slab", quarter, slab, new Vector3(x, 5, z));
        Add("Red", Primitives.Box(new Vector3(2, 2, 2)), new Material("Red") { Color = new Color(220, 30, 30) }, new Vector3(-8, 1, 0));
        Add("Blue", Primitives.Box(new Vector3(2, 2, 2)), new Material("Blue") { Color = new Color(0, 0, 255), Unlit = true }, new Vector3(8, 1, 0));
        var sheet = Add("Sheet", Primitives.Plane(4), new Material("Sheet") { Color = new Color(0, 255, 0, 128), Transparent = true, Unlit = true }, new Vector3(0, 0.5f, -8));
        sheet.GetComponent<MeshRenderer>()!.CastShadows = false;
        // A glowing gate the camera stands in: 1 m in front of the eye and wider than the view. See-through surfaces
        // fade out near the eye, so it must leave the picture untouched.
        var gate = Add("Gate", Primitives.Plane(30), new Material("Gate") { Color = new Color(60, 230, 90, 150), Transparent = true, Unlit = true, DoubleSided = true },
            CameraPosition + Vector3.Normalize(-CameraPosition));
        gate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 4);
        gate.GetComponent<MeshRenderer>()!.CastShadows = false;

        var cam = new SceneObject("Camera");
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = FieldOfView;
        c.BackgroundColor = Color.Black;
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(Vector3.Zero);
    }

    private static SceneObject Add(string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }
}
