// Writes the reference save files into the folder given as the only argument:
//   dotnet run --project tools/SaveFixtureGenerator -- tests/Game.Tests/Fixtures
using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

/// <summary>
/// Serializes each reference graph to its own file. Files that need another member list go through
/// CustomMembers; the rest are written directly.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 2 on a wrong argument count, before anything is written, and 0 when all files are
    /// done. A failed write ends the run with its exception.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: SaveFixtureGenerator OUTPUT_DIR");
            return 2;
        }
        var dir = args[0];
        Directory.CreateDirectory(dir);
        // Only field initializers have run here, so every list in this record is null.
        Write(dir, "ctor.Gd", new PlayerDataSerializeable());
        Write(dir, "fresh.Gd", FixtureGraphs.Fresh());
        Write(dir, "full.Gd", FixtureGraphs.Full());
        Write(dir, "older-no-unlockEveryThingCount.Gd", new CustomMembers(FixtureGraphs.Full(), m => m.RemoveAll(x => x.name == "unlockEveryThingCount")));
        Write(dir, "reordered.Gd", new CustomMembers(FixtureGraphs.Full(), m => m.Reverse()));
        Write(dir, "extra-members.Gd", new CustomMembers(FixtureGraphs.Full(), m =>
        {
            var car = new PlayerCar { ID = 99, Speed = 1.5f };
            // The positions rise, so a later insert never shifts an earlier one, and each index is
            // the member's final place.
            m.Insert(3, ("laterCounter", 42));
            m.Insert(6, ("laterSnapshot", new GarageSnapshot { Slot = 3, Label = "blue", Paints = new[] { 1, 2, 3 }, Car = car }));
            m.Insert(9, ("laterNumbers", new[] { 5, 6, 7, 8 }));
            m.Insert(12, ("laterName", "turbo"));
            m.Insert(15, ("laterRatio", 0.75));
            // This is the same car object as in the snapshot above, so the formatter stores it
            // once and refers back to it.
            m.Insert(18, ("laterObjects", new object[] { "x", 4, null, car }));
            m.Add(("laterFlag", true));
        }));
        Write(dir, "promo.Gd", FixtureGraphs.Promo());
        Write(dir, "promo-repeated-links.Gd", FixtureGraphs.PromoRepeatedLinks());
        Write(dir, "shared-empty-arrays.Gd", FixtureGraphs.SharedEmptyArrays());
        Write(dir, "wrong-root.Gd", new GarageSnapshot { Slot = 1, Label = "other", Paints = new[] { 9 } });
        return 0;
    }

    /// <summary>
    /// File.Create empties an existing file, so the generator can be run again over its own output.
    /// </summary>
    private static void Write(string dir, string name, object graph)
    {
        var formatter = new BinaryFormatter();
        using var fs = File.Create(Path.Combine(dir, name));
        formatter.Serialize(fs, graph);
        Console.WriteLine($"{name}: {fs.Length} bytes");
    }
}

/// <summary>
/// Writes a progress record with another member set or order, as an older or later build of the game would: the
/// stream names the record's class but carries the members chosen here.
/// </summary>
[Serializable]
public sealed class CustomMembers : ISerializable
{
    private readonly PlayerDataSerializeable record;
    private readonly Action<List<(string name, object value)>> edit;

    public CustomMembers(PlayerDataSerializeable record, Action<List<(string name, object value)>> edit)
    {
        this.record = record;
        this.edit = edit;
    }

    /// <summary>
    /// Called by the formatter in place of its usual field walk, so the two private fields never
    /// reach the stream. The edit changes the list in place, and its final order is the order of
    /// writing.
    /// </summary>
    public void GetObjectData(SerializationInfo info, StreamingContext context)
    {
        info.SetType(typeof(PlayerDataSerializeable));
        var members = new List<(string name, object value)>();
        foreach (var f in typeof(PlayerDataSerializeable).GetFields()) members.Add((f.Name, f.GetValue(record)));
        edit(members);
        foreach (var (name, value) in members)
        {
            // A known member keeps its declared type, even when its value is null. An added one
            // takes its value's type, or object for null.
            var f = typeof(PlayerDataSerializeable).GetField(name);
            info.AddValue(name, value, f?.FieldType ?? value?.GetType() ?? typeof(object));
        }
    }
}
