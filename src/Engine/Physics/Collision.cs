using System.Numerics;

namespace StuntDrive.Engine.Physics;

/// <summary>
/// What a collision moment reports about the other side of a contact. The physics layer reuses these objects from
/// step to step: read them inside the moment, do not keep them.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> ContactList = new(4);
    internal int ContactCount;
    private readonly ContactView view;

    public Collision() => view = new ContactView(this);

    /// <summary>The other side's collider.</summary>
    public Collider? Collider { get; internal set; }
    public SceneObject? Object => Collider?.SceneObject;
    public Transform? Transform => Collider?.Transform;
    /// <summary>The other side's rigid body (null for a static collider).</summary>
    public RigidBody? RigidBody { get; internal set; }
    /// <summary>The receiver's own collider in this contact.</summary>
    public Collider? ThisCollider { get; internal set; }
    public IReadOnlyList<ContactPoint> Contacts => view;
    /// <summary>Velocity of the other side relative to the receiver, at the start of the step.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Total impulse of the contact in the last step (newton seconds).</summary>
    public float Impulse { get; internal set; }

    internal ContactPoint NextContact()
    {
        if (ContactCount == ContactList.Count) ContactList.Add(new ContactPoint());
        return ContactList[ContactCount++];
    }

    private sealed class ContactView(Collision owner) : IReadOnlyList<ContactPoint>
    {
        public ContactPoint this[int index] =>
            (uint)index < (uint)owner.ContactCount ? owner.ContactList[index] : throw new ArgumentOutOfRangeException(nameof(index));
        public int Count => owner.ContactCount;
        public IEnumerator<ContactPoint> GetEnumerator()
        {
            for (int i = 0; i < owner.ContactCount; i++) yield return owner.ContactList[i];
        }
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
