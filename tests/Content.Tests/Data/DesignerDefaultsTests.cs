/*
 * Checks the designer defaults a new player's record is made from: the shipped values, the car
 * list built from the vehicle catalogue, and the messages given for faulty JSON.
 * DesignerDefaults.Load or Parse gives a document, and BuildPlayerDataTemplate turns it into the
 * template that PlayerDataController starts from. Only the controller test needs a running host
 * and a data folder. It also sets up the controller's static Instance, which it clears itself at
 * the end.
 */
using StuntDrive.Content.Data;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Game.State;
using StuntDrive.Testing;

namespace StuntDrive.Content.Tests.Data;

public class DesignerDefaultsTests : GameStaticsTest
{
    [Fact]
    public void The_shipped_defaults_give_a_fair_start_and_a_garage_that_rises_in_price_and_speed()
    {
        var doc = DesignerDefaults.Load();
        var p = doc.playerData!;
        // TotalLevels is 25 here, and the controller test expects the same number of entries in
        // StarsList.
        Assert.Equal((100, 100, 25), (p.PlayerGold, p.PlayerCash, p.TotalLevels));
        // The order matters as well as the ids: the controller test finds the selected car at
        // CarsList[CurrentSelectedVehicle - 1].
        Assert.Equal(Enumerable.Range(1, 8), p.CarsList.Select(c => c.ID));
        Assert.Equal(new[] { false, false, true, true, true, true, true, true }, p.CarsList.Select(c => c.isLocked));
        var locked = p.CarsList.Where(c => c.isLocked).ToList();
        // Zipping the list with itself shifted by one pairs each car with the next, so six locked
        // cars give five pairs. Equal prices fail, and since prices rise, checking the first
        // against 0 covers the rest.
        Assert.True(locked.Zip(locked.Skip(1)).All(x => x.First.UnlockPrice < x.Second.UnlockPrice) && locked[0].UnlockPrice > 0, "gold prices rise");
        Assert.All(p.CarsList, c => Assert.True(c.UpgradePrice > 0));
        Assert.True(p.CarsList.Zip(p.CarsList.Skip(1)).All(x => x.First.Speed < x.Second.Speed), "later vehicles are faster");
        Assert.Equal(3, p.envioronmentList.Count);
        Assert.False(p.envioronmentList[0].isLocked);
        Assert.All(p.envioronmentList.Skip(1), e => Assert.True(e.isLocked && e.UnlockPrice > 0));
        Assert.NotEmpty(doc.promoData!.PromoListList);
    }

    [Fact]
    public void The_vehicle_list_comes_from_the_catalogue_it_is_read_with()
    {
        // A catalogue of one made-up car, so a list of eight or a speed other than 123 would show
        // that the shipped vehicles file was used instead.
        var catalogue = VehicleLoader.Parse("""
            { "vehicles": [ { "id": 1, "name": "Test",
              "look": { "bodyColor": "#102030", "accentColor": "#FFFFFF" },
              "handling": { "mass": 1000, "engineForce": 5000, "topSpeed": 123, "grip": 1.2, "drive": "front",
                            "brakeForce": 12000, "maxSteerAngle": 30, "highSpeedSteerAngle": 8 },
              "garage": { "UnlockPrice": 40, "UpgradePrice": 70, "N2O": 12, "isLocked": true } } ] }
            """);
        // The JSON holds no cars, as a CarsList key is refused; the single environment is there
        // because an empty list is refused too.
        var cars = DesignerDefaults.Parse("""{ "playerData": { "envioronmentList": [ { "ID": 1 } ] } }""", vehicles: catalogue).playerData!.CarsList;
        var c = Assert.Single(cars);
        Assert.Equal((1, 40, 70, 12f, true), (c.ID, c.UnlockPrice, c.UpgradePrice, c.N2O, c.isLocked));
        Assert.Equal(123f, c.Speed);
        // Acceleration, control and brake have no numbers here; they must match the statistics the
        // catalogue itself gives for vehicle 1.
        Assert.Equal(catalogue.Vehicle(1).Statistics, new VehicleStatistics(c.Speed, c.Acceleration, c.Control, c.BreakDefault));
    }

    [Fact]
    public void A_new_player_starts_with_the_shipped_defaults_through_the_progress_controller()
    {
        // A new GUID for each run means no GameState.Gd from an earlier run is in the data folder.
        var folder = Path.Combine(Path.GetTempPath(), "stuntdrive-content-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder, LogToConsole = false, LogToFile = false });
            var doc = DesignerDefaults.Load();
            var o = new SceneObject("PlayerDataController");
            // The object stays inactive until the component has its template, so activation, not
            // AddComponent, is what starts the controller with the defaults in place.
            o.SetActive(false);
            var c = o.AddComponent<PlayerDataController>();
            c.defaultPlayerDataObject = DesignerDefaults.BuildPlayerDataTemplate(doc);
            o.SetActive(true);

            var rec = c.playerData;
            Assert.Equal((100, 100), (rec.PlayerGold, rec.PlayerCash));
            Assert.Equal(25, rec.StarsList!.Count);
            Assert.Equal(8, rec.CarsList!.Count);
            // CurrentSelectedVehicle counts from 1: vehicle 2 is CarsList[1].
            Assert.False(rec.CarsList[rec.CurrentSelectedVehicle - 1].isLocked, "the selected vehicle is one the player owns");
            Assert.Equal(doc.playerData!.CarsList.Select(v => (v.ID, v.Speed, v.UnlockPrice)), rec.CarsList.Select(v => (v.ID, v.Speed, v.UnlockPrice)));
            // Distinct leaves a single 0 only if every car's brake is 0; an empty list would fail.
            Assert.Equal(new[] { 0f }, rec.CarsList.Select(v => v.brake).Distinct());
            Assert.True(File.Exists(Path.Combine(folder, "GameState.Gd")));

            var promoTemplate = DesignerDefaults.BuildPromoDataTemplate(doc);
            Assert.Equal(doc.promoData!.PromoListList.Count, promoTemplate.GetComponent<PromoData>()!.PromoListList.Count);
        }
        finally
        {
            // The static outlives the host, so a later test would otherwise find this test's
            // controller.
            PlayerDataController.Instance = null;
            // The host is already disposed here, as its using scope ends with the try block. The
            // folder may not exist if the test failed early, and Delete would then throw and hide
            // the first failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Each row pairs a JSON text with words its message must hold. CarsList is refused even when
    /// null, so it is the key that counts, not its value. The cut-off JSON expects the name
    /// designer-defaults.json although Parse is given no path.
    /// </summary>
    [Theory]
    [InlineData("""{ "playerData": { "PlayerGold": 100, "Playergold": 5 } }""", "Playergold")]
    [InlineData("""{ "playerData": { "CarsList": [ { "ID": 1 } ], "envioronmentList": [ { "ID": 1 } ] } }""", "'CarsList' does not belong here")]
    [InlineData("""{ "playerData": { "CarsList": null, "envioronmentList": [ { "ID": 1 } ] } }""", "'CarsList' does not belong here")]
    [InlineData("""{ "playerData": { "envioronmentList": [ { "ID": 2 } ] } }""", "environment ids must be 1..n")]
    [InlineData("""{ "playerData": { "envioronmentList": [ { "ID": 1, "UnlockPrice": -5 } ] } }""", "must not be negative")]
    [InlineData("""{ "playerData": { "envioronmentList": [] } }""", "at least one environment")]
    [InlineData("""{ "playerData": { "envioronmentList": [ { "ID": 1 } ] }, "promoData": { "PromoListList": [ { "Id": 1, "gameLink": "file:///etc/passwd" } ] } }""", "http or https")]
    [InlineData("""{ "playerData": { "envioronmentList": [ { "ID": 1 """, "designer-defaults.json")]
    [InlineData("""{ }""", "'playerData' is missing")]
    [InlineData("""{ "playerData": { "PlayerGold": 100, "envioronmentList": [ { "ID": 1, "isLocked": true, "isLocked": false } ] } }""", "isLocked")]
    [InlineData("""{ "playerData": { "envioronmentList": null } }""", "envioronmentList")]
    [InlineData("""{ "playerData": { "envioronmentList": [ null ] } }""", "envioronmentList[0]")]
    [InlineData("""{ "playerData": { "envioronmentList": [ { "ID": 1 } ] }, "promoData": { "PromoListList": [ null ] } }""", "PromoListList[0]")]
    public void A_faulty_defaults_file_is_refused_with_a_message_naming_the_fault(string json, string expected)
    {
        // Throws accepts this exact type only, so a JSON parser's own exception or a null
        // reference from a null list fails the row.
        var e = Assert.Throws<InvalidDataException>(() => DesignerDefaults.Parse(json));
        Assert.Contains(expected, e.Message);
    }
}
