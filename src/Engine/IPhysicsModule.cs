namespace StuntDrive.Engine;

/// <summary>Physics plugs into the frame loop through this; it runs after the components' physics-step moments.</summary>
internal interface IPhysicsModule : IDisposable
{
    void Step(float dt);
    void OnComponentDeactivated(Component component);

    /// <summary>Before the frame's first physics step: smoothed bodies go back to their simulated poses.</summary>
    void BeginFrameSteps();

    /// <summary>After the frame's physics steps: smoothed bodies show a pose <paramref name="alpha"/> of a step past their last.</summary>
    void EndFrameSteps(float alpha);
}
