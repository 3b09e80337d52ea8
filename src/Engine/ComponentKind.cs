namespace StuntDrive.Engine;

/// <summary>
/// The type test of a lookup by component type, as an object, so that the walk for it is not generic over the
/// component type: in code shared between component types every generic call looks its target up again, once per
/// object walked, and a walk generic over the type ran at about half the speed of this one.
/// </summary>
internal abstract class ComponentKind
{
    public abstract bool Matches(Component c);

    /// <summary>Adds <paramref name="c"/> (which <see cref="Matches"/>) to <paramref name="list"/>, a list of this kind.</summary>
    public abstract void Add(object list, Component c);
}

internal sealed class ComponentKind<T> : ComponentKind where T : class
{
    public static readonly ComponentKind<T> Instance = new();

    public override bool Matches(Component c) => c is T;
    public override void Add(object list, Component c) => ((List<T>)list).Add((T)(object)c);
}
