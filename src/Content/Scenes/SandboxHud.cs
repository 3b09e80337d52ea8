using StuntDrive.Engine;
using StuntDrive.Engine.UI;

namespace StuntDrive.Content.Scenes;

/// <summary>The sandbox's read-outs: speed at the bottom, the clock at the top, checkpoints and health top left.</summary>
public sealed class SandboxHud : Component
{
    public UiText? Speed, Clock, Checkpoints, Hint;
    public UiImage? Health;
}
