/*
 * Builds the demo scene in code: lighting, materials, static scenery, a driven car with its trail,
 * an orbiting camera and a HUD. Build runs once and leaves the movement to components such as
 * DemoCarDriver, DemoTrail and OrbitCamera. Add is the shared way to place a mesh, either in the
 * world or under a parent. The car has to exist before the trail and the HUD, because the trail
 * follows its transform and the HUD writes to its driver; the HUD also needs the camera and the
 * trail object for its controls.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;

namespace StuntDrive.Desktop.Scenes;

/// <summary>
/// "render-demo": a floating track platform on supports and stacked containers, a ramp, a toy car driving
/// circles with a fading trail, a glowing gate, crates, a sky, and a small HUD. It exercises every path of the
/// renderer and the UI drawing until the real sandbox is there.
/// </summary>
internal static class RenderDemoScene
{
    public const string Name = "render-demo";

    public static void Build(Scene scene)
    {
        var l = scene.Lighting;
        l.Sky = new SkyMaterial { Name = "Day", Zenith = new Color(48, 110, 205), Horizon = new Color(196, 220, 240), Ground = new Color(120, 140, 150) };
        // The same colour as the sky's horizon, so distant ground fades into the sky without a
        // visible edge. Change both together.
        l.FogColor = new Color(196, 220, 240);
        l.FogDensity = 0.0045f;
        l.AmbientColor = new Color(120, 128, 146);
        l.SunColor = new Color(255, 244, 225);
        l.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.6f));

        var grass = new Material("Grass") { Texture = DemoTextures.Grass(), TextureScale = 1f };
        // The asphalt scale is the reciprocal of the deck's 12 m width; adjust it if the deck gets
        // wider or narrower.
        var asphalt = new Material("Asphalt") { Texture = DemoTextures.Asphalt(), TextureScale = 1f / 12f };
        var concrete = new Material("Concrete") { Color = new Color(185, 185, 178) };
        // One grey texture serves all four container materials, which differ just in their tint.
        var ribs = DemoTextures.Ribs();
        var containers = new[] { new Color(230, 110, 30), new Color(40, 110, 200), new Color(40, 160, 90), new Color(200, 50, 60) }
            .Select((c, i) => new Material($"Container{i}") { Texture = ribs, Color = c }).ToArray();
        var chevron = new Material("Ramp") { Texture = DemoTextures.Chevrons() };
        var rail = new Material("Rail") { Color = new Color(235, 60, 50) };
        var crate = new Material("Crate") { Color = new Color(200, 150, 80) };

        Add("Ground", Primitives.Plane(1200, 150), grass, Vector3.Zero);

        // The platform: 12 m wide, 90 m long, 6 m up, on concrete supports.
        var deck = Primitives.Box(new Vector3(12, 1, 90), "Deck");
        Add("Deck", deck, asphalt, new Vector3(0, 6, 0)).Transform.LocalScale = Vector3.One;
        // Pillars are 5.5 m high and centred at 2.75, so they reach from the ground to the deck's
        // underside at 5.5. The loop gives six rows, z -40 to 40, of two.
        var pillar = Primitives.Box(new Vector3(1.2f, 5.5f, 1.2f), "Pillar");
        for (int z = -40; z <= 40; z += 16)
            foreach (int x in new[] { -5, 5 }) Add("Pillar", pillar, concrete, new Vector3(x, 2.75f, z));
        // Centred at 6.8 and 0.6 high, the rails stand right on the deck's top at 6.5.
        var railMesh = Primitives.Box(new Vector3(0.3f, 0.6f, 90), "Rail");
        Add("RailL", railMesh, rail, new Vector3(-6.1f, 6.8f, 0));
        Add("RailR", railMesh, rail, new Vector3(6.1f, 6.8f, 0));

        // A ramp at the far end, leaning up towards +z.
        var ramp = Add("Ramp", Primitives.Box(new Vector3(10, 0.6f, 14), "Ramp"), chevron, new Vector3(0, 8.1f, 49));
        // A negative turn about X lifts the +z end. Half the length, 7 m, times sin 0.3 is about
        // 2.1 m, so the upper face starts near y 6.3, slightly inside the deck, and there is no
        // step to see.
        ramp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f);

        // Stacks of shipping containers beside the track.
        var box = Primitives.Box(new Vector3(6, 2.6f, 2.5f), "Container");
        // Runs on across the stacks instead of restarting: the first stack takes colours 0, 1, 2
        // and the second begins with 3, so neighbouring stacks look different.
        int k = 0;
        foreach (var (x, z) in new[] { (-16f, -20f), (-17f, 8f), (17f, -8f), (16f, 24f), (-15f, 36f) })
            for (int level = 0; level < 3; level++)
                Add("Container", box, containers[k++ % containers.Length], new Vector3(x, 1.3f + level * 2.6f, z + (level % 2) * 0.4f))
                    .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * level + x * 0.01f);

        // A field of crates: one mesh and material, drawn as one instanced batch.
        var crateMesh = Primitives.Box(new Vector3(1, 1, 1), "Crate");
        // The fixed seed gives the same field on every run. Each crate takes its x, its z and then
        // its turn from the generator, so an extra draw in between would rearrange all later
        // crates.
        var rng = new Random(11);
        for (int i = 0; i < 120; i++)
        {
            var p = new Vector3(rng.Next(-60, 61), 0.5f, rng.Next(-70, 71));
            // Clears the strip under the deck by moving crates 20 m outwards: x 7 becomes 27 and
            // -1 becomes -21. The added 0.1 sends x 0 to the right; its sign alone would be 0 and
            // the crate would stay.
            if (MathF.Abs(p.X) < 8) p.X += 20 * MathF.Sign(p.X + 0.1f);
            Add("Crate", crateMesh, crate, p).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * 3);
        }

        // A glowing checkpoint gate, see-through.
        var gate = new Material("Gate") { Color = new Color(60, 255, 140, 110), Transparent = true, Emission = new Color(30, 120, 60), DoubleSided = true };
        // The posts stand on the deck from 6.5 to 11.5, and their inner faces are 10.5 m apart,
        // exactly the width of the see-through field between them.
        Add("GateL", Primitives.Box(new Vector3(0.5f, 5, 0.5f)), concrete, new Vector3(-5.5f, 9, -25));
        Add("GateR", Primitives.Box(new Vector3(0.5f, 5, 0.5f)), concrete, new Vector3(5.5f, 9, -25));
        Add("GateTop", Primitives.Box(new Vector3(11.5f, 0.6f, 0.6f)), concrete, new Vector3(0, 11.5f, -25));
        Add("GateField", Primitives.Box(new Vector3(10.5f, 4.4f, 0.05f)), gate, new Vector3(0, 8.9f, -25));

        // With wheels of radius 0.45, a centre height of 7.0 puts their lowest point at 6.55, just
        // above the deck's top at 6.5.
        var car = BuildCar(new Vector3(0, 7.0f, 0));

        // The trail object stays at the origin because DemoTrail writes world positions into its
        // mesh; moving the object would shift the marks away from the car.
        var trailObj = new SceneObject("Trail");
        var trail = trailObj.AddComponent<DemoTrail>();
        trail.Follow = car.Transform;
        var tr = trailObj.AddComponent<MeshRenderer>();
        // The renderer holds the very mesh that DemoTrail rebuilds in place, so assigning it once
        // is enough.
        tr.Mesh = trail.Mesh;
        // Has to be transparent, since the fading is carried by the alpha of the vertices; the
        // white colour leaves their dark tint as it is.
        tr.Material = new Material("Skid") { Color = Color.White, Transparent = true };
        trail.Lift = -0.45f; // the car's origin sits at wheel centre height; marks go on the deck

        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClip = 1000f;
        cam.LayerCullDistances[0] = 600f;
        // OrbitCamera sets position and view every frame, so no starting pose is given. Its height
        // counts from the target: 6 + 12 puts the camera at y 18.
        var orbit = camObj.AddComponent<OrbitCamera>();
        orbit.Target = new Vector3(0, 6, 5);
        orbit.Radius = 34f;
        orbit.Height = 12f;

        BuildHud(car.GetComponent<DemoCarDriver>()!, orbit, trailObj);
        new SceneObject("Back").AddComponent<QuitOnBack>();
    }

    /// <summary>
    /// Places a mesh as a new object. The position is relative to the parent if there is one,
    /// otherwise to the world. Mesh and material are shared, not copied, so changing either later
    /// affects every object that uses it.
    /// </summary>
    private static SceneObject Add(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    /// <summary>
    /// Assembles the car from boxes and cylinders under one root whose origin lies at wheel centre
    /// height. The driver moves just the root and the parts follow. The front faces +z, the
    /// direction DemoCarDriver turns along the circle.
    /// </summary>
    private static SceneObject BuildCar(Vector3 center)
    {
        var car = new SceneObject("Car");
        var paint = new Material("CarPaint") { Color = new Color(225, 40, 45) };
        var glass = new Material("CarGlass") { Color = new Color(40, 60, 80) };
        var tyre = new Material("Tyre") { Color = new Color(30, 30, 32) };
        var hub = new Material("Hub") { Color = new Color(210, 210, 215) };
        var lamp = new Material("HeadLamp") { Color = new Color(255, 250, 220), Emission = new Color(200, 190, 150), Unlit = true };
        var brake = new Material("BrakeLamp") { Color = new Color(220, 20, 20), Emission = new Color(120, 0, 0) };
        Add("Body", Primitives.Box(new Vector3(1.9f, 0.6f, 4.0f)), paint, new Vector3(0, 0.35f, 0), car.Transform);
        Add("Cabin", Primitives.Box(new Vector3(1.6f, 0.55f, 2.0f)), glass, new Vector3(0, 0.92f, -0.3f), car.Transform);
        Add("Roof", Primitives.Box(new Vector3(1.62f, 0.1f, 1.8f)), paint, new Vector3(0, 1.22f, -0.35f), car.Transform);
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            // The body ends at z 2.0, so lamps centred at 2.01 and 0.05 thick stand out slightly
            // and do not flicker against its surface.
            Add("HeadLamp", Primitives.Box(new Vector3(0.4f, 0.16f, 0.05f)), lamp, new Vector3(x, 0.45f, 2.01f), car.Transform);
            Add("BrakeLamp", Primitives.Box(new Vector3(0.4f, 0.16f, 0.05f)), brake, new Vector3(x, 0.45f, -2.01f), car.Transform);
        }
        // The radius has to match DemoCarDriver.WheelRadius, also 0.45, or the wheels would seem
        // to slip over the deck.
        var wheelMesh = Primitives.Cylinder(0.45f, 0.38f, 18, "Wheel");
        var hubMesh = Primitives.Cylinder(0.22f, 0.4f, 10, "Hub");
        var wheels = new List<Transform>();
        foreach (var (x, z) in new[] { (-0.95f, 1.3f), (0.95f, 1.3f), (-0.95f, -1.3f), (0.95f, -1.3f) })
        {
            var w = Add("Wheel", wheelMesh, tyre, new Vector3(x, 0f, z), car.Transform);
            // A child of the wheel, so it spins with it. It is a little wider than the tyre, 0.4
            // against 0.38, which keeps its faces visible.
            Add("Hub", hubMesh, hub, Vector3.Zero, w.Transform).Transform.LocalScale = new Vector3(1.02f, 1, 1);
            wheels.Add(w.Transform);
        }
        // A low engine hum made in code: two detuned saws and a little noise, looped; its pitch follows the speed.
        var rng = new Random(5);
        // Each saw maps the fraction of its cycle to -1 to 1: at t 0.25, 13.75 cycles leave 0.75,
        // giving 0.5 and, times 0.18, 0.09. The three weights add up to 0.34, so the sum stays far
        // from clipping.
        var hum = AudioClip.Generate("engine", 1f, t =>
            0.18f * (2f * (t * 55f % 1f) - 1f) + 0.12f * (2f * (t * 82.5f % 1f) - 1f) + 0.04f * (rng.NextSingle() * 2 - 1));
        var engine = car.AddComponent<AudioSource>();
        engine.Clip = hum;
        engine.Loop = true;
        engine.Volume = 0.35f;
        engine.PlayOnEnable = true;
        var driver = car.AddComponent<DemoCarDriver>();
        driver.EngineSound = engine;
        driver.Center = center;
        driver.Wheels = wheels.ToArray();
        // Keeps the car on the 12 m wide deck: the outer wheels reach about 5.3 m from the centre.
        // At the initial 0.6 rad/s this gives 0.6 * 4.2 * 3.6, about 9 km/h.
        driver.Radius = 4.2f;
        car.Transform.Position = center;
        return car;
    }

    /// <summary>
    /// Creates the HUD and connects its controls to the scene. Offsets count from the named anchor,
    /// so elements anchored right or at the bottom use negative values to move inwards.
    /// </summary>
    private static void BuildHud(DemoCarDriver driver, OrbitCamera orbit, SceneObject trail)
    {
        var canvas = Ui.Canvas("HUD");
        canvas.Navigation = true;
        var title = Ui.Text(canvas, "Title", "StuntDrive", Ui.TopLeft, new Vector2(24, 16), new Vector2(400, 56), 44, TextAlign.Left);
        title.Bold = true;
        Ui.Text(canvas, "Subtitle", "render demo", Ui.TopLeft, new Vector2(26, 66), new Vector2(400, 30), 24, TextAlign.Left).Color = new Color(255, 210, 120);

        // Health bar, top left under the title: a frame and a filled image.
        Ui.Panel(canvas, "HealthFrame", Ui.TopLeft, new Vector2(24, 106), new Vector2(260, 26), new Color(0, 0, 0, 150)).Roundness = 0.4f;
        // Inset 4 units on each side of the frame above. It has no sprite, so it is drawn as a
        // flat bar, 0.7 * 252 = 176.4 wide.
        var health = Ui.Image(canvas, "Health", Ui.TopLeft, new Vector2(28, 110), new Vector2(252, 18), new Color(80, 220, 90));
        health.FillMethod = FillMethod.Horizontal;
        health.FillAmount = 0.7f;

        var fps = Ui.Text(canvas, "Fps", "", Ui.TopRight, new Vector2(-24, 16), new Vector2(200, 40), 26, TextAlign.Right);
        canvas.SceneObject.AddComponent<FpsLabel>().Text = fps;

        // Nitro gauge, top right: a radial fill.
        var gauge = Ui.Image(canvas, "Nitro", Ui.TopRight, new Vector2(-40, 70), new Vector2(70, 70), new Color(60, 170, 255));
        gauge.FillMethod = FillMethod.Radial;
        gauge.FillAmount = 0.65f;

        // Speed read-out, bottom centre.
        Ui.Panel(canvas, "SpeedBack", Ui.Bottom, new Vector2(0, -24), new Vector2(240, 76), new Color(0, 0, 0, 140)).Roundness = 0.35f;
        var speed = Ui.Text(canvas, "Speed", "0 km/h", Ui.Bottom, new Vector2(0, -30), new Vector2(240, 64), 44);
        speed.Bold = true;
        // From here on the driver overwrites the text every frame; the "0 km/h" above is just the
        // starting value.
        driver.SpeedText = speed;

        var note = Ui.Text(canvas, "Note", "Lit, shaded and fogged meshes with sun shadows, merged scenery, a fading trail and generated sounds.",
            Ui.TopLeft, new Vector2(26, 140), new Vector2(330, 90), 20, TextAlign.Left);
        note.Wrap = true;
        note.VerticalAlign = TextVerticalAlign.Top;
        note.Color = new Color(255, 255, 255, 220);
        var button = Ui.Button(canvas, "OrbitButton", "Pause camera", Ui.BottomRight, new Vector2(-24, -24), new Vector2(250, 70));
        var click = button.SceneObject.AddComponent<AudioSource>();
        click.Clip = AudioClip.Tone("click", 880, 0.08f, Waveform.Triangle, 0.6f);
        // The label names what the next press will do, so it is set after the flag has been
        // flipped.
        button.OnClick.AddListener(() =>
        {
            click.Play();
            orbit.Paused = !orbit.Paused;
            button.Text = orbit.Paused ? "Move camera" : "Pause camera";
        });
        var toggle = Ui.Toggle(canvas, "Trail", "Trail", Ui.BottomLeft, new Vector2(24, -110), new Vector2(200, 50), isOn: true);
        // Starts at the driver's own speed so that handle and car agree from the first frame. The
        // minimum of 0.1 keeps the car moving; the maximum of 1.5 gives about 23 km/h and, through
        // the driver, a higher engine pitch.
        var slider = Ui.Slider(canvas, "CarSpeed", Ui.BottomLeft, new Vector2(24, -40), new Vector2(260, 36), 0.1f, 1.5f, driver.AngularSpeed);
        slider.OnValueChanged.AddListener(v => driver.AngularSpeed = v);
        // The toggle starts on to match the trail object, which is active when created.
        toggle.OnValueChanged.AddListener(trail.SetActive);
    }
}
