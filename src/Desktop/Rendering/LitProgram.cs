/*
 * Wraps one compiled shader and sends its uniforms at three rates. SetFrame sends sun, ambient,
 * view and fog values and forgets what was sent per draw; SetShadow sends the shadow inputs;
 * SetDraw sends emission, unlit and texture scale only where they differ from the last draw. Call
 * SetFrame before a frame's draws so that the first SetDraw sends its values afresh.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace StuntDrive.Desktop.Rendering;

/// <summary>The lit + fog shader and its uniform locations; per-draw values are only sent when they change.</summary>
internal sealed class LitProgram : IDisposable
{
    public readonly Shader Shader;
    private readonly int sunDir, sunColor, ambient, viewPos, fogColor, fogDensity, emission, unlit, uvScale;
    private readonly int lightVP, shadowMap, shadowOn, shadowTexel, shadowBias;
    /// <summary>
    /// Starting values meant to match no real draw, so the first SetDraw sends everything.
    /// </summary>
    private Vector3 lastEmission = new(-1);
    private float lastUnlit = -1, lastUvScale = -1;

    public LitProgram(string vertex, string fragment, bool instanced)
    {
        Shader = LoadShaderFromMemory(vertex, fragment);
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile.");
        // raylib's instanced drawing reads the per-instance matrices through the MatrixModel slot,
        // so the slot must hold the location of the vertex attribute instead of a uniform.
        if (instanced)
            unsafe { Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform"); }
        // A name that the shader does not use gives -1, and setting a value at -1 has no effect.
        sunDir = GetShaderLocation(Shader, "sunDir");
        sunColor = GetShaderLocation(Shader, "sunColor");
        ambient = GetShaderLocation(Shader, "ambient");
        viewPos = GetShaderLocation(Shader, "viewPos");
        fogColor = GetShaderLocation(Shader, "fogColor");
        fogDensity = GetShaderLocation(Shader, "fogDensity");
        emission = GetShaderLocation(Shader, "emission");
        unlit = GetShaderLocation(Shader, "unlit");
        uvScale = GetShaderLocation(Shader, "uvScale");
        lightVP = GetShaderLocation(Shader, "lightVP");
        shadowMap = GetShaderLocation(Shader, "shadowMap");
        shadowOn = GetShaderLocation(Shader, "shadowOn");
        shadowTexel = GetShaderLocation(Shader, "shadowTexel");
        shadowBias = GetShaderLocation(Shader, "shadowBias");
    }

    /// <param name="texelUv">One shadow-map texel in texture coordinates.</param>
    /// <param name="depthBias">One texel's worth of world distance in the map's depth units.</param>
    public void SetShadow(bool on, Matrix4x4 viewProjection, int textureSlot, float texelUv, float depthBias)
    {
        SetShaderValue(Shader, shadowOn, on ? 1f : 0f, ShaderUniformDataType.Float);
        // With shadows off, only the flag is sent; the other shadow uniforms keep their earlier
        // values.
        if (!on) return;
        SetShaderValueMatrix(Shader, lightVP, viewProjection);
        // The sampler receives a slot number, not a texture, so the caller has to bind the shadow
        // map to that slot itself.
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
        SetShaderValue(Shader, fogDensity, density, ShaderUniformDataType.Float);
        lastEmission = new Vector3(-1); lastUnlit = -1; lastUvScale = -1;
    }

    /// <summary>
    /// Two draws with the same material values send nothing the second time. The comparison is
    /// exact, so any difference, however small, is sent.
    /// </summary>
    public void SetDraw(Vector3 emissive, bool isUnlit, float textureScale)
    {
        if (emissive != lastEmission) { SetShaderValue(Shader, emission, emissive, ShaderUniformDataType.Vec3); lastEmission = emissive; }
        // The flag is sent as 0 or 1, so it can never equal the -1 that marks it as unsent.
        float u = isUnlit ? 1f : 0f;
        if (u != lastUnlit) { SetShaderValue(Shader, unlit, u, ShaderUniformDataType.Float); lastUnlit = u; }
        if (textureScale != lastUvScale) { SetShaderValue(Shader, uvScale, textureScale, ShaderUniformDataType.Float); lastUvScale = textureScale; }
    }

    public void Dispose() => UnloadShader(Shader);
}
