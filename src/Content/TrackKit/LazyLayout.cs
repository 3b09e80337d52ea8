using StuntDrive.Content.Layouts;
using StuntDrive.Engine;

namespace StuntDrive.Content.TrackKit;

/// <summary>
/// A layout object of a level scene that builds its pieces the first time it is enabled. A level scene holds every
/// layout of every mode, inactive, and only one is ever played; building them all up front would cost about 13 ms
/// and 2 MB each. So from the start a layout object carries only what is read of an inactive layout (its start
/// marker and its story camera, posed where the full build puts them; the mission data sits on the level's own
/// component), and the pieces, supports, sea, checkpoints and volumes come when the level manager activates it.
/// </summary>
public sealed class LazyLayout : Component
{
    public LayoutDescription? Description;
    public TrackMaterials? Materials;

    /// <summary>Made up front: the start marker (the first reset point) and the story camera (null when none).</summary>
    public SceneObject? StartMarker, StoryCamera;

    /// <summary>
    /// Called with the built layout before its pieces wake, so that the components a designer would have put on
    /// them (checkpoints, lap counting, the fall volume) are in place when they do.
    /// </summary>
    public Action<TrackLayoutRoot>? Dress;

    /// <summary>The built layout, or null until the object was first enabled.</summary>
    public TrackLayoutRoot? Root { get; private set; }

    public bool IsBuilt => Root != null;

    /// <summary>Makes the inactive layout object, with its start marker and story camera, under <paramref name="parent"/>.</summary>
    public static LazyLayout Create(LayoutDescription description, TrackMaterials materials, Transform? parent = null,
        Action<TrackLayoutRoot>? dress = null)
    {
        var obj = new SceneObject(description.Name);
        obj.SetActive(false);
        if (parent != null) obj.Transform.SetParent(parent, keepWorldPose: false);
        var lazy = obj.AddComponent(new LazyLayout { Description = description, Materials = materials, Dress = dress });
        foreach (var m in TrackLayout.PlaceMarkers(description, "start", "storyCamera"))
        {
            if (m.Kind == "start") lazy.StartMarker = LayoutBuilder.MakeStartMarker(obj, m);
            else lazy.StoryCamera ??= LayoutBuilder.MakeStoryCamera(obj, m);
        }
        return lazy;
    }

    protected override void OnEnabled() => Build();

    /// <summary>Builds the layout now if it is not built yet.</summary>
    public TrackLayoutRoot Build()
    {
        if (Root != null) return Root;
        var layout = TrackLayout.Build(Description ?? throw new InvalidOperationException($"{SceneObject.Name}: no layout description."));
        // Everything goes under one object kept dark until it is complete, so the pieces wake together.
        var track = new SceneObject("Track");
        track.SetActive(false);
        track.Transform.SetParent(Transform, keepWorldPose: false);
        Materials ??= new TrackMaterials();
        var root = LayoutBuilder.BuildInto(SceneObject, track, layout, Materials, new LayoutBuilder.MadeMarkers(StartMarker, StoryCamera));
        Root = root;
        Dress?.Invoke(root);
        track.SetActive(true);
        return root;
    }
}
