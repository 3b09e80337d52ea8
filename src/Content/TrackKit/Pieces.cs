using System.Numerics;
using StuntDrive.Engine;

namespace StuntDrive.Content.TrackKit;

/// <summary>
/// The piece builders of the kit. Each works in the piece's own space (start at the origin, driving along +Z,
/// deck normal +Y) and ends on a level pose that the next piece starts from.
/// </summary>
public static class Pieces
{
    private const float Gravity = 9.81f;
    /// <summary>Grip the speed hints assume; the car grips better, which leaves a margin.</summary>
    private const float AssumedGrip = 0.65f;

    public static PieceGeometry Straight(PieceParams p)
    {
        float len = p["length"];
        var line = new CentreLine().Add(new StraightSegment(len, p.Width, p.Width, Math.Max(1, (int)(len / 20f))));
        var g = new PieceGeometry("straight", line);
        DeckBuilder.Build(g, p.Flag("rails", true));
        g.SupportRanges.Add((0f, line.Length));
        return g;
    }

    public static PieceGeometry Curve(PieceParams p)
    {
        float angle = p["angle"], radius = p["radius"], bank = p.Get("banking", 0f);
        var line = new CentreLine().Add(new ArcSegment(angle, radius, bank, p.Width));
        var g = new PieceGeometry("curve", line);
        DeckBuilder.Build(g, p.Flag("rails", true));
        g.SupportRanges.Add((0f, line.Length));
        // Steady cornering on a banked deck, at the smallest bank the curve has (its ends are flat).
        float b = bank * 0.5f * MathUtil.Deg2Rad;
        float mu = AssumedGrip;
        float v2 = Gravity * radius * (MathF.Sin(b) + mu * MathF.Cos(b)) / MathF.Max(0.2f, MathF.Cos(b) - mu * MathF.Sin(b));
        g.SpeedHints.Add(new SpeedHint(0f, line.Length, 0f, MathF.Sqrt(v2)));
        return g;
    }

    /// <summary>A kicker: the deck rises along a parabola, flat at the foot and steepest at the lip.</summary>
    public static PieceGeometry Ramp(PieceParams p)
    {
        float len = p["length"], rise = p["rise"];
        var seg = new ProfileSegment(len, z => rise * (z / len) * (z / len), z => 2f * rise * z / (len * len), p.Width,
            Math.Max(4, (int)(len / 2f)));
        var line = new CentreLine().Add(seg);
        var g = new PieceGeometry("ramp", line) { IsLaunch = true };
        DeckBuilder.Build(g, p.Flag("rails", true));
        g.SupportRanges.Add((0f, line.Length));
        return g;
    }

    /// <summary>Empty air between a lip and a landing; <c>drop</c> lowers the far side.</summary>
    public static PieceGeometry Gap(PieceParams p)
    {
        float len = p["length"], drop = p.Get("drop", 0f);
        var seg = new ProfileSegment(len, z => -drop * z / len, _ => -drop / len, p.Width, 1);
        var g = new PieceGeometry("gap", new CentreLine().Add(seg), hasDeck: false);
        var f0 = TrackFrame.Identity;
        var f1 = g.Line.End;
        float w = p.Width * 0.5f;
        g.StartEdge = (f0.Offset(-w), f0.Offset(w));
        g.EndEdge = (f1.Offset(-w), f1.Offset(w));
        return g;
    }

    /// <summary>A deck that starts sloping down (to catch a jump softly) and ends level.</summary>
    public static PieceGeometry Landing(PieceParams p)
    {
        float len = p["length"], drop = p.Get("drop", 2f);
        var seg = new ProfileSegment(len,
            z => -drop * (1f - (1f - z / len) * (1f - z / len)),
            z => -2f * drop * (1f - z / len) / len, p.Width, Math.Max(4, (int)(len / 3f)));
        var g = new PieceGeometry("landing", new CentreLine().Add(seg));
        DeckBuilder.Build(g, p.Flag("rails", true));
        g.SupportRanges.Add((0f, g.Line.Length));
        return g;
    }

    /// <summary>
    /// A vertical loop. A narrowing lead-in, one helical turn that shifts the lane sideways, a lead-out that runs
    /// beside the lead-in until it is clear of the loop, then widens back to the track's width.
    /// Offers the stunt-section volume ("LoopVolume") and its waypoint path ("LoopPath").
    /// </summary>
    public static PieceGeometry Loop(PieceParams p)
    {
        float r = p["radius"];
        float w = p.Get("width", 6f);
        float shift = p.Get("shift", w + 2.5f);
        float track = p.TrackWidth;
        const float taper = 8f;
        var helix = new HelixSegment(r, shift, w, Math.Max(48, (int)(r * 9.6f)));
        var line = new CentreLine()
            .Add(new StraightSegment(taper, track, w, 2))
            .Add(helix)
            .Add(new StraightSegment(r + 2f, w, w, 2))
            .Add(new StraightSegment(taper, w, track, 2));
        var g = new PieceGeometry("loop", line);
        DeckBuilder.Build(g, rails: true, railHeight: 0.7f);
        float leadOut = taper + helix.Length;
        g.SupportRanges.Add((0f, taper));
        g.SupportRanges.Add((leadOut + r * 0.5f, line.Length));

        // The volume sits above the lanes' deck height at the foot of the loop so that the lead-in and lead-out
        // (which pass through the loop's footprint) stay outside it: the stabiliser takes over once the car climbs.
        const float floor = 2.5f;
        const float carHeight = 0.8f;
        var start = line.StartOf(1);
        float xMin = -shift - w * 0.5f - 1.5f, xMax = w * 0.5f + 1.5f;
        float yMin = floor, yMax = 2f * r + 1f;
        var localCentre = new Vector3((xMin + xMax) * 0.5f, (yMin + yMax) * 0.5f, 0f);
        var size = new Vector3(xMax - xMin, yMax - yMin, 2f * r + 2f);
        var volumeFrame = start.Compose(new TrackFrame(Vector3.Transform(localCentre, helix.Alignment),
            Vector3.Transform(Vector3.UnitZ, helix.Alignment), Vector3.UnitY));
        g.Volumes.Add(new TriggerVolume("LoopVolume", VolumeRole.StuntSection, volumeFrame, size));

        // Waypoints at the car's centre height over the deck, in driving order, inside the volume only.
        var points = new List<Vector3>();
        // Close enough for the stabiliser, which moves on within 2 m of a waypoint.
        int steps = Math.Max(24, (int)MathF.Ceiling(MathF.Sqrt(MathF.Pow(2f * MathF.PI * (r - carHeight), 2) + shift * shift) / 2.4f));
        for (int i = 1; i < steps; i++)
        {
            var f = line.At(1, i / (float)steps);
            var wp = f.Position + f.Up * carHeight;
            var rel = Vector3.Transform(wp - start.Position, Quaternion.Inverse(start.Rotation));
            if (Vector3.Transform(rel, Quaternion.Inverse(helix.Alignment)).Y >= floor + 0.4f) points.Add(wp);
        }
        g.Paths.Add(new WaypointPath("LoopPath", points));

        // Coasting needs sqrt(5 g R) at the foot; asking that much of the lead-in leaves a margin for throttle.
        float vMin = MathF.Sqrt(5f * Gravity * r);
        g.SpeedHints.Add(new SpeedHint(0f, leadOut, vMin, float.PositiveInfinity));
        return g;
    }

    /// <summary>A narrow bridge: tapers in from the track's width, runs narrow, tapers out again.</summary>
    public static PieceGeometry Bridge(PieceParams p)
    {
        float len = p["length"], w = p["width"], taper = p.Get("taper", 6f), track = p.TrackWidth;
        var line = new CentreLine()
            .Add(new StraightSegment(taper, track, w, 3))
            .Add(new StraightSegment(len, w, w, Math.Max(1, (int)(len / 10f))))
            .Add(new StraightSegment(taper, w, track, 3));
        var g = new PieceGeometry("bridge", line);
        bool rails = p.Flag("rails", false);
        DeckBuilder.Build(g, rails, railHeight: 0.35f);
        g.SupportRanges.Add((0f, taper));
        g.SupportRanges.Add((taper + len, line.Length));

        var centre = new TrackFrame(new Vector3(0f, 1.5f, taper + len * 0.5f), Vector3.UnitZ, Vector3.UnitY);
        g.Volumes.Add(new TriggerVolume("BridgeVolume", VolumeRole.StuntSection, centre, new Vector3(w + 2f, 4f, len)));
        var pts = new List<Vector3>();
        int n = Math.Max(2, (int)MathF.Ceiling(len / 2.5f));
        for (int i = 0; i <= n; i++) pts.Add(new Vector3(0f, 0.8f, taper + 0.5f + (len - 1f) * i / n));
        g.Paths.Add(new WaypointPath("BridgePath", pts));
        g.SpeedHints.Add(new SpeedHint(0f, line.Length, 0f, 14f + 2f * w));
        return g;
    }

    /// <summary>
    /// A very long roll-in: level start, a steep drop, a short flat bottom and a kicker lip that throws the car
    /// into a long jump.
    /// </summary>
    public static PieceGeometry MegaRamp(PieceParams p)
    {
        float len = p["length"], drop = p["drop"], lip = p.Get("lip", 6f);
        float a = len * 0.6f, b = len * 0.15f, k = len - a - b;
        float H(float x)
        {
            if (x <= a) { float t = x / a; return -drop * t * t * (3f - 2f * t); }
            if (x <= a + b) return -drop;
            float u = (x - a - b) / k;
            return -drop + lip * u * u;
        }
        float dH(float x)
        {
            if (x <= a) { float t = x / a; return -drop * 6f * t * (1f - t) / a; }
            if (x <= a + b) return 0f;
            return 2f * lip * (x - a - b) / (k * k);
        }
        var seg = new ProfileSegment(len, H, dH, p.Width, Math.Max(24, (int)(len / 3f)));
        var g = new PieceGeometry("megaRamp", new CentreLine().Add(seg)) { IsLaunch = true };
        DeckBuilder.Build(g, p.Flag("rails", true), railHeight: 1.2f);
        g.SupportRanges.Add((0f, g.Line.Length));
        return g;
    }

    /// <summary>A straight with a boost pad ("Booster" trigger) and arrows on the deck.</summary>
    public static PieceGeometry BoostPad(PieceParams p)
    {
        float len = p.Get("length", 12f);
        var g = Straight(PieceParams.Of(p.TrackWidth, ("length", len), ("width", p.Width), ("rails", p.Flag("rails", true) ? 1 : 0)));
        var pad = new PieceGeometry("boostPad", g.Line);
        pad.Parts.AddRange(g.Parts);
        pad.SupportRanges.AddRange(g.SupportRanges);
        pad.StartEdge = g.StartEdge;
        pad.EndEdge = g.EndEdge;
        float padLen = len - 2f, padW = MathF.Min(p.Width - 1f, 5f);
        var arrows = new MeshData();
        float z0 = 1f;
        int count = Math.Max(1, (int)(padLen / 3f));
        float step = padLen / count;
        for (int i = 0; i < count; i++)
        {
            // A chevron pointing ahead, just above the deck so it never fights with it.
            float zc = z0 + step * (i + 0.5f);
            var tip = new Vector3(0f, 0.03f, zc + step * 0.35f);
            var l0 = new Vector3(padW * 0.5f, 0.03f, zc - step * 0.35f);
            var r0 = new Vector3(-padW * 0.5f, 0.03f, zc - step * 0.35f);
            var inner = new Vector3(0f, 0.03f, zc - step * 0.05f);
            arrows.AddQuad(l0, inner, tip, new Vector3(padW * 0.5f, 0.03f, zc), Vector3.UnitY);
            arrows.AddQuad(r0, inner, tip, new Vector3(-padW * 0.5f, 0.03f, zc), Vector3.UnitY);
        }
        pad.Parts.Add(new PiecePart("Arrows", TrackSurface.Booster, arrows, Solid: false, TrackLayers.Track));
        var centre = new TrackFrame(new Vector3(0f, 1f, z0 + padLen * 0.5f), Vector3.UnitZ, Vector3.UnitY);
        pad.Volumes.Add(new TriggerVolume("Booster", VolumeRole.Booster, centre, new Vector3(padW, 2f, padLen), Tag: "Booster"));
        return pad;
    }
}
