using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace StuntDrive.Desktop.Rendering;

/// <summary>
/// The sun's shadow: a depth texture rendered from the sun with an orthographic view over the area in front of
/// the camera. The lit shader compares against it.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    public const int TextureSlot = 10;
    private readonly Shader depth, depthInstanced;
    private Material depthMaterial, depthInstancedMaterial;
    private RenderTexture2D target;

    public ShadowMap(int size, float extent)
    {
        Size = size;
        Extent = extent;
        depth = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        depthInstanced = LoadShaderFromMemory(Shaders.DepthInstancedVertex, Shaders.DepthFragment);
        depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(depthInstanced, "instanceTransform");
        depthMaterial = LoadMaterialDefault();
        depthMaterial.Shader = depth;
        depthInstancedMaterial = LoadMaterialDefault();
        depthInstancedMaterial.Shader = depthInstanced;

        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return;
        Rlgl.EnableFramebuffer(fbo);
        uint tex = Rlgl.LoadTextureDepth(size, size, false);
        // Sampled with the depth comparison and linear filtering: one lookup gives a smooth 2x2 result.
        Gl.TexParameter(tex, Gl.TextureCompareMode, Gl.CompareRefToTexture);
        Gl.TexParameter(tex, Gl.TextureCompareFunc, Gl.Lequal);
        Gl.TexParameter(tex, Gl.TextureMinFilter, Gl.Linear);
        Gl.TexParameter(tex, Gl.TextureMagFilter, Gl.Linear);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Width = size, Height = size },
            Depth = new Texture2D { Id = tex, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        Valid = complete && Gl.HasTextureParameters && IsShaderValid(depth) && IsShaderValid(depthInstanced);
    }

    public bool Valid { get; }
    public int Size { get; }

    /// <summary>Width and height of the shadowed square, in metres.</summary>
    public float Extent { get; }

    public float TexelWorld => Extent / Size;
    public const float Near = 1f, Far = 800f;

    /// <summary>A texel's width of world distance, in the depth map's 0..1 units.</summary>
    public float DepthBias => TexelWorld / (Far - Near);

    /// <summary>The sun's view matrices of the last render (raylib's convention, for the lit shader).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Where the sun looks from, centred on <paramref name="focus"/> and snapped to whole texels against shimmering.</summary>
    public Camera3D LightCamera(Vector3 focus, Vector3 sunDir) => LightCamera(focus, sunDir, Extent, TexelWorld);

    /// <summary>The sun's camera for a square of <paramref name="extent"/> metres with texels of <paramref name="texel"/> metres.</summary>
    public static Camera3D LightCamera(Vector3 focus, Vector3 sunDir, float extent, float texel)
    {
        var up = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, sunDir, up);
        var f = Vector3.Transform(focus, view);
        float t = texel;
        f = new Vector3(MathF.Round(f.X / t) * t, MathF.Round(f.Y / t) * t, f.Z);
        Matrix4x4.Invert(view, out var inv);
        var snapped = Vector3.Transform(f, inv);
        var eye = snapped - sunDir * 250f;
        return new Camera3D(eye, snapped, up, extent, CameraProjection.Orthographic);
    }

    /// <summary>True when a sphere can cast into the shadowed box (anything above it along the sun counts).</summary>
    public static bool Covers(Camera3D light, float extent, Vector3 center, float radius)
    {
        var view = Matrix4x4.CreateLookAt(light.Position, light.Target, light.Up);
        var p = Vector3.Transform(center, view);
        float h = extent * 0.5f + radius;
        return MathF.Abs(p.X) <= h && MathF.Abs(p.Y) <= h && -p.Z < 500f + radius;
    }

    /// <summary>
    /// True when a sphere can take a shadow from the map: it reaches into the shadowed square as the sun sees it. Past
    /// it the lit program fades to full sun anyway (see its sunlight()).
    /// </summary>
    public static bool Receives(Camera3D light, float extent, Vector3 center, float radius)
    {
        var view = Matrix4x4.CreateLookAt(light.Position, light.Target, light.Up);
        var p = Vector3.Transform(center, view);
        float h = extent * 0.5f + radius;
        return MathF.Abs(p.X) <= h && MathF.Abs(p.Y) <= h && -p.Z > Near - radius && -p.Z < Far + radius;
    }

    /// <summary>Starts the depth pass; draw casters with <see cref="DrawCaster"/> and <see cref="DrawCasters"/>, then <see cref="End"/>.</summary>
    public void Begin(Camera3D light)
    {
        BeginTextureMode(target);
        ClearBackground(Color.White);
        Rlgl.SetClipPlanes(Near, Far);
        BeginMode3D(light);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.DisableBackfaceCulling();
    }

    public void DrawCaster(Mesh mesh, Matrix4x4 rlTransform) => DrawMesh(mesh, depthMaterial, rlTransform);

    public void DrawCasters(Mesh mesh, Matrix4x4[] rlTransforms, int count) => DrawMeshInstanced(mesh, depthInstancedMaterial, rlTransforms, count);

    public void End()
    {
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
        EndTextureMode();
    }

    public void Bind()
    {
        Rlgl.ActiveTextureSlot(TextureSlot);
        Rlgl.EnableTexture(target.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    public void Unbind()
    {
        Rlgl.ActiveTextureSlot(TextureSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        depthMaterial.Shader = default;
        depthInstancedMaterial.Shader = default;
        UnloadShader(depth);
        UnloadShader(depthInstanced);
        if (target.Id != 0)
        {
            Rlgl.UnloadTexture(target.Depth.Id);
            Rlgl.UnloadFramebuffer(target.Id);
        }
    }
}
