namespace StuntDrive.Engine.Rendering;

/// <summary>Draws a mesh with a shared material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>Per-renderer tint multiplied with the material colour (brake lights, passed checkpoints).</summary>
    public Color Tint { get; set; } = Color.White;

    public bool CastShadows { get; set; } = true;
}
