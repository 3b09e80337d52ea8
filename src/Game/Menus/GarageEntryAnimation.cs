using System.Numerics;
using StuntDrive.Engine;

namespace StuntDrive.Game.Menus;

/// <summary>
/// A garage model's entry: each time it is enabled the model rolls in from <see cref="From"/> (relative to where
/// it rests) and eases to a stop at its resting place, whatever happened to it before (it may have been parked).
/// </summary>
public class GarageEntryAnimation : Component
{
    public Vector3 From = new(0f, 0f, -6f);
    public float Seconds = 0.8f;

    private Vector3 rest;
    private bool restKnown;
    private float t;

    protected override void OnCreated()
    {
        rest = Transform.LocalPosition;
        restKnown = true;
    }

    protected override void OnEnabled()
    {
        if (!restKnown) { rest = Transform.LocalPosition; restKnown = true; }
        t = 0f;
        Transform.LocalPosition = rest + From;
    }

    protected override void OnFrame()
    {
        if (t >= 1f) return;
        t = MathF.Min(1f, t + Runtime.Clock.RealDelta / MathF.Max(0.01f, Seconds));
        float ease = 1f - (1f - t) * (1f - t) * (1f - t);
        Transform.LocalPosition = rest + From * (1f - ease);
    }
}
