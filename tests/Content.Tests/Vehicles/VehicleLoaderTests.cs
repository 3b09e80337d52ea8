/*
 * Tests the vehicle file's parser on the shipped file and on small JSON texts put together from
 * constants. Head, Garage and Car form one valid vehicle, and File wraps any number of them into a
 * whole document. The good path checks that given values arrive and omitted ones take defaults.
 * The faulty rows each spoil that valid text in one way and state what the error must say.
 */
using StuntDrive.Content.Vehicles;

namespace StuntDrive.Content.Tests.Vehicles;

public class VehicleLoaderTests
{
    /// <summary>
    /// Left without its closing brace, so that Car can append the garage and a faulty row can close
    /// the object early or give it a garage of the wrong kind.
    /// </summary>
    private const string Head = """
        { "id": 1, "name": "Test",
          "look": { "bodyColor": "#102030", "accentColor": "#FFFFFF" },
          "handling": { "mass": 1000, "engineForce": 5000, "topSpeed": 150, "grip": 1.2, "drive": "front",
                        "brakeForce": 12000, "maxSteerAngle": 30, "highSpeedSteerAngle": 8 }
        """;
    private const string Garage = """ "garage": { "UnlockPrice": 40, "UpgradePrice": 70, "N2O": 12, "isLocked": true } """;
    private const string Car = Head + "," + Garage + "}";

    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so single ones are plain JSON. Called
    /// with no cars it gives an empty vehicles list, which one faulty row relies on.
    /// </summary>
    private static string File(params string[] cars) => $$"""{ "vehicles": [ {{string.Join(", ", cars)}} ] }""";

    [Fact]
    public void The_shipped_file_gives_eight_cars_in_vehicle_order_with_their_look_handling_and_garage()
    {
        var cars = VehicleLoader.LoadFile();
        // Compares the sequence, so a gap, a repeat or a wrong order in the ids fails as well as a
        // wrong count.
        Assert.Equal(Enumerable.Range(1, 8), cars.Vehicles.Select(v => v.ID));
        Assert.Equal(8, cars.Vehicles.Select(v => v.Name).Distinct().Count());
        Assert.Equal(8, cars.Vehicles.Select(v => v.Template.BodyColor).Distinct().Count());
        Assert.Equal(cars.Vehicles.Select(v => v.Template), cars.Templates);
        // Vehicles are looked up by number from 1, so 9 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => cars.Vehicle(9));

        // The fields a small file leaves out take the package's defaults; the ones it gives arrive.
        var one = VehicleLoader.Parse(File(Car)).Vehicle(1);
        Assert.Equal(new StuntDrive.Engine.Rendering.Color(0x10, 0x20, 0x30), one.Template.BodyColor);
        Assert.Equal((1000f, StuntDrive.Vehicles.DriveLayout.FrontWheels, 8f), (one.Template.Mass, one.Template.Drive, one.Template.HighSpeedSteerAngle));
        // Head gives no wheelbase, so the value is compared with that of a fresh template;
        // changing the default does not break the test.
        Assert.Equal(new StuntDrive.Vehicles.Templates.VehicleTemplate { Name = "x" }.Wheelbase, one.Template.Wheelbase);
        Assert.Equal((40, 70, 12f, true, 0), (one.Garage.UnlockPrice, one.Garage.UpgradePrice, one.Garage.N2O, one.Garage.isLocked, one.Garage.UpgradeLevel));
    }

    /// <summary>
    /// Replace returns the text unchanged when it finds no match. If Head or Garage is reworded
    /// without its rows here, those rows hold a valid file and fail because nothing is thrown.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { File(Car.Replace("\"mass\": 1000", "\"mass\": 50")), "vehicles.json: vehicle 1 (Test): field 'handling.mass': 50 is out of range 300..5000" },
        { File(Car.Replace("\"grip\": 1.2, ", "")), "vehicle 1 (Test): field 'handling.grip': is missing" },
        { File(Car.Replace("\"mass\": 1000", "\"mas\": 1000")), "field 'handling.mas': is not a field here" },
        { File(Car.Replace("\"drive\": \"front\"", "\"drive\": \"four\"")), "field 'handling.drive': must be one of \"rear\", \"front\", \"all\", not \"four\"" },
        { File(Car.Replace("\"highSpeedSteerAngle\": 8", "\"highSpeedSteerAngle\": 40")), "field 'handling.highSpeedSteerAngle': 40 is out of range 1..30" },
        { File(Car.Replace("\"topSpeed\": 150", "\"topSpeed\": \"fast\"")), "field 'handling.topSpeed': must be a number, not \"fast\"" },
        { File(Car.Replace("\"#102030\"", "\"red\"")), "field 'look.bodyColor': must be a colour \"#rrggbb\", not \"red\"" },
        { File(Car.Replace("\"isLocked\": true", "\"isLocked\": \"yes\"")), "field 'garage.isLocked': must be true or false" },
        { File(Car.Replace("\"UnlockPrice\": 40", "\"UnlockPrice\": 40.5")), "field 'garage.UnlockPrice': 40.5 must be a whole number" },
        { File(Car.Replace("\"N2O\": 12", "\"N2O\": 12, \"Speed\": 200")), "field 'garage.Speed': is worked out from the car's handling" },
        { File(Car.Replace("\"id\": 1", "\"id\": 2")), "vehicle 1 (Test): field 'id': must be 1" },
        { File(Car, Car.Replace("\"id\": 1", "\"id\": 2")), "vehicle 2 (Test): field 'name': is the name of an earlier vehicle" },
        { File(Head + "}"), "field 'garage': is missing" },
        { File(Head + ", \"garage\": 3 }"), "field 'garage': must be a JSON object, not 3" },
        { File(Car.Replace("\"name\": \"Test\"", "\"name\": 7")), "vehicle 1: field 'name': must be a string" },
        { File(), "vehicles.json: field 'vehicles': needs at least one vehicle" },
        { """{ "cars": [] }""", "vehicles.json: field 'cars': is not a field here" },
        { File(Car).Replace("}", ""), "vehicles.json: is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_file_is_refused_naming_the_file_the_vehicle_and_the_field(string json, string expected)
    {
        // Assert.Throws wants exactly this exception type, so a JSON or conversion error that
        // escapes the parser fails the row.
        var e = Assert.Throws<VehicleFormatException>(() => VehicleLoader.Parse(json));
        // Only a part of the message is matched, which lets a row leave out the file and vehicle
        // prefix that other rows check.
        Assert.Contains(expected, e.Message);
    }
}
