namespace StuntDrive.Engine.Services;

/// <summary>Graphics quality levels (the renderer reads the current one: fog distance, shadows, MSAA).</summary>
public sealed class GraphicsQuality
{
    private int level = 2;

    public IReadOnlyList<string> Names { get; } = new[] { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" };

    public int Level
    {
        get => level;
        set => level = Math.Clamp(value, 0, Names.Count - 1);
    }

    public string CurrentName => Names[level];
    public event Action<int>? Changed;

    public void SetLevel(int value)
    {
        Level = value;
        Changed?.Invoke(level);
    }
}
