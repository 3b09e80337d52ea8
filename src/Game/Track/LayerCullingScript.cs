using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Game.Track;

/// <summary>
/// Gives the camera on its object its per-layer view distances: layer 14 to 120 units, 16 to 80, 21 to 60, every
/// other layer out to the far plane.
/// </summary>
public sealed class LayerCullingScript : Component
{
    protected override void OnStarted()
    {
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        var distances = new float[32];
        distances[14] = 120f;
        distances[16] = 80f;
        distances[21] = 60f;
        camera.LayerCullDistances = distances;
    }
}
