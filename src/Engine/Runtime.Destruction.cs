namespace StuntDrive.Engine;

public sealed partial class Runtime
{
    // Destruction asked for during a frame waits for its end, so the frame's code never meets half-destroyed objects.
    private List<SceneObject> destroyObjects = new(), destroyingObjects = new();
    private List<Component> destroyComponents = new(), destroyingComponents = new();

    /// <summary>Destroys the object and its descendants at the end of the frame (at once outside a frame).</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyQueued) return;
        if (!InFrame) { DestroyObjectNow(obj); return; }
        obj.DestroyQueued = true;
        destroyObjects.Add(obj);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyQueued) return;
        if (!InFrame) { DestroyComponentNow(c); return; }
        c.DestroyQueued = true;
        destroyComponents.Add(c);
    }

    internal void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Disable the whole branch first (children see their parent go), then destroy bottom-up.
        obj.SetActive(false);
        foreach (var child in obj.Transform.Children.ToArray()) DestroyObjectNow(child.Object);
        foreach (var c in obj.Components.ToArray()) FinishComponent(c);
        obj.IsDestroyed = true;
        if (obj.Transform.Parent == null) obj.Scene?.RemoveRoot(obj);
        else obj.Transform.DetachFromParentForDestroy();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DeactivateComponent(c);
        FinishComponent(c);
        c.SceneObject.RemoveComponentEntry(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        DeactivateComponent(c);
        Scheduler.CancelAll(c);
        Routines.StopAll(c);
        bool wasCreated = c.Created;
        c.IsDestroyed = true;
        PhysicsModule?.OnComponentDeactivated(c);
        if (wasCreated)
        {
            try { c.RaiseDestroyed(); }
            catch (Exception ex) { ReportException(ex, $"destroyed of {c}"); }
        }
    }

    internal void DestroySceneNow(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) DestroyObjectNow(root);
        scene.IsLoaded = false;
    }

    /// <summary>Destroys what was queued, including what destroyed objects' moments queue in turn.</summary>
    private void DestroyQueued()
    {
        int guard = 0;
        while ((destroyObjects.Count > 0 || destroyComponents.Count > 0) && guard++ < 16)
        {
            // Work on the other pair of lists: moments of what is destroyed now queue into the first pair.
            (destroyingObjects, destroyObjects) = (destroyObjects, destroyingObjects);
            (destroyingComponents, destroyComponents) = (destroyComponents, destroyingComponents);
            try
            {
                foreach (var c in destroyingComponents) DestroyComponentNow(c);
                foreach (var o in destroyingObjects) DestroyObjectNow(o);
            }
            finally
            {
                destroyingComponents.Clear();
                destroyingObjects.Clear();
            }
        }
    }
}
