using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Game.Track;

/// <summary>
/// The scene's skid marks: a fixed ring buffer of mark sections and the one mesh drawn from it. Sliding wheels add a
/// section per physics step, each joined to the previous section of the same wheel, so that a slide draws a strip;
/// once the buffer is full the oldest sections are overwritten. After all movement, in frames in which marks were
/// added, the mesh is rebuilt from the buffer; other frames touch nothing.
/// <para>
/// The mesh's arrays are made once, for a full buffer, and refilled in place: a rebuild allocates nothing and the
/// window rewrites the same buffers on the graphics card. The mesh's vertices are world positions, so the manager's
/// object stands at the origin.
/// </para>
/// </summary>
public sealed class PelkSkidmarks : Component
{
    /// <summary>One point of a strip.</summary>
    public sealed class markSection
    {
        /// <summary>Centre of the mark: the ground contact lifted by <see cref="groundOffset"/> along the normal.</summary>
        public Vector3 pos;
        public Vector3 normal;

        /// <summary>(x, y, z) the unit direction across the strip (to its left), w = 1.</summary>
        public Vector4 tangent;

        /// <summary>Left edge of the strip.</summary>
        public Vector3 posl;

        /// <summary>Right edge of the strip.</summary>
        public Vector3 posr;

        /// <summary>Opacity at this point, at most 1.</summary>
        public float intensity;

        /// <summary>Absolute index of the previous section of the strip, or -1 when this one starts it.</summary>
        public int lastIndex;
    }

    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    public float minDistance = 0.1f;
    public int indexShift;

    /// <summary>Sections added since the scene started; the next goes to slot <c>numMarks % maxMarks</c>.</summary>
    public int numMarks;

    public markSection[] skidmarks = Array.Empty<markSection>();

    /// <summary>A section was added since the last rebuild.</summary>
    public bool updated;

    private Mesh? mesh;
    private Vector3[] vertices = Array.Empty<Vector3>(), normals = Array.Empty<Vector3>();
    private Vector4[] tangents = Array.Empty<Vector4>();
    private Color[] colors = Array.Empty<Color>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private int[] triangles = Array.Empty<int>();

    /// <summary>The mesh the marks are drawn with (on this object's renderer).</summary>
    public Mesh? Mesh => mesh;

    /// <summary>Quads in the mesh after the last rebuild.</summary>
    public int DrawnSections { get; private set; }

    /// <summary>Times the mesh was rebuilt.</summary>
    public int Rebuilds { get; private set; }

    protected override void OnCreated()
    {
        int n = Math.Max(1, maxMarks);
        maxMarks = n;
        numMarks = 0;
        updated = false;
        skidmarks = new markSection[n];
        for (int i = 0; i < n; i++) skidmarks[i] = new markSection();

        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        mesh = renderer.Mesh ??= new Mesh { Name = "Skid marks" };
        mesh.Dynamic = true;
        vertices = new Vector3[4 * n];
        normals = new Vector3[4 * n];
        tangents = new Vector4[4 * n];
        colors = new Color[4 * n];
        uvs = new Vector2[4 * n];
        triangles = new int[6 * n];
        mesh.SetData(vertices, triangles, normals, uvs, colors);
        mesh.SetTangents(tangents);
        mesh.IndexCount = 0;
    }

    protected override void OnStarted()
    {
        if (Transform.Position != Vector3.Zero) Transform.Position = Vector3.Zero;
    }

    /// <summary>
    /// Adds a section at ground point <paramref name="pos"/> with ground normal <paramref name="normal"/>, joined to
    /// the section of absolute index <paramref name="lastIndex"/> (-1 starts a strip). Returns the new section's
    /// absolute index, or -1 when nothing was added (a negative intensity).
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        intensity = MathF.Min(intensity, 1f);
        if (intensity < 0f || skidmarks.Length == 0) return -1;
        var cur = skidmarks[numMarks % maxMarks];
        cur.pos = pos + normal * groundOffset;
        cur.normal = normal;
        cur.intensity = intensity;
        cur.lastIndex = lastIndex;
        if (lastIndex != -1)
        {
            var prev = skidmarks[lastIndex % maxMarks];
            var side = Handedness.LeftAcross(cur.pos - prev.pos, normal);
            var half = side * (markWidth * 0.5f);
            cur.posl = cur.pos + half;
            cur.posr = cur.pos - half;
            cur.tangent = new Vector4(side, 1f);
            if (prev.lastIndex == -1)
            {
                // The strip's first section gets its edges from the second.
                prev.tangent = cur.tangent;
                prev.posl = prev.pos + half;
                prev.posr = prev.pos - half;
            }
        }
        updated = true;
        return numMarks++;
    }

    protected override void OnLateFrame()
    {
        if (updated) Rebuild();
    }

    /// <summary>Refills the mesh from the buffer and clears <see cref="updated"/>.</summary>
    public void Rebuild()
    {
        updated = false;
        if (mesh == null) return;
        int k = 0;
        int limit = Math.Min(numMarks, maxMarks);
        for (int i = 0; i < limit; i++)
        {
            var cur = skidmarks[i];
            // Drawn while its predecessor is still in the buffer (the oldest section counts as gone).
            if (cur.lastIndex == -1 || cur.lastIndex <= numMarks - maxMarks) continue;
            var prev = skidmarks[cur.lastIndex % maxMarks];
            int v = 4 * k;
            vertices[v] = prev.posl; vertices[v + 1] = prev.posr; vertices[v + 2] = cur.posl; vertices[v + 3] = cur.posr;
            normals[v] = prev.normal; normals[v + 1] = prev.normal; normals[v + 2] = cur.normal; normals[v + 3] = cur.normal;
            tangents[v] = prev.tangent; tangents[v + 1] = prev.tangent; tangents[v + 2] = cur.tangent; tangents[v + 3] = cur.tangent;
            var a0 = new Color(0, 0, 0, Alpha(prev.intensity));
            var a1 = new Color(0, 0, 0, Alpha(cur.intensity));
            colors[v] = a0; colors[v + 1] = a0; colors[v + 2] = a1; colors[v + 3] = a1;
            uvs[v] = new Vector2(0f, 0f); uvs[v + 1] = new Vector2(1f, 0f); uvs[v + 2] = new Vector2(0f, 1f); uvs[v + 3] = new Vector2(1f, 1f);
            int t = 6 * k;
            triangles[t] = v; triangles[t + 1] = v + 2; triangles[t + 2] = v + 1;
            triangles[t + 3] = v + 2; triangles[t + 4] = v + 3; triangles[t + 5] = v + 1;
            k++;
        }
        DrawnSections = k;
        Rebuilds++;
        mesh.IndexCount = 6 * k;
        mesh.MarkChanged();
    }

    private static byte Alpha(float intensity) => (byte)Math.Clamp((int)MathF.Round(intensity * 255f), 0, 255);
}
