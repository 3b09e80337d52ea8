/*
 * Tests one scene object at a time by tag, name or component kind. The plain tests answer through
 * their return value, while the gathering ones fill a collection the caller passes in and reject
 * every object.
 */
namespace StuntDrive.Engine;

/// <summary>The engine's lookups, as tests for the one walk.</summary>
internal static class ObjectPredicates
{
    public readonly struct TagIs(string tag) : IObjectPredicate
    {
        public bool Test(SceneObject o) => o.Tag == tag;
    }

    public readonly struct NameIs(string name) : IObjectPredicate
    {
        public bool Test(SceneObject o) => o.Name == name;
    }

    public readonly struct GatherTagged(string tag, List<SceneObject> into) : IObjectPredicate
    {
        public bool Test(SceneObject o)
        {
            if (o.Tag == tag) into.Add(o);
            // False even after a hit, so a walk that stops at its first match would carry on and
            // gather the rest.
            return false;
        }
    }

    public readonly struct Has(ComponentKind kind) : IObjectPredicate
    {
        public bool Test(SceneObject o)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (kind.Matches(comps[i]) && !comps[i].IsDestroyed) return true;
            return false;
        }
    }

    public readonly struct GatherComponents(ComponentKind kind, object into) : IObjectPredicate
    {
        public bool Test(SceneObject o)
        {
            var comps = o.ComponentList;
            // Adds each live match, so an object with two matching components contributes both;
            // destroyed ones still listed are skipped.
            for (int i = 0; i < comps.Count; i++)
                if (kind.Matches(comps[i]) && !comps[i].IsDestroyed) kind.Add(into, comps[i]);
            return false;
        }
    }
}
