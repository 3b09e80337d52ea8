using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Desktop.Scenes;

/// <summary>
/// "particle-test": a fixture for the window tests. A cloud of large red particles at the origin in front of a
/// black background, seen from the render-test camera; the tests check that the cloud reaches the screen.
/// </summary>
internal static class ParticleTestScene
{
    public const string Name = "particle-test";

    public static void Build(Scene scene)
    {
        scene.Lighting.Sky = null;
        scene.Lighting.FogEnabled = false;
        var puff = new SceneObject("Puff").AddComponent<ParticleEmitter>();
        puff.RatePerSecond = 60f;
        puff.Lifetime = 30f;
        puff.Speed = 0f;
        puff.Spread = 0f;
        puff.StartSize = puff.EndSize = 3f;
        puff.StartColor = puff.EndColor = new Color(255, 0, 0, 255);

        var cam = new SceneObject("Camera");
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = RenderTestScene.FieldOfView;
        c.BackgroundColor = Color.Black;
        cam.Transform.Position = RenderTestScene.CameraPosition;
        cam.Transform.LookAt(Vector3.Zero);
    }
}
