using System.Numerics;

namespace StuntDrive.Content.TrackKit;

/// <summary>Sweeps the deck slab and its edge rails along a centre line.</summary>
public static class DeckBuilder
{
    public const float Thickness = 0.6f;
    public const float RailHeight = 0.9f;
    public const float RailWidth = 0.35f;

    /// <summary>
    /// How far a rail's face toward the deck is set back where a piece starts, coming flush over its first
    /// segment. Two pieces' rails are separate meshes, and where the deck's pitch or bank changes their faces do
    /// not meet edge to edge: a car sliding along one rail at speed would catch the next one's leading edge and
    /// stop dead. Set back, that edge is out of its way and the car slides onto the next rail.
    /// </summary>
    public const float RailEndSetback = 0.04f;
    /// <summary>Metres of deck per texture repeat along the track.</summary>
    public const float UvLength = 8f;

    /// <summary>Builds "Deck" (solid top), "Underside" (sides and bottom, drawn only) and, when asked, "Rails".</summary>
    public static void Build(PieceGeometry g, bool rails, float railHeight = RailHeight)
    {
        var top = new MeshData();
        var under = new MeshData();
        var rail = new MeshData();
        var line = g.Line;
        float s = 0f;
        bool first = true;
        for (int k = 0; k < line.Segments.Count; k++)
        {
            var seg = line.Segments[k];
            int n = seg.Resolution;
            var prev = Section(line, k, 0f);
            float segLen = seg.Length;
            if (first) { g.StartEdge = (prev.TL, prev.TR); first = false; }
            for (int i = 1; i <= n; i++)
            {
                var cur = Section(line, k, i / (float)n);
                float s0 = s + segLen * (i - 1) / n, s1 = s + segLen * i / n;
                float v0 = s0 / UvLength, v1 = s1 / UvLength;
                var up = prev.Up + cur.Up;
                AddTop(top, prev, cur, up, v0, v1);
                under.AddQuad(prev.BL, prev.BR, cur.BR, cur.BL, -up, new(0, v0), new(1, v0), new(1, v1), new(0, v1));
                var right = prev.Right + cur.Right;
                float tv = Thickness / UvLength;
                under.AddQuad(prev.TR, prev.BR, cur.BR, cur.TR, right, new(v0, 0), new(v0, tv), new(v1, tv), new(v1, 0));
                under.AddQuad(prev.TL, prev.BL, cur.BL, cur.TL, -right, new(v0, 0), new(v0, tv), new(v1, tv), new(v1, 0));
                if (rails)
                {
                    bool startsPiece = k == 0 && i == 1;
                    AddRail(rail, prev, cur, +1f, railHeight, v0, v1, startsPiece);
                    AddRail(rail, prev, cur, -1f, railHeight, v0, v1, startsPiece);
                }
                prev = cur;
            }
            s += segLen;
            g.EndEdge = (prev.TL, prev.TR);
        }
        g.Parts.Add(new PiecePart("Deck", TrackSurface.Platform, top, Solid: true, TrackLayers.Track));
        g.Parts.Add(new PiecePart("Underside", TrackSurface.Underside, under, Solid: false, TrackLayers.Track));
        if (rails) g.Parts.Add(new PiecePart("Rails", TrackSurface.Rail, rail, Solid: true, TrackLayers.Track));
    }

    /// <summary>
    /// The deck's top between two cross-sections, u across (0 left, 1 right) and v along. Where the deck keeps its
    /// width (straights, curves) one quad maps the texture exactly. Where it narrows or widens, a quad's two
    /// triangles each interpolate u evenly across their own shape and a lane stripe bends where they meet, a zig-zag
    /// down the taper. Cut into strips along the texture's seams, every stripe edge is a mesh edge and runs straight.
    /// </summary>
    private static void AddTop(MeshData top, CrossSection a, CrossSection b, Vector3 up, float v0, float v1)
    {
        if (MathF.Abs(a.Width - b.Width) < 0.01f)
        {
            top.AddQuad(a.TL, a.TR, b.TR, b.TL, up, new(0, v0), new(1, v0), new(1, v1), new(0, v1));
            return;
        }
        float u0 = 0f;
        for (int k = 0; k <= TrackTextures.DeckSeams.Count; k++)
        {
            float u1 = k < TrackTextures.DeckSeams.Count ? TrackTextures.DeckSeams[k] : 1f;
            top.AddQuad(Vector3.Lerp(a.TL, a.TR, u0), Vector3.Lerp(a.TL, a.TR, u1), Vector3.Lerp(b.TL, b.TR, u1), Vector3.Lerp(b.TL, b.TR, u0),
                up, new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1));
            u0 = u1;
        }
    }

    private readonly record struct CrossSection(Vector3 TL, Vector3 TR, Vector3 BL, Vector3 BR, Vector3 Up, Vector3 Right, float Width);

    private static CrossSection Section(CentreLine line, int k, float u)
    {
        var f = line.At(k, u);
        float w = line.WidthAt(k, u);
        var r = f.Right;
        var tl = f.Position - r * (w * 0.5f);
        var tr = f.Position + r * (w * 0.5f);
        return new CrossSection(tl, tr, tl - f.Up * Thickness, tr - f.Up * Thickness, f.Up, r, w);
    }

    /// <summary>A rail standing just outside the deck edge, from the deck's underside to above its top.</summary>
    private static void AddRail(MeshData m, CrossSection a, CrossSection b, float side, float height, float v0, float v1,
        bool setBackStart)
    {
        // side +1: right edge, -1: left edge.
        (Vector3 inBot, Vector3 inTop, Vector3 outTop, Vector3 outBot) Corners(CrossSection c, bool setBack)
        {
            var edgeTop = side > 0 ? c.TR : c.TL;
            var dir = c.Right * side;
            var inBot = edgeTop - c.Up * Thickness;
            var inTop = edgeTop + c.Up * height;
            var back = setBack ? dir * RailEndSetback : Vector3.Zero;
            return (inBot + back, inTop + back, inTop + dir * RailWidth, inBot + dir * RailWidth);
        }
        var p = Corners(a, setBackStart);
        var q = Corners(b, false);
        var outward = (a.Right + b.Right) * side;
        var up = a.Up + b.Up;
        float h = (height + Thickness) / UvLength, w = RailWidth / UvLength;
        m.AddQuad(p.inBot, p.inTop, q.inTop, q.inBot, -outward, new(v0, 0), new(v0, h), new(v1, h), new(v1, 0));   // faces the deck
        m.AddQuad(p.outBot, p.outTop, q.outTop, q.outBot, outward, new(v0, 0), new(v0, h), new(v1, h), new(v1, 0));
        m.AddQuad(p.inTop, p.outTop, q.outTop, q.inTop, up, new(v0, 0), new(v0, w), new(v1, w), new(v1, 0));
        m.AddQuad(p.inBot, p.outBot, q.outBot, q.inBot, -up, new(v0, 0), new(v0, w), new(v1, w), new(v1, 0));
    }
}
