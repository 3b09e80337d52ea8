/*
 * Gives a player's car upgrades in the stored player data, starts a level and compares the spawned
 * car with its catalogue template. The order matters: the level is prepared first, the upgrade
 * levels are written next, and the scene is loaded last so that the spawned car picks them up.
 */
using StuntDrive.Content.Scenes;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Services;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;
using StuntDrive.Testing;
using StuntDrive.Vehicles;

namespace StuntDrive.Content.Tests.Scenes;

public class GarageTuningTests : GameStaticsTest
{
    [Fact]
    public void What_the_garage_bought_makes_the_players_car_in_a_level_faster_and_stronger_than_its_template()
    {
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = "/data", FileSystem = new MemoryFileSystem(), LogToConsole = false, LogToFile = false });
        LevelScene.Register(host.Runtime, LevelCatalog.Shipped);
        var scene = LevelPlay.Prepare(host.Runtime, new LevelPlayRequest(MConstants.GAME_MODES.LEVEL, 1, Vehicle: 2));
        // Vehicle numbers start at 1 and the list at 0, so vehicle 2 is entry 1.
        var car = PlayerDataController.Instance!.playerData!.CarsList![1];
        (car.UpgradeLevel, car.SpeedLevel, car.brakinglevel) = (5, 5, 5);
        host.Runtime.Scenes.Load(scene);
        host.RunFrames(3);
        var driven = VehicleSpawner.instance!.PlayerController!;
        var template = VehicleCatalog.Shipped.Vehicle(2).Template;
        // Five levels of 10% compound to about 1.611, so a template top speed of 100 would be
        // expected as 161.1 + 50 = 211.1; the force gets the factor alone.
        float f = MathF.Pow(1.1f, 5);
        Assert.Equal(template.TopSpeed * f + 50f, driven.maxspeed, 1);
        Assert.Equal(template.EngineForce * f, driven.EngineForce, 0);
        // Tuned once: a put-back or later frames do not tune it again.
        host.RunFrames(30);
        Assert.Equal(template.TopSpeed * f + 50f, driven.maxspeed, 1);
    }
}
