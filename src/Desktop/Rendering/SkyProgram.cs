/*
 * Compiles a sky shader, looks up its uniform locations once, and pushes the sky colours, fog and
 * sun into them. The constructor ties the program to a default material, so a mesh drawn with that
 * material runs this shader. Uniform values stay in the program until overwritten, so Set has to
 * run before the draw that should show them.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using ESky = StuntDrive.Engine.Rendering.SkyMaterial;

namespace StuntDrive.Desktop.Rendering;

/// <summary>One variant of the gradient sky program (with or without stars) and the material that draws with it.</summary>
internal sealed class SkyProgram : IDisposable
{
    public readonly Shader Shader;
    public Material Material;
    private readonly int zenith, horizon, ground, fog, fogAmount, sunDir, sunColor, showSun;

    public SkyProgram(bool stars) : this(Shaders.SkyVertex, Shaders.SkyFragment(stars)) { }

    /// <summary>A sky from other sources with the same uniforms (the frame benchmark's per-pixel baseline).</summary>
    internal SkyProgram(string vertex, string fragment)
    {
        Shader = LoadShaderFromMemory(vertex, fragment);
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("The sky shader did not compile.");
        // A name the compiled program does not use gives location -1, which SetShaderValue
        // ignores, so a variant may lack some of these uniforms.
        zenith = GetShaderLocation(Shader, "zenith");
        horizon = GetShaderLocation(Shader, "horizon");
        ground = GetShaderLocation(Shader, "ground");
        fog = GetShaderLocation(Shader, "fogColor");
        fogAmount = GetShaderLocation(Shader, "fogAmount");
        sunDir = GetShaderLocation(Shader, "sunDir");
        sunColor = GetShaderLocation(Shader, "sunColor");
        showSun = GetShaderLocation(Shader, "showSun");
        Material = LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public void Set(ESky s, Vector3 fogColor, bool fogOn, Vector3 sun, Vector3 sunCol)
    {
        SetShaderValue(Shader, zenith, SceneRenderer.ToVec(s.Zenith), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, horizon, SceneRenderer.ToVec(s.Horizon), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, ground, SceneRenderer.ToVec(s.Ground), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fog, fogColor, ShaderUniformDataType.Vec3);
        // Both switches travel as floats: fog off sends 0, and fog on sends 0.85 rather than a
        // full 1.
        SetShaderValue(Shader, fogAmount, fogOn ? 0.85f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(Shader, sunDir, sun, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, sunColor, sunCol, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, showSun, s.ShowSun ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        // The material holds its own copy of the shader handle, cleared first so that it does not
        // go on naming a freed program.
        Material.Shader = default;
        UnloadShader(Shader);
    }
}
