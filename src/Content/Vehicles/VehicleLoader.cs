/*
 * Turns the bytes of the vehicles file into a VehicleCatalog, or stops at the first fault with an
 * exception. LoadFile reads the bytes under a size cap and passes them to Parse, which checks the
 * root object and hands ParseVehicle each list entry with its 1-based place. ParseVehicle opens
 * one Reader for the vehicle and one for each nested group; a Reader carries the file, vehicle,
 * name and path prefix that its faults quote. Field names are checked before values are read, so a
 * misspelt optional field fails instead of silently taking its default.
 */
using System.Globalization;
using System.Text.Json;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.Services;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Content.Vehicles;

/// <summary>
/// Reads the vehicles file, the one place each car's data lives. Every problem (bad JSON, unknown or missing field,
/// value out of range, a statistic set by hand) fails with a <see cref="VehicleFormatException"/> naming the file,
/// the vehicle and the field: a typo here would quietly give every player the wrong car.
/// </summary>
public static class VehicleLoader
{
    public const string FileName = "vehicles.json";

    /// <summary>
    /// Built from the program's own folder, so the working directory the game is started from makes
    /// no difference.
    /// </summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "data", FileName);

    /// <summary>
    /// "_comment" is accepted so that notes can stand in the file; its value is never read.
    /// </summary>
    private static readonly string[] TopFields = { "_comment", "vehicles" };
    /// <summary>
    /// A new field must be added both to its list here and to ParseVehicle: listed only here it is
    /// accepted and ignored, read only there it makes the file that sets it fail.
    /// </summary>
    private static readonly string[] VehicleFields = { "id", "name", "_comment", "look", "chassis", "handling", "garage" };

    private static readonly string[] LookFields =
    {
        "bodyColor", "accentColor", "cabinColor", "bodyWidth", "bodyLength", "bodyHeight", "noseTaper",
        "cabinLength", "cabinHeight", "cabinOffset", "cabinWidthFactor", "spoiler",
    };

    private static readonly string[] ChassisFields = { "wheelRadius", "wheelWidth", "wheelbase", "trackWidth", "suspensionTravel" };

    private static readonly string[] HandlingFields =
        { "mass", "engineForce", "topSpeed", "grip", "drive", "brakeForce", "maxSteerAngle", "highSpeedSteerAngle" };

    /// <summary>
    /// Names are matched with their exact case, so the mixed spellings here ("handlingLevel",
    /// "brakinglevel") are what the file must use.
    /// </summary>
    private static readonly string[] GarageFields =
    {
        "UnlockPrice", "UpgradePrice", "UpgradeLevel", "N2O", "isLocked", "isFullyUpgraded",
        "SpeedLevel", "handlingLevel", "brakinglevel", "WheelIndex",
    };

    /// <summary>Garage statistics that follow from the handling: the file may not set them.</summary>
    private static readonly string[] DerivedGarageFields = { "Speed", "Acceleration", "Control", "BreakDefault" };

    /// <summary>
    /// Runs parallel to Drives: the place of the name found here indexes that array, so "front" at
    /// 1 gives FrontWheels. Change both together or cars get the wrong driven wheels.
    /// </summary>
    private static readonly string[] DriveNames = { "rear", "front", "all" };
    private static readonly DriveLayout[] Drives = { DriveLayout.RearWheels, DriveLayout.FrontWheels, DriveLayout.AllWheels };

    /// <summary>Bytes the vehicles file may have: a hundred times what eight cars take.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    public static VehicleCatalog LoadFile(string? path = null)
    {
        path ??= DefaultPath;
        // Only for messages: the last part of the path, the whole path if it ends in a separator
        // ("data/" has an empty file name), or a fixed text for an empty path.
        string file = Path.GetFileName(path) is { Length: > 0 } name ? name : path.Length > 0 ? path : "(no path given)";
        // A regular file within the cap only: a FIFO or device in its place must not hang the start.
        var read = new FileStore(DiskFileSystem.Instance, MaxFileBytes).Read(path);
        // A failed read leaves as the same exception type as a bad value; vehicle and field are
        // null because no entry has been reached.
        if (!read.IsRead) throw new VehicleFormatException(file, null, null, null, $"cannot be read ({read.Problem})");
        return Parse(read.Bytes, file);
    }

    /// <summary>
    /// The file name only labels faults here; nothing is opened, and the MaxFileBytes cap belongs
    /// to LoadFile.
    /// </summary>
    public static VehicleCatalog Parse(string json, string file = FileName) => Parse(System.Text.Encoding.UTF8.GetBytes(json), file);

    public static VehicleCatalog Parse(byte[] utf8, string file = FileName)
    {
        JsonDocument doc;
        // Bad JSON is rethrown as a vehicles file fault, keeping the offending key as the field
        // and the first exception as the inner one.
        try { doc = JsonInput.Parse(utf8); }
        catch (JsonInputException e)
        {
            throw new VehicleFormatException(file, null, null, e.Key, e.Message, e);
        }
        // Elements are views into the document and die with it, so the catalogue is completed
        // inside this block and holds only strings, numbers and other plain values taken from
        // them.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new VehicleFormatException(file, null, null, null, "must hold a JSON object");
            // With no vehicle and an empty prefix, a fault at the top level names just the file
            // and the key.
            new Reader(file, null, null, "").CheckFields(root, TopFields);
            if (!root.TryGetProperty("vehicles", out var list)) throw new VehicleFormatException(file, null, null, "vehicles", "is missing");
            if (list.ValueKind != JsonValueKind.Array) throw new VehicleFormatException(file, null, null, "vehicles", "must be a list");
            var vehicles = new List<VehicleData>();
            // Case is ignored, so "Comet" and "COMET" count as the same name.
            var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            int number = 0;
            foreach (var item in list.EnumerateArray())
            {
                // Counted before parsing, so the first entry is 1 and a fault inside an entry
                // already carries its number.
                number++;
                var v = ParseVehicle(item, number, file);
                if (!names.Add(v.Name)) throw new VehicleFormatException(file, number, v.Name, "name", "is the name of an earlier vehicle (names are unique)");
                vehicles.Add(v);
            }
            // An empty list passes through the loop without a fault, so it is refused here; a
            // loaded catalogue therefore has a vehicle 1.
            if (vehicles.Count == 0) throw new VehicleFormatException(file, null, null, "vehicles", "needs at least one vehicle");
            return new VehicleCatalog(vehicles, file);
        }
    }

    private static VehicleData ParseVehicle(JsonElement item, int number, string file)
    {
        // Has to come first: TryGetProperty throws its own InvalidOperationException on anything
        // but an object.
        if (item.ValueKind != JsonValueKind.Object) throw new VehicleFormatException(file, number, null, null, "must be a JSON object");
        // Read ahead of its own checks so that faults in other fields can quote the name. A
        // missing or non-string name stays null here and is reported after the id.
        string? name = item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        var r = new Reader(file, number, name, "");
        r.CheckFields(item, VehicleFields);
        // The upper limit also bounds the list: entry 1001 has no valid id, since 1001 is out of
        // range and anything lower differs from its place.
        int id = (int)r.Number(item, "id", 1, 1000, null, integer: true);
        // Vehicle k is entry k - 1 of the progress record's list and of the spawner's templates.
        if (id != number) throw r.Fault("id", $"must be {number}: vehicle ids are 1..n in the file's order, found {id}");
        if (name == null) throw r.Fault("name", item.TryGetProperty("name", out _) ? "must be a string" : "is missing");
        // A name of blanks alone is refused, but the length is counted with blanks included, and
        // the name is stored untrimmed.
        if (name.Trim().Length == 0 || name.Length > 40) throw r.Fault("name", "must be 1..40 characters");

        var look = r.Group(item, "look", LookFields, required: true);
        var chassis = r.Group(item, "chassis", ChassisFields, required: false);
        var handling = r.Group(item, "handling", HandlingFields, required: true);
        // The derived names are passed along so that setting "Speed" gets a message saying why it
        // is refused, not just that it is unknown.
        var garageEl = r.Group(item, "garage", GarageFields, required: true, derived: DerivedGarageFields);

        // Supplies the template's own defaults. Below, a fallback of d.Something makes a field
        // optional and null makes it required.
        var d = new VehicleTemplate { Name = name };
        // Read before the rest because it limits other fields: a body of 4 allows a cabin and a
        // wheelbase up to 4, while a body of 6 allows a cabin up to 6 but a wheelbase only up to
        // 5.
        float bodyLength = look.Number("bodyLength", 2f, 7f, d.BodyLength);
        var template = d with
        {
            BodyColor = look.Color("bodyColor", null),
            AccentColor = look.Color("accentColor", null),
            CabinColor = look.Color("cabinColor", d.CabinColor),
            BodyWidth = look.Number("bodyWidth", 1f, 3f, d.BodyWidth),
            BodyLength = bodyLength,
            BodyHeight = look.Number("bodyHeight", 0.2f, 1.5f, d.BodyHeight),
            NoseTaper = look.Number("noseTaper", 0f, 0.8f, d.NoseTaper),
            CabinLength = look.Number("cabinLength", 0.5f, bodyLength, d.CabinLength),
            CabinHeight = look.Number("cabinHeight", 0.2f, 1.5f, d.CabinHeight),
            CabinOffset = look.Number("cabinOffset", -2f, 2f, d.CabinOffset),
            CabinWidthFactor = look.Number("cabinWidthFactor", 0.3f, 1f, d.CabinWidthFactor),
            Spoiler = look.Bool("spoiler", false),

            WheelRadius = chassis.Number("wheelRadius", 0.2f, 0.8f, d.WheelRadius),
            WheelWidth = chassis.Number("wheelWidth", 0.1f, 0.6f, d.WheelWidth),
            Wheelbase = chassis.Number("wheelbase", 1.5f, MathF.Min(5f, bodyLength), d.Wheelbase),
            TrackWidth = chassis.Number("trackWidth", 1f, 3f, d.TrackWidth),
            SuspensionTravel = chassis.Number("suspensionTravel", 0.1f, 0.8f, d.SuspensionTravel),

            Mass = handling.Number("mass", 300f, 5000f, null),
            EngineForce = handling.Number("engineForce", 1000f, 60000f, null),
            TopSpeed = handling.Number("topSpeed", 60f, 400f, null),
            Grip = handling.Number("grip", 0.5f, 3f, null),
            Drive = Drives[handling.Choice("drive", DriveNames)],
            BrakeForce = handling.Number("brakeForce", 2000f, 60000f, null),
            MaxSteerAngle = handling.Number("maxSteerAngle", 5f, 60f, null),
        };
        // Needs a second step because its upper limit is the MaxSteerAngle just read: with 30
        // there, 35 here is a fault.
        template = template with { HighSpeedSteerAngle = handling.Number("highSpeedSteerAngle", 1f, template.MaxSteerAngle, null) };

        // The int casts lose nothing: fractions have been refused, and 10,000,000 lies below
        // 16,777,216, up to which a float holds every whole number.
        var garage = new GarageValues
        {
            UnlockPrice = (int)garageEl.Number("UnlockPrice", 0, 10_000_000, null, integer: true),
            UpgradePrice = (int)garageEl.Number("UpgradePrice", 0, 10_000_000, null, integer: true),
            UpgradeLevel = (int)garageEl.Number("UpgradeLevel", 0, 100, 0, integer: true),
            N2O = garageEl.Number("N2O", 0f, 1000f, null),
            isLocked = garageEl.Bool("isLocked", null),
            isFullyUpgraded = garageEl.Bool("isFullyUpgraded", false),
            SpeedLevel = garageEl.Number("SpeedLevel", 0f, 1000f, 0f),
            handlingLevel = garageEl.Number("handlingLevel", 0f, 1000f, 0f),
            brakinglevel = garageEl.Number("brakinglevel", 0f, 1000f, 0f),
            WheelIndex = (int)garageEl.Number("WheelIndex", 0, 1000, 0, integer: true),
        };
        // The statistics are worked out from the template as this record is constructed, so the
        // template must be complete by now.
        return new VehicleData(id, template, garage);
    }

    /// <summary>Reads the fields of one object of one vehicle, naming the vehicle and the field's path in every fault.</summary>
    private readonly struct Reader
    {
        private readonly string file;
        private readonly int? vehicle;
        private readonly string? name;
        /// <summary>
        /// Path in front of the field's name, empty or ending in a dot: "handling." and "mass" are
        /// reported as "handling.mass".
        /// </summary>
        private readonly string prefix;
        /// <summary>
        /// Left at its default, with ValueKind Undefined, when the group is absent or the caller
        /// passes the object itself to each call.
        /// </summary>
        private readonly JsonElement element;

        public Reader(string file, int? vehicle, string? name, string prefix, JsonElement element = default)
        {
            this.file = file; this.vehicle = vehicle; this.name = name; this.prefix = prefix; this.element = element;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw" themselves and
        /// can use it inside expressions.
        /// </summary>
        public VehicleFormatException Fault(string field, string problem) => new(file, vehicle, name, prefix + field, problem);

        public void CheckFields(JsonElement o, string[] known, string[]? derived = null)
        {
            foreach (var prop in o.EnumerateObject())
            {
                // Tested before the known names, because the derived ones are not among them and
                // would otherwise get the general message.
                if (derived != null && Array.IndexOf(derived, prop.Name) >= 0)
                    throw Fault(prop.Name, "is worked out from the car's handling and cannot be set here");
                if (Array.IndexOf(known, prop.Name) < 0)
                    throw Fault(prop.Name, $"is not a field here (known: {string.Join(", ", known)})");
            }
        }

        /// <summary>A nested object; when absent and not required every field takes its default.</summary>
        public Reader Group(JsonElement parent, string field, string[] known, bool required, string[]? derived = null)
        {
            if (!parent.TryGetProperty(field, out var o))
            {
                if (required) throw Fault(field, "is missing");
                // A reader without an element finds no field, so each getter falls back to its
                // default, or faults if it has none.
                return new Reader(file, vehicle, name, prefix + field + ".");
            }
            if (o.ValueKind != JsonValueKind.Object) throw Fault(field, $"must be a JSON object, not {Describe(o)}");
            var r = new Reader(file, vehicle, name, prefix + field + ".", o);
            r.CheckFields(o, known, derived);
            return r;
        }

        private bool TryGet(string field, out JsonElement v)
        {
            v = default;
            // The kind is tested first because TryGetProperty would throw on the undefined element
            // of an absent group.
            return element.ValueKind == JsonValueKind.Object && element.TryGetProperty(field, out v);
        }

        public float Number(string field, float min, float max, float? fallback, bool integer = false) =>
            NumberIn(element, field, min, max, fallback, integer);

        /// <summary>
        /// For fields of the vehicle itself, such as "id": its Reader holds no element, so the
        /// object is passed in.
        /// </summary>
        public float Number(JsonElement o, string field, float min, float max, float? fallback, bool integer = false) =>
            NumberIn(o, field, min, max, fallback, integer);

        private float NumberIn(JsonElement o, string field, float min, float max, float? fallback, bool integer)
        {
            if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(field, out var v))
            {
                // The default is returned as it stands, without the range and whole-number tests
                // below.
                if (fallback is { } f) return f;
                throw Fault(field, "is missing");
            }
            // A JSON null counts as a wrong value, not as an absent field, so it never selects the
            // default. The finite test catches literals too large for a double, such as 1e999.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
                throw Fault(field, $"must be a number, not {Describe(v)}");
            if (d < min || d > max) throw Fault(field, $"{Fmt(d)} is out of range {Fmt(min)}..{Fmt(max)}");
            // Judged by value and not by spelling: 2.0 passes as whole, 2.5 fails.
            if (integer && d != Math.Floor(d)) throw Fault(field, $"{Fmt(d)} must be a whole number");
            return (float)d;
        }

        public bool Bool(string field, bool? fallback)
        {
            if (!TryGet(field, out var v))
            {
                if (fallback is { } f) return f;
                throw Fault(field, "is missing");
            }
            // Only the JSON literals count; the string "true" and the number 1 are faults.
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fault(field, $"must be true or false, not {Describe(v)}"),
            };
        }

        public int Choice(string field, string[] names)
        {
            if (!TryGet(field, out var v)) throw Fault(field, "is missing");
            // Anything but a string becomes -1 and shares the fault of an unknown name. Case
            // matters, so "Rear" is refused.
            int i = v.ValueKind == JsonValueKind.String ? Array.IndexOf(names, v.GetString()) : -1;
            if (i < 0) throw Fault(field, $"must be one of {string.Join(", ", names.Select(x => $"\"{x}\""))}, not {Describe(v)}");
            return i;
        }

        /// <summary>A colour as "#rrggbb".</summary>
        public Color Color(string field, Color? fallback)
        {
            if (!TryGet(field, out var v))
            {
                if (fallback is { } f) return f;
                throw Fault(field, "is missing");
            }
            // A value that is not a string becomes empty text and fails the length test, so one
            // message serves both cases.
            var s = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
            // The length test guards s[0] and fixes six digits; the hex style alone allows no sign
            // or blanks among them.
            if (s.Length != 7 || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb))
                throw Fault(field, $"must be a colour \"#rrggbb\", not {Describe(v)}");
            // Each cast keeps the low eight bits: "#ff8000" is 0xFF8000, giving 0xFF = 255, then
            // 0xFF80 cut to 0x80 = 128, then 0.
            return new Color((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        }
    }

    /// <summary>
    /// Strings are shown in quotes, which tells the text "5" from the number 5 in a message.
    /// </summary>
    private static string Describe(JsonElement v) =>
        v.ValueKind == JsonValueKind.String ? $"\"{JsonInput.Excerpt(v.GetString())}\"" : JsonInput.Describe(v);

    private static string Fmt(double x) => JsonInput.Number(x);
}
