using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;

namespace StuntDrive.Desktop.Scenes;

/// <summary>Circles a point at a fixed height, looking at it.</summary>
internal sealed class OrbitCamera : Component
{
    public Vector3 Target;
    public float Radius = 30f, Height = 14f, Speed = 0.15f, Angle = 0.6f;
    public bool Paused;

    protected override void OnLateFrame()
    {
        if (!Paused) Angle += Speed * GameTime.FrameDelta;
        Transform.Position = Target + new Vector3(MathF.Sin(Angle) * Radius, Height, MathF.Cos(Angle) * Radius);
        Transform.LookAt(Target);
    }
}

/// <summary>Drives the toy car around a circle on the platform, spinning its wheels, and reports its speed.</summary>
internal sealed class DemoCarDriver : Component
{
    public Vector3 Center;
    public float Radius = 7f, AngularSpeed = 0.6f, Angle;
    public Transform[] Wheels = Array.Empty<Transform>();
    public float WheelRadius = 0.45f;
    public UiText? SpeedText;
    public StuntDrive.Engine.Audio.AudioSource? EngineSound;

    public float SpeedKmh => MathF.Abs(AngularSpeed) * Radius * 3.6f;

    protected override void OnFrame()
    {
        float dt = GameTime.FrameDelta;
        Angle += AngularSpeed * dt;
        var pos = Center + new Vector3(MathF.Sin(Angle) * Radius, 0, MathF.Cos(Angle) * Radius);
        // Tangent of the circle is the driving direction.
        var dir = new Vector3(MathF.Cos(Angle), 0, -MathF.Sin(Angle));
        Transform.Position = pos;
        Transform.LookAt(pos + dir);
        float spin = AngularSpeed * Radius / WheelRadius * dt;
        foreach (var w in Wheels) w.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin) * w.LocalRotation;
        if (SpeedText != null) SpeedText.Text = $"{SpeedKmh:0} km/h";
        if (EngineSound != null) EngineSound.Pitch = 0.7f + SpeedKmh / 40f;
    }
}

/// <summary>
/// A fading strip behind a moving object: a dynamic mesh with vertex alpha, rebuilt a few times a second (the way
/// skid marks are), so the renderer's in-place re-upload and transparent pass are exercised.
/// </summary>
internal sealed class DemoTrail : Component
{
    public Transform? Follow;
    public float Width = 0.5f, Interval = 0.1f, Lift = 0.03f;
    private const int Segments = 48;
    private readonly Vector3[] points = new Vector3[Segments];
    private int count;
    private float timer;
    public Mesh Mesh { get; } = new() { Name = "Trail", Dynamic = true };

    protected override void OnCreated()
    {
        var v = new Vector3[Segments * 2];
        var idx = new int[(Segments - 1) * 6];
        Mesh.SetData(v, idx, new Vector3[v.Length], new Vector2[v.Length], new Color[v.Length]);
        Mesh.IndexCount = 0;
    }

    protected override void OnFrame()
    {
        if (Follow == null) return;
        timer += GameTime.FrameDelta;
        if (timer < Interval) return;
        timer = 0;
        Array.Copy(points, 0, points, 1, Segments - 1);
        points[0] = Follow.Position + new Vector3(0, Lift, 0);
        count = Math.Min(count + 1, Segments);
        Rebuild();
    }

    private void Rebuild()
    {
        var v = Mesh.Vertices; var n = Mesh.Normals!; var c = Mesh.Colors!; var uv = Mesh.Uvs!; var idx = Mesh.Indices;
        for (int i = 0; i < count; i++)
        {
            var dir = i + 1 < count ? points[i] - points[i + 1] : i > 0 ? points[i - 1] - points[i] : Vector3.UnitZ;
            if (dir.LengthSquared() < 1e-8f) dir = Vector3.UnitZ;
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) * Width * 0.5f;
            v[2 * i] = points[i] - side; v[2 * i + 1] = points[i] + side;
            n[2 * i] = n[2 * i + 1] = Vector3.UnitY;
            byte a = (byte)(200 * (1f - i / (float)Segments));
            c[2 * i] = c[2 * i + 1] = new Color(25, 25, 25, a);
            uv[2 * i] = new Vector2(0, i); uv[2 * i + 1] = new Vector2(1, i);
        }
        int k = 0;
        for (int i = 0; i + 1 < count; i++)
        {
            int a0 = 2 * i, a1 = 2 * i + 1, b0 = 2 * i + 2, b1 = 2 * i + 3;
            // Counter-clockwise seen from above, whichever way the strip runs (side comes from the travel direction).
            idx[k++] = a0; idx[k++] = a1; idx[k++] = b0;
            idx[k++] = a1; idx[k++] = b1; idx[k++] = b0;
        }
        Mesh.IndexCount = k;
        Mesh.MarkChanged();
    }
}

/// <summary>Shows frames per second from real frame times, smoothed.</summary>
internal sealed class FpsLabel : Component
{
    public UiText? Text;
    private float avg = 1f / 60f;

    protected override void OnFrame()
    {
        float dt = GameTime.RealDelta;
        if (dt > 0) avg = avg * 0.95f + dt * 0.05f;
        if (Text != null) Text.Text = $"{1f / avg:0} fps";
    }
}

/// <summary>The back key (Escape, the window's close button, gamepad B) leaves the demo.</summary>
internal sealed class QuitOnBack : Component
{
    protected override void OnFrame()
    {
        if (Runtime.Input.BackPressed) Runtime.Services.Quit();
    }
}
