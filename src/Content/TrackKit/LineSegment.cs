using System.Numerics;

namespace StuntDrive.Content.TrackKit;

/// <summary>
/// One stretch of a centre line, described in its own start frame (start at the origin, driving along +Z, deck
/// normal +Y). Parametrised by u in 0..1; the arc length is measured numerically once.
/// </summary>
public abstract class LineSegment
{
    private float[]? cumulative;

    protected LineSegment(float startWidth, float endWidth, int resolution)
    {
        StartWidth = startWidth;
        EndWidth = endWidth;
        Resolution = Math.Max(1, resolution);
    }

    public float StartWidth { get; }
    public float EndWidth { get; }

    /// <summary>Quads along the segment in the deck mesh (low-poly: as few as the shape allows).</summary>
    public int Resolution { get; }

    /// <summary>Frame at parameter u (0..1) in the segment's start frame.</summary>
    public abstract TrackFrame At(float u);

    /// <summary>Eased so that a change of width starts and ends without a kink.</summary>
    public float WidthAt(float u)
    {
        float t = Math.Clamp(u, 0f, 1f);
        t = t * t * (3f - 2f * t);
        return StartWidth + (EndWidth - StartWidth) * t;
    }

    public float Length => Cumulative[^1];

    /// <summary>Parameter u for an arc length s along this segment.</summary>
    public float ParameterAt(float s)
    {
        var c = Cumulative;
        if (s <= 0f) return 0f;
        if (s >= c[^1]) return 1f;
        int lo = 0, hi = c.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (c[mid] <= s) lo = mid; else hi = mid;
        }
        float span = c[hi] - c[lo];
        float f = span > 1e-6f ? (s - c[lo]) / span : 0f;
        return (lo + f) / (c.Length - 1);
    }

    private float[] Cumulative
    {
        get
        {
            if (cumulative != null) return cumulative;
            const int n = 256;
            var c = new float[n + 1];
            var prev = At(0f).Position;
            for (int i = 1; i <= n; i++)
            {
                var p = At(i / (float)n).Position;
                c[i] = c[i - 1] + Vector3.Distance(prev, p);
                prev = p;
            }
            return cumulative = c;
        }
    }
}

/// <summary>A level straight.</summary>
public sealed class StraightSegment(float length, float startWidth, float endWidth, int resolution = 1)
    : LineSegment(startWidth, endWidth, resolution)
{
    public float StraightLength { get; } = length;
    public override TrackFrame At(float u) => new(new Vector3(0f, 0f, StraightLength * u), Vector3.UnitZ, Vector3.UnitY);
}

/// <summary>
/// A level arc. Positive angles turn right. The deck banks into the turn, most at the middle and flat at both
/// ends so that the next piece joins without a twist.
/// </summary>
public sealed class ArcSegment : LineSegment
{
    private readonly float angle, radius, bank;

    public ArcSegment(float angleDegrees, float radius, float bankDegrees, float width)
        : base(width, width, Math.Max(2, (int)MathF.Ceiling(MathF.Abs(angleDegrees) / 7.5f)))
    {
        angle = angleDegrees * Engine.MathUtil.Deg2Rad;
        this.radius = radius;
        bank = bankDegrees * Engine.MathUtil.Deg2Rad;
    }

    public override TrackFrame At(float u)
    {
        float side = MathF.Sign(angle);
        if (side == 0f) return new TrackFrame(new Vector3(0, 0, 0), Vector3.UnitZ, Vector3.UnitY);
        var centre = new Vector3(-radius * side, 0f, 0f);            // right of the start for a right turn
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle * u);
        var pos = centre + Vector3.Transform(-centre, yaw);
        float roll = bank * MathF.Sin(MathF.PI * u) * side;           // lean towards the centre of the turn
        var q = yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll);
        return new TrackFrame(pos, Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitY, q));
    }
}

/// <summary>A straight run whose height follows a profile h(z) (ramps, landings, the mega ramp).</summary>
public sealed class ProfileSegment : LineSegment
{
    private readonly float run;
    private readonly Func<float, float> height;
    private readonly Func<float, float> slope;

    /// <param name="run">Horizontal length.</param>
    /// <param name="height">Height at horizontal distance z.</param>
    /// <param name="slope">dh/dz at z.</param>
    public ProfileSegment(float run, Func<float, float> height, Func<float, float> slope, float width, int resolution)
        : base(width, width, resolution)
    {
        this.run = run;
        this.height = height;
        this.slope = slope;
    }

    public override TrackFrame At(float u)
    {
        float z = run * u;
        var fwd = Vector3.Normalize(new Vector3(0f, slope(z), 1f));
        var up = Vector3.Cross(-Vector3.UnitX, fwd);                   // up = right x forward, right = -X
        return new TrackFrame(new Vector3(0f, height(z), z), fwd, up);
    }
}

/// <summary>
/// A vertical loop drawn as one turn of a helix: it moves <c>shift</c> metres to the right per turn so that the
/// exit lane lies beside the entry lane (a planar loop would end where it began). The whole helix is turned so
/// that its tangent at the entry is +Z: the car drives in straight and needs no steering inside.
/// The deck normal points at the loop's axis, so the surface faces the car all the way round.
/// </summary>
public sealed class HelixSegment : LineSegment
{
    private readonly float radius, shift;
    private readonly Quaternion align;

    public HelixSegment(float radius, float shift, float width, int resolution = 96) : base(width, width, resolution)
    {
        this.radius = radius;
        this.shift = shift;
        // The raw tangent at the entry is (-shift/2pi, 0, R); turn it onto +Z.
        float tilt = MathF.Atan2(shift, 2f * MathF.PI * radius);
        align = Quaternion.CreateFromAxisAngle(Vector3.UnitY, tilt);
    }

    public float Radius => radius;
    public float Shift => shift;

    /// <summary>The tilt of the entry heading against the loop's plane, in degrees.</summary>
    public float TiltDegrees => MathF.Atan2(shift, 2f * MathF.PI * radius) * Engine.MathUtil.Rad2Deg;

    public override TrackFrame At(float u)
    {
        float th = 2f * MathF.PI * u;
        float s = MathF.Sin(th), c = MathF.Cos(th);
        var p = new Vector3(-shift * u, radius * (1f - c), radius * s);
        var tangent = Vector3.Normalize(new Vector3(-shift / (2f * MathF.PI), radius * s, radius * c));
        var up = new Vector3(0f, c, -s);
        return new TrackFrame(Vector3.Transform(p, align), Vector3.Transform(tangent, align), Vector3.Transform(up, align));
    }

    /// <summary>The loop's axis in the segment frame (centre and direction), for the trigger volume.</summary>
    public (Vector3 Centre, Vector3 Axis) AxisLine =>
        (Vector3.Transform(new Vector3(-shift * 0.5f, radius, 0f), align), Vector3.Transform(-Vector3.UnitX, align));

    public Quaternion Alignment => align;
}
