using StuntDrive.Engine.Physics;

namespace StuntDrive.Game.Track;

/// <summary>
/// On the trigger volume of a loop or a narrow stunt section, with the section's waypoint path
/// (<see cref="StabiliserSteps.pathScript"/>): switches on the stabiliser of every car that drives in and off again
/// when it drives out, collider by collider. It also carries the stabiliser's two steps over its own fields; they
/// stay idle unless a designer sets <see cref="StabiliserSteps.StartMoving"/>, <see cref="StabiliserSteps.controllerV3"/>
/// and the rest on the loop itself.
/// </summary>
public sealed class StuntLoopController : StabiliserSteps
{
    protected override void OnTriggerEntered(Collider other) => StabiliserOf(other)?.OnEnter(pathScript);

    protected override void OnTriggerExited(Collider other) => StabiliserOf(other)?.OnExit();

    // The collider's own object or an ancestor; an exit can come from a collider just switched off.
    private static StuntCarController? StabiliserOf(Collider other) =>
        other.SceneObject.GetComponentInParent<StuntCarController>(includeInactive: true);
}
