using System.Globalization;
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Cameras;

namespace StuntDrive.Game.Runs;

/// <summary>
/// Shows a played-back run in its level: the player's car, taken off the physics (no body step, no collider, so no
/// trigger sees it), follows the track frame by frame. The chase camera follows it, or a free orbit camera circles
/// it (drag with the mouse, Q/E, the right stick; the wheel or Z/X zooms). Space or the gamepad's South pauses,
/// 1..4 or Up/Down set the speed (a quarter, half, normal, double), Left/Right or the shoulders jump 5 s, Backspace
/// goes back to the start, the seek bar goes anywhere, C or North switches the camera, Escape leaves.
/// </summary>
public sealed class ReplayViewer : Component
{
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f };

    public ReplayTrack? Track;
    public UiSlider? seekBar;
    public UiText? timeLabel, clockLabel, statusLabel;
    public UiCanvas? ownCanvas;
    public Camera? orbitCamera;

    /// <summary>What leaving does (the menu, or quitting when the viewer was started on its own).</summary>
    public Action? Leave;

    private VehicleController? car;
    private RigidBody? carBody;
    private bool hudHidden;
    private int speedIndex = 2;
    private float yaw = 200f, pitch = 18f, distance = 9f;
    private Vector2 lastPointer;

    public float Playhead { get; private set; }
    public bool Paused { get; private set; }
    public float Speed => Speeds[speedIndex];
    public bool Orbiting { get; private set; }

    protected override void OnStarted()
    {
        if (seekBar != null)
        {
            seekBar.MinValue = 0f;
            seekBar.MaxValue = MathF.Max(0.01f, Track?.Duration ?? 0f);
            seekBar.OnValueChanged.AddListener(v => Seek(v));
        }
        orbitCamera?.SceneObject.SetActive(false);
    }

    /// <summary>Puts back what the viewer's level changed in the player's record (its car choice), when it goes.</summary>
    public Action? Restore;

    protected override void OnDestroyed()
    {
        RunSession.Replaying = null;
        Restore?.Invoke();
    }

    public void Seek(float time)
    {
        if (Track == null) return;
        Playhead = Math.Clamp(time, 0f, Track.Duration);
    }

    public void TogglePause() => Paused = !Paused;
    public void SetSpeed(int index) => speedIndex = Math.Clamp(index, 0, Speeds.Length - 1);

    public void ToggleCamera()
    {
        Orbiting = !Orbiting;
        if (car != null)
        {
            var back = ChaseCamera.Instance?.Transform.Position - car.Transform.Position;
            if (back is { } b && b.LengthSquared() > 0.01f) yaw = MathF.Atan2(b.X, b.Z) * MathUtil.Rad2Deg;
        }
        orbitCamera?.SceneObject.SetActive(Orbiting);
        ChaseCamera.Instance?.Camera.SceneObject.SetActive(!Orbiting);
    }

    protected override void OnLateFrame()
    {
        if (!hudHidden) HideLevel();
        if (car == null) TakeCar();
        // The level's story camera (shown over the mission panel) never hands over here: keep it off.
        if (LevelsManager.instance?.ActiveLevel is { } level)
        {
            if (level.storyCamera is { ActiveSelf: true } story) story.SetActive(false);
            foreach (var c in level.CamerasList) if (c is { ActiveSelf: true }) c.SetActive(false);
        }
        if (Track == null || Track.Frames.Count == 0) return;
        HandleInput();
        if (!Paused)
        {
            Playhead += Runtime.Clock.RealDelta * Speed;
            if (Playhead >= Track.Duration) { Playhead = Track.Duration; Paused = true; }
        }
        var f = Track.At(Playhead);
        if (car != null)
        {
            carBody?.Teleport(f.Position, f.Rotation);
            car.Transform.SetPositionAndRotation(f.Position, f.Rotation);
            for (int i = 0; i < car.Wheels.Length && i < f.WheelPositions.Length; i++)
                if (car.Wheels[i].Visual is { } visual)
                {
                    visual.Transform.LocalPosition = f.WheelPositions[i];
                    visual.Transform.LocalRotation = f.WheelRotations[i];
                }
        }
        if (Orbiting && orbitCamera != null)
        {
            float y = yaw * MathUtil.Deg2Rad, p = pitch * MathUtil.Deg2Rad;
            var offset = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p)) * distance;
            orbitCamera.Transform.Position = f.Position + offset;
            orbitCamera.Transform.LookAt(f.Position + Vector3.UnitY * 0.8f);
        }
        UpdateUi(f);
    }

    private void HandleInput()
    {
        var input = Runtime.Input;
        if (input.GetKeyPressed(Key.Space) || input.GetGamepadButtonPressed(GamepadButton.South)) TogglePause();
        if (input.GetKeyPressed(Key.C) || input.GetGamepadButtonPressed(GamepadButton.North)) ToggleCamera();
        if (input.GetKeyPressed(Key.Left) || input.GetGamepadButtonPressed(GamepadButton.LeftShoulder)) Seek(Playhead - 5f);
        if (input.GetKeyPressed(Key.Right) || input.GetGamepadButtonPressed(GamepadButton.RightShoulder)) Seek(Playhead + 5f);
        if (input.GetKeyPressed(Key.Up) || input.GetGamepadButtonPressed(GamepadButton.DpadUp)) SetSpeed(speedIndex + 1);
        if (input.GetKeyPressed(Key.Down) || input.GetGamepadButtonPressed(GamepadButton.DpadDown)) SetSpeed(speedIndex - 1);
        for (int i = 0; i < Speeds.Length; i++) if (input.GetKeyPressed(Key.Digit1 + i)) SetSpeed(i);
        if (input.GetKeyPressed(Key.Backspace)) { Seek(0f); Paused = false; }
        if (input.BackPressed) Leave?.Invoke();

        float dt = Runtime.Clock.RealDelta;
        float turn = (input.GetKey(Key.E) ? 1f : 0f) - (input.GetKey(Key.Q) ? 1f : 0f) + input.GetGamepadAxis(GamepadAxis.RightX);
        yaw += turn * 90f * dt;
        pitch = Math.Clamp(pitch - input.GetGamepadAxis(GamepadAxis.RightY) * 60f * dt, -5f, 80f);
        float zoom = (input.GetKey(Key.X) ? 1f : 0f) - (input.GetKey(Key.Z) ? 1f : 0f) - input.ScrollDelta;
        distance = Math.Clamp(distance + zoom * 6f * dt * (input.ScrollDelta != 0f ? 10f : 1f), 3f, 40f);
        // Dragging away from the bar turns the orbit camera.
        bool overBar = ownCanvas != null && input.PointerPosition.Y > input.ScreenSize.Y * 0.8f;
        if (Orbiting && (input.GetPointer(PointerButton.Right) || (input.GetPointer() && !overBar)) && !input.GetPointerPressed() && !input.GetPointerPressed(PointerButton.Right))
        {
            var d = input.PointerPosition - lastPointer;
            yaw -= d.X * 0.3f;
            pitch = Math.Clamp(pitch + d.Y * 0.2f, -5f, 80f);
        }
        lastPointer = input.PointerPosition;
    }

    private void UpdateUi(ReplayFrame f)
    {
        seekBar?.SetValueWithoutNotify(Playhead);
        if (timeLabel != null) timeLabel.Text = $"{Format(Playhead)} / {Format(Track!.Duration)}";
        if (clockLabel != null) clockLabel.Text = ClockText.For(f.Clock) + $"   {f.Speed:0} km/h";
        if (statusLabel != null)
            statusLabel.Text = (Paused ? "PAUSED" : "PLAYING") + $"  x{Speed.ToString("0.##", CultureInfo.InvariantCulture)}  " + (Orbiting ? "ORBIT CAMERA" : "CHASE CAMERA");
    }

    private static string Format(float seconds) =>
        $"{(int)(seconds / 60f)}:{((int)seconds % 60):00}.{(int)(seconds * 10f) % 10}";

    // The level's own HUD, countdown and clock do not belong in a replay: their canvases go, the viewer's stays.
    private void HideLevel()
    {
        hudHidden = true;
        var canvases = new List<UiCanvas>();
        Runtime.FindObjectsOfType(canvases);
        foreach (var c in canvases)
            if (c != ownCanvas) c.SceneObject.SetActive(false);
        var arrow = Runtime.FindObjectOfType<Helper>();
        arrow?.SceneObject.SetActive(false);
    }

    private void TakeCar()
    {
        car = VehicleSpawner.instance?.PlayerController;
        if (car == null) return;
        car.AcceptsPlayerInput = false;
        carBody = car.GetComponent<RigidBody>();
        if (carBody != null) { carBody.IsKinematic = true; carBody.Velocity = Vector3.Zero; carBody.AngularVelocity = Vector3.Zero; }
        // Off, the car neither steps nor draws its wheels: the track gives both.
        car.Enabled = false;
        var colliders = car.GetComponentsInChildren<Collider>(true);
        foreach (var c in colliders) c.Enabled = false;
    }
}
