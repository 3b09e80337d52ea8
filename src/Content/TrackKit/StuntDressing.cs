using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.Track;
using StuntDrive.Vehicles.Routes;

namespace StuntDrive.Content.TrackKit;

/// <summary>
/// The stunt devices a designer puts on the kit's pieces, added to every built layout: the stabiliser's volume on
/// each loop and narrow section (with its path), the ramp cameras with their look-at and the ramp's volume, the
/// stunt camera's entry and exit volumes; and the dressing around them: the start tape the car breaks through,
/// a swinging lamp and a circling drone on each beacon, chevron boards outside the sharper curves.
/// </summary>
public static class StuntDressing
{
    /// <summary>How briskly a ramp camera turns after the car (it films a car passing close at speed).</summary>
    public const float RampCameraDamping = 12f;

    /// <summary>The start tape stands this far ahead of the start marker, across the deck.</summary>
    public const float StartTapeAhead = 9f;

    /// <summary>Curves turning at least this far get chevron boards on their outside.</summary>
    public const float SignedCurveDegrees = 60f;

    public static void Dress(TrackLayoutRoot root, SceneObject container)
    {
        foreach (var (volume, path) in root.StuntSections)
            volume.AddComponent(new StuntLoopController { pathScript = path.GetComponent<WaypointContainer>() });

        foreach (var ramp in root.RampCameras)
        {
            if (root.Layout is { } l) FitToDeck(ramp.Trigger, l, RampVolumeLift);
            var look = ramp.Camera.AddComponent(new SmoothLookAt { damping = RampCameraDamping });
            ramp.Camera.AddComponent<LayerCullingScript>();
            // Zooming in on the car as it flies away from the camera (shown afresh for every jump).
            if (ramp.Camera.GetComponent<Camera>() is { } view)
                ramp.Camera.AddComponent(new FieldOfViewWithTime { camera = view, StartFielOfView = view.FieldOfView });
            var controller = ramp.Rig.AddComponent(new RampController { camera = ramp.Camera, smooth = look });
            ramp.Trigger.AddComponent(new RampTrigger { ramp = controller });
        }

        foreach (var stunt in root.StuntCameras)
        {
            if (root.Layout is { } l)
            {
                FitToDeck(stunt.In, l, StuntVolumeLift);
                FitToDeck(stunt.Out, l, StuntVolumeLift);
            }
            var entry = stunt.In.AddComponent(new CameraInTrigger { CamId = -1 });
            entry.CameraOut = stunt.Out.AddComponent(new CameraTriggerOut { CameraIn = entry });
        }

        if (root.Layout is { } layout)
        {
            var dressing = new SceneObject("Dressing");
            dressing.Transform.SetParent(container.Transform, keepWorldPose: false);
            StartTape(layout, dressing, root.Materials);
            foreach (var beacon in container.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.SceneObject.Name == "Beacon").ToList())
                DressBeacon(beacon);
            foreach (var piece in layout.Pieces.Where(p => p.Kind == "curve")) CurveSigns(layout, piece, dressing);
        }
    }

    /// <summary>
    /// Sets a volume on the deck under it, its centre <paramref name="lift"/> over the deck: a marker placed back from
    /// a curved kicker's lip stands on the line of the lip, above the deck, where a car would pass under the volume.
    /// </summary>
    private static void FitToDeck(SceneObject trigger, TrackLayout layout, float lift)
    {
        var p = trigger.Transform.Position;
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < layout.Route.Count; i++)
        {
            var q = layout.Route[i].Position;
            float d = (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z);
            if (d < bestD && MathF.Abs(q.Y - p.Y) < 12f) { bestD = d; best = i; }
        }
        if (best < 0 || bestD > 4f) return;
        var rp = layout.Route[best];
        trigger.Transform.Position = new Vector3(p.X, rp.Position.Y + lift, p.Z);
    }

    /// <summary>Height of a ramp volume's centre over the deck (it is 4 units tall), and of a stunt camera's (5 units).</summary>
    public const float RampVolumeLift = 2f, StuntVolumeLift = 2.5f;

    // ---- The start tape ------------------------------------------------------------------------------------------

    private static void StartTape(TrackLayout layout, SceneObject parent, TrackMaterials? materials)
    {
        var start = layout.MarkersOf("start").FirstOrDefault();
        if (start == null || layout.Route.Count == 0) return;
        var rp = layout.Route[layout.RouteIndexAt(start.RouteDistance + StartTapeAhead)];
        if (!rp.OnDeck) return;
        float width = rp.Width + 0.6f;
        var tape = Placed(parent, "Start Tape", rp.Position, rp.Forward, rp.Up, TrackLayers.Triggers);
        var box = tape.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 1.2f, 0f);
        box.Size = new Vector3(width, 2.4f, 1.2f);
        tape.AddComponent<StartHider>();
        var band = new SceneObject("Tape") { Layer = TrackLayers.Props };
        band.Transform.SetParent(tape.Transform, keepWorldPose: false);
        var m = new MeshData();
        m.AddBox(new Vector3(0f, 0.95f, 0f), new Vector3(width, 0.16f, 0.04f), Quaternion.Identity, 1f);
        foreach (float side in new[] { -1f, 1f })
            m.AddBox(new Vector3(side * (width * 0.5f + 0.1f), 0.6f, 0f), new Vector3(0.12f, 1.2f, 0.12f), Quaternion.Identity);
        var r = band.AddComponent<MeshRenderer>();
        r.Mesh = m.ToMesh("Start tape");
        r.Material = materials?.Rail ?? new Material("Tape") { Color = new Color(230, 40, 40) };
        r.CastShadows = false;
    }

    // ---- Beacons: a lamp swinging in the wind, a drone circling the mast -------------------------------------------

    private static void DressBeacon(MeshRenderer beacon)
    {
        float size = MathF.Max(0.5f, beacon.Mesh!.Bounds.Size.Y / 3f);
        var mast = beacon.SceneObject;

        // The arm's end is the pivot; the lamp hangs under it and swings about the arm's axis.
        var pivot = new SceneObject("Lamp Pivot") { Layer = TrackLayers.MovingProps };
        pivot.Transform.SetParent(mast.Transform, keepWorldPose: false);
        pivot.Transform.LocalPosition = new Vector3(-size * 0.55f, size * 2.35f, 0f);
        var lamp = new SceneObject("Lamp") { Layer = TrackLayers.MovingProps };
        lamp.Transform.SetParent(pivot.Transform, keepWorldPose: false);
        var lm = new MeshData();
        lm.AddBox(new Vector3(0f, -size * 0.25f, 0f), new Vector3(0.04f, size * 0.5f, 0.04f), Quaternion.Identity);
        lm.AddBox(new Vector3(0f, -size * 0.6f, 0f), new Vector3(size * 0.22f, size * 0.3f, size * 0.22f), Quaternion.Identity);
        Draw(lamp, lm, "Beacon lamp", LampMaterial);
        var arm = new SceneObject("Lamp Arm") { Layer = TrackLayers.MovingProps };
        arm.Transform.SetParent(mast.Transform, keepWorldPose: false);
        var am = new MeshData();
        am.AddBox(new Vector3(-size * 0.3f, size * 2.35f, 0f), new Vector3(size * 0.55f, 0.06f, 0.06f), Quaternion.Identity);
        Draw(arm, am, "Beacon arm", beacon.Material!);
        // The swing turns about the arm's own line, so the lamp swings across it.
        pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var swing = new SceneObject("Lamp Swing") { Layer = TrackLayers.MovingProps };
        swing.Transform.SetParent(pivot.Transform, keepWorldPose: false);
        lamp.Transform.SetParent(swing.Transform, keepWorldPose: false);
        swing.AddComponent(new Rotator { _Angle = 14f, _Period = 0.45f, _Time = (mast.Transform.Position.X * 0.37f) % 6.28f });

        var hub = new SceneObject("Drone Orbit");
        hub.Transform.SetParent(mast.Transform, keepWorldPose: false);
        hub.Transform.LocalPosition = new Vector3(0f, size * 3.4f, 0f);
        var drone = new SceneObject("Drone") { Layer = TrackLayers.Details };
        drone.Transform.SetParent(mast.Transform, keepWorldPose: false);
        drone.Transform.LocalPosition = new Vector3(size * 1.6f, size * 3.4f, 0f);
        var dm = new MeshData();
        dm.AddBox(Vector3.Zero, new Vector3(0.5f, 0.16f, 0.5f), Quaternion.Identity);
        foreach (var c in new[] { new Vector2(1, 1), new Vector2(1, -1), new Vector2(-1, 1), new Vector2(-1, -1) })
            dm.AddBox(new Vector3(c.X * 0.36f, 0.1f, c.Y * 0.36f), new Vector3(0.32f, 0.03f, 0.32f), Quaternion.Identity);
        Draw(drone, dm, "Drone", DroneMaterial);
        drone.AddComponent(new RotateArround { target = hub, speedMod = 40f });
    }

    // ---- Curve signs: chevron boards on the outside, pointing the way; hidden in the level mode -------------------

    private static void CurveSigns(TrackLayout layout, BuiltPiece piece, SceneObject parent)
    {
        var start = piece.Start;
        var end = piece.End;
        float turn = MathUtil.Angle(start.Forward, end.Forward);
        if (turn < SignedCurveDegrees) return;
        bool turnsRight = Vector3.Dot(end.Forward, start.Right) > 0f;
        foreach (float at in new[] { 0.3f, 0.6f })
        {
            var rp = layout.Route[layout.RouteIndexAt(piece.RouteFrom + (piece.RouteTo - piece.RouteFrom) * at)];
            var right = Vector3.Cross(rp.Forward, rp.Up);
            var outside = turnsRight ? -right : right;
            var pos = rp.Position + outside * (rp.Width * 0.5f + 1.6f);
            // Facing the cars that come round.
            var sign = Placed(parent, "Curve Sign", pos, -rp.Forward, rp.Up, TrackLayers.Details);
            sign.AddComponent<IndicatorController>();
            var m = new MeshData();
            float w = 3.2f, h = 1.1f, y = 1.6f;
            // The board's +x is the right of a driver facing it; its chevrons (pointing to +u) point toward the turn.
            float u0 = turnsRight ? 0f : 1f, u1 = 1f - u0;
            m.AddQuad(new Vector3(-w / 2, y, 0.05f), new Vector3(w / 2, y, 0.05f), new Vector3(w / 2, y + h, 0.05f), new Vector3(-w / 2, y + h, 0.05f),
                Vector3.UnitZ, new Vector2(u0, 1f), new Vector2(u1, 1f), new Vector2(u1, 0f), new Vector2(u0, 0f));
            m.AddBox(new Vector3(0f, y + h / 2, -0.02f), new Vector3(w + 0.1f, h + 0.1f, 0.1f), Quaternion.Identity);
            foreach (float side in new[] { -1f, 1f })
                m.AddBox(new Vector3(side * w * 0.35f, y / 2, -0.02f), new Vector3(0.1f, y, 0.1f), Quaternion.Identity);
            Draw(sign, m, "Curve sign", SignMaterial);
        }
    }

    // ---- Helpers ---------------------------------------------------------------------------------------------------

    private static SceneObject Placed(SceneObject parent, string name, Vector3 position, Vector3 forward, Vector3 up, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.SetPositionAndRotation(position, MathUtil.LookRotation(forward, up));
        return o;
    }

    private static void Draw(SceneObject o, MeshData mesh, string name, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh.ToMesh(name);
        r.Material = material;
    }

    // One set per game: materials are shared by reference, and games side by side must not share them.
    private sealed class Materials
    {
        public readonly Material Lamp = new("Beacon lamp") { Color = new Color(255, 236, 170), Emission = new Color(255, 200, 90), Unlit = true };
        public readonly Material Drone = new("Drone") { Color = new Color(40, 44, 52) };
        public readonly Material Sign = new("Curve sign") { Texture = ChevronTexture(), Color = Color.White };
    }

    private static Material LampMaterial => PerRuntime<Materials>.Current.Lamp;
    private static Material DroneMaterial => PerRuntime<Materials>.Current.Drone;
    private static Material SignMaterial => PerRuntime<Materials>.Current.Sign;

    /// <summary>Yellow chevrons on black, pointing to +u.</summary>
    public static Texture ChevronTexture()
    {
        const int W = 96, H = 32;
        var t = new Texture(W, H, "Chevrons") { Repeat = false };
        var yellow = new Color(255, 205, 30);
        var black = new Color(20, 20, 24);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float v = MathF.Abs(y - (H - 1) * 0.5f);           // distance from the middle line
                float phase = (x + v) % 32f;                       // a ">" every 32 pixels
                bool border = y < 2 || y >= H - 2;
                t[x, y] = !border && phase is >= 6f and < 16f ? yellow : black;
            }
        t.MarkChanged();
        return t;
    }
}
