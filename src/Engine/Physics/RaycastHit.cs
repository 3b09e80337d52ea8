/*
 * Holds the outcome of a cast: engine code fills it through internal setters, and the object, root
 * and transform are derived from the one stored collider.
 */
using System.Numerics;

namespace StuntDrive.Engine.Physics;

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    /// <summary>
    /// Null in a default value, where Collider, Object, Root and Transform throw but Point, Normal
    /// and Distance still read as zero.
    /// </summary>
    internal Collider? collider;

    public readonly Collider Collider => collider ?? throw new InvalidOperationException("The cast hit nothing.");
    public bool IsTrigger { get; internal set; }
    public readonly SceneObject Object => Collider.SceneObject;
    /// <summary>The topmost ancestor of the object hit.</summary>
    public readonly SceneObject Root => Collider.Transform.Root.Object;
    public readonly Transform Transform => Collider.Transform;
    public RigidBody? RigidBody { get; internal set; }
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public float Distance { get; internal set; }
}
