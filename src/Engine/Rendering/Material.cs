namespace StuntDrive.Engine.Rendering;

/// <summary>
/// Surface look shared by reference: changing the colour or texture of one material changes every mesh that
/// uses it (the level manager swaps track textures per sky this way).
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }

    /// <summary>Texture repeats per unit of the mesh's uv.</summary>
    public float TextureScale { get; set; } = 1f;

    /// <summary>Drawn after opaque meshes with alpha blending (vertex and colour alpha).</summary>
    public bool Transparent { get; set; }

    /// <summary>Not lit by the sun (skies, glows, UI in the world).</summary>
    public bool Unlit { get; set; }

    /// <summary>Added light (head lights, armed checkpoints).</summary>
    public Color Emission { get; set; } = Color.Black;

    public bool DoubleSided { get; set; }
}
