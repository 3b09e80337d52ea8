using StuntDrive.Engine.Services;

namespace StuntDrive.Content.Vehicles;

/// <summary>A vehicles file that cannot be used, with the file, the vehicle and the field at fault.</summary>
public sealed class VehicleFormatException : Exception
{
    public VehicleFormatException(string file, int? vehicle, string? name, string? field, string problem, Exception? inner = null)
        : base(Compose(file, vehicle, name, field, problem), inner)
    {
        File = file;
        Vehicle = vehicle;
        VehicleName = name;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>The vehicle's number (1-based, its place in the file), or null for the file's own fields.</summary>
    public int? Vehicle { get; }
    public string? VehicleName { get; }

    /// <summary>The field's path inside the vehicle ("handling.mass"), or null.</summary>
    public string? Field { get; }
    public string Problem { get; }

    // Names from the file are quoted short and escaped: a message must not carry a megabyte or a control sequence.
    private static string Compose(string file, int? vehicle, string? name, string? field, string problem)
    {
        var where = JsonInput.Excerpt(file, 120);
        if (vehicle != null) where += name != null ? $": vehicle {vehicle} ({JsonInput.Excerpt(name)})" : $": vehicle {vehicle}";
        if (field != null) where += $": field '{JsonInput.Excerpt(field)}'";
        return $"{where}: {problem}";
    }
}
