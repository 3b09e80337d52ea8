using System.Numerics;
using Raylib_cs;
using StuntDrive.Engine;
using static Raylib_cs.Raylib;
using ECamera = StuntDrive.Engine.Rendering.Camera;
using EColor = StuntDrive.Engine.Rendering.Color;
using EMaterial = StuntDrive.Engine.Rendering.Material;
using EMeshRenderer = StuntDrive.Engine.Rendering.MeshRenderer;
using EMesh = StuntDrive.Engine.Rendering.Mesh;
using EParticleEmitter = StuntDrive.Engine.Rendering.ParticleEmitter;

namespace StuntDrive.Desktop.Rendering;

/// <summary>
/// Draws the active scene from the engine's main camera: the gradient sky, then opaque meshes (repeated
/// mesh+material pairs as one instanced draw), then transparent ones far to near without depth writes.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Below this many copies separate draws are cheaper than building the instance array.
    private const int InstancingThreshold = 6;

    private readonly GpuMeshCache meshes = new();
    private readonly GpuTextureCache textures;
    private readonly LitProgram lit, litInstanced;
    private readonly Shader sky;
    private readonly int skyZenith, skyHorizon, skyGround, skyFog, skyFogAmount, skySunDir, skySunColor, skyShowSun, skyShowStars;
    private readonly Mesh skyDome;
    private Material material, instancedMaterial, skyMaterial;
    private readonly List<DrawItem> opaque = new(), transparent = new();
    private readonly Dictionary<(GpuMesh, EMaterial, EColor), List<Matrix4x4>> groups = new();
    private readonly Stack<List<Matrix4x4>> freeLists = new();
    private Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    private readonly List<Candidate> candidates = new();
    private readonly Dictionary<GpuMesh, List<Matrix4x4>> casterGroups = new();
    private ShadowMap? shadows;
    private int shadowSize = -1;

    /// <summary>Something to draw: a renderer's mesh at its transform, or a merged batch at the origin.</summary>
    private readonly record struct Candidate(EMesh Mesh, EMaterial Material, EColor Tint, int Layer, bool CastShadows,
        Matrix4x4 World, Vector3 Center, float Radius);
    private readonly StaticBatcher batcher = new();
    private readonly List<(EMesh Mesh, EMaterial Material, EColor Tint, int Layer, bool CastShadows)> merged = new();
    private readonly List<(EMeshRenderer Renderer, Matrix4x4 World)> singles = new();
    public StaticBatcher Batcher => batcher;

    /// <summary>Sun shadows need the graphics quality at this level or above.</summary>
    public const int ShadowQualityLevel = 2;
    public bool ShadowsDrawn { get; private set; }

    public SceneRenderer(GpuTextureCache textures)
    {
        this.textures = textures;
        lit = new LitProgram(Shaders.LitVertex, Shaders.LitFragment, instanced: false);
        litInstanced = new LitProgram(Shaders.LitInstancedVertex, Shaders.LitFragment, instanced: true);
        material = LoadMaterialDefault();
        material.Shader = lit.Shader;
        instancedMaterial = LoadMaterialDefault();
        instancedMaterial.Shader = litInstanced.Shader;

        sky = LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!IsShaderValid(sky)) throw new InvalidOperationException("The sky shader did not compile.");
        skyZenith = GetShaderLocation(sky, "zenith");
        skyHorizon = GetShaderLocation(sky, "horizon");
        skyGround = GetShaderLocation(sky, "ground");
        skyFog = GetShaderLocation(sky, "fogColor");
        skyFogAmount = GetShaderLocation(sky, "fogAmount");
        skySunDir = GetShaderLocation(sky, "sunDir");
        skySunColor = GetShaderLocation(sky, "sunColor");
        skyShowSun = GetShaderLocation(sky, "showSun");
        skyShowStars = GetShaderLocation(sky, "showStars");
        skyDome = GenMeshSphere(1f, 24, 32);
        skyMaterial = LoadMaterialDefault();
        skyMaterial.Shader = sky;
    }

    public int DrawCalls { get; private set; }
    /// <summary>Vertices sent in the last frame (instances and the shadow pass included).</summary>
    public long VerticesDrawn { get; private set; }
    public int DrawnRenderers { get; private set; }
    public int CulledRenderers { get; private set; }
    public GpuMeshCache Meshes => meshes;

    private readonly record struct DrawItem(Candidate C, GpuMesh Mesh, float Distance);

    /// <summary>Draws the scene into the current target (window or render texture) of <paramref name="width"/> x <paramref name="height"/>.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        DrawCalls = 0; DrawnRenderers = 0; CulledRenderers = 0; VerticesDrawn = 0;
        meshes.BeginFrame();
        var cam = ECamera.Main(runtime);
        var lighting = runtime.ActiveScene.Lighting;
        if (cam == null)
        {
            ClearBackground(new Color(20, 22, 28, 255));
            return;
        }
        var eye = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        var up = cam.Transform.Up;
        float aspect = height > 0 ? width / (float)height : 16f / 9f;
        float near = MathF.Max(0.01f, cam.NearClip), far = MathF.Max(near + 1f, cam.FarClip);
        var view = Matrix4x4.CreateLookAt(eye, eye + forward, up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(cam.FieldOfView, 1f, 170f) * MathF.PI / 180f, aspect, near, far);
        var frustum = Frustum.From(view * proj);
        var sunDir = Vector3.Normalize(lighting.SunDirection.LengthSquared() > 0 ? lighting.SunDirection : -Vector3.UnitY);

        Gather(runtime);
        ShadowsDrawn = DrawShadowMap(runtime.Log, runtime.Services.Graphics.Level, eye, forward, sunDir);

        ClearBackground(ToRl(cam.BackgroundColor));
        Rlgl.SetClipPlanes(near, far);
        var camera = new Camera3D(eye, eye + forward, up, Math.Clamp(cam.FieldOfView, 1f, 170f), CameraProjection.Perspective);
        BeginMode3D(camera);

        var fogColor = ToVec(lighting.FogColor);
        float density = lighting.FogEnabled ? lighting.FogDensity : 0f;
        SetProgramFrame(lit, lighting, sunDir, eye, fogColor, density);
        SetProgramFrame(litInstanced, lighting, sunDir, eye, fogColor, density);
        if (ShadowsDrawn) shadows!.Bind();

        Collect(cam, eye, far, frustum);
        DrawOpaque();
        // The sky goes after the opaque meshes: the depth test leaves only the uncovered pixels to shade,
        // which is most of the cost of a frame on a software renderer.
        DrawSky(lighting, eye, far, sunDir, fogColor);
        DrawTransparent();
        DrawParticles(runtime, camera);
        if (ShadowsDrawn) shadows!.Unbind();

        EndMode3D();
        meshes.EndFrame(runtime.Clock.FrameCount);
    }

    /// <summary>
    /// Draws what a view camera sees into the current target (its render texture, <paramref name="width"/> x
    /// <paramref name="height"/>): the renderers on the camera's layers only, each on its own, without shadows or
    /// particles, in the camera's own light when it has one; its sky, or its background colour when the light has none.
    /// </summary>
    public void DrawView(Runtime runtime, ECamera cam, int width, int height)
    {
        var lighting = cam.Lighting ?? runtime.ActiveScene.Lighting;
        var eye = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        var up = cam.Transform.Up;
        float aspect = height > 0 ? width / (float)height : 1f;
        float near = MathF.Max(0.01f, cam.NearClip), far = MathF.Max(near + 1f, cam.FarClip);
        float fov = Math.Clamp(cam.FieldOfView, 1f, 170f);
        var view = Matrix4x4.CreateLookAt(eye, eye + forward, up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180f, aspect, near, far);
        var sunDir = Vector3.Normalize(lighting.SunDirection.LengthSquared() > 0 ? lighting.SunDirection : -Vector3.UnitY);
        (int drawn, int culled, bool shadows) = (DrawnRenderers, CulledRenderers, ShadowsDrawn);

        candidates.Clear();
        runtime.FindObjectsOfType(renderers);
        foreach (var r in renderers)
        {
            if (!r.Enabled || r.Mesh == null || r.Material == null || r.Mesh.VertexCount == 0 || !cam.Draws(r.SceneObject.Layer)) continue;
            meshes.Touch(r.Mesh);
            AddRenderer(r, r.Transform.LocalToWorld);
        }

        ShadowsDrawn = false;
        ClearBackground(ToRl(cam.BackgroundColor));
        Rlgl.SetClipPlanes(near, far);
        var camera = new Camera3D(eye, eye + forward, up, fov, CameraProjection.Perspective);
        BeginMode3D(camera);
        var fogColor = ToVec(lighting.FogColor);
        float density = lighting.FogEnabled ? lighting.FogDensity : 0f;
        SetProgramFrame(lit, lighting, sunDir, eye, fogColor, density);
        SetProgramFrame(litInstanced, lighting, sunDir, eye, fogColor, density);
        Collect(cam, eye, far, Frustum.From(view * proj));
        DrawOpaque();
        DrawSky(lighting, eye, far, sunDir, fogColor);
        DrawTransparent();
        EndMode3D();
        // The window's figures stay those of its own camera.
        (DrawnRenderers, CulledRenderers, ShadowsDrawn) = (drawn, culled, shadows);
    }

    private void DrawSky(Engine.Rendering.SceneLighting lighting, Vector3 eye, float far, Vector3 sunDir, Vector3 fogColor)
    {
        if (lighting.Sky is { } s)
        {
            SetShaderValue(sky, skyZenith, ToVec(s.Zenith), ShaderUniformDataType.Vec3);
            SetShaderValue(sky, skyHorizon, ToVec(s.Horizon), ShaderUniformDataType.Vec3);
            SetShaderValue(sky, skyGround, ToVec(s.Ground), ShaderUniformDataType.Vec3);
            SetShaderValue(sky, skyFog, fogColor, ShaderUniformDataType.Vec3);
            SetShaderValue(sky, skyFogAmount, lighting.FogEnabled ? 0.85f : 0f, ShaderUniformDataType.Float);
            SetShaderValue(sky, skySunDir, sunDir, ShaderUniformDataType.Vec3);
            SetShaderValue(sky, skySunColor, ToVec(lighting.SunColor), ShaderUniformDataType.Vec3);
            SetShaderValue(sky, skyShowSun, s.ShowSun ? 1f : 0f, ShaderUniformDataType.Float);
            SetShaderValue(sky, skyShowStars, s.ShowStars ? 1f : 0f, ShaderUniformDataType.Float);
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            float r = far * 0.9f; // inside the far plane, beyond anything the fog leaves visible
            DrawMesh(skyDome, skyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(eye)));
            DrawCalls++;
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private readonly List<EMeshRenderer> renderers = new();

    private void Gather(Runtime runtime)
    {
        candidates.Clear();
        merged.Clear();
        singles.Clear();
        batcher.BeginFrame(runtime.Clock.FrameCount);
        runtime.FindObjectsOfType(renderers);
        foreach (var r in renderers)
        {
            if (!r.Enabled || r.Mesh == null || r.Material == null || r.Mesh.VertexCount == 0) continue;
            meshes.Touch(r.Mesh);
            var world = r.Transform.LocalToWorld;
            var center = Vector3.Transform(r.Mesh.Bounds.Center, world);
            if (batcher.TryAdd(r, world, center, IsTransparent(r.Material, r.Tint))) continue;
            AddRenderer(r, world);
        }
        batcher.Finish(merged, singles);
        foreach (var (r, world) in singles) AddRenderer(r, world);
        foreach (var (mesh, mat, tint, layer, casts) in merged)
        {
            meshes.Touch(mesh);
            var b = mesh.Bounds;
            candidates.Add(new Candidate(mesh, mat, tint, layer, casts, Matrix4x4.Identity, b.Center, b.Size.Length() * 0.5f));
        }
    }

    private void AddRenderer(EMeshRenderer r, Matrix4x4 world)
    {
        var b = r.Mesh!.Bounds;
        var ls = r.Transform.LossyScale;
        float radius = b.Size.Length() * 0.5f * MathF.Max(MathF.Abs(ls.X), MathF.Max(MathF.Abs(ls.Y), MathF.Abs(ls.Z)));
        candidates.Add(new Candidate(r.Mesh, r.Material!, r.Tint, r.SceneObject.Layer, r.CastShadows, world, Vector3.Transform(b.Center, world), radius));
    }

    private static bool IsTransparent(EMaterial m, EColor tint) => m.Transparent || tint.A < 255 || m.Color.A < 255;

    /// <summary>Renders the sun's depth over the area ahead of the camera; false when shadows are off or unavailable.</summary>
    private bool DrawShadowMap(EngineLog Log, int quality, Vector3 eye, Vector3 forward, Vector3 sunDir)
    {
        int size = quality < ShadowQualityLevel ? 0 : quality >= 4 ? 2048 : 1024;
        if (size != shadowSize)
        {
            shadows?.Dispose();
            shadows = size > 0 ? new ShadowMap(size, 90f) : null;
            shadowSize = size;
            if (shadows != null) Log.Write(shadows.Valid ? LogLevel.Info : LogLevel.Warning,
                shadows.Valid ? $"Shadows: {size} px sun shadow map." : "Shadows: the depth target could not be made; drawing without shadows.");
        }
        if (shadows is not { Valid: true } || sunDir.Y > -0.05f) return false;

        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var light = shadows.LightCamera(eye + flat * shadows.Extent * 0.38f, sunDir);
        foreach (var list in casterGroups.Values) { list.Clear(); freeLists.Push(list); }
        casterGroups.Clear();
        foreach (var c in candidates)
        {
            if (!c.CastShadows || IsTransparent(c.Material, c.Tint) || c.Material.Unlit) continue;
            if (!ShadowMap.Covers(light, shadows.Extent, c.Center, c.Radius)) continue;
            // Ground and sea planes wider than the whole shadowed square only hide what is under them.
            if (c.Radius > shadows.Extent * 2f) continue;
            var gpu = meshes.Get(c.Mesh);
            if (gpu == null) continue;
            if (!casterGroups.TryGetValue(gpu, out var list))
            {
                list = freeLists.Count > 0 ? freeLists.Pop() : new List<Matrix4x4>();
                casterGroups[gpu] = list;
            }
            list.Add(Matrix4x4.Transpose(c.World));
        }
        shadows.Begin(light);
        foreach (var (gpu, worlds) in casterGroups)
        {
            if (worlds.Count >= InstancingThreshold && gpu.Single)
            {
                if (instanceBuffer.Length < worlds.Count) instanceBuffer = new Matrix4x4[Math.Max(worlds.Count, instanceBuffer.Length * 2)];
                worlds.CopyTo(instanceBuffer);
                var chunk = gpu.Chunks[0];
                chunk.TriangleCount = gpu.DrawIndexCount / 3;
                shadows.DrawCasters(chunk, instanceBuffer, worlds.Count);
                DrawCalls++;
                VerticesDrawn += (long)chunk.VertexCount * worlds.Count;
                continue;
            }
            foreach (var w in worlds)
                foreach (var c in gpu.Chunks)
                {
                    var chunk = c;
                    if (gpu.Single) chunk.TriangleCount = gpu.DrawIndexCount / 3;
                    if (chunk.TriangleCount <= 0) continue;
                    shadows.DrawCaster(chunk, w);
                    DrawCalls++;
                    VerticesDrawn += chunk.VertexCount;
                }
        }
        shadows.End();
        return true;
    }

    private void Collect(ECamera cam, Vector3 eye, float far, Frustum frustum)
    {
        opaque.Clear();
        transparent.Clear();
        foreach (var c in candidates)
        {
            float dist = Vector3.Distance(eye, c.Center);
            if (!cam.Draws(c.Layer)) continue;
            float cull = (uint)c.Layer < (uint)cam.LayerCullDistances.Length && cam.LayerCullDistances[c.Layer] > 0 ? cam.LayerCullDistances[c.Layer] : far;
            if (dist - c.Radius > cull || !frustum.Intersects(c.Center, c.Radius)) { CulledRenderers++; continue; }
            var gpu = meshes.Get(c.Mesh);
            if (gpu == null) continue;
            var item = new DrawItem(c, gpu, dist);
            if (IsTransparent(c.Material, c.Tint)) transparent.Add(item);
            else opaque.Add(item);
        }
        DrawnRenderers = opaque.Count + transparent.Count;
    }

    private void DrawOpaque()
    {
        foreach (var list in groups.Values) { list.Clear(); freeLists.Push(list); }
        groups.Clear();
        foreach (var it in opaque)
        {
            var key = (it.Mesh, it.C.Material, it.C.Tint);
            if (!groups.TryGetValue(key, out var list))
            {
                list = freeLists.Count > 0 ? freeLists.Pop() : new List<Matrix4x4>();
                groups[key] = list;
            }
            list.Add(it.C.World);
        }
        foreach (var ((gpu, mat, tint), worlds) in groups)
        {
            bool instanced = worlds.Count >= InstancingThreshold && gpu.Single;
            if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
            if (instanced)
            {
                Prepare(ref instancedMaterial, litInstanced, mat, tint);
                if (instanceBuffer.Length < worlds.Count) instanceBuffer = new Matrix4x4[Math.Max(worlds.Count, instanceBuffer.Length * 2)];
                for (int i = 0; i < worlds.Count; i++) instanceBuffer[i] = Matrix4x4.Transpose(worlds[i]);
                var chunk = gpu.Chunks[0];
                chunk.TriangleCount = gpu.DrawIndexCount / 3;
                DrawMeshInstanced(chunk, instancedMaterial, instanceBuffer, worlds.Count);
                DrawCalls++;
                VerticesDrawn += (long)chunk.VertexCount * worlds.Count;
            }
            else
            {
                Prepare(ref material, lit, mat, tint);
                foreach (var w in worlds) DrawChunks(gpu, w);
            }
            if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
    }

    private void SetProgramFrame(LitProgram p, Engine.Rendering.SceneLighting lighting, Vector3 sunDir, Vector3 eye, Vector3 fogColor, float density)
    {
        p.SetFrame(sunDir, ToVec(lighting.SunColor), ToVec(lighting.AmbientColor), eye, fogColor, density);
        p.SetShadow(ShadowsDrawn, shadows?.LightViewProjection ?? Matrix4x4.Identity, ShadowMap.TextureSlot, 1f / Math.Max(1, shadowSize), shadows?.DepthBias ?? 0f);
    }

    private readonly List<EParticleEmitter> emitters = new();
    private Texture2D softDot;

    /// <summary>Number of particles drawn in the last frame.</summary>
    public int ParticlesDrawn { get; private set; }

    /// <summary>Smoke, sparks and rain: camera-facing sprites, blended, after everything else and without depth writes.</summary>
    private void DrawParticles(Runtime runtime, Camera3D camera)
    {
        ParticlesDrawn = 0;
        runtime.FindObjectsOfType(emitters);
        if (emitters.Count == 0) return;
        if (softDot.Id == 0)
        {
            var img = GenImageGradientRadial(32, 32, 0.1f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
            softDot = LoadTextureFromImage(img);
            UnloadImage(img);
            SetTextureFilter(softDot, TextureFilter.Bilinear);
        }
        Rlgl.DisableDepthMask();
        foreach (var e in emitters)
        {
            if (!e.IsActiveAndEnabled || e.Count == 0) continue;
            var tex = e.Texture != null ? textures.Get(e.Texture) : softDot;
            foreach (ref readonly var p in e.Particles)
            {
                var c = e.ColorAt(p);
                DrawBillboard(camera, tex, p.Position, e.SizeAt(p), new Color(c.R, c.G, c.B, c.A));
                ParticlesDrawn++;
            }
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0) return;
        transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DisableDepthMask();
        foreach (var it in transparent)
        {
            var mat = it.C.Material;
            if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
            Prepare(ref material, lit, mat, it.C.Tint);
            DrawChunks(it.Mesh, it.C.World);
            if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawChunks(GpuMesh gpu, Matrix4x4 world)
    {
        var m = Matrix4x4.Transpose(world);
        foreach (var c in gpu.Chunks)
        {
            var chunk = c;
            if (gpu.Single) chunk.TriangleCount = gpu.DrawIndexCount / 3;
            if (chunk.TriangleCount <= 0) continue;
            DrawMesh(chunk, material, m);
            DrawCalls++;
            VerticesDrawn += chunk.VertexCount;
        }
    }

    private void Prepare(ref Material target, LitProgram program, EMaterial mat, EColor tint)
    {
        var tex = textures.Get(mat.Texture);
        target.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        var c = mat.Color;
        target.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(
            (byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));
        program.SetDraw(ToVec(mat.Emission), mat.Unlit, mat.TextureScale);
    }

    internal static Vector3 ToVec(EColor c) => new(c.Rf, c.Gf, c.Bf);
    internal static Color ToRl(EColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        if (softDot.Id != 0) UnloadTexture(softDot);
        meshes.Dispose();
        shadows?.Dispose();
        // The materials' maps are raylib's; their shaders are unloaded by their owners.
        material.Shader = default; instancedMaterial.Shader = default; skyMaterial.Shader = default;
        lit.Dispose();
        litInstanced.Dispose();
        UnloadShader(sky);
        UnloadMesh(skyDome);
    }

    /// <summary>Six planes of a view-projection (System.Numerics convention, depth 0..1) for sphere tests.</summary>
    private readonly struct Frustum
    {
        private readonly Vector4[] planes;
        private Frustum(Vector4[] p) => planes = p;

        public static Frustum From(Matrix4x4 m)
        {
            var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            return new Frustum(new[] { c3 + c0, c3 - c0, c3 + c1, c3 - c1, c2, c3 - c2 });
        }

        public bool Intersects(Vector3 c, float r)
        {
            foreach (var p in planes)
            {
                var n = new Vector3(p.X, p.Y, p.Z);
                if (Vector3.Dot(n, c) + p.W < -r * n.Length()) return false;
            }
            return true;
        }
    }
}
