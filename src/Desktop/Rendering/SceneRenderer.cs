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
/// Draws the active scene from the engine's main camera: opaque meshes near to far (repeated mesh+material pairs
/// as one instanced draw), the sea, the gradient sky behind them, then transparent meshes far to near without
/// depth writes.
/// </summary>
/// <remarks>
/// On a software renderer nearly all of a frame is shading pixels, so the order matters: near things first let
/// the depth test skip the pixels they hide, and the sea and the sky, the largest areas, come last with the
/// cheapest programs.
/// </remarks>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Below this many copies separate draws are cheaper than building the instance array.
    private const int InstancingThreshold = 6;

    private readonly GpuMeshCache meshes = new();
    private readonly GpuTextureCache textures;
    // Made when first needed: each program costs the software renderer a compile at start-up.
    private LitProgram? litSun, litSunInstanced, litShade, litShadeInstanced;
    private int litShadeTaps;
    private LitProgram lit, litInstanced;
    private readonly WaterProgram water;
    private readonly List<DrawItem> waterItems = new();

    /// <summary>Opaque surfaces of this material are drawn as open water.</summary>
    public const string WaterMaterialName = "Sea";
    private SkyProgram? skyDay, skyNight;
    private readonly SkyDome skyDome;
    private Material material, instancedMaterial;
    // The same draws with the sunlit program without shadow lookups, for surfaces the shadow map cannot reach.
    private Material plainMaterial, plainInstancedMaterial;
    private Camera3D shadowLight;
    private readonly List<DrawItem> opaque = new(), transparent = new();
    private readonly Dictionary<(GpuMesh, EMaterial, EColor, bool), List<Matrix4x4>> groups = new();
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
    /// <summary>
    /// Filled by the batcher's Finish with the renderers that must be drawn on their own.
    /// </summary>
    private readonly List<(EMeshRenderer Renderer, Matrix4x4 World)> singles = new();
    public StaticBatcher Batcher => batcher;

    /// <summary>Sun shadows need the graphics quality at this level or above.</summary>
    public const int ShadowQualityLevel = 2;
    public const int SoftShadowQualityLevel = 3;
    /// <summary>
    /// Result of this frame's shadow pass. It decides whether the depth texture is bound and
    /// whether the lit programs sample it.
    /// </summary>
    public bool ShadowsDrawn { get; private set; }

    public SceneRenderer(GpuTextureCache textures)
    {
        this.textures = textures;
        lit = litSun = new LitProgram(instanced: false, shadowTaps: 0);
        litInstanced = litSunInstanced = new LitProgram(instanced: true, shadowTaps: 0);
        water = new WaterProgram();
        material = LoadMaterialDefault();
        material.Shader = lit.Shader;
        instancedMaterial = LoadMaterialDefault();
        instancedMaterial.Shader = litInstanced.Shader;
        plainMaterial = LoadMaterialDefault();
        plainMaterial.Shader = litSun.Shader;
        plainInstancedMaterial = LoadMaterialDefault();
        plainInstancedMaterial.Shader = litSunInstanced.Shader;

        skyDome = new SkyDome();
    }

    // The frame benchmark's baseline draws as the renderer did before: a sky worked out per pixel (a program that
    // draws the sun itself) and the shadow lookup on every lit surface.
    internal SkyProgram? SkyOverride { get; set; }
    internal bool ShadowLookupsEverywhere { get; set; }

    /// <summary>
    /// An instanced draw counts once whatever its number of copies. Sky and shadow draws are
    /// included; particles are counted only in ParticlesDrawn.
    /// </summary>
    public int DrawCalls { get; private set; }
    /// <summary>Vertices sent in the last frame (instances and the shadow pass included).</summary>
    public long VerticesDrawn { get; private set; }
    /// <summary>
    /// Camera pass only, and a merged batch counts as one.
    /// </summary>
    public int DrawnRenderers { get; private set; }
    /// <summary>
    /// Candidates rejected by distance or frustum. Renderers that Gather skips, or whose GPU mesh
    /// is null, appear in neither count.
    /// </summary>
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
        // Four shadow lookups from the High level up; one at Medium, where a software renderer should hold 90 fps.
        int taps = runtime.Services.Graphics.Level >= SoftShadowQualityLevel ? 4 : 1;
        if (ShadowsDrawn && (litShade == null || litShadeTaps != taps))
        {
            litShade?.Dispose();
            litShadeInstanced?.Dispose();
            litShade = new LitProgram(false, taps);
            litShadeInstanced = new LitProgram(true, taps);
            litShadeTaps = taps;
        }
        lit = ShadowsDrawn ? litShade! : litSun ??= new LitProgram(false, 0);
        litInstanced = ShadowsDrawn ? litShadeInstanced! : litSunInstanced ??= new LitProgram(true, 0);
        material.Shader = lit.Shader;
        instancedMaterial.Shader = litInstanced.Shader;

        ClearBackground(ToRl(cam.BackgroundColor));
        Rlgl.SetClipPlanes(near, far);
        var camera = new Camera3D(eye, eye + forward, up, Math.Clamp(cam.FieldOfView, 1f, 170f), CameraProjection.Perspective);
        BeginMode3D(camera);

        var fogColor = ToVec(lighting.FogColor);
        float density = lighting.FogEnabled ? lighting.FogDensity : 0f;
        SetProgramFrame(lit, lighting, sunDir, eye, fogColor, density);
        SetProgramFrame(litInstanced, lighting, sunDir, eye, fogColor, density);
        if (ShadowsDrawn)
        {
            SetProgramFrame(litSun!, lighting, sunDir, eye, fogColor, density);
            SetProgramFrame(litSunInstanced!, lighting, sunDir, eye, fogColor, density);
        }
        if (ShadowsDrawn) shadows!.Bind();

        Collect(cam, eye, far, frustum);
        DrawOpaque();
        DrawWater(lighting, sunDir, eye, fogColor, density, (float)runtime.Clock.Now);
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
            var program = SkyOverride ?? (s.ShowStars ? skyNight ??= new SkyProgram(stars: true) : skyDay ??= new SkyProgram(stars: false));
            program.Set(s, fogColor, lighting.FogEnabled, sunDir, ToVec(lighting.SunColor));
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            float r = far * 0.9f; // inside the far plane, beyond anything the fog leaves visible
            DrawMesh(skyDome.Dome, program.Material, Matrix4x4.Transpose(Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(eye)));
            DrawCalls++;
            if (s.ShowSun && SkyOverride == null)
            {
                skyDome.DrawSun(eye, sunDir, ToVec(lighting.SunColor), far * 0.85f);
                DrawCalls++;
            }
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private readonly List<EMeshRenderer> renderers = new();

    /// <summary>
    /// Rebuilds the candidate list. The batcher is driven in a fixed order: BeginFrame, TryAdd for
    /// each usable renderer, then Finish.
    /// </summary>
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
            // Touched whether or not the renderer ends up batched or culled.
            meshes.Touch(r.Mesh);
            var world = r.Transform.LocalToWorld;
            var center = Vector3.Transform(r.Mesh.Bounds.Center, world);
            // True means the batcher has taken the renderer, which then returns through Finish, so
            // adding it here as well would draw it twice.
            if (batcher.TryAdd(r, world, center, IsTransparent(r.Material, r.Tint))) continue;
            AddRenderer(r, world);
        }
        batcher.Finish(merged, singles);
        foreach (var (r, world) in singles) AddRenderer(r, world);
        foreach (var (mesh, mat, tint, layer, casts) in merged)
        {
            meshes.Touch(mesh);
            var b = mesh.Bounds;
            // A merged mesh already has its vertices in world space, hence the identity matrix and
            // the untransformed bounds.
            candidates.Add(new Candidate(mesh, mat, tint, layer, casts, Matrix4x4.Identity, b.Center, b.Size.Length() * 0.5f));
        }
    }

    /// <summary>
    /// The bounding sphere is half the box diagonal times the largest absolute scale, so it still
    /// encloses the mesh under uneven or mirrored scaling. A 2 x 2 x 1 box has a diagonal of 3;
    /// scaled by (1, -3, 2) its radius is 1.5 * 3 = 4.5.
    /// </summary>
    private void AddRenderer(EMeshRenderer r, Matrix4x4 world)
    {
        var b = r.Mesh!.Bounds;
        var ls = r.Transform.LossyScale;
        float radius = b.Size.Length() * 0.5f * MathF.Max(MathF.Abs(ls.X), MathF.Max(MathF.Abs(ls.Y), MathF.Abs(ls.Z)));
        candidates.Add(new Candidate(r.Mesh, r.Material!, r.Tint, r.SceneObject.Layer, r.CastShadows, world, Vector3.Transform(b.Center, world), radius));
    }

    /// <summary>
    /// Batching, shadow casting and the choice of pass all use this one test, so they agree on each
    /// mesh. Alpha in the texture alone does not count.
    /// </summary>
    private static bool IsTransparent(EMaterial m, EColor tint) => m.Transparent || tint.A < 255 || m.Color.A < 255;

    /// <summary>Renders the sun's depth over the area ahead of the camera; false when shadows are off or unavailable.</summary>
    private bool DrawShadowMap(EngineLog Log, int quality, Vector3 eye, Vector3 forward, Vector3 sunDir)
    {
        // The default map is small on purpose: on a software renderer the depth pass costs by its pixels, and the
        // four filtered lookups of the lit pass keep the edges smooth at ~9 cm a texel.
        int size = quality < ShadowQualityLevel ? 0 : quality >= 4 ? 1536 : 768;
        if (size != shadowSize)
        {
            shadows?.Dispose();
            shadows = size > 0 ? new ShadowMap(size, size > 768 ? 90f : 72f) : null;
            shadowSize = size;
            if (shadows != null) Log.Write(shadows.Valid ? LogLevel.Info : LogLevel.Warning,
                shadows.Valid ? $"Shadows: {size} px sun shadow map." : "Shadows: the depth target could not be made; drawing without shadows.");
        }
        if (shadows is not { Valid: true } || sunDir.Y > -0.05f) return false;

        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var light = shadowLight = shadows.LightCamera(eye + flat * shadows.Extent * 0.38f, sunDir);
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
        waterItems.Clear();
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
            else if (c.Material.Name == WaterMaterialName && !c.Material.Unlit) waterItems.Add(item);
            else opaque.Add(item);
        }
        DrawnRenderers = opaque.Count + transparent.Count + waterItems.Count;
    }

    private void DrawOpaque()
    {
        foreach (var list in groups.Values) { list.Clear(); freeLists.Push(list); }
        groups.Clear();
        // Near to far by each group's nearest member; planes that surround the eye (ground) go last.
        opaque.Sort(static (a, b) => OrderKey(a).CompareTo(OrderKey(b)));
        groupOrder.Clear();
        foreach (var it in opaque)
        {
            // A surface the shadow map cannot reach (beyond its square, or unlit) is drawn without the shadow lookup:
            // the lookup would give full sun there, and on a software renderer it costs as much as the texture.
            bool shaded = ShadowsDrawn && (ShadowLookupsEverywhere || !it.C.Material.Unlit && ShadowMap.Receives(shadowLight, shadows!.Extent, it.C.Center, it.C.Radius));
            var key = (it.Mesh, it.C.Material, it.C.Tint, shaded);
            if (!groups.TryGetValue(key, out var list))
            {
                list = freeLists.Count > 0 ? freeLists.Pop() : new List<Matrix4x4>();
                groups[key] = list;
                groupOrder.Add(key);
            }
            list.Add(it.C.World);
        }
        foreach (var key in groupOrder)
        {
            var (gpu, mat, tint, shaded) = key;
            var worlds = groups[key];
            bool instanced = worlds.Count >= InstancingThreshold && gpu.Single;
            bool plain = ShadowsDrawn && !shaded;
            if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
            if (instanced)
            {
                ref var target = ref plain ? ref plainInstancedMaterial : ref instancedMaterial;
                Prepare(ref target, plain ? litSunInstanced! : litInstanced, mat, tint);
                if (instanceBuffer.Length < worlds.Count) instanceBuffer = new Matrix4x4[Math.Max(worlds.Count, instanceBuffer.Length * 2)];
                for (int i = 0; i < worlds.Count; i++) instanceBuffer[i] = Matrix4x4.Transpose(worlds[i]);
                var chunk = gpu.Chunks[0];
                chunk.TriangleCount = gpu.DrawIndexCount / 3;
                DrawMeshInstanced(chunk, target, instanceBuffer, worlds.Count);
                DrawCalls++;
                VerticesDrawn += (long)chunk.VertexCount * worlds.Count;
            }
            else
            {
                ref var target = ref plain ? ref plainMaterial : ref material;
                Prepare(ref target, plain ? litSun! : lit, mat, tint);
                foreach (var w in worlds) DrawChunks(gpu, w, target);
            }
            if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
    }

    private readonly List<(GpuMesh, EMaterial, EColor, bool)> groupOrder = new();

    private static float OrderKey(DrawItem it) => it.C.Radius > 500f ? float.MaxValue : it.Distance;

    private void DrawWater(Engine.Rendering.SceneLighting lighting, Vector3 sunDir, Vector3 eye, Vector3 fogColor, float density, float time)
    {
        if (waterItems.Count == 0) return;
        var sky = lighting.Sky;
        water.SetFrame(sunDir, ToVec(lighting.SunColor), ToVec(lighting.AmbientColor), eye, fogColor, LitProgram.FogK(density), time,
            sky != null ? ToVec(sky.Zenith) : fogColor, sky != null ? ToVec(sky.Horizon) : fogColor, sky?.ShowSun ?? true);
        foreach (var it in waterItems)
        {
            var mat = it.C.Material;
            water.SetDeep(Vector3.Multiply(ToVec(mat.Color), ToVec(it.C.Tint)) * textures.Average(mat.Texture));
            if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
            DrawChunks(it.Mesh, it.C.World, water.Material);
            if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
    }

    private void SetProgramFrame(LitProgram p, Engine.Rendering.SceneLighting lighting, Vector3 sunDir, Vector3 eye, Vector3 fogColor, float density)
    {
        p.SetFrame(sunDir, ToVec(lighting.SunColor), ToVec(lighting.AmbientColor), eye, fogColor, density);
        // The maximum keeps the texel size finite when shadowSize is 0. The fallback matrix and
        // bias go unread then, as the shader tests the shadow flag first.
        p.SetShadow(ShadowsDrawn, shadows?.LightViewProjection ?? Matrix4x4.Identity, ShadowMap.TextureSlot, 1f / Math.Max(1, shadowSize), shadows?.DepthBias ?? 0f);
    }

    private readonly List<EParticleEmitter> emitters = new();
    private Texture2D softDot;
    private Shader particleShader;

    /// <summary>A particle fades out as the eye comes within this many times its size.</summary>
    private const float NearFadeSizes = 3f;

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
            particleShader = LoadShaderFromMemory(Shaders.ParticleVertex, Shaders.ParticleFragment);
        }
        // The billboards are batched: what was batched before is drawn with depth writes on, the particles with them
        // off (a drop's quad in front of a puff would otherwise cut the puff away behind it).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        bool dither = IsShaderValid(particleShader);
        if (dither) BeginShaderMode(particleShader);
        var lighting = runtime.ActiveScene.Lighting;
        foreach (var e in emitters)
        {
            if (!e.IsActiveAndEnabled || e.Count == 0) continue;
            var tex = e.Texture != null ? textures.Get(e.Texture) : softDot;
            // Streaks (rain) stand upright and turn about the vertical to face the camera; the rest are squares.
            float stretch = e.Elongation;
            bool upright = stretch > 1.001f;
            var source = new Rectangle(0, 0, tex.Width, tex.Height);
            foreach (ref readonly var p in e.Particles)
            {
                float size = e.SizeAt(p);
                // A particle near the eye would cover much of the screen (and many faint layers that large leave
                // contour rings in a smooth sky): it fades out as the camera comes within a few times its size.
                float near = Vector3.Distance(camera.Position, p.Position);
                var c = e.ShadeAt(e.ColorAt(p), lighting, near);
                float fade = Math.Clamp((near - 0.2f) / (size * NearFadeSizes), 0f, 1f);
                if (fade <= 0f) continue;
                var tint = new Color(c.R, c.G, c.B, (byte)(c.A * fade));
                if (upright)
                {
                    var quad = new Vector2(size, size * stretch);
                    DrawBillboardPro(camera, tex, source, p.Position, Vector3.UnitY, quad, quad * 0.5f, 0f, tint);
                }
                else DrawBillboard(camera, tex, p.Position, size, tint);
                ParticlesDrawn++;
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (dither) EndShaderMode();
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
            Prepare(ref material, lit, mat, it.C.Tint, LitProgram.NearFade);
            DrawChunks(it.Mesh, it.C.World, material);
            if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawChunks(GpuMesh gpu, Matrix4x4 world, Material with)
    {
        var m = Matrix4x4.Transpose(world);
        foreach (var c in gpu.Chunks)
        {
            var chunk = c;
            if (gpu.Single) chunk.TriangleCount = gpu.DrawIndexCount / 3;
            if (chunk.TriangleCount <= 0) continue;
            DrawMesh(chunk, with, m);
            DrawCalls++;
            VerticesDrawn += chunk.VertexCount;
        }
    }

    private void Prepare(ref Material target, LitProgram program, EMaterial mat, EColor tint, Vector2? fade = null)
    {
        var tex = textures.Get(mat.Texture);
        target.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        var c = mat.Color;
        target.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(
            (byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));
        program.SetDraw(ToVec(mat.Emission), mat.Unlit, mat.TextureScale, fade ?? LitProgram.NoFade);
    }

    /// <summary>
    /// Drops alpha; the lit and sky uniforms fed from this are vec3.
    /// </summary>
    internal static Vector3 ToVec(EColor c) => new(c.Rf, c.Gf, c.Bf);
    internal static Color ToRl(EColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        if (softDot.Id != 0) UnloadTexture(softDot);
        if (particleShader.Id != 0) UnloadShader(particleShader);
        meshes.Dispose();
        shadows?.Dispose();
        // The materials' maps are raylib's; their shaders are unloaded by their owners.
        material.Shader = default; instancedMaterial.Shader = default; plainMaterial.Shader = default; plainInstancedMaterial.Shader = default;
        litSun?.Dispose();
        litSunInstanced?.Dispose();
        litShade?.Dispose();
        litShadeInstanced?.Dispose();
        water.Dispose();
        skyDay?.Dispose();
        skyNight?.Dispose();
        skyDome.Dispose();
    }

    /// <summary>Six planes of a view-projection (System.Numerics convention, depth 0..1) for sphere tests.</summary>
    private readonly struct Frustum
    {
        private readonly Vector4[] planes;
        private Frustum(Vector4[] p) => planes = p;

        /// <summary>
        /// With row vectors, each clip coordinate is the dot product of the point with one column
        /// of the matrix, so the planes are sums and differences of columns.
        /// </summary>
        public static Frustum From(Matrix4x4 m)
        {
            var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            // Left, right, bottom, top, near, far. The near plane is the z column alone because
            // depth starts at 0; a -1..1 range would need c3 + c2.
            return new Frustum(new[] { c3 + c0, c3 - c0, c3 + c1, c3 - c1, c2, c3 - c2 });
        }

        /// <summary>
        /// The planes are not normalized, so the radius is scaled by the normal's length. With
        /// length 2 and a plane value of -3, radius 1 is outside (-3 &lt; -2) while radius 2 is
        /// kept. A sphere just outside a corner may pass, which costs a draw but hides nothing.
        /// </summary>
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
