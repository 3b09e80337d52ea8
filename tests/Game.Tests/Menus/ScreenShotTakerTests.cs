/*
 * Screenshot names are built from the data folder and a given time, with zero-padded parts that
 * leave no colon in the file name.
 */
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Services;
using StuntDrive.Game.Menus;

namespace StuntDrive.Game.Tests.Menus;

public class ScreenShotTakerTests
{
    [Fact]
    public void Shots_go_into_the_data_folders_screenshots_folder_and_two_in_one_second_keep_apart()
    {
        var files = new MemoryFileSystem();
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = "/data", FileSystem = files, LogToConsole = false, LogToFile = false });
        var at = new DateTime(2027, 1, 4, 7, 5, 9);
        var first = ScreenShotTaker.NextPath(host.Runtime, at);
        // The test writes no file between the calls, yet the same second must yield a new name,
        // here with -2 added.
        var second = ScreenShotTaker.NextPath(host.Runtime, at);
        Assert.Equal("/data/screenshots/2027-01-04_07-05-09.png", first);
        Assert.Equal("/data/screenshots/2027-01-04_07-05-09-2.png", second);
    }
}
