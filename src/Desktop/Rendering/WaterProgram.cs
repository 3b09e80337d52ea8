using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace StuntDrive.Desktop.Rendering;

/// <summary>The open-water program (see <see cref="Shaders.WaterFragment"/>) and the material that draws with it.</summary>
internal sealed class WaterProgram : IDisposable
{
    public readonly Shader Shader;
    public Material Material;
    private readonly int deep, skyHigh, skyLow, sunDir, sunColor, ambient, viewPos, fogColor, fogK, time, glint;

    public WaterProgram()
    {
        Shader = LoadShaderFromMemory(Shaders.WaterVertex, Shaders.WaterFragment);
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("The water shader did not compile.");
        deep = GetShaderLocation(Shader, "deep");
        skyHigh = GetShaderLocation(Shader, "skyHigh");
        skyLow = GetShaderLocation(Shader, "skyLow");
        sunDir = GetShaderLocation(Shader, "sunDir");
        sunColor = GetShaderLocation(Shader, "sunColor");
        ambient = GetShaderLocation(Shader, "ambient");
        viewPos = GetShaderLocation(Shader, "viewPos");
        fogColor = GetShaderLocation(Shader, "fogColor");
        fogK = GetShaderLocation(Shader, "fogK");
        time = GetShaderLocation(Shader, "time");
        glint = GetShaderLocation(Shader, "glint");
        Material = LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public void SetFrame(Vector3 sun, Vector3 sunCol, Vector3 amb, Vector3 eye, Vector3 fog, float fogFactor, float seconds,
        Vector3 zenith, Vector3 horizon, bool sunVisible)
    {
        SetShaderValue(Shader, sunDir, sun, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, sunColor, sunCol, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, ambient, amb, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, viewPos, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogColor, fog, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogK, fogFactor, ShaderUniformDataType.Float);
        // Kept small: float precision of a large time inside sin() would make the swells jump.
        SetShaderValue(Shader, time, (float)(seconds % 6283.1853), ShaderUniformDataType.Float);
        // What the water mirrors: the sky's upper colour when looking straight down, its horizon at a low angle.
        SetShaderValue(Shader, skyHigh, Vector3.Lerp(horizon, zenith, 0.6f), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, skyLow, horizon, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, glint, sunVisible ? 0.8f : 0.15f, ShaderUniformDataType.Float);
    }

    /// <summary>The water's own colour (under the sky's reflection).</summary>
    public void SetDeep(Vector3 colour) => SetShaderValue(Shader, deep, colour, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        Material.Shader = default;
        UnloadShader(Shader);
    }
}
