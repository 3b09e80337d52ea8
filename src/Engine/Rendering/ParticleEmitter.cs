using System.Numerics;

namespace StuntDrive.Engine.Rendering;

/// <summary>One live particle of an emitter, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Life01 => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Smoke, flames, rain: an emitter that spawns particles at its object while <see cref="Emitting"/> is on and moves
/// them in game time (the pause slows them with everything else). Particles live in world space, so smoke stays
/// behind a moving wheel. The renderer draws each as a camera-facing square of <see cref="SizeAt"/> and
/// <see cref="ColorAt"/>. The emitter draws from a random source of its own, so effects never change the game's
/// random draws.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] particles = new Particle[256];
    private int count;
    private float toEmit;
    private GameRandom? random;

    /// <summary>New particles are born while this is on; switching it off lets the live ones finish.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Particles born per second of game time while emitting.</summary>
    public float RatePerSecond { get; set; } = 20f;

    /// <summary>Seconds of game time a particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Launch direction in the object's local space, and its speed in metres per second.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    public float Speed { get; set; } = 1f;

    /// <summary>0 launches along <see cref="Direction"/> only; larger values scatter the launch (1: up to a right angle off).</summary>
    public float Spread { get; set; } = 0.3f;

    /// <summary>
    /// Half extents, in the object's local axes, of the box particles are born in (rain over the whole view);
    /// zero: all are born at the object's origin.
    /// </summary>
    public Vector3 EmitBox { get; set; }

    /// <summary>Height over width of a drawn particle: above 1 it stands upright as a streak (rain); 1 draws squares.</summary>
    public float Elongation { get; set; } = 1f;

    /// <summary>Acceleration in world space (negative Y for falling rain, slightly positive for rising smoke).</summary>
    public Vector3 Gravity { get; set; }

    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 1f;
    public Color StartColor { get; set; } = new(200, 200, 200, 180);
    public Color EndColor { get; set; } = new(200, 200, 200, 0);

    /// <summary>Optional picture of a particle (a soft puff); null draws plain squares.</summary>
    public Texture? Texture { get; set; }

    /// <summary>
    /// True for particles that shine by the scene's light (smoke, dust): the sun and ambient light shade them and the
    /// fog hides them with distance, as it does the world. False for those that glow (flames, sparks, rain's glints).
    /// </summary>
    public bool Lit { get; set; }

    /// <summary>Share of the sun's colour a lit particle takes on top of the ambient light (a puff is lit from all sides).</summary>
    public const float SunShare = 0.55f;

    /// <summary>
    /// The colour a particle of colour <paramref name="c"/> is drawn in, <paramref name="distance"/> metres from the
    /// eye, under <paramref name="lighting"/>: unchanged for an unlit emitter; for a lit one shaded by the ambient light
    /// and part of the sun, then pulled toward the fog's colour as the world is (exponential squared). Alpha is kept.
    /// </summary>
    public Color ShadeAt(Color c, SceneLighting lighting, float distance)
    {
        if (!Lit) return c;
        var a = lighting.AmbientColor;
        var sun = lighting.SunColor;
        float r = c.R * MathF.Min(1f, (a.R + sun.R * SunShare) / 255f);
        float g = c.G * MathF.Min(1f, (a.G + sun.G * SunShare) / 255f);
        float b = c.B * MathF.Min(1f, (a.B + sun.B * SunShare) / 255f);
        if (lighting.FogEnabled && lighting.FogDensity > 0f)
        {
            float k = lighting.FogDensity * distance;
            float keep = MathF.Exp(-k * k);
            var fog = lighting.FogColor;
            r = fog.R + (r - fog.R) * keep;
            g = fog.G + (g - fog.G) * keep;
            b = fog.B + (b - fog.B) * keep;
        }
        return new Color((byte)Math.Clamp((int)MathF.Round(r), 0, 255), (byte)Math.Clamp((int)MathF.Round(g), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(b), 0, 255), c.A);
    }

    /// <summary>Upper bound of live particles; the oldest make way when it is reached.</summary>
    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            int n = Math.Clamp(value, 1, 100_000);
            if (n == particles.Length) return;
            var next = new Particle[n];
            int keep = Math.Min(count, n);
            Array.Copy(particles, count - keep, next, 0, keep);
            particles = next;
            count = keep;
        }
    }

    public int Count => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * p.Life01;
    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life01);

    /// <summary>Spawns <paramref name="n"/> particles at once (a burst), whether or not the emitter is emitting.</summary>
    public void Emit(int n)
    {
        if (!IsAttached) return;
        for (int i = 0; i < n; i++) Spawn();
    }

    public void Clear()
    {
        count = 0;
        toEmit = 0f;
    }

    protected override void OnDisabled() => Clear();

    protected override void OnFrame()
    {
        float dt = Runtime.Clock.FrameDelta;
        if (dt <= 0f) return;
        Advance(dt);
        if (!Emitting || RatePerSecond <= 0f) { toEmit = 0f; return; }
        toEmit += RatePerSecond * dt;
        int n = (int)toEmit;
        toEmit -= n;
        for (int i = 0; i < n; i++) Spawn();
    }

    private void Advance(float dt)
    {
        int w = 0;
        var g = Gravity;
        for (int r = 0; r < count; r++)
        {
            var p = particles[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            particles[w++] = p;
        }
        count = w;
    }

    private void Spawn()
    {
        if (count == particles.Length)
        {
            // Full: the oldest (first) particle makes way.
            Array.Copy(particles, 1, particles, 0, count - 1);
            count--;
        }
        random ??= new GameRandom(Runtime.Options.Seed ^ (SceneObject.Id * 7919));
        var dir = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var spread = Math.Clamp(Spread, 0f, 1f);
        if (spread > 0f)
        {
            var jitter = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)) * spread;
            var d = dir + jitter;
            if (d.LengthSquared() > 1e-12f) dir = Vector3.Normalize(d);
        }
        var origin = Transform.Position;
        var box = EmitBox;
        if (box != Vector3.Zero)
            origin = Transform.TransformPoint(new Vector3(random.Range(-1f, 1f) * box.X, random.Range(-1f, 1f) * box.Y, random.Range(-1f, 1f) * box.Z));
        particles[count++] = new Particle
        {
            Position = origin,
            Velocity = Transform.TransformDirection(dir) * Speed,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, Lifetime),
        };
    }
}
