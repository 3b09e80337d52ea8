/*
 * Turns physics callbacks into journal lines so that a test can compare who heard what, and in
 * which order, across several objects. Trigger enters and exits then call OnMoment; stays write no
 * line but are counted.
 */
using StuntDrive.Engine.Physics;

namespace StuntDrive.Engine.Tests.Physics;

/// <summary>Writes trigger and collision moments into a shared journal as "who:kind:other".</summary>
internal sealed class TriggerRecorder : Component
{
    public List<string> Journal = new();
    public string Label = "";
    /// <summary>
    /// Trigger and collision stays both raise this one count.
    /// </summary>
    public int Stays;
    public List<Collision> CollisionsSeen = new();
    public Action<string, Collider>? OnMoment;

    private string Who => Label.Length > 0 ? Label : SceneObject.Name;

    protected override void OnTriggerEntered(Collider other) { Journal.Add($"{Who}:enter:{other.SceneObject.Name}/{other.GetType().Name}"); OnMoment?.Invoke("enter", other); }
    protected override void OnTriggerStayed(Collider other)
    {
        Stays++;
    }
    protected override void OnTriggerExited(Collider other) { Journal.Add($"{Who}:exit:{other.SceneObject.Name}/{other.GetType().Name}"); OnMoment?.Invoke("exit", other); }

    /// <summary>
    /// A null c.Collider leaves the name empty, as in "ball:hit:".
    /// </summary>
    protected override void OnCollisionEntered(Collision c) => Journal.Add($"{Who}:hit:{c.Collider?.SceneObject.Name}");
    protected override void OnCollisionStayed(Collision c) { Stays++; CollisionsSeen.Add(c); }
    protected override void OnCollisionExited(Collision c) => Journal.Add($"{Who}:part:{c.Collider?.SceneObject.Name}");
}
