using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace StuntDrive.Desktop.Rendering;

/// <summary>
/// The sky's geometry: a unit dome whose rings crowd at the horizon (the sky program works its colours out per
/// vertex, and the gradient is steepest there), and the sun's sprite with its program, which adds the disc.
/// </summary>
internal sealed class SkyDome : IDisposable
{
    /// <summary>Ring elevations in degrees, pole to pole: a degree apart at the horizon, wider towards the poles.</summary>
    public static readonly float[] Rings =
    {
        -90, -65, -45, -30, -20, -13, -8, -5, -3, -2, -1, 0, 1, 2, 3, 4.5f, 6, 8, 10.5f, 13.5f, 17, 21, 26, 32, 39, 47, 56, 66, 77, 90,
    };

    public const int Slices = 48;

    /// <summary>Half the sprite's width seen from the eye, in degrees: past ~11 degrees the disc adds less than a
    /// shade of colour.</summary>
    public const float SunSpriteDegrees = 13f;

    public Mesh Dome;
    private Mesh sprite;
    private readonly Shader sun;
    private Material sunMaterial;
    private readonly int sunDirLoc, sunColorLoc, viewPosLoc;

    public SkyDome()
    {
        Dome = BuildDome();
        sprite = GenMeshPlane(2f, 2f, 1, 1);
        sun = LoadShaderFromMemory(Shaders.SunVertex, Shaders.SunFragment);
        if (!IsShaderValid(sun)) throw new InvalidOperationException("The sun shader did not compile.");
        sunDirLoc = GetShaderLocation(sun, "sunDir");
        sunColorLoc = GetShaderLocation(sun, "sunColor");
        viewPosLoc = GetShaderLocation(sun, "viewPos");
        sunMaterial = LoadMaterialDefault();
        sunMaterial.Shader = sun;
    }

    /// <summary>
    /// Adds the sun's disc at <paramref name="distance"/> from the eye, in the direction the light comes from. Call
    /// with the depth writes off after the dome: the sprite is tested against the scene, so the track hides the sun.
    /// </summary>
    public void DrawSun(Vector3 eye, Vector3 sunDir, Vector3 sunColor, float distance)
    {
        var f = -Vector3.Normalize(sunDir);
        var side = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitX : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var up = Vector3.Cross(f, side);
        float h = distance * MathF.Tan(SunSpriteDegrees * MathF.PI / 180f);
        // The plane mesh spans x and z in -1..1 with its face along +y: x -> side, z -> up, y -> towards the sun.
        var world = new Matrix4x4(
            side.X * h, side.Y * h, side.Z * h, 0f,
            f.X, f.Y, f.Z, 0f,
            up.X * h, up.Y * h, up.Z * h, 0f,
            eye.X + f.X * distance, eye.Y + f.Y * distance, eye.Z + f.Z * distance, 1f);
        SetShaderValue(sun, sunDirLoc, Vector3.Normalize(sunDir), ShaderUniformDataType.Vec3);
        SetShaderValue(sun, sunColorLoc, sunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(sun, viewPosLoc, eye, ShaderUniformDataType.Vec3);
        BeginBlendMode(BlendMode.Additive);
        DrawMesh(sprite, sunMaterial, Matrix4x4.Transpose(world));
        EndBlendMode();
    }

    private static unsafe Mesh BuildDome()
    {
        int rings = Rings.Length, columns = Slices + 1;
        var mesh = new Mesh(rings * columns, (rings - 1) * Slices * 2);
        mesh.AllocVertices();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        for (int r = 0; r < rings; r++)
        {
            float e = Rings[r] * MathF.PI / 180f;
            for (int c = 0; c < columns; c++)
            {
                float a = c * MathF.Tau / Slices;
                v[r * columns + c] = new Vector3(MathF.Cos(e) * MathF.Cos(a), MathF.Sin(e), MathF.Cos(e) * MathF.Sin(a));
            }
        }
        var idx = mesh.IndicesAs<ushort>();
        int k = 0;
        for (int r = 0; r + 1 < rings; r++)
            for (int c = 0; c < Slices; c++)
            {
                ushort a = (ushort)(r * columns + c), b = (ushort)(a + 1), d = (ushort)(a + columns), e = (ushort)(d + 1);
                idx[k++] = a; idx[k++] = d; idx[k++] = b;
                idx[k++] = b; idx[k++] = d; idx[k++] = e;
            }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        sunMaterial.Shader = default;
        UnloadShader(sun);
        UnloadMesh(sprite);
        UnloadMesh(Dome);
    }
}
