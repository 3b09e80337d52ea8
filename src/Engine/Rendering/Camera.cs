using System.Numerics;

namespace StuntDrive.Engine.Rendering;

/// <summary>
/// A view into the scene. The renderer draws from the enabled camera with the highest <see cref="Depth"/>
/// (the last enabled one wins ties). Objects on a layer with a cull distance above 0 are skipped beyond it, and
/// objects on layers outside <see cref="CullingMask"/> are not drawn by this camera. A camera that
/// <see cref="RendersToView"/> is never the main one: it is drawn into the UI views that show it
/// (<see cref="UI.UiCameraView"/>), a picture inside a panel.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1500f;
    public float Depth { get; set; }

    /// <summary>Per layer (0..31): 0 means the far clip applies.</summary>
    public float[] LayerCullDistances { get; set; } = new float[32];

    public Color BackgroundColor { get; set; } = new(120, 170, 220);

    /// <summary>The layers this camera draws (bit n = layer n); all by default.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Drawn only into the UI views that show it, never as the window's camera.</summary>
    public bool RendersToView { get; set; }

    /// <summary>
    /// Light of its own instead of the scene's (a studio light for a view); with no sky in it the background is
    /// <see cref="BackgroundColor"/>.
    /// </summary>
    public SceneLighting? Lighting { get; set; }

    /// <summary>Whether the camera draws objects on <paramref name="layer"/>.</summary>
    public bool Draws(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;
    internal long EnabledOrder;

    // Counted per game, so that two games in one process (tests side by side) neither share nor race a counter.
    protected override void OnEnabled() => EnabledOrder = ++Runtime.Local<EnableCount>().Last;

    private sealed class EnableCount { public long Last; }

    [ThreadStatic] private static List<Camera>? scratch;

    /// <summary>The camera the renderer uses this frame, or null.</summary>
    public static Camera? Main(Runtime runtime)
    {
        var all = scratch ??= new List<Camera>();
        runtime.FindObjectsOfType(all);
        Camera? best = null;
        foreach (var cam in all)
        {
            if (!cam.IsActiveAndEnabled || cam.RendersToView) continue;
            if (best == null || cam.Depth > best.Depth || (cam.Depth == best.Depth && cam.EnabledOrder > best.EnabledOrder)) best = cam;
        }
        return best;
    }

    /// <summary>View matrix (System.Numerics convention) looking along the camera's forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Transform.Position;
            return Matrix4x4.CreateLookAt(p, p + Transform.Forward, Transform.Up);
        }
    }

    /// <summary>Projects a world point to window pixels; null when behind the camera.</summary>
    public Vector2? WorldToScreen(Vector3 world, Vector2 screenSize)
    {
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, screenSize.X / screenSize.Y, NearClip, FarClip);
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * proj);
        if (clip.W <= 1e-5f) return null;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X * 0.5f + 0.5f) * screenSize.X, (1f - (ndc.Y * 0.5f + 0.5f)) * screenSize.Y);
    }
}
