using System.Numerics;
using StuntDrive.Engine;

namespace StuntDrive.Content.Track;

/// <summary>The static colliders and trigger volumes of the track, on the physics layer.</summary>
public static class TrackColliders
{
    public static void AddMesh(SceneObject obj, MeshData mesh) { }

    public static void AddBox(SceneObject obj, Vector3 centre, Vector3 size) { }

    public static void AddTrigger(SceneObject obj, Vector3 centre, Vector3 size) { }
}
