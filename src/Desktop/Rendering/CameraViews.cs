using System.Numerics;
using Raylib_cs;
using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using static Raylib_cs.Raylib;

namespace StuntDrive.Desktop.Rendering;

/// <summary>
/// The pictures of the UI's camera views: each view's camera is rendered into a texture of its own (twice the
/// view's size, filtered down when shown, for smooth edges) and drawn in the view's rectangle. A texture follows its
/// view's size and is let go once its view has not been drawn for a while.
/// </summary>
internal sealed class CameraViews : IDisposable
{
    /// <summary>Pixels rendered per shown pixel along each side.</summary>
    public const int Supersample = 2;
    private const int MaxSide = 2048, KeepFrames = 120;

    private readonly SceneRenderer scene;
    private readonly Dictionary<UiCameraView, Target> targets = new();
    private readonly List<UiCameraView> stale = new();

    private sealed class Target
    {
        public RenderTexture2D Texture;
        public long LastFrame;
    }

    public CameraViews(SceneRenderer scene) => this.scene = scene;

    /// <summary>Views drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    private long frame = -1;

    /// <summary>Renders the view's camera and shows the picture in <paramref name="rect"/> (window pixels).</summary>
    public void Draw(Runtime runtime, UiCameraView view, Rectangle rect)
    {
        if (runtime.Clock.FrameCount != frame)
        {
            frame = runtime.Clock.FrameCount;
            Drawn = 0;
            Release(frame);
        }
        if (!view.HasPicture || rect.Width < 1 || rect.Height < 1) return;
        int w = Math.Clamp((int)MathF.Round(rect.Width) * Supersample, 1, MaxSide);
        int h = Math.Clamp((int)MathF.Round(rect.Height) * Supersample, 1, MaxSide);
        if (!targets.TryGetValue(view, out var t) || t.Texture.Texture.Width != w || t.Texture.Texture.Height != h)
        {
            if (t != null) UnloadRenderTexture(t.Texture);
            var texture = LoadRenderTexture(w, h);
            if (texture.Id == 0) return;
            SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
            targets[view] = t = new Target { Texture = texture };
        }
        t.LastFrame = frame;

        BeginTextureMode(t.Texture);
        scene.DrawView(runtime, view.Camera!, w, h);
        EndTextureMode();
        // Render textures are stored bottom up: a negative source height turns the picture the right way.
        var c = view.Tint;
        DrawTexturePro(t.Texture.Texture, new Rectangle(0, 0, w, -h), rect, Vector2.Zero, 0f, new Color(c.R, c.G, c.B, c.A));
        Drawn++;
    }

    private void Release(long now)
    {
        stale.Clear();
        foreach (var (view, t) in targets)
            if (now - t.LastFrame > KeepFrames || view.IsDestroyed) stale.Add(view);
        foreach (var view in stale)
        {
            UnloadRenderTexture(targets[view].Texture);
            targets.Remove(view);
        }
    }

    public void Dispose()
    {
        foreach (var t in targets.Values) UnloadRenderTexture(t.Texture);
        targets.Clear();
    }
}
