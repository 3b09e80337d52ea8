/*
 * Pins the save file format that SaveSerializer writes and reads. Graphs from FixtureGraphs are
 * serialized and compared with fixture files byte for byte, and the output is also decoded with
 * the platform's NrbfDecoder, which checks the writer without relying on the project's own reader.
 * In the other direction, fixtures with missing, extra or reordered members are deserialized and
 * compared through SaveAssert. NrbfReader is used where a test needs to count or inspect the raw
 * objects of a stream.
 */
using System.Formats.Nrbf;
using System.Reflection;
using System.Text;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Tests.State;

public class SaveFormatTests
{
    /// <summary>
    /// Spaces are removed because Convert.FromHexString rejects them.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    [Fact]
    public void A_fresh_record_begins_with_the_header_library_and_root_record_bytes()
    {
        var bytes = SaveSerializer.Serialize(FixtureGraphs.Fresh());
        var expected = new List<byte>();
        expected.AddRange(Hex("00 01 00 00 00 FF FF FF FF 01 00 00 00 00 00 00 00"));
        expected.AddRange(Hex("0C 02 00 00 00 46"));
        expected.AddRange(Encoding.ASCII.GetBytes(SaveNames.GameLibrary));
        expected.AddRange(Hex("05 01 00 00 00 17"));
        expected.AddRange(Encoding.ASCII.GetBytes("PlayerDataSerializeable"));
        // The root class's member count as a little-endian integer, 0x23 being 35, so adding or
        // removing a saved field changes this expectation.
        expected.AddRange(Hex("23 00 00 00"));
        // The 0x46 before the library name is 70, its length, and the 0x17 before the class name
        // is 23 in the same way. This assert comes before the byte comparison, so a library name
        // of another length is reported as such.
        Assert.Equal(70, SaveNames.GameLibrary.Length);
        Assert.Equal(expected.ToArray(), bytes.AsSpan(0, expected.Count).ToArray());
        Assert.Equal((byte)NrbfRecordType.MessageEnd, bytes[^1]);
    }

    public static TheoryData<string> PlatformFiles => new() { "ctor.Gd", "fresh.Gd", "full.Gd", "promo.Gd", "promo-repeated-links.Gd", "shared-empty-arrays.Gd" };

    [Theory]
    [MemberData(nameof(PlatformFiles))]
    public void Our_file_is_byte_for_byte_the_platform_serializers_file_for_the_same_graph(string fixture)
    {
        // The last arm serves promo.Gd. A name added to PlatformFiles without an arm of its own
        // would be compared with the Promo graph.
        byte[] ours = fixture switch
        {
            "ctor.Gd" => SaveSerializer.Serialize(new PlayerDataSerializeable()),
            "fresh.Gd" => SaveSerializer.Serialize(FixtureGraphs.Fresh()),
            "full.Gd" => SaveSerializer.Serialize(FixtureGraphs.Full()),
            "shared-empty-arrays.Gd" => SaveSerializer.Serialize(FixtureGraphs.SharedEmptyArrays()),
            "promo-repeated-links.Gd" => SaveSerializer.Serialize(FixtureGraphs.PromoRepeatedLinks()),
            _ => SaveSerializer.Serialize(FixtureGraphs.Promo()),
        };
        var theirs = SaveAssert.Fixture(fixture);
        // Counts the leading bytes both arrays share. If one is a prefix of the other, diff stops
        // at the shorter length, which is why the assert compares the lengths too.
        int diff = 0;
        while (diff < Math.Min(ours.Length, theirs.Length) && ours[diff] == theirs[diff]) diff++;
        Assert.True(ours.Length == theirs.Length && diff == ours.Length, $"{fixture}: first difference at byte {diff} (ours {ours.Length} bytes, theirs {theirs.Length})");
    }

    [Fact]
    public void A_record_built_by_the_constructor_writes_all_five_lists_as_nulls()
    {
        var bytes = SaveSerializer.Serialize(new PlayerDataSerializeable());
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        foreach (var list in new[] { "CarsList", "StarsList", "StarList2", "FreemodeCars", "envioronmentList" })
            Assert.Null(root.GetClassRecord(list));
        // Header, library, root and message end only: no other object is in the stream.
        Assert.Single(NrbfReader.Read(bytes).Objects);
    }

    [Fact]
    public void Three_vehicles_in_a_list_of_capacity_four_write_three_references_and_one_null()
    {
        // The capacity is what makes the backing array four slots long, and the format stores that
        // array whole, spare slot included.
        var p = new PlayerDataSerializeable { CarsList = new List<PlayerCar>(4) };
        for (int k = 1; k <= 3; k++) p.CarsList.Add(new PlayerCar { ID = k });
        var bytes = SaveSerializer.Serialize(p);
        var doc = NrbfReader.Read(bytes);
        var array = doc.Objects.Values.OfType<NrbfObjectArray>().Single();
        Assert.Equal(4, array.Length);
        // Elements holds the filled slots with their indexes; the empty fourth slot shows only in
        // Length.
        Assert.Equal(new[] { 0, 1, 2 }, array.Elements.Select(e => e.index));
        Assert.All(array.Elements, e => Assert.IsType<NrbfReference>(e.value));

        // The same bytes go through the platform decoder too, where the spare slot appears as a
        // null in the array.
        var decoded = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        var items = decoded.GetClassRecord("CarsList")!.GetArrayRecord("_items")!;
        Assert.Equal(new[] { 4 }, items.Lengths.ToArray());
        var slots = ((SZArrayRecord<SerializationRecord>)items).GetArray().Select(r => r as ClassRecord).ToArray();
        Assert.Equal(new[] { 1, 2, 3 }, slots.Take(3).Select(s => s!.GetInt32("ID")));
        Assert.Null(slots[3]);
    }

    public static TheoryData<string> Graphs => new() { "ctor", "fresh", "full", "aliased-empty-lists", "promo" };

    private static object Graph(string name) => name switch
    {
        "ctor" => new PlayerDataSerializeable(),
        "fresh" => FixtureGraphs.Fresh(),
        "full" => FixtureGraphs.Full(),
        "aliased-empty-lists" => new PlayerDataSerializeable { StarsList = new(), StarList2 = new(), FreemodeCars = new(), CarsList = new(), envioronmentList = new() },
        _ => FixtureGraphs.Promo(),
    };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Microsofts_decoder_reads_our_files_into_the_same_values_member_by_member(string name)
    {
        var graph = Graph(name);
        // The two record types have separate Serialize overloads, so the static type has to be
        // settled here.
        var bytes = graph is PromoDataSrialized promo ? SaveSerializer.Serialize(promo) : SaveSerializer.Serialize((PlayerDataSerializeable)graph);
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal(SaveNames.GameLibrary, root.TypeName.AssemblyName!.FullName);
        AssertDecoded(graph, root, name);
    }

    /// <summary>Compares an object with the independent decoder's record: every field, lists through _items/_size.</summary>
    private static void AssertDecoded(object expected, ClassRecord record, string path)
    {
        Assert.Equal(expected.GetType().Name, record.TypeName.FullName);
        var fields = expected.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance);
        // Compares the names in order, so the stream must list members in the order reflection
        // returns the fields.
        Assert.Equal(fields.Select(f => f.Name), record.MemberNames);
        foreach (var f in fields)
        {
            var value = f.GetValue(expected);
            var where = $"{path}.{f.Name}";
            switch (value)
            {
                case int i: Assert.True(i == record.GetInt32(f.Name), where); break;
                case bool b: Assert.True(b == record.GetBoolean(f.Name), where); break;
                case float x: Assert.True(x.Equals(record.GetSingle(f.Name)), where); break;
                case string s: Assert.True(s == record.GetString(f.Name), where); break;
                // Null has no type of its own, so the field type decides whether the member is
                // read as a string or as a class record.
                case null when f.FieldType == typeof(string): Assert.Null(record.GetString(f.Name)); break;
                case null: Assert.Null(record.GetClassRecord(f.Name)); break;
                // This case must stand before the IList case, which a List<int> would match as
                // well; there its numbers would be treated as class records.
                case List<int> ints:
                {
                    var list = record.GetClassRecord(f.Name)!;
                    Assert.Equal(ints.Count, list.GetInt32("_size"));
                    var items = ((SZArrayRecord<int>)list.GetArrayRecord("_items")!).GetArray();
                    Assert.Equal(ints.Capacity, items.Length);
                    Assert.Equal(ints, items.Take(ints.Count));
                    break;
                }
                case System.Collections.IList objects:
                {
                    var list = record.GetClassRecord(f.Name)!;
                    Assert.Equal(objects.Count, list.GetInt32("_size"));
                    var items = ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray().Select(r => r as ClassRecord).ToArray();
                    // The stored array must have the list's capacity, not its count; the slots
                    // beyond the count are then checked to be null.
                    Assert.Equal(ListCapacity(objects), items.Length);
                    for (int k = 0; k < objects.Count; k++) AssertDecoded(objects[k]!, items[k]!, $"{where}[{k}]");
                    Assert.All(items.Skip(objects.Count), Assert.Null);
                    break;
                }
                // A saved field of a new type fails here until a comparison is added for it.
                default: throw new InvalidOperationException($"{where}: no comparison for {value.GetType()}");
            }
        }
    }

    /// <summary>
    /// The non-generic IList has no Capacity, so it is read from the concrete list by reflection.
    /// </summary>
    private static int ListCapacity(System.Collections.IList list) => (int)list.GetType().GetProperty("Capacity")!.GetValue(list)!;

    [Theory]
    [InlineData("ctor.Gd")]
    [InlineData("fresh.Gd")]
    [InlineData("full.Gd")]
    [InlineData("reordered.Gd")]
    [InlineData("shared-empty-arrays.Gd")]
    public void Platform_files_read_into_the_same_values(string fixture)
    {
        // full.Gd and reordered.Gd both fall to the last arm and must give the same graph, so
        // reading cannot depend on the position of a member.
        var expected = fixture switch
        {
            "ctor.Gd" => new PlayerDataSerializeable(),
            "fresh.Gd" => FixtureGraphs.Fresh(),
            "shared-empty-arrays.Gd" => FixtureGraphs.SharedEmptyArrays(),
            _ => FixtureGraphs.Full(),
        };
        var read = SaveSerializer.DeserializePlayerData(SaveAssert.Fixture(fixture));
        SaveAssert.Equal(expected, read);
    }

    [Fact]
    public void A_platform_file_of_an_older_build_without_a_member_reads_it_as_zero()
    {
        var read = SaveSerializer.DeserializePlayerData(SaveAssert.Fixture("older-no-unlockEveryThingCount.Gd"));
        var expected = FixtureGraphs.Full();
        // Setting this one member to zero is the whole expected difference from the full graph, so
        // any other loss shows as a failure.
        expected.unlockEveryThingCount = 0;
        SaveAssert.Equal(expected, read);
    }

    [Fact]
    public void Extra_members_of_a_later_build_are_skipped_whatever_they_hold()
    {
        var bytes = SaveAssert.Fixture("extra-members.Gd");
        // The file really holds the extras: an int, a nested object, an int array, a string, a double, an object array.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        // Without these checks the test would also pass on a fixture that had no extra members.
        Assert.Equal(42, root.GetInt32("laterCounter"));
        Assert.Equal("blue", root.GetClassRecord("laterSnapshot")!.GetString("Label"));
        Assert.Equal("turbo", root.GetString("laterName"));
        Assert.True(root.HasMember("laterObjects") && root.HasMember("laterNumbers") && root.HasMember("laterRatio") && root.HasMember("laterFlag"));

        SaveAssert.Equal(FixtureGraphs.Full(), SaveSerializer.DeserializePlayerData(bytes));
    }

    [Fact]
    public void Promotion_entries_sharing_one_link_string_read_back_with_that_link()
    {
        var bytes = SaveAssert.Fixture("promo.Gd");
        var read = SaveSerializer.DeserializePromo(bytes);
        SaveAssert.Equal(FixtureGraphs.Promo(), read);
        // Reference equality: the reader must resolve the repeated reference to one string object,
        // not to two equal copies.
        Assert.Same(read.PromoListList![0].gameLink, read.PromoListList[2].gameLink);
        // The platform wrote the shared link once and referred to it after that: so do we.
        var doc = NrbfReader.Read(bytes);
        Assert.Equal(2, doc.Objects.Values.OfType<NrbfString>().Count());
    }

    [Fact]
    public void Thirty_two_stored_stars_with_a_size_of_twenty_five_read_as_twenty_five()
    {
        var read = SaveSerializer.DeserializePlayerData(SaveAssert.Fixture("fresh.Gd"));
        Assert.Equal(25, read.StarsList!.Count);
        // The stored array's length comes back as Capacity and the stored size as Count.
        Assert.Equal(32, read.StarsList.Capacity);

        var p = new PlayerDataSerializeable { StarsList = new List<int>(32) };
        for (int i = 0; i < 25; i++) p.StarsList.Add(3);
        // Index 30 lies past the 25 added items yet inside the 32-slot array. The list's own
        // indexer would throw there, so the backing array is written through ListInternals.
        ListInternals<int>.Items(p.StarsList)[30] = 77; // a stale value beyond _size must stay invisible
        var again = SaveSerializer.DeserializePlayerData(SaveSerializer.Serialize(p));
        Assert.Equal(Enumerable.Repeat(3, 25), again.StarsList!);
    }

    [Theory]
    [InlineData("wrong-root.Gd", "GarageSnapshot")]
    [InlineData("promo.Gd", "PromoDataSrialized")]
    public void A_root_of_another_class_is_a_type_mismatch(string fixture, string found)
    {
        var e = Assert.Throws<SaveDataException>(() => SaveSerializer.DeserializePlayerData(SaveAssert.Fixture(fixture)));
        // The message must give both the kind of error and the class found in the file.
        Assert.Contains("type mismatch", e.Message);
        Assert.Contains(found, e.Message);
        // The same check in the other direction: a progress record given to the promotion reader.
        Assert.Throws<SaveDataException>(() => SaveSerializer.DeserializePromo(SaveAssert.Fixture("fresh.Gd")));
    }

    [Fact]
    public void Reading_back_what_was_written_gives_equal_values_and_the_same_bytes_again()
    {
        foreach (var graph in new[] { new PlayerDataSerializeable(), FixtureGraphs.Fresh(), FixtureGraphs.Full() })
        {
            var bytes = SaveSerializer.Serialize(graph);
            var read = SaveSerializer.DeserializePlayerData(new MemoryStream(bytes));
            SaveAssert.Equal(graph, read);
            // The byte comparison also catches what SaveAssert.Equal ignores, such as a list's
            // capacity.
            Assert.Equal(bytes, SaveSerializer.Serialize(read));
        }
        var promo = FixtureGraphs.Promo();
        SaveAssert.Equal(promo, SaveSerializer.DeserializePromo(SaveSerializer.Serialize(promo)));
    }

    [Fact]
    public void Loading_does_not_run_the_constructor()
    {
        // A file with only PlayerGold: every other member keeps zero, false or null, not the constructor values.
        var bytes = Hex("00 01 00 00 00 FF FF FF FF 01 00 00 00 00 00 00 00")
            .Concat(Hex("0C 02 00 00 00 46")).Concat(Encoding.ASCII.GetBytes(SaveNames.GameLibrary))
            .Concat(Hex("05 01 00 00 00 17")).Concat(Encoding.ASCII.GetBytes("PlayerDataSerializeable"))
            .Concat(Hex("01 00 00 00 0A")).Concat(Encoding.ASCII.GetBytes("PlayerGold"))
            .Concat(Hex("00 08 02 00 00 00")).Concat(Hex("39 30 00 00")).Concat(Hex("0B")).ToArray();
        // The stream declares one member (01 00 00 00) with a ten-letter name (0A), and its value
        // 39 30 00 00 is little-endian 0x3039, which is 12345.
        var read = SaveSerializer.DeserializePlayerData(bytes);
        Assert.Equal(12345, read.PlayerGold);
        Assert.Equal((0, 0, 0f, false), (read.PlayerCash, read.CurrentSelectedVehicle, read.BestTime, read.isSoundOn));
        Assert.Null(read.CarsList);
    }
}
