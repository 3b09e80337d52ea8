namespace StuntDrive.Engine.Physics;

/// <summary>How a force or torque argument is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next physics step (mass matters).</summary>
    Force,
    /// <summary>Metres per second squared, applied over the next physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>Newton seconds, applied at once in the next step (mass matters).</summary>
    Impulse,
    /// <summary>Metres per second, applied at once in the next step (mass ignored).</summary>
    VelocityChange,
}
