namespace StuntDrive.Content.TrackKit;

/// <summary>A parameter of a piece or marker: its range, and its default when it may be left out.</summary>
public sealed record ParamSpec(string Name, float Min, float Max, float? Default = null, bool Optional = false)
{
    public bool Required => Default == null && !Optional;

    /// <summary>A yes/no: true or false (or 1 or 0) in a file, kept as 1 or 0.</summary>
    public bool Flag { get; init; }

    /// <summary>A count: a whole number in a file.</summary>
    public bool Whole { get; init; }
}

/// <summary>A kind of layout entry: a piece (extends the chain) or a marker (placed at the chain's end).</summary>
public sealed record EntryKind(string Name, bool IsPiece, IReadOnlyList<ParamSpec> Params, Func<PieceParams, PieceGeometry>? Build = null)
{
    /// <summary>Rules across fields; returns the field at fault and what is wrong, or null.</summary>
    public Func<PieceParams, (string Field, string Problem)?>? Check { get; init; }

    public ParamSpec? Param(string name) => Params.FirstOrDefault(p => p.Name == name);
}

/// <summary>Every piece and marker a layout file may name, with its parameters.</summary>
public static class PieceCatalog
{
    private static readonly ParamSpec Width = new("width", 2f, 30f, Optional: true);
    private static readonly ParamSpec Rails = new("rails", 0f, 1f, Optional: true) { Flag = true };

    /// <summary>Where a marker sits relative to the end of the chain so far.</summary>
    private static readonly ParamSpec[] Placement =
    {
        new("right", -60f, 60f, 0f), new("up", -20f, 60f, 0f), new("ahead", -200f, 200f, 0f), new("yaw", -360f, 360f, 0f),
    };

    private static ParamSpec[] M(params ParamSpec[] extra) => Placement.Concat(extra).ToArray();

    public static readonly IReadOnlyList<EntryKind> Kinds = new EntryKind[]
    {
        new("straight", true, new[] { new ParamSpec("length", 2f, 500f), Width, Rails }, Pieces.Straight),
        new("curve", true, new[] { new ParamSpec("angle", -180f, 180f), new ParamSpec("radius", 8f, 500f), new ParamSpec("banking", 0f, 40f, 0f), Width, Rails }, Pieces.Curve)
        {
            Check = p => MathF.Abs(p["angle"]) < 5f ? ("angle", $"{p["angle"]:0.###} is out of range: a curve turns at least 5 degrees either way") : null,
        },
        new("ramp", true, new[] { new ParamSpec("length", 4f, 80f), new ParamSpec("rise", 0.5f, 20f), Width, Rails }, Pieces.Ramp),
        new("gap", true, new[] { new ParamSpec("length", 2f, 150f), new ParamSpec("drop", -20f, 80f, 0f), Width }, Pieces.Gap),
        new("landing", true, new[] { new ParamSpec("length", 6f, 200f), new ParamSpec("drop", 0f, 40f, 2f), Width, Rails }, Pieces.Landing),
        new("loop", true, new[] { new ParamSpec("radius", 6f, 30f), new ParamSpec("width", 3f, 12f, 6f), new ParamSpec("shift", 4f, 40f, Optional: true) }, Pieces.Loop)
        {
            Check = p => p.Has("shift") && p["shift"] < p.Get("width", 6f) + 1f
                ? ("shift", $"{p["shift"]:0.###} is out of range: the exit lane must clear the entry lane (at least width + 1 = {p.Get("width", 6f) + 1f:0.###})")
                : null,
        },
        new("bridge", true, new[] { new ParamSpec("length", 6f, 200f), new ParamSpec("width", 2.2f, 8f), new ParamSpec("taper", 2f, 20f, 6f), Rails }, Pieces.Bridge),
        new("megaRamp", true, new[] { new ParamSpec("length", 60f, 400f), new ParamSpec("drop", 10f, 120f), new ParamSpec("lip", 1f, 20f, 6f), Width, Rails }, Pieces.MegaRamp),
        new("boostPad", true, new[] { new ParamSpec("length", 6f, 40f, 12f), Width, Rails }, Pieces.BoostPad),

        new("start", false, M()),
        new("checkpoint", false, M(new ParamSpec("width", 2f, 40f, Optional: true))),
        new("finish", false, M(new ParamSpec("width", 2f, 40f, Optional: true))),
        new("healthKit", false, M()),
        new("rampCamera", false, M(new ParamSpec("side", -60f, 60f, -14f), new ParamSpec("height", 0f, 60f, 6f), new ParamSpec("length", 2f, 60f, 6f))),
        new("stuntCameraIn", false, M()),
        new("stuntCameraOut", false, M()),
        new("lapMarker", false, M()),
        new("finishLine", false, M()),
        new("opponentSpawn", false, M(new ParamSpec("lane", -15f, 15f, 0f))),
        new("opponentReset", false, M()),
        // Free mode's vehicle gates: a random car placed "target" metres past the gate, or the garage car "vehicle"
        // parked "park" metres past it.
        new("vehicleGate", false, M(new ParamSpec("target", 2f, 60f, 10f))),
        new("carGate", false, M(new ParamSpec("vehicle", 1f, 20f, 1f), new ParamSpec("park", 4f, 80f, 16f))),
        new("storyCamera", false, M(new ParamSpec("pitch", -89f, 89f, 10f))),
        new("containers", false, M(new ParamSpec("count", 1f, 12f, 3f) { Whole = true }, new ParamSpec("rows", 1f, 4f, 1f) { Whole = true })),
        new("prop", false, M(new ParamSpec("size", 0.5f, 20f, 2f))),
    };

    public static EntryKind? Find(string name) => Kinds.FirstOrDefault(k => k.Name == name);

    public static IEnumerable<string> Names => Kinds.Select(k => k.Name);
}
