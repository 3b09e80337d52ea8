using StuntDrive.Engine;

namespace StuntDrive.Game.Level;

/// <summary>A layout-building aid: its button drops a copy of <see cref="clone"/> at <see cref="transformPos"/> under <see cref="parent"/>.</summary>
public class CreateCheckPoint : Component
{
    public SceneObject? parent;
    public SceneObject? clone;
    public SceneObject? transformPos;

    public SceneObject? createObject()
    {
        if (clone == null || transformPos == null) return null;
        return Runtime.Instantiate(clone, transformPos.Transform.Position, clone.Transform.Rotation, parent?.Transform);
    }
}
