/*
 * Turns lifecycle callbacks into strings that tests compare as one exact sequence; recorders that
 * share a list also show the order between objects.
 */
using StuntDrive.Engine;

namespace StuntDrive.Engine.Tests.Core;

/// <summary>Writes every moment it receives into a shared journal, prefixed with its label.</summary>
public sealed class MomentRecorder : Component
{
    /// <summary>
    /// Set it in an object initializer when adding to an active object, or the first moments go
    /// into this default list.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "c";
    /// <summary>
    /// False drops frame, physics and late entries; the other moments are still written.
    /// </summary>
    public bool RecordFrames = true;

    private void Add(string m) => Journal.Add($"{Label}.{m}");

    protected override void OnCreated() => Add("created");
    protected override void OnEnabled() => Add("enabled");
    protected override void OnStarted() => Add("started");
    protected override void OnFrame() { if (RecordFrames) Add("frame"); }
    protected override void OnPhysicsStep() { if (RecordFrames) Add("physics"); }
    protected override void OnLateFrame() { if (RecordFrames) Add("late"); }
    protected override void OnDisabled() => Add("disabled");
    protected override void OnDestroyed() => Add("destroyed");
}
