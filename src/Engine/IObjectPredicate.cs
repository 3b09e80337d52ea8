namespace StuntDrive.Engine;

/// <summary>
/// A test the hierarchy walk (<see cref="SceneObject.FindInBranch"/>) puts to each object it visits. Lookups are
/// small structs of this, so the walk is compiled for each one, calls the test directly and allocates nothing.
/// </summary>
internal interface IObjectPredicate
{
    /// <summary>True stops the walk at <paramref name="o"/>; a test that gathers returns false to see every object.</summary>
    bool Test(SceneObject o);
}
