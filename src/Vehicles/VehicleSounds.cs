using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Audio.Library;
using StuntDrive.Engine.Audio.Synth;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles.Cameras;

namespace StuntDrive.Vehicles;

/// <summary>
/// Everything a car sounds like, heard where the car is. The engine note is made live from an engine model with
/// an automatic gearbox: revs follow the road speed in the current gear, a shift drops them with a short lift,
/// the throttle opens the note up, a lifted throttle at high revs pops and crackles, a car in the air or spinning
/// its wheels revs freely up to the limiter. On top: tyre squeal with the sideways slip, wind with the speed (the
/// player's car), the nitro's rush while it burns, a thump on landing scaled by the impact, a crunch and a scrape
/// against barriers, and an explosion when the game blows the car up. Opponents are placed in the world and come
/// and go with the Doppler shift; the player's car is the loudest.
/// </summary>
public sealed class VehicleSounds : Component
{
    // The generated clips of one game (made on first use).
    private sealed class Clips
    {
        public AudioClip? Engine, Squeal;
    }

    private VehicleController? car;
    private Action<VehicleController, float>? landedHandler;
    private float rpm = -1f, load, burble, throttleBefore, shiftTimer, limiterTimer, squeal, boostLevel, scrape, scrapeWanted;
    private float lastImpactAt = -10f, wobble;
    private bool wasBoosting;

    public AudioSource? Engine;
    public AudioSource? Squeal;
    public AudioSource? Wind;
    public AudioSource? Boost;
    public AudioSource? Scrape;

    /// <summary>One-shots: landing thumps, hits, the nitro's ignition, the explosion.</summary>
    public AudioSource? Impact;

    /// <summary>Gears of the automatic gearbox.</summary>
    public int Gears = 5;

    public float EngineVolume = 0.6f, SquealVolume = 0.45f, WindVolume = 0.3f, BoostVolume = 0.5f, ScrapeVolume = 0.55f, ImpactVolume = 0.9f;

    /// <summary>Cars other than the player's sound this much quieter, before their distance.</summary>
    public float OpponentVolume = 0.75f;

    /// <summary>The engine's make-up; 0 picks it from the car's weight and power (a small four for a light hatch,
    /// a loping eight for a heavy muscle car or truck).</summary>
    public int Cylinders;

    public float IdleRpm, RedlineRpm;

    /// <summary>The engine's revs now.</summary>
    public float Rpm => rpm < 0f ? IdleRpm : rpm;

    /// <summary>The gear now: 1..<see cref="Gears"/>, -1 reversing.</summary>
    public int Gear { get; private set; } = 1;

    /// <summary>The live engine note of <see cref="Engine"/>.</summary>
    public EngineNote? Note { get; private set; }

    /// <summary>This car is the one the player drives (the camera's car): loudest, and it hears the wind.</summary>
    public bool IsPlayersCar => car != null && (ChaseCamera.Instance is { } cam ? cam.Target == car : !car.IsAI);

    /// <summary>The idle note as a clip (the engine source's clip; the car plays its note live).</summary>
    public static AudioClip EngineClip => PerRuntime<Clips>.Current.Engine ??= SoundMaker.EngineIdle();

    public static AudioClip SquealClip => PerRuntime<Clips>.Current.Squeal ??= SoundMaker.TyreSqueal();

    // Top speed of each gear as a share of the car's top speed; the top gear tops out just below the redline.
    private static readonly float[] GearShare = { 0.3f, 0.47f, 0.63f, 0.8f, 1f };

    protected override void OnStarted()
    {
        car = GetComponentInParent<VehicleController>(true);
        PickEngine();
        Note ??= new EngineNote();
        Note.Cylinders = Cylinders;
        Note.RedlineRpm = RedlineRpm;
        float mass = car?.Body?.Mass ?? 1200f;
        Note.Formant = Math.Clamp(1300f - 0.38f * mass, 420f, 1300f) * (Cylinders >= 8 ? 0.85f : 1f);
        Note.Lumpiness = Cylinders >= 8 ? 0.62f : Cylinders == 6 ? 0.25f : Cylinders >= 10 ? 0.12f : 0.14f;
        Note.Rasp = Math.Clamp(0.75f - mass / 3000f, 0.25f, 0.6f);
        Note.Seed = GetHashCode();

        Engine ??= AddSource("Engine Sound", EngineClip);
        Engine.Generator = Note;
        Squeal ??= AddSource("Squeal Sound", SquealClip);
        Wind ??= AddSource("Wind Sound", GameSounds.Wind);
        Boost ??= AddSource("Boost Sound", GameSounds.BoostRush);
        Scrape ??= AddSource("Scrape Sound", GameSounds.Scrape);
        Impact ??= AddSource("Impact Sound", null);
        // One-shots play at the source's volume times their own.
        Impact.Volume = 1f;
        // The car's loops have little top end: mixed at a lower rate they cost a fraction.
        Squeal.Detail = 4;
        Wind.Detail = 4;
        Boost.Detail = 2;
        Scrape.Detail = 2;
        Engine.Play();
        foreach (var s in new[] { Squeal, Wind, Boost, Scrape }) s.Play();

        if (car != null)
        {
            landedHandler ??= OnLanded;
            car.Landed -= landedHandler;
            car.Landed += landedHandler;
        }
    }

    protected override void OnDestroyed()
    {
        if (car != null && landedHandler != null) car.Landed -= landedHandler;
    }

    private void PickEngine()
    {
        if (car == null) { Cylinders = Cylinders > 0 ? Cylinders : 4; IdleRpm = IdleRpm > 0 ? IdleRpm : 900f; RedlineRpm = RedlineRpm > 0 ? RedlineRpm : 7000f; return; }
        float mass = MathF.Max(300f, car.Body?.Mass ?? 1200f);
        float power = car.EngineForce / mass;   // pull per kilogram: the car's punch
        if (Cylinders <= 0) Cylinders = mass >= 1450f ? (power < 6.5f ? 6 : 8) : power >= 10f ? 10 : power >= 8f ? 6 : 4;
        if (IdleRpm <= 0f) IdleRpm = 950f - 40f * (Cylinders - 4);
        if (RedlineRpm <= 0f) RedlineRpm = Math.Clamp(6500f + 2000f * MathUtil.Clamp01((power - 3f) / 8f) - (mass - 1000f) * 1.1f, 5600f, 8600f);
        RedlineRpm = MathF.Max(RedlineRpm, IdleRpm + 2500f);
    }

    private AudioSource AddSource(string name, AudioClip? clip)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Transform, keepWorldPose: false);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        s.Volume = 0f;
        s.SpatialBlend = 1f;
        return s;
    }

    protected override void OnFrame()
    {
        if (car == null || Engine == null || Note == null) return;
        float dt = Math.Clamp(Runtime.Clock.RealDelta, 0f, 0.1f);
        bool player = IsPlayersCar;
        float role = player ? 1f : OpponentVolume;
        Place(player);
        // Other cars are heard from further off, their highs softened: a cheaper note does for them.
        Note.Detail = player ? 2 : 4;

        float top = MathF.Max(40f, car.maxspeed);
        float speed = MathF.Abs(car.ForwardSpeed);
        bool reversing = car.ForwardSpeed < -2f;
        float gas = Math.Clamp(car.GasInput, -1f, 1f);
        float throttle = car.IsBoosting ? 1f : reversing ? MathF.Max(MathF.Abs(MathF.Min(gas, 0f)), car.BrakeInput) : MathF.Max(0f, gas);
        if (VehicleController.IsResetting) throttle = 0f;
        bool grounded = !car.IsInAir;

        // Driven wheels spinning up (wheelspin off the line, or free in the air).
        float spin = 0f, slip = 0f;
        foreach (var w in car.Wheels)
        {
            if (!w.IsGrounded) continue;
            slip = MathF.Max(slip, MathF.Max(MathF.Abs(w.SidewaysSlip), 0.8f * MathF.Abs(w.ForwardSlip)));
            if (w.Driven && w.ForwardSlip > 0f) spin = MathF.Max(spin, w.ForwardSlip);
        }

        float idle = IdleRpm, red = RedlineRpm;
        if (rpm < 0f) rpm = idle;
        float target;
        float up = 9000f, down = 7000f;
        if (reversing)
        {
            Gear = -1;
            target = idle + (red - idle) * MathUtil.Clamp01(speed / (top * 0.3f)) * 0.8f;
        }
        else if (!grounded)
        {
            // Nothing holds the wheels back: the engine revs with the throttle alone.
            target = throttle > 0.1f ? red * (0.6f + 0.4f * throttle) : idle * 1.15f;
            up = 12000f;
            down = 5000f;
        }
        else
        {
            if (Gear < 1) Gear = 1;
            int gears = Math.Clamp(Gears, 1, GearShare.Length);
            float road = speed + spin * 30f;
            float FromSpeed(int g) => red * 0.97f * road / (top * GearShare[g - 1 + GearShare.Length - gears]);
            float shiftUp = red * (0.62f + 0.28f * throttle);
            float shiftDown = red * (0.3f + 0.15f * throttle);
            if (FromSpeed(Gear) > shiftUp && Gear < gears) { Gear++; shiftTimer = 0.16f; }
            else if (Gear > 1 && FromSpeed(Gear) < shiftDown && FromSpeed(Gear - 1) < shiftUp * 0.95f) { Gear--; shiftTimer = 0.08f; }
            // Pulling away the clutch slips: the revs lead the road speed.
            float launch = idle + throttle * 0.42f * (red - idle);
            target = Gear == 1 ? MathF.Max(FromSpeed(1), launch * MathUtil.Clamp01(1f - speed / (top * 0.2f)) + idle * MathUtil.Clamp01(speed / (top * 0.2f))) : FromSpeed(Gear);
            target = MathF.Max(target, idle);
            if (shiftTimer > 0f) { up = 16000f; down = 16000f; }
        }
        shiftTimer = MathF.Max(0f, shiftTimer - dt);

        // The limiter: at the redline under throttle the revs bounce off the cut.
        bool cut = false;
        if (target >= red) target = red;
        if (limiterTimer > 0f) { limiterTimer -= dt; cut = true; target = red - 350f; down = 30000f; }
        else if (throttle > 0.5f && rpm >= red - 40f) limiterTimer = 0.045f;

        // Idle is never quite steady.
        wobble += dt * 10.7f;
        if (target <= idle * 1.05f) target += MathF.Sin(wobble) * 14f + MathF.Sin(wobble * 2.3f) * 7f;
        rpm = MathUtil.MoveTowards(rpm, target, (target > rpm ? up : down) * dt);

        float wantLoad = throttle * (shiftTimer > 0f ? 0.15f : 1f) * (cut ? 0f : 1f);
        load = MathUtil.MoveTowards(load, wantLoad, (wantLoad > load ? 14f : 8f) * dt);
        // A sharp lift at high revs: the exhaust pops for a moment.
        if (throttleBefore > 0.6f && throttle < 0.15f && rpm > 0.5f * red) burble = 1f;
        burble = MathF.Max(0f, burble - dt / 1.5f);
        throttleBefore = throttle;

        float rev = rpm / red;
        Note.Rpm = rpm;
        Note.Load = car.IsBoosting ? 1f : load;
        Note.Burble = burble * MathUtil.Clamp01((rev - 0.3f) / 0.4f) * (1f - load);
        Engine.Pitch = rpm / EngineNote.ReferenceRpm;
        Engine.Volume = EngineVolume * role * (0.55f + 0.45f * load) * (0.75f + 0.25f * rev);

        // Tyres: quiet while they grip, a squeal that grows with the slide.
        if (Squeal != null)
        {
            float want = speed > 8f && grounded ? MathUtil.Clamp01((slip - 0.22f) / 0.4f) : 0f;
            squeal = MathUtil.MoveTowards(squeal, want, (want > squeal ? 6f : 8f) * dt);
            if (want == 0f && squeal < 0.02f) squeal = 0f;
            Squeal.Volume = SquealVolume * role * squeal;
            Squeal.Pitch = 0.85f + 0.3f * MathUtil.Clamp01(slip) + 0.12f * speed / top;
        }

        // Wind: the player's ears only, rising with the speed.
        if (Wind != null)
        {
            float v = MathUtil.Clamp01((speed - 20f) / (top * 0.9f));
            Wind.Volume = player ? WindVolume * v * MathF.Sqrt(v) * (grounded ? 1f : 1.2f) : 0f;
            Wind.Pitch = 0.7f + 0.65f * v;
        }

        // Nitro: a whoomp as it catches, then the rush while it burns.
        if (Boost != null)
        {
            bool boosting = car.IsBoosting;
            if (boosting && !wasBoosting) Impact?.PlayOneShot(GameSounds.BoostIgnite, 0.7f * role);
            wasBoosting = boosting;
            boostLevel = MathUtil.MoveTowards(boostLevel, boosting ? 1f : 0f, (boosting ? 8f : 2.5f) * dt);
            Boost.Volume = BoostVolume * role * boostLevel;
            Boost.Pitch = 0.95f + 0.15f * speed / top;
        }

        // Scraping along a barrier, from this frame's contacts.
        if (Scrape != null)
        {
            scrape = MathUtil.MoveTowards(scrape, scrapeWanted, (scrapeWanted > scrape ? 12f : 5f) * dt);
            scrapeWanted = 0f;
            Scrape.Volume = ScrapeVolume * role * scrape;
            Scrape.Pitch = 0.8f + 0.4f * scrape;
        }
    }

    private void Place(bool player)
    {
        // The player's car stays full within the chase camera's reach; opponents fade with distance and shift
        // in pitch as they come and go.
        float min = player ? 12f : 6f, max = player ? 300f : 220f, doppler = player ? 0f : 1f;
        Set(Engine, min, max, doppler);
        Set(Squeal, min, max, doppler);
        Set(Boost, min, max, doppler);
        Set(Scrape, min, max, doppler);
        Set(Impact, min, max, doppler);
        // The wind is around the listener, not at the car.
        if (Wind != null) Wind.SpatialBlend = 0f;
    }

    private static void Set(AudioSource? s, float min, float max, float doppler)
    {
        if (s == null) return;
        s.MinDistance = min;
        s.MaxDistance = max;
        s.DopplerLevel = doppler;
    }

    private void OnLanded(VehicleController c, float downwardSpeed)
    {
        if (Impact == null || !float.IsFinite(downwardSpeed)) return;
        float k = Math.Clamp((downwardSpeed - 1.5f) / 9f, 0.12f, 1f);
        Impact.PlayOneShot(GameSounds.LandingThump, ImpactVolume * k * (IsPlayersCar ? 1f : OpponentVolume));
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        if (Impact == null || car == null) return;
        float v = NormalSpeed(collision);
        float now = (float)Runtime.Clock.Now;
        if (v < 2.5f || now - lastImpactAt < 0.12f) return;
        lastImpactAt = now;
        float k = Math.Clamp((v - 2f) / 12f, 0.15f, 1f);
        Impact.PlayOneShot(GameSounds.BarrierHit, ImpactVolume * k * (IsPlayersCar ? 1f : OpponentVolume));
    }

    protected override void OnCollisionStayed(Collision collision)
    {
        // Sliding along: the speed across the contact, not into it.
        var rel = collision.RelativeVelocity;
        float normal = NormalSpeed(collision);
        float along = MathF.Sqrt(MathF.Max(0f, rel.LengthSquared() - normal * normal));
        scrapeWanted = MathF.Max(scrapeWanted, MathUtil.Clamp01((along - 1f) / 12f));
    }

    private static float NormalSpeed(Collision collision)
    {
        var rel = collision.RelativeVelocity;
        if (collision.Contacts.Count == 0) return rel.Length();
        return MathF.Abs(System.Numerics.Vector3.Dot(rel, collision.Contacts[0].Normal));
    }

    /// <summary>The car blows up: plays the explosion where it is (it rings on if the car is removed at once).</summary>
    public void PlayExplosion() => Impact?.PlayOneShot(GameSounds.Explosion, 1f);
}
