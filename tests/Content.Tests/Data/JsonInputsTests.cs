using System.Runtime.InteropServices;
using StuntDrive.Content.Data;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.Vehicles;

namespace StuntDrive.Content.Tests.Data;

/// <summary>The rules every JSON file of designer data is read by: the layouts, the vehicles file, the designer defaults.</summary>
public sealed class JsonInputsTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("json-inputs");

    public void Dispose() => dir.Delete(true);

    private static readonly Dictionary<string, Func<string, Exception>> Loaders = new()
    {
        ["layout"] = path => Assert.Throws<LayoutFormatException>(() => LayoutLoader.LoadFile(path)),
        ["vehicles"] = path => Assert.Throws<VehicleFormatException>(() => VehicleLoader.LoadFile(path)),
        ["defaults"] = path => Assert.Throws<InvalidDataException>(() => DesignerDefaults.Load(path)),
    };

    private static string Good(string input) => input switch
    {
        "layout" => File.ReadAllText(Path.Combine(LayoutLoader.LevelsFolder, "sandbox.json")),
        "vehicles" => File.ReadAllText(VehicleLoader.DefaultPath),
        _ => File.ReadAllText(DesignerDefaults.DefaultPath),
    };

    // One rule: a key given twice is an error naming the file, the key and where it is; before, a layout kept the
    // last value silently (and the settings file crashed every start).
    [Theory]
    [InlineData("layout", "\"time\": 150,", "\"time\": 150, \"time\": 10,")]
    [InlineData("layout", "{ \"kind\": \"bridge\", \"length\": 40,", "{ \"kind\": \"bridge\", \"length\": 40, \"length\": 200,")]
    [InlineData("vehicles", "\"mass\":", "\"mass\": 1, \"mass\":")]
    [InlineData("defaults", "\"PlayerGold\":", "\"PlayerGold\": 1, \"PlayerGold\":")]
    public void A_key_given_twice_is_an_error_with_the_file_the_key_and_its_place(string input, string find, string replace)
    {
        var good = Good(input);
        Assert.Contains(find, good);
        var bad = good.Replace(find, replace, StringComparison.Ordinal);
        var path = Path.Combine(dir.FullName, $"twice-{input}.json");
        File.WriteAllText(path, bad);
        string key = find.Split('"')[^2];
        int line = bad[..bad.IndexOf(replace, StringComparison.Ordinal)].Count(c => c == '\n') + 1;

        var e = Loaders[input](path);
        Assert.Contains($"twice-{input}.json: ", e.Message);
        Assert.Contains($"has the key \"{key}\" twice in one object (line {line}, column ", e.Message);
        Assert.Contains($"; first at line {line}, column ", e.Message);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    // A FIFO or device in place of a data file used to hang the start for ever, and a link to an endless device
    // read until memory ran out; a file far larger than any real one is refused unread.
    [Theory]
    [InlineData("layout", "fifo")]
    [InlineData("layout", "endless device")]
    [InlineData("layout", "huge")]
    [InlineData("vehicles", "fifo")]
    [InlineData("vehicles", "endless device")]
    [InlineData("vehicles", "huge")]
    [InlineData("defaults", "fifo")]
    [InlineData("defaults", "huge")]
    public async Task Special_and_huge_files_are_refused_at_once_without_being_read(string input, string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(dir.FullName, $"{kind.Replace(' ', '-')}.json");
        switch (kind)
        {
            case "fifo": Assert.Equal(0, mkfifo(path, Convert.ToUInt32("600", 8))); break;
            case "endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default:
                using (var f = File.Create(path)) f.SetLength(64L * 1024 * 1024); // sparse: takes no room
                break;
        }
        var load = Task.Run(() => Loaders[input](path));
        var finished = await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20)));
        if (finished != load && kind == "fifo") using (File.OpenWrite(path)) { } // a writer lets the stuck reader go
        Assert.True(finished == load, "the loader opened the file and waited on it");
        var message = (await load).Message;
        Assert.Contains(kind == "huge" ? "expected a file of at most 1048576 bytes, found 67108864" : "it is not a regular file", message);
        Assert.True(message.Length < 400, message);
    }
}
