using StuntDrive.Engine;

namespace StuntDrive.Game.Track;

/// <summary>A wheel camera marker: no fields and no behaviour; scenes refer to it as a wheel camera slot.</summary>
public sealed class Quor_WheelCamera : Component
{
}
