using System.Numerics;
using StuntDrive.Content.Layouts;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Vehicles.Routes;

namespace StuntDrive.Content.TrackKit;

/// <summary>
/// Turns a <see cref="TrackLayout"/> into scene objects: piece meshes with their static colliders, supports,
/// the ground or sea plane, trigger volumes, waypoint paths and markers, all under one root object.
/// </summary>
public static class LayoutBuilder
{
    public const float CheckpointHeight = 5f;

    /// <summary>The tick over a gate, shown once it is passed.</summary>
    public const string PassedTickName = "Passed Tick";
    public const float RouteWaypointSpacing = 10f;

    public static TrackLayoutRoot Build(LayoutDescription description, TrackMaterials materials, Transform? parent = null) =>
        Build(TrackLayout.Build(description), materials, parent);

    public static TrackLayoutRoot Build(TrackLayout layout, TrackMaterials materials, Transform? parent = null)
    {
        var rootObj = new SceneObject(layout.Description.Name);
        if (parent != null) rootObj.Transform.SetParent(parent, keepWorldPose: false);
        return BuildInto(rootObj, rootObj, layout, materials, null);
    }

    /// <summary>
    /// Builds a layout onto an existing object: the root component goes on <paramref name="rootObj"/>, the pieces,
    /// supports, ground and markers under <paramref name="container"/> (the object itself, or a child of it kept
    /// inactive so that everything wakes together). Start marker and story camera made beforehand are used as they
    /// stand (<paramref name="made"/>).
    /// </summary>
    public static TrackLayoutRoot BuildInto(SceneObject rootObj, SceneObject container, TrackLayout layout, TrackMaterials materials,
        MadeMarkers? made)
    {
        var root = rootObj.GetComponent<TrackLayoutRoot>() ?? rootObj.AddComponent<TrackLayoutRoot>();
        root.Layout = layout;
        root.Materials = materials;

        var pieces = Child(container, "Pieces");
        var supports = Child(container, "Supports");
        supports.Layer = TrackLayers.Supports;
        foreach (var piece in layout.Pieces) BuildPiece(root, piece, pieces, supports, materials, layout.Description.Ground);
        BuildEndCaps(pieces, layout, materials);
        BuildGround(root, container, layout, materials);
        var markers = Child(container, "Markers");
        SceneObject? openStuntCamera = null;
        foreach (var m in layout.Markers) BuildMarker(root, m, markers, materials, layout, made, ref openStuntCamera);
        LinkCheckpoints(root);
        StuntDressing.Dress(root, container);
        return root;
    }

    /// <summary>The start marker and the story camera of a layout, made before its pieces (see <see cref="LazyLayout"/>).</summary>
    public sealed record MadeMarkers(SceneObject? StartMarker, SceneObject? StoryCamera);

    /// <summary>Where the start marker of a placed "start" marker stands.</summary>
    public static TrackFrame StartMarkerPose(PlacedMarker m) => m.Pose;

    /// <summary>The story camera's pose: the marker's pose pitched down by its "pitch".</summary>
    public static TrackFrame StoryCameraPose(PlacedMarker m)
    {
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, m.Params.Get("pitch", 10f) * MathUtil.Deg2Rad);
        return TrackFrame.FromPose(m.Pose.Position, m.Pose.Rotation * pitch);
    }

    /// <summary>Makes the start marker object under <paramref name="parent"/>.</summary>
    public static SceneObject MakeStartMarker(SceneObject parent, PlacedMarker m) => Placed(parent, "LastKnownPosition", StartMarkerPose(m), 0);

    /// <summary>Makes the story camera under <paramref name="parent"/>, inactive (the countdown shows it).</summary>
    public static SceneObject MakeStoryCamera(SceneObject parent, PlacedMarker m)
    {
        var cam = Placed(parent, "StoryCamera", StoryCameraPose(m), TrackLayers.Props);
        cam.AddComponent<Camera>().FieldOfView = 50f;
        cam.SetActive(false);
        return cam;
    }

    private static SceneObject Child(SceneObject parent, string name, int? layer = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Layer = layer ?? parent.Layer;
        return o;
    }

    /// <summary>
    /// A checkpoint gate on its point <paramref name="p"/> (placed at <paramref name="pose"/>): the trigger across
    /// the deck (disarmed), the glowing panel on the point itself, the aiming target, and the frame with the tick
    /// that a passed gate shows.
    /// </summary>
    public static (Engine.Physics.BoxCollider Trigger, SceneObject Target, SceneObject Visual) MakeGate(SceneObject p, TrackFrame pose, float width, bool finish, TrackMaterials materials)
    {
        var trigger = TrackColliders.AddTrigger(p, new Vector3(0, CheckpointHeight * 0.5f, 0), new Vector3(width, CheckpointHeight, 3f));
        // Disarmed until its predecessor (or, for the first, the level's start) arms it: no gate can be
        // passed out of order.
        trigger.Enabled = false;
        Draw(p, MarkerMeshes.GatePanel(width, CheckpointHeight), materials.CheckpointArmed, "Gate glow");
        var target = Placed(p, "Target", pose, TrackLayers.Triggers);
        var visual = Placed(p, "Gate", pose, TrackLayers.Props);
        Draw(visual, MarkerMeshes.GateFrame(width, CheckpointHeight), finish ? materials.Rail : materials.Gate, "Gate frame");
        var tick = Child(visual, PassedTickName, TrackLayers.Props);
        Draw(tick, MarkerMeshes.Tick(2.4f, CheckpointHeight), materials.CheckpointTick, "Gate tick");
        tick.SetActive(false);
        return (trigger, target, visual);
    }

    private static SceneObject Placed(SceneObject parent, string name, TrackFrame worldPose, int layer)
    {
        var o = Child(parent, name, layer);
        o.Transform.SetPositionAndRotation(worldPose.Position, worldPose.Rotation);
        return o;
    }

    private static MeshRenderer Draw(SceneObject o, MeshData mesh, Material material, string name)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh.ToMesh(name);
        r.Material = material;
        return r;
    }

    private static void BuildPiece(TrackLayoutRoot root, BuiltPiece piece, SceneObject pieces, SceneObject supports,
        TrackMaterials materials, float ground)
    {
        var obj = Placed(pieces, $"{piece.Index:00} {piece.Kind}", piece.Start, TrackLayers.Track);
        foreach (var part in piece.Geometry.Parts)
        {
            var po = Child(obj, part.Name, part.Layer);
            Draw(po, part.Mesh, materials.For(part.Surface), $"{obj.Name} {part.Name}");
            if (part.Solid)
            {
                var collider = TrackColliders.AddMesh(po, part.Collision ?? part.Mesh);
                if (part.Surface == TrackSurface.Rail) collider.Friction = TrackColliders.RailFriction;
            }
        }
        foreach (var v in piece.Geometry.Volumes)
        {
            var vo = Volume(obj, v.Name, piece.Start.Compose(v.Pose), v.Size, v.Tag);
            root.Volumes.Add((v.Role, vo));
            if (v.Role == VolumeRole.Booster) root.BoostPads.Add(vo);
            if (v.Role == VolumeRole.StuntSection)
            {
                var path = piece.Geometry.Paths.FirstOrDefault(p => p.Name.StartsWith(v.Name.Replace("Volume", ""), StringComparison.Ordinal));
                if (path != null) root.StuntSections.Add((vo, Waypoints(obj, path.Name, path.Moved(piece.Start).Points).SceneObject));
            }
        }
        foreach (var m in piece.Geometry.Markers) Placed(obj, m.Name, piece.Start.Compose(m.Pose), TrackLayers.Props);

        var (pillars, containers) = SupportBuilder.Build(piece, ground);
        if (pillars.TriangleCount > 0) Draw(Child(supports, $"{obj.Name} pillars"), pillars, materials.Support, "Pillars");
        if (containers.TriangleCount > 0) Draw(Child(supports, $"{obj.Name} containers"), containers, materials.Container, "Containers");
    }

    /// <summary>A box trigger volume, centred on its object, on the trigger layer.</summary>
    private static SceneObject Volume(SceneObject parent, string name, TrackFrame worldCentre, Vector3 size, string tag = SceneObject.Untagged)
    {
        var o = Placed(parent, name, worldCentre, TrackLayers.Triggers);
        o.Tag = tag;
        TrackColliders.AddTrigger(o, Vector3.Zero, size);
        return o;
    }

    /// <summary>
    /// A waypoint container (the vehicle package's route type): its children, in order, are the waypoints, each turned
    /// along the route with the deck's up overhead when <paramref name="ups"/> gives it (a loop's waypoints lie on
    /// its inside), else the world's.
    /// </summary>
    private static WaypointContainer Waypoints(SceneObject parent, string name, IReadOnlyList<Vector3> points, bool circuit = false,
        IReadOnlyList<Vector3>? ups = null)
    {
        var c = Child(parent, name, TrackLayers.Triggers);
        c.Transform.Position = points.Count > 0 ? points[0] : parent.Transform.Position;
        for (int i = 0; i < points.Count; i++)
        {
            var w = Child(c, $"Waypoint {i:000}", TrackLayers.Triggers);
            w.Transform.Position = points[i];
            var next = points[Math.Min(i + 1, points.Count - 1)] - points[Math.Max(0, i - 1)];
            if (next.LengthSquared() > 1e-6f) w.Transform.Rotation = MathUtil.LookRotation(next, ups?[i] ?? Vector3.UnitY);
        }
        var container = c.AddComponent(new WaypointContainer { IsCircuit = circuit });
        container.CollectChildren();
        return container;
    }

    /// <summary>Height of the barriers across the deck at a layout's open ends.</summary>
    public const float EndCapHeight = 1.2f;

    /// <summary>
    /// A barrier across the deck at each open end of a layout (a circuit has none): a car reversing off the start
    /// or running on past the finish meets a wall, not the sea.
    /// </summary>
    private static void BuildEndCaps(SceneObject pieces, TrackLayout layout, TrackMaterials materials)
    {
        if (layout.IsCircuit || layout.Pieces.Count == 0 || layout.Route.Count < 2) return;
        void Cap(string name, TrackFrame at, float width, float side)
        {
            var o = Placed(pieces, name, at, TrackLayers.Track);
            var size = new Vector3(width + 2f * DeckBuilder.RailWidth, EndCapHeight + DeckBuilder.Thickness, 0.6f);
            var centre = new Vector3(0f, (EndCapHeight - DeckBuilder.Thickness) * 0.5f, side * 0.3f);
            Draw(o, MarkerMeshes.Box(size, centre), materials.Rail, name);
            TrackColliders.AddBox(o, centre, size);
        }
        Cap("Start Cap", layout.Pieces[0].Start, layout.Route[0].Width, -1f);
        Cap("End Cap", layout.Pieces[^1].End, layout.Route[^1].Width, 1f);
    }

    /// <summary>Sea height above which the fall volume reaches, and how far under the lowest deck it stops.</summary>
    public const float FallVolumeAboveSea = 20f, FallVolumeUnderDeck = 6f, GroundSize = 4000f;

    private static void BuildGround(TrackLayoutRoot root, SceneObject container, TrackLayout layout, TrackMaterials materials)
    {
        var all = layout.Route.Select(r => r.Position).ToArray();
        var centre = all.Length == 0 ? Vector3.Zero : (BoundingBox.Of(all).Min + BoundingBox.Of(all).Max) * 0.5f;
        float sea = layout.Description.Ground;
        var ground = Child(container, "Ground", TrackLayers.Ground);
        ground.Transform.Position = new Vector3(centre.X, sea, centre.Z);
        Draw(ground, MarkerMeshes.Plane(GroundSize, 200f), materials.Sea, "Sea");
        // A thick slab, so that a car falling from the track comes to rest instead of dropping for ever.
        TrackColliders.AddBox(ground, new Vector3(0, -5f, 0), new Vector3(GroundSize, 10f, GroundSize));

        // The fall volume: from just inside the slab up to well under the lowest deck, over the whole sea, so a car
        // that left the track is caught whether it lies on the sea or is still falling.
        float lowestDeck = layout.Route.Where(r => r.OnDeck).Select(r => r.Position.Y).DefaultIfEmpty(sea + 40f).Min();
        float top = MathF.Max(sea + 2f, MathF.Min(lowestDeck - FallVolumeUnderDeck, sea + FallVolumeAboveSea));
        float bottom = sea - 1f;
        var fall = Child(container, "FallVolume", TrackLayers.Triggers);
        fall.Transform.Position = new Vector3(centre.X, (top + bottom) * 0.5f, centre.Z);
        TrackColliders.AddTrigger(fall, Vector3.Zero, new Vector3(GroundSize, top - bottom, GroundSize));
        root.FallVolume = fall;
    }

    private static void BuildMarker(TrackLayoutRoot root, PlacedMarker m, SceneObject markers, TrackMaterials materials, TrackLayout layout,
        MadeMarkers? made, ref SceneObject? openStuntCamera)
    {
        float width = m.Params.Get("width", RouteWidthAt(layout, m.RouteDistance) + 1f);
        switch (m.Kind)
        {
            case "start":
            {
                root.LastKnownPosition = made?.StartMarker ?? MakeStartMarker(markers, m);
                break;
            }
            case "checkpoint":
            case "finish":
            {
                bool finish = m.Kind == "finish";
                var p = Placed(markers, finish ? "FinishPoint" : $"CheckPoint {m.Ordinal + 1}", m.Pose, TrackLayers.Triggers);
                var (trigger, target, visual) = MakeGate(p, m.Pose, width, finish, materials);
                root.Checkpoints.Add(new CheckpointObjects(p, trigger, target, visual, false, finish, 0));
                if (finish) root.FinishCamera = FinishCamera(markers, m);
                root.Volumes.Add((VolumeRole.Checkpoint, p));
                break;
            }
            case "healthKit":
            {
                var kit = Placed(markers, "HealthKit", m.Pose, TrackLayers.Triggers);
                var cap = TrackColliders.AddTrigger(kit, new Vector3(0, 1f, 0), new Vector3(2f, 2f, 2f));
                var inner = Placed(kit, "Inner", m.Pose, TrackLayers.Props);
                Draw(inner, MarkerMeshes.Kit(), materials.Pickup, "Health kit");
                root.HealthKits.Add(new HealthKitObjects(kit, inner, cap));
                root.Volumes.Add((VolumeRole.HealthKit, kit));
                break;
            }
            case "rampCamera":
            {
                float side = m.Params.Get("side", -14f), height = m.Params.Get("height", 6f), len = m.Params.Get("length", 6f);
                var trigger = Volume(markers, "RampTrigger", new TrackFrame(m.Pose.Offset(0, 2f), m.Pose.Forward, Vector3.UnitY), new Vector3(width, 4f, len));
                var rigPos = m.Pose.Offset(side, height);
                var look = MathUtil.LookRotation(m.Pose.Position - rigPos, Vector3.UnitY);
                var rig = Placed(markers, "RampCameraRig", TrackFrame.FromPose(rigPos, look), TrackLayers.Props);
                var cam = Placed(rig, "RampCamera", TrackFrame.FromPose(rigPos, look), TrackLayers.Props);
                cam.AddComponent<Camera>().FieldOfView = 55f;
                cam.SetActive(false);                       // shown only while a jump is filmed
                root.RampCameras.Add(new RampCameraObjects(rig, cam, trigger));
                root.Cameras.Add(cam);
                root.Volumes.Add((VolumeRole.RampCamera, trigger));
                break;
            }
            case "stuntCameraIn":
                // The loader made sure every entry is followed by its exit: the pair is completed there.
                openStuntCamera = CrossVolume(root, markers, "CameraInTrigger", m, width, VolumeRole.StuntCameraIn);
                break;
            case "stuntCameraOut":
            {
                if (openStuntCamera == null)
                    throw new LayoutFormatException(layout.Description.Source, m.Index, m.Kind, "kind", "has no 'stuntCameraIn' before it");
                var exit = CrossVolume(root, markers, "CameraTriggerOut", m, width, VolumeRole.StuntCameraOut);
                root.StuntCameras.Add(new StuntCameraObjects(openStuntCamera, exit));
                openStuntCamera = null;
                break;
            }
            case "lapMarker":
            {
                var validator = CrossVolume(root, markers, "LapValidator", m, width, VolumeRole.LapMarker);
                var hurdle = Placed(validator, "hurdle", m.Pose, TrackLayers.Props);
                Draw(hurdle, MarkerMeshes.GateFrame(width, 3f), materials.Gate, "Hurdle");
                root.LapValidator = new LapValidatorObjects(validator, hurdle);
                break;
            }
            case "finishLine":
            {
                var line = CrossVolume(root, markers, "FinishLine", m, width, VolumeRole.FinishLine);
                var banner = Placed(line, "cylinder", m.Pose, TrackLayers.Props);
                Draw(banner, MarkerMeshes.GateFrame(width, 6f), materials.Rail, "Finish banner");
                root.FinishLine = new FinishLineObjects(line, banner);
                break;
            }
            case "opponentSpawn":
            {
                float lane = m.Params.Get("lane", 0f);
                var spawn = Placed(markers, $"AiSpawnPoint {m.Ordinal}", new TrackFrame(m.Pose.Offset(lane), m.Pose.Forward, Vector3.UnitY), 0);
                var frames = OpponentRouteFrames(layout, m.RouteDistance, lane);
                var route = Waypoints(markers, $"Route {m.Ordinal}", frames.Select(f => f.Position).ToList(), layout.IsCircuit,
                    frames.Select(f => f.Up).ToList());
                root.OpponentSpawns.Add(new OpponentSpawnObjects(m.Ordinal, spawn, route));
                break;
            }
            case "opponentReset":
            {
                // Tall: an opponent that jumps past the marker, high over it, has passed it too (a 5 m gate missed it,
                // and the car went back to the marker before the jump, onto the same jump at the same speed).
                var reset = CrossVolume(root, markers, "MtResetPoint", m, width, VolumeRole.OpponentReset, ResetMarkerHeight);
                var resetTarget = Placed(reset, "resetTarget", m.Pose, TrackLayers.Triggers);
                root.ResetMarkers.Add(new ResetMarkerObjects(reset, resetTarget));
                break;
            }
            case "vehicleGate":
            {
                var gate = SwitchGate(root, markers, "VehicleGate", m, width, VolumeRole.VehicleGate, materials.SwitchGate);
                var target = Placed(gate, "Target", new TrackFrame(m.Pose.Offset(0f, 1f, m.Params.Get("target", 10f)), m.Pose.Forward, Vector3.UnitY), TrackLayers.Triggers);
                root.VehicleGates.Add(new VehicleGateObjects(gate, target));
                break;
            }
            case "carGate":
            {
                var gate = SwitchGate(root, markers, "CarGate", m, width, VolumeRole.CarGate, materials.CarGate);
                var park = Placed(markers, "ParkPoint", new TrackFrame(m.Pose.Offset(0f, 0.2f, m.Params.Get("park", 16f)), m.Pose.Forward, Vector3.UnitY), 0);
                root.CarGates.Add(new CarGateObjects(gate, park, (int)m.Params.Get("vehicle", 1f)));
                break;
            }
            case "storyCamera":
            {
                var cam = made?.StoryCamera ?? MakeStoryCamera(markers, m);
                root.StoryCamera = cam;
                root.Cameras.Add(cam);
                break;
            }
            case "containers":
            {
                var group = Placed(markers, "Containers", m.Pose, TrackLayers.Props);
                int count = (int)m.Params.Get("count", 3f), rows = (int)m.Params.Get("rows", 1f);
                var size = SupportBuilder.ContainerSize;
                for (int r = 0; r < rows; r++)
                    for (int i = 0; i < count - r; i++)
                    {
                        var local = new Vector3((i - (count - r - 1) * 0.5f) * (size.X + 0.15f), size.Y * (r + 0.5f), 0f);
                        var c = Child(group, $"Container {r}-{i}", TrackLayers.Props);
                        c.Transform.LocalPosition = local;
                        Draw(c, MarkerMeshes.Box(size), (r + i) % 4 == 3 ? materials.ContainerMega : materials.Container, "Container");
                        TrackColliders.AddBox(c, Vector3.Zero, size);
                    }
                // Beside an elevated track a stack needs something to stand on: a pad on a pillar down to the ground.
                float padWidth = count * (size.X + 0.15f) + 1.5f;
                var pad = Child(group, "Pad", TrackLayers.Supports);
                Draw(pad, MarkerMeshes.Box(new Vector3(padWidth, 0.6f, size.Z + 1.5f), new Vector3(0, -0.3f, 0)), materials.Underside, "Pad");
                float drop = m.Pose.Position.Y - 0.6f - layout.Description.Ground;
                if (drop > 1f)
                {
                    var pillar = Child(group, "Pad Pillar", TrackLayers.Supports);
                    Draw(pillar, MarkerMeshes.Box(new Vector3(1.6f, drop, 1.6f), new Vector3(0, -0.6f - drop * 0.5f, 0)), materials.Support, "Pad pillar");
                }
                break;
            }
            case "prop":
            {
                var prop = Placed(markers, "Beacon", m.Pose, TrackLayers.Props);
                Draw(prop, MarkerMeshes.Beacon(m.Params.Get("size", 2f)), materials.Prop, "Beacon");
                break;
            }
            default:
                throw new LayoutFormatException(layout.Description.Source, m.Index, m.Kind, "kind", $"has no builder for marker '{m.Kind}'");
        }
    }

    /// <summary>
    /// The view shown when the finish is reached (the chase camera is switched off there in level mode): beside the
    /// run-out well past the gate, looking back at the car coming through. Inactive until then.
    /// </summary>
    private static SceneObject FinishCamera(SceneObject markers, PlacedMarker m)
    {
        var pos = m.Pose.Offset(7f, 5f, 34f);
        var look = MathUtil.LookRotation(m.Pose.Offset(0f, 1f, 8f) - pos, Vector3.UnitY);
        var cam = Placed(markers, "FinishCamera", TrackFrame.FromPose(pos, look), TrackLayers.Props);
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.SetActive(false);
        return cam;
    }

    /// <summary>A vehicle gate: a volume across the deck under a tall frame in the gate's own colour.</summary>
    private static SceneObject SwitchGate(TrackLayoutRoot root, SceneObject markers, string name, PlacedMarker m, float width, VolumeRole role,
        Material look)
    {
        var gate = CrossVolume(root, markers, name, m, width, role);
        var frame = Placed(gate, "Frame", m.Pose, TrackLayers.Props);
        Draw(frame, MarkerMeshes.GateFrame(width, 6f), look, name + " frame");
        return gate;
    }

    /// <summary>Metres above the deck an opponent reset marker reaches (a car flying a jump passes this high).</summary>
    public const float ResetMarkerHeight = 30f;

    private static SceneObject CrossVolume(TrackLayoutRoot root, SceneObject markers, string name, PlacedMarker m, float width, VolumeRole role,
        float height = 5f)
    {
        var v = Volume(markers, name, new TrackFrame(m.Pose.Offset(0, height / 2f), m.Pose.Forward, Vector3.UnitY), new Vector3(width, height, 3f));
        root.Volumes.Add((role, v));
        return v;
    }

    private static float RouteWidthAt(TrackLayout layout, float distance) =>
        layout.Route.Count == 0 ? layout.Description.TrackWidth : layout.Route[layout.RouteIndexAt(distance)].Width;

    /// <summary>
    /// Waypoints along the centre line from a spawn to the end of the layout (once round a circuit, back to the
    /// spawn), shifted to the spawn's lane where the deck is wide enough.
    /// </summary>
    public static List<Vector3> OpponentRoute(TrackLayout layout, float fromDistance, float lane) =>
        OpponentRouteFrames(layout, fromDistance, lane).Select(f => f.Position).ToList();

    /// <summary><see cref="OpponentRoute"/>'s waypoints with the deck's up at each.</summary>
    /// <summary>An opponent's lane keeps this far from the deck's edge, and narrows this far before a narrow deck.</summary>
    public const float LaneMargin = 2.6f, LaneEaseMetres = 24f;

    /// <summary>The share of its grid lane an opponent keeps once the race is under way.</summary>
    public const float LaneSpread = 0.4f;

    public static List<(Vector3 Position, Vector3 Up)> OpponentRouteFrames(TrackLayout layout, float fromDistance, float lane)
    {
        var pts = new List<(Vector3, Vector3)>();
        float length = layout.RouteLength;
        float end = layout.IsCircuit ? fromDistance + length : length;
        for (float d = fromDistance + RouteWaypointSpacing; d <= end + 1e-3f; d += RouteWaypointSpacing)
        {
            var rp = layout.Route[layout.RouteIndexAt(layout.IsCircuit ? d % length : d)];
            // Room for the lane: half the narrowest deck within a few car lengths (so the lane eases onto a
            // narrow bridge instead of stepping), less a car's half width and a margin for wander.
            float narrowest = rp.Width;
            for (float a = -LaneEaseMetres; a <= LaneEaseMetres; a += RouteWaypointSpacing)
            {
                float at = d + a;
                if (!layout.IsCircuit && (at < 0f || at > length)) continue;
                narrowest = MathF.Min(narrowest, layout.Route[layout.RouteIndexAt(layout.IsCircuit ? ((at % length) + length) % length : at)].Width);
            }
            float half = MathF.Max(0f, narrowest * 0.5f - LaneMargin);
            // Off the grid the field closes up toward the middle of the deck, each car keeping to its side.
            float spread = 1f - (1f - LaneSpread) * Math.Clamp((d - fromDistance - 40f) / 80f, 0f, 1f);
            var right = Vector3.Cross(rp.Forward, rp.Up);
            pts.Add((rp.Position + right * Math.Clamp(lane * spread, -half, half) + rp.Up * 0.5f, rp.Up));
        }
        return pts;
    }

    /// <summary>The first checkpoint is the start point, the finish the finish point; all are in driving order.</summary>
    private static void LinkCheckpoints(TrackLayoutRoot root)
    {
        var list = root.Checkpoints.ToList();
        root.Checkpoints.Clear();
        for (int i = 0; i < list.Count; i++)
            root.Checkpoints.Add(list[i] with { IsStartPoint = i == 0, Order = i });
    }
}
