using System.Text.Json;
using System.Text.Json.Serialization;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Services;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Data;

/// <summary>
/// Builds the designer template objects the save controllers start from (<see cref="PlayerData"/> with one
/// <see cref="DataContainerCar"/> per vehicle and one <see cref="PlayerEnvironmentDefaultData"/> per
/// environment; <see cref="PromoData"/>) out of data/designer-defaults.json and the vehicle catalogue. The
/// vehicle list is not in this file: each car's prices and statistics come with the car from data/vehicles.json,
/// so the garage always describes the cars that are built. The file is checked strictly: a typo in it would
/// silently give every new player the wrong start.
/// </summary>
public static class DesignerDefaults
{
    public const string FileName = "designer-defaults.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "data", FileName);

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        // Kept as a second guard; JsonInput names a key given twice with its place first.
        AllowDuplicateProperties = false,
        RespectRequiredConstructorParameters = true,
    };

    /// <summary>
    /// Reads and checks the file and takes the vehicle list from <paramref name="vehicles"/> (the shipped catalogue
    /// when null); throws <see cref="InvalidDataException"/> naming the problem.
    /// </summary>
    /// <summary>Bytes the file may have: far more than a start and a list of promotions take.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    public static Document Load(string? path = null, VehicleCatalog? vehicles = null)
    {
        path ??= DefaultPath;
        // A regular file within the cap only: a FIFO or device in its place must not hang the start.
        var read = new FileStore(DiskFileSystem.Instance, MaxFileBytes).Read(path);
        if (!read.IsRead) throw new InvalidDataException($"{JsonInput.Excerpt(path, 200)}: the designer defaults cannot be read: {read.Problem}");
        return Parse(read.Bytes, path, vehicles);
    }

    public static Document Parse(string json, string source = FileName, VehicleCatalog? vehicles = null) =>
        Parse(System.Text.Encoding.UTF8.GetBytes(json), source, vehicles);

    public static Document Parse(byte[] utf8, string source = FileName, VehicleCatalog? vehicles = null)
    {
        source = JsonInput.Excerpt(source, 200);
        Document? doc;
        bool holdsCarsList;
        try
        {
            // The same rules as every JSON input (a key given twice is named with its place), then the shape.
            using var json = JsonInput.Parse(utf8);
            holdsCarsList = HoldsCarsList(json.RootElement);
            doc = json.RootElement.Deserialize<Document>(Options);
        }
        catch (JsonInputException e) { throw new InvalidDataException($"{source}: {e.Message}", e); }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: {JsonInput.Excerpt(e.Message, 300)}", e);
        }
        if (doc?.playerData == null) throw new InvalidDataException($"{source}: 'playerData' is missing");
        if (holdsCarsList)
            throw new InvalidDataException($"{source}: 'CarsList' does not belong here: the vehicle list comes from {VehicleLoader.FileName}");
        Check(doc, source);
        // A faulty vehicles file is as much a faulty set of defaults as a fault in this one.
        try { vehicles ??= VehicleCatalog.Shipped; }
        catch (VehicleFormatException e) { throw new InvalidDataException(e.Message, e); }
        doc.playerData.CarsList = vehicles.Vehicles.Select(ToValues).ToList();
        return doc;
    }

    private static bool HoldsCarsList(JsonElement root) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty("playerData", out var p) && p.ValueKind == JsonValueKind.Object && p.TryGetProperty("CarsList", out _);

    private static void Check(Document doc, string source)
    {
        var p = doc.playerData!;
        [System.Diagnostics.CodeAnalysis.DoesNotReturn] void Fail(string what) => throw new InvalidDataException($"{source}: {what}");
        if (p.PlayerGold < 0 || p.PlayerCash < 0) Fail("PlayerGold and PlayerCash must not be negative");
        if (p.TotalLevels is < 1 or > 1000) Fail($"TotalLevels must be 1..1000, found {p.TotalLevels}");
        // JSON null is a value the shape allows; a null list or entry would only surface later as a crash.
        if (p.envioronmentList == null) Fail("envioronmentList must be a list of environments, found null");
        if (p.envioronmentList.Count == 0) Fail("envioronmentList needs at least one environment");
        for (int i = 0; i < p.envioronmentList.Count; i++)
        {
            var e = p.envioronmentList[i];
            if (e == null) Fail($"envioronmentList[{i}] is null");
            if (e.ID != i + 1) Fail($"envioronmentList[{i}]: environment ids must be 1..n in order, found {e.ID}");
            if (e.UnlockPrice < 0) Fail($"environment {e.ID}: the price must not be negative");
        }
        if (doc.RATE_US != null && !StuntDrive.Engine.Services.WebOpener.IsAllowed(doc.RATE_US, out _)) Fail("RATE_US must be an http or https address");
        var promos = doc.promoData?.PromoListList ?? new List<PromoDataScript>();
        for (int i = 0; i < promos.Count; i++)
        {
            var promo = promos[i];
            if (promo == null) Fail($"PromoListList[{i}] is null");
            if (promo.Id < 1) Fail($"promotion ids start at 1, found {promo.Id}");
            if (!StuntDrive.Engine.Services.WebOpener.IsAllowed(promo.gameLink, out _)) Fail($"promotion {promo.Id}: gameLink must be an http or https address");
        }
    }

    /// <summary>A template object (in no scene) carrying <see cref="PlayerData"/>, with a child per vehicle and environment.</summary>
    public static SceneObject BuildPlayerDataTemplate(Document doc)
    {
        var src = doc.playerData!;
        var root = SceneObject.CreateTemplate("PlayerData");
        var data = root.AddComponent<PlayerData>();
        data.PlayerGold = src.PlayerGold;
        data.PlayerCash = src.PlayerCash;
        data.CurrentPlayerLevel = src.CurrentPlayerLevel;
        data.CurrentMode = src.CurrentMode;
        data.TotalLevels = src.TotalLevels;
        foreach (var c in src.CarsList)
        {
            var o = SceneObject.CreateTemplate($"Vehicle {c.ID}");
            o.Transform.SetParent(root.Transform, keepWorldPose: false);
            var d = o.AddComponent<DataContainerCar>();
            d.ID = c.ID; d.UnlockPrice = c.UnlockPrice; d.UpgradePrice = c.UpgradePrice; d.UpgradeLevel = c.UpgradeLevel;
            d.Speed = c.Speed; d.Acceleration = c.Acceleration; d.Control = c.Control; d.N2O = c.N2O;
            d.isLocked = c.isLocked; d.isFullyUpgraded = c.isFullyUpgraded; d.BreakDefault = c.BreakDefault;
            d.SpeedLevel = c.SpeedLevel; d.handlingLevel = c.handlingLevel; d.brakinglevel = c.brakinglevel; d.WheelIndex = c.WheelIndex;
            data.CarsList.Add(d);
        }
        foreach (var e in src.envioronmentList)
        {
            var o = SceneObject.CreateTemplate($"Environment {e.ID}");
            o.Transform.SetParent(root.Transform, keepWorldPose: false);
            var d = o.AddComponent<PlayerEnvironmentDefaultData>();
            d.ID = e.ID; d.UnlockPrice = e.UnlockPrice; d.isLocked = e.isLocked;
            data.envioronmentList.Add(d);
        }
        return root;
    }

    /// <summary>A catalogue car as the designer component's values: its garage values and its worked-out statistics.</summary>
    public static VehicleValues ToValues(VehicleData v)
    {
        var g = v.Garage;
        var s = v.Statistics;
        return new VehicleValues
        {
            ID = v.ID, UnlockPrice = g.UnlockPrice, UpgradePrice = g.UpgradePrice, UpgradeLevel = g.UpgradeLevel,
            Speed = s.Speed, Acceleration = s.Acceleration, Control = s.Control, N2O = g.N2O,
            isLocked = g.isLocked, isFullyUpgraded = g.isFullyUpgraded, BreakDefault = s.Brake,
            SpeedLevel = g.SpeedLevel, handlingLevel = g.handlingLevel, brakinglevel = g.brakinglevel, WheelIndex = g.WheelIndex,
        };
    }

    /// <summary>A template object carrying <see cref="PromoData"/> with the designer's promotions.</summary>
    public static SceneObject BuildPromoDataTemplate(Document doc)
    {
        var root = SceneObject.CreateTemplate("PromoData");
        var data = root.AddComponent<PromoData>();
        foreach (var p in doc.promoData?.PromoListList ?? new List<PromoDataScript>())
            data.PromoListList.Add(new PromoDataScript { Id = p.Id, gameLink = p.gameLink, isPromoClicked = p.isPromoClicked });
        return root;
    }

    // The file's shape; names are the designer components' field names.
#pragma warning disable IDE1006
    public sealed class Document
    {
        [JsonPropertyName("_comment")] public string? Comment { get; set; }
        public PlayerDataValues? playerData { get; set; }
        public PromoDataValues? promoData { get; set; }

        /// <summary>The store page every rate-us button opens, unless the stored setting of the same name says otherwise.</summary>
        public string? RATE_US { get; set; }
    }

    public sealed class PlayerDataValues
    {
        public int PlayerGold { get; set; } = 100;
        public int PlayerCash { get; set; } = 100;
        public int CurrentPlayerLevel { get; set; } = 1;
        public int CurrentMode { get; set; } = 1;
        public int TotalLevels { get; set; } = 25;

        /// <summary>Filled from the vehicle catalogue when the file is read; the file itself may not hold it.</summary>
        public List<VehicleValues> CarsList { get; set; } = new();
        public List<EnvironmentValues> envioronmentList { get; set; } = new();
    }

    public sealed class VehicleValues
    {
        public int ID { get; set; }
        public int UnlockPrice { get; set; }
        public int UpgradePrice { get; set; }
        public int UpgradeLevel { get; set; }
        public float Speed { get; set; }
        public float Acceleration { get; set; }
        public float Control { get; set; }
        public float N2O { get; set; }
        public bool isLocked { get; set; }
        public bool isFullyUpgraded { get; set; }
        public float BreakDefault { get; set; }
        public float SpeedLevel { get; set; }
        public float handlingLevel { get; set; }
        public float brakinglevel { get; set; }
        public int WheelIndex { get; set; }
    }

    public sealed class EnvironmentValues
    {
        public int ID { get; set; }
        public int UnlockPrice { get; set; }
        public bool isLocked { get; set; }
    }

    public sealed class PromoDataValues
    {
        public List<PromoDataScript> PromoListList { get; set; } = new();
    }
#pragma warning restore IDE1006
}
