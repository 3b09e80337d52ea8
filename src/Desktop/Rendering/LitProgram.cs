using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace StuntDrive.Desktop.Rendering;

/// <summary>The lit + fog shader and its uniform locations; per-draw values are only sent when they change.</summary>
internal sealed class LitProgram : IDisposable
{
    public readonly Shader Shader;
    private readonly int sunDir, sunColor, ambient, viewPos, fogColor, fogK, emission, unlit, uvScale, nearFade;
    private readonly int lightVP, shadowMap, shadowTexel, shadowBias;
    private Vector3 lastEmission = new(-1);
    private float lastUnlit = -1, lastUvScale = -1;
    private Vector2 lastNearFade = new(-1);

    /// <param name="shadowTaps">0 without the sun's shadow, else the lookups per pixel (1 or 4).</param>
    public LitProgram(bool instanced, int shadowTaps)
    {
        string vertex = instanced ? Shaders.LitInstancedVertex : Shaders.LitVertex, fragment = Shaders.LitFragment(shadowTaps);
        HasShadows = shadowTaps > 0;
        Shader = LoadShaderFromMemory(vertex, fragment);
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile.");
        if (instanced)
            unsafe { Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform"); }
        sunDir = GetShaderLocation(Shader, "sunDir");
        sunColor = GetShaderLocation(Shader, "sunColor");
        ambient = GetShaderLocation(Shader, "ambient");
        viewPos = GetShaderLocation(Shader, "viewPos");
        fogColor = GetShaderLocation(Shader, "fogColor");
        fogK = GetShaderLocation(Shader, "fogK");
        nearFade = GetShaderLocation(Shader, "nearFade");
        emission = GetShaderLocation(Shader, "emission");
        unlit = GetShaderLocation(Shader, "unlit");
        uvScale = GetShaderLocation(Shader, "uvScale");
        lightVP = GetShaderLocation(Shader, "lightVP");
        shadowMap = GetShaderLocation(Shader, "shadowMap");
        shadowTexel = GetShaderLocation(Shader, "shadowTexel");
        shadowBias = GetShaderLocation(Shader, "shadowBias");
    }

    public bool HasShadows { get; }

    /// <param name="texelUv">One shadow-map texel in texture coordinates.</param>
    /// <param name="depthBias">One texel's worth of world distance in the map's depth units.</param>
    public void SetShadow(bool on, Matrix4x4 viewProjection, int textureSlot, float texelUv, float depthBias)
    {
        if (!on || !HasShadows) return;
        SetShaderValueMatrix(Shader, lightVP, viewProjection);
        SetShaderValue(Shader, shadowMap, textureSlot, ShaderUniformDataType.Int);
        SetShaderValue(Shader, shadowTexel, texelUv, ShaderUniformDataType.Float);
        SetShaderValue(Shader, shadowBias, depthBias, ShaderUniformDataType.Float);
    }

    public void SetFrame(Vector3 sun, Vector3 sunCol, Vector3 amb, Vector3 view, Vector3 fogCol, float density)
    {
        SetShaderValue(Shader, sunDir, sun, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, sunColor, sunCol, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, ambient, amb, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, viewPos, view, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogColor, fogCol, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogK, FogK(density), ShaderUniformDataType.Float);
        lastEmission = new Vector3(-1); lastUnlit = -1; lastUvScale = -1; lastNearFade = new Vector2(-1);
    }

    /// <summary>The fog's exp(-(density * d)^2) as exp2(-k * d^2): the shader then needs no root and no power.</summary>
    public static float FogK(float density) => density * density * 1.4426950f;

    /// <summary>
    /// Opaque surfaces never fade; see-through ones (checkpoint glows) are gone within 3 m of the eye and whole from
    /// 15 m: a gate seen from the chase camera right after a put-back on it is a faint veil, not a green screen.
    /// </summary>
    public static readonly Vector2 NoFade = new(0, 1), NearFade = new(1f / 12f, -0.25f);

    public void SetDraw(Vector3 emissive, bool isUnlit, float textureScale, Vector2 fade)
    {
        if (fade != lastNearFade) { SetShaderValue(Shader, nearFade, fade, ShaderUniformDataType.Vec2); lastNearFade = fade; }
        if (emissive != lastEmission) { SetShaderValue(Shader, emission, emissive, ShaderUniformDataType.Vec3); lastEmission = emissive; }
        float u = isUnlit ? 1f : 0f;
        if (u != lastUnlit) { SetShaderValue(Shader, unlit, u, ShaderUniformDataType.Float); lastUnlit = u; }
        if (textureScale != lastUvScale) { SetShaderValue(Shader, uvScale, textureScale, ShaderUniformDataType.Float); lastUvScale = textureScale; }
    }

    public void Dispose() => UnloadShader(Shader);
}
