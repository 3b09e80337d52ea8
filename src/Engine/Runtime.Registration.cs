namespace StuntDrive.Engine;

public sealed partial class Runtime
{
    // Per moment, the components that receive it, in registration order. A component that leaves leaves a null
    // (its slot) so that a loop running over the list is not disturbed; the lists are compacted at the end of the frame.
    private readonly List<Component?> frameList = new();
    private readonly List<Component?> physicsList = new();
    private readonly List<Component?> lateList = new();
    private readonly List<Component> startQueue = new();
    private bool listsDirty;

    /// <summary>Number of components currently receiving each moment (for diagnostics and benchmarks).</summary>
    public (int frame, int physics, int late) RegisteredCounts =>
        (frameList.Count(c => c != null), physicsList.Count(c => c != null), lateList.Count(c => c != null));

    // ---- Component activation ----------------------------------------------------------------------------------

    /// <summary>The object became active (or the component was added to an active object, or enabled).</summary>
    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            try { c.RaiseCreated(); }
            catch (Exception ex) { ReportException(ex, $"created of {c}"); }
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.EnabledCalled) return;
        c.EnabledCalled = true;
        try { c.RaiseEnabled(); }
        catch (Exception ex) { ReportException(ex, $"enabled of {c}"); }
        if (!c.IsActiveAndEnabled) return;
        if (c.Started) Register(c);
        else if (!c.StartQueued) { c.StartQueued = true; startQueue.Add(c); }
    }

    /// <summary>The component was disabled while its object stays active: scheduling goes on, as the object lives.</summary>
    internal void DisableComponent(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Unregister(c);
        PhysicsModule?.OnComponentDeactivated(c);
        try { c.RaiseDisabled(); }
        catch (Exception ex) { ReportException(ex, $"disabled of {c}"); }
    }

    /// <summary>
    /// The object became inactive: the component is disabled and its routines and calls stop (calls scheduled to
    /// outlive deactivation go on until the component is destroyed).
    /// </summary>
    internal void DeactivateComponent(Component c)
    {
        Scheduler.CancelOnDeactivation(c);
        Routines.StopAll(c);
        DisableComponent(c);
    }

    private void Register(Component c)
    {
        var m = c.Moments;
        if ((m & MomentMask.Frame) != 0 && c.FrameSlot < 0) { c.FrameSlot = frameList.Count; frameList.Add(c); }
        if ((m & MomentMask.PhysicsStep) != 0 && c.PhysicsSlot < 0) { c.PhysicsSlot = physicsList.Count; physicsList.Add(c); }
        if ((m & MomentMask.LateFrame) != 0 && c.LateSlot < 0) { c.LateSlot = lateList.Count; lateList.Add(c); }
    }

    private void Unregister(Component c)
    {
        if (c.FrameSlot >= 0) { frameList[c.FrameSlot] = null; c.FrameSlot = -1; listsDirty = true; }
        if (c.PhysicsSlot >= 0) { physicsList[c.PhysicsSlot] = null; c.PhysicsSlot = -1; listsDirty = true; }
        if (c.LateSlot >= 0) { lateList[c.LateSlot] = null; c.LateSlot = -1; listsDirty = true; }
    }

    private void Compact()
    {
        CompactList(frameList, static c => ref c.FrameSlot);
        CompactList(physicsList, static c => ref c.PhysicsSlot);
        CompactList(lateList, static c => ref c.LateSlot);
        listsDirty = false;
    }

    private delegate ref int SlotOf(Component c);

    private static void CompactList(List<Component?> list, SlotOf slot)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            list[w] = c;
            slot(c) = w;
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }
}
