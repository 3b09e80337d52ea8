using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Game.Track;

/// <summary>
/// Turns its object towards <see cref="target"/> after all movement each frame: smoothly (<see cref="damping"/>) or at
/// once with its back to the target (snap mode, which also fades <see cref="alpha"/> near the target).
/// </summary>
public sealed class SmoothLookAt : Component
{
    public SceneObject? target;
    public float damping = 6f;
    public bool smooth = true;

    /// <summary>Nearer than this the fade value goes to 0.</summary>
    public float minDistance = 10f;

    public string property = "";
    public Color color = new(0, 0, 0, 0);

    /// <summary>Fade value, worked out in snap mode.</summary>
    public float alpha = 1f;

    private Transform? own;

    protected override void OnCreated() => own = Transform;

    protected override void OnStarted()
    {
        if (target == null) return;
        var dir = target.Transform.Position - own!.Position;
        if (dir.LengthSquared() > 1e-12f) own.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    protected override void OnLateFrame()
    {
        if (target == null || own == null) return;
        var dir = target.Transform.Position - own.Position;
        if (dir.LengthSquared() < 1e-12f) return;
        float dt = Runtime.Clock.FrameDelta;
        if (smooth)
        {
            var look = MathUtil.LookRotation(dir, Vector3.UnitY);
            own.Rotation = Quaternion.Normalize(Quaternion.Slerp(own.Rotation, look, Math.Clamp(dt * damping, 0f, 1f)));
            return;
        }
        // The back (local -z) onto the direction to the target.
        own.Rotation = MathUtil.LookRotation(-dir, Vector3.UnitY);
        float want = dir.Length() < minDistance ? 0f : 1f;
        alpha = MathUtil.Lerp(alpha, want, dt * 2f);
    }
}
