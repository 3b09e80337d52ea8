namespace StuntDrive.Engine.UI;

/// <summary>
/// How far each part of a canvas may grow with the player's UI scale. The parts are the elements that hold their
/// own size (a panel, a button, a label) directly under the canvas or under elements that fill their parent (a
/// screen's backdrop, a stretched group). Parts grow about their anchors by the UI scale, less where that would
/// take one out of its parent or onto a part it was clear of as designed: then they stay at the largest scale that
/// keeps them apart (never below the design's). The parts under one filling element at the canvas's top (a group
/// such as the driving buttons or a screen corner) share one scale, so a group keeps its proportions, and so do
/// parts laid over each other as designed; a part inside a part grows with it, so a label stays in its panel at
/// every scale. Parts that float over others
/// (<see cref="UiElement.FloatsOver"/>) only keep inside their parent. Hidden parts count for nothing until they
/// are shown (a screen's pages each get the room they need).
/// </summary>
internal sealed class UiScaleFit
{
    private const float Step = 0.025f, Tolerance = 0.5f;

    /// <summary>The least room kept between grown parts, in reference pixels (parts closer as designed keep their gap).</summary>
    private const float Margin = 8f;
    private const int MaxRounds = 80;

    private readonly List<Part> parts = new();
    private readonly List<float> groups = new();
    private readonly List<bool> shrunk = new();
    private readonly Dictionary<UiElement, float> scales = new(ReferenceEqualityComparer.Instance);
    // Per canvas, what its parts looked like at the last fit and the groups' scales found then: a frame whose
    // parts are as they were (the usual case) reuses them.
    private readonly Dictionary<UiCanvas, (int Signature, float[] Groups)> solved = new(ReferenceEqualityComparer.Instance);
    private float baseScale;
    private int signature;

    private struct Part
    {
        public UiElement Element;
        public UiRect Parent, Designed, Now;
        public int Group;
        public bool InsideAsDesigned, Active;
    }

    /// <summary>The scale <paramref name="e"/> and what it holds are laid out at, when it is a part that grew.</summary>
    public float? ScaleOf(UiElement e) => scales.TryGetValue(e, out var s) ? s : null;

    /// <summary>Forgets the last layout (call before the first canvas of a layout).</summary>
    public void Begin() => scales.Clear();

    public void Prepare(UiCanvas canvas, UiRect full, float scale, float user)
    {
        parts.Clear();
        groups.Clear();
        if (user <= 1f) return;
        baseScale = scale;
        signature = HashCode.Combine(full, scale, user);
        Gather(canvas.SceneObject, full, user, -1);
        JoinOverlapping();
        if (solved.TryGetValue(canvas, out var last) && last.Signature == signature && last.Groups.Length == groups.Count)
        {
            for (int g = 0; g < groups.Count; g++) groups[g] = last.Groups[g];
            foreach (var p in parts) scales[p.Element] = baseScale * Factor(p);
            return;
        }

        for (int round = 0; round < MaxRounds; round++)
        {
            shrunk.Clear();
            for (int g = 0; g < groups.Count; g++) shrunk.Add(false);
            for (int i = 0; i < parts.Count; i++)
            {
                var p = parts[i];
                p.Now = p.Element.ComputeRect(p.Parent, baseScale * Factor(p));
                parts[i] = p;
            }
            for (int i = 0; i < parts.Count; i++)
                if (parts[i].Active && parts[i].InsideAsDesigned && !Inside(parts[i].Now, parts[i].Parent)) shrunk[parts[i].Group] = true;
            for (int i = 0; i < parts.Count; i++)
            {
                if (parts[i].Element.FloatsOver || !parts[i].Active) continue;
                for (int j = i + 1; j < parts.Count; j++)
                {
                    if (parts[j].Element.FloatsOver || !parts[j].Active) continue;
                    float designedGap = Gap(parts[i].Designed, parts[j].Designed);
                    if (designedGap <= 0f || Gap(parts[i].Now, parts[j].Now) >= MathF.Min(Margin * baseScale, designedGap) - Tolerance) continue;
                    shrunk[parts[i].Group] = true;
                    shrunk[parts[j].Group] = true;
                }
            }
            bool changed = false;
            for (int g = 0; g < groups.Count; g++)
            {
                if (!shrunk[g] || groups[g] <= 1f) continue;
                groups[g] = MathF.Max(1f, groups[g] - Step);
                changed = true;
            }
            if (!changed) break;
        }
        foreach (var p in parts) scales[p.Element] = baseScale * Factor(p);
        if (solved.Count > 64) solved.Clear(); // canvases come and go with their scenes
        solved[canvas] = (signature, groups.ToArray());
    }

    private float Factor(in Part p) => groups[p.Group];

    private void Gather(SceneObject obj, UiRect parent, float user, int group)
    {
        foreach (var child in obj.Transform.Children)
        {
            var o = child.Object;
            var e = o.GetComponent<UiElement>();
            if (e == null) { Gather(o, parent, user, group); continue; }
            if (e is UiCanvas) continue; // a nested canvas keeps its own scale
            var designed = e.ComputeRect(parent, baseScale);
            var grown = e.ComputeRect(parent, baseScale * user);
            int g = group >= 0 ? group : NewGroup(user);
            if (Same(designed, grown)) { Gather(o, designed, user, g); continue; } // fills its parent: look inside
            bool active = o.ActiveInHierarchy;
            parts.Add(new Part { Element = e, Parent = parent, Designed = designed, Group = g, InsideAsDesigned = Inside(designed, parent), Active = active });
            signature = HashCode.Combine(signature, System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(e), designed, g, active, e.FloatsOver);
        }
    }

    // Parts laid over each other as designed (a label on a backdrop that is its sibling, not its parent) are one
    // piece to the eye: they join one group, so they grow alike and stay over each other.
    private void JoinOverlapping()
    {
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i].Element.FloatsOver) continue;
            for (int j = i + 1; j < parts.Count; j++)
            {
                if (parts[j].Element.FloatsOver || parts[i].Group == parts[j].Group) continue;
                if (Gap(parts[i].Designed, parts[j].Designed) > 0f) continue;
                int from = parts[j].Group, to = parts[i].Group;
                for (int k = 0; k < parts.Count; k++)
                {
                    if (parts[k].Group != from) continue;
                    var p = parts[k];
                    p.Group = to;
                    parts[k] = p;
                }
            }
        }
    }

    private int NewGroup(float user)
    {
        groups.Add(user);
        return groups.Count - 1;
    }

    private static bool Same(UiRect a, UiRect b) =>
        MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;

    private static bool Inside(UiRect r, UiRect parent) =>
        r.X >= parent.X - Tolerance && r.Y >= parent.Y - Tolerance && r.Right <= parent.Right + Tolerance && r.Bottom <= parent.Bottom + Tolerance;

    /// <summary>How far apart two rectangles are: the larger of the gaps across and down, 0 or less where they
    /// overlap; an empty rectangle is never in the way.</summary>
    private static float Gap(UiRect a, UiRect b)
    {
        if (a.Width <= 0 || a.Height <= 0 || b.Width <= 0 || b.Height <= 0) return float.PositiveInfinity;
        float across = MathF.Max(b.X - a.Right, a.X - b.Right);
        float down = MathF.Max(b.Y - a.Bottom, a.Y - b.Bottom);
        return MathF.Max(across, down);
    }
}
