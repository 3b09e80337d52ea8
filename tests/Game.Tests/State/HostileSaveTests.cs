/*
 * Feeds damaged and deliberately malformed save files to the reader and checks that it rejects
 * them with SaveDataException, in bounded time and memory. One test makes random mutations of
 * valid seed files and calls SaveFileReader directly. The others build files record by record from
 * small byte helpers and go through SaveSerializer, checking the message to see which rule stopped
 * the file.
 */
using System.Buffers.Binary;
using System.Text;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Tests.State;

public class HostileSaveTests
{
    private const int Cases = 60_000;
    /// <summary>
    /// Limit for a single file, not for the whole run. A reader that trusted a length field and
    /// allocated its array up front would pass it at once.
    /// </summary>
    private const long AllocationLimit = 4 * 1024 * 1024;

    /// <summary>
    /// The flag selects the reader, since promo files have their own entry point. The serializer's
    /// own output joins the stored fixtures, so both sources of valid files are damaged.
    /// </summary>
    private static List<(byte[] bytes, bool promo)> Seeds()
    {
        var seeds = SaveAssert.PlayerDataFixtures.Select(f => (SaveAssert.Fixture(f), false)).ToList();
        seeds.Add((SaveAssert.Fixture("promo.Gd"), true));
        seeds.Add((SaveSerializer.Serialize(FixtureGraphs.Full()), false));
        return seeds;
    }

    /// <summary>One damaged copy of a valid file: bit flips, truncation, huge lengths, dangling references, splices.</summary>
    private static byte[] Mutate(byte[] source, Random rng)
    {
        // Works on a copy because the seeds are reused for thousands of cases.
        var b = (byte[])source.Clone();
        switch (rng.Next(7))
        {
            case 0:
                // One to eight flips. The same bit may be hit twice and restored, so a mutated
                // file can still be valid.
                for (int i = rng.Next(1, 9); i > 0; i--) b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
                return b;
            case 1:
                // The new length is at most one byte short of the full file and can be zero.
                return b.AsSpan(0, rng.Next(b.Length)).ToArray();
            case 2:
            {
                // The values land at any offset, not just on real length fields. The bound of
                // Length - 4 keeps all four bytes inside the array.
                int[] huge = { int.MaxValue, -1, int.MinValue, 0x10000000, 0x7FFFFFF0, 1 << 20, 0 };
                for (int i = rng.Next(1, 4); i > 0; i--)
                    BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(rng.Next(b.Length - 4)), huge[rng.Next(huge.Length)]);
                return b;
            }
            case 3:
            {
                // Point references (and ClassWithId metadata ids) somewhere else, often to ids that do not exist.
                var at = Enumerable.Range(0, b.Length - 5).Where(i => b[i] is 9 or 1).ToArray();
                // The search matches any byte equal to 9 or 1, including plain data, and stops
                // early enough for a four-byte id to follow. One time in three the new id is any
                // non-negative number, otherwise it lies between -3 and 39, where it may hit an
                // existing object and form a wrong link or a cycle.
                for (int i = rng.Next(1, 4); i > 0 && at.Length > 0; i--)
                    BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at[rng.Next(at.Length)] + 1), rng.Next(3) == 0 ? rng.Next() : rng.Next(-3, 40));
                return b;
            }
            case 4:
            {
                // A string length prefix made huge or a 7-bit length that never ends.
                int i = rng.Next(b.Length - 5);
                // Each byte carries seven bits, and a set top bit means another follows. FF FF FF
                // 07 therefore reads as 16,777,215, while FF in the fourth place makes the length
                // run on into the untouched bytes after it.
                b[i] = 0xFF; b[i + 1] = 0xFF; b[i + 2] = 0xFF; b[i + 3] = rng.Next(2) == 0 ? (byte)0xFF : (byte)0x07;
                return b;
            }
            case 5:
            {
                // Record kinds swapped for other kinds (null runs, libraries, method calls, unknown).
                byte[] kinds = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 21, 22, 99 };
                for (int i = rng.Next(1, 4); i > 0; i--) b[rng.Next(b.Length)] = kinds[rng.Next(kinds.Length)];
                return b;
            }
            // Copies 1 to 63 bytes from the intact source, so a seed has to be longer than 63
            // bytes for the offsets to be valid.
            default:
            {
                // Splice: a slice of the file copied over another place (duplicated ids, misplaced records).
                int len = rng.Next(1, 64), from = rng.Next(b.Length - len), to = rng.Next(b.Length - len);
                Array.Copy(source, from, b, to, len);
                return b;
            }
        }
    }

    [Fact]
    public async Task Tens_of_thousands_of_damaged_files_fail_only_with_our_exception_quickly_and_within_a_few_megabytes()
    {
        var seeds = Seeds();
        var failures = new List<string>();
        long worstAllocation = 0;
        int rejected = 0;
        // Runs on another thread so that the test can stop waiting if a file makes the reader
        // loop, as such a loop could not be interrupted from here.
        var run = Task.Run(() =>
        {
            // The fixed seed makes a failing case number repeatable as long as the seeds and
            // mutations stay the same.
            var rng = new Random(20261223);
            // Stops after five failures, since each one puts a whole file in hex into the message.
            for (int n = 0; n < Cases && failures.Count < 5; n++)
            {
                var (seed, promo) = seeds[n % seeds.Count];
                var bytes = Mutate(seed, rng);
                // The counter belongs to this thread, so tests running in parallel do not add to
                // it. It is read after Mutate, which keeps the cost of making the file out of the
                // figure.
                long before = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    // The unguarded reader: a stray exception type here is a reader fault, not hidden by the facade.
                    if (promo) SaveFileReader.ReadPromo(bytes, 0, bytes.Length);
                    else SaveFileReader.ReadPlayerData(bytes, 0, bytes.Length);
                }
                catch (SaveDataException) { rejected++; }
                catch (Exception e)
                {
                    failures.Add($"case {n}: {e.GetType().Name}: {e.Message} (file {Convert.ToHexString(bytes)})");
                }
                worstAllocation = Math.Max(worstAllocation, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        });
        var finished = await Task.WhenAny(run, Task.Delay(TimeSpan.FromMinutes(2)));
        Assert.True(finished == run, "the reader did not finish: a damaged file made it loop");
        // Rethrows whatever ended the worker outside the inner try, such as an exception from
        // Mutate; WhenAny alone would hide it.
        await run;
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.True(worstAllocation < AllocationLimit, $"one damaged file made the reader allocate {worstAllocation} bytes");
        // Files that still read correctly are fine, but more than 20,000 of the 60,000 must be
        // rejected for the run to mean anything.
        Assert.True(rejected > Cases / 3, $"only {rejected} of {Cases} damaged files were rejected: the mutations are too mild");
    }

    private static byte[] Stream(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
    private static byte[] I(int v) { var b = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); return b; }
    /// <summary>
    /// The length is written as a single byte, which is a valid 7-bit prefix only up to 127 bytes
    /// of UTF-8.
    /// </summary>
    private static byte[] S(string s) => new[] { (byte)Encoding.UTF8.GetByteCount(s) }.Concat(Encoding.UTF8.GetBytes(s)).ToArray();
    private static readonly byte[] Header = Convert.FromHexString("0001000000FFFFFFFF0100000000000000");
    /// <summary>
    /// Defines the library under id 2, the id that the class and array records below name with
    /// I(2).
    /// </summary>
    private static byte[] Library => Stream(new byte[] { 12 }, I(2), S(SaveNames.GameLibrary));

    /// <summary>A root record with one SystemClass member "CarsList" holding the given value records.</summary>
    private static byte[] RootWithCars(params byte[][] rest) => Stream(
        Header, Library,
        new byte[] { 5 }, I(1), S(SaveNames.PlayerData), I(1), S("CarsList"), new byte[] { 3 }, S(SaveNames.CarList), I(2),
        Stream(rest), new byte[] { 11 });

    /// <summary>
    /// A list object in its serialized form: a reference to the item array, the size and the
    /// version. The size is free of the array's real length, and passing the same number for id and
    /// itemsId makes the list its own item array.
    /// </summary>
    private static byte[] CarList(int id, int itemsId, int size) => Stream(
        new byte[] { 4 }, I(id), S(SaveNames.CarList), I(3), S("_items"), S("_size"), S("_version"),
        new byte[] { 4, 0, 0 }, S("PlayerCar[]"), I(2), new byte[] { 8, 8 },
        new byte[] { 9 }, I(itemsId), I(size), I(0));

    /// <summary>
    /// The stated length and the elements that follow are independent, so a case can claim two
    /// billion entries and supply a single null-run record.
    /// </summary>
    private static byte[] CarArray(int id, int length, params byte[][] elements) => Stream(
        new byte[] { 7 }, I(id), new byte[] { 0 }, I(1), I(length), new byte[] { 4 }, S("PlayerCar"), I(2), Stream(elements));

    /// <summary>
    /// The last column is part of the expected message, so a file rejected for another reason than
    /// the intended one fails the test. In the string case, FF FF FF FF 07 reads as 2,147,483,647,
    /// far more than the file holds.
    /// </summary>
    public static TheoryData<string, byte[], string> Crafted => new()
    {
        { "int array longer than the file", Stream(Header, new byte[] { 15 }, I(1), I(int.MaxValue), new byte[] { 8 }, new byte[] { 11 }), "bytes left" },
        { "string longer than the file", Stream(Header, new byte[] { 6 }, I(1), new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 }, new byte[] { 11 }), "bytes left" },
        { "member count beyond the file", Stream(Header, Library, new byte[] { 5 }, I(1), S("X"), I(1 << 30), new byte[] { 11 }), "member count" },
        { "a list claiming two billion elements over a null run", RootWithCars(
            new byte[] { 9 }, I(3), CarList(3, 4, int.MaxValue), CarArray(4, int.MaxValue, new byte[] { 14 }, I(int.MaxValue))), "_size" },
        { "reference to an id that is never defined", RootWithCars(new byte[] { 9 }, I(77)), "never defines" },
        { "list whose items are the list itself", RootWithCars(new byte[] { 9 }, I(3), CarList(3, 3, 1)), "expected an array" },
        { "null run longer than the array", RootWithCars(new byte[] { 9 }, I(3), CarList(3, 4, 0), CarArray(4, 2, new byte[] { 13, 3 })), "run of 3 nulls" },
        { "object id defined twice", RootWithCars(new byte[] { 9 }, I(3), CarList(3, 4, 0), CarList(3, 4, 0)), "defined twice" },
        { "no message end", Header.Concat(Library).ToArray(), "end of the stream" },
        { "root never defined", Stream(Header, new byte[] { 11 }), "root object" },
        { "empty file", Array.Empty<byte>(), "empty stream" },
        { "method call record", Stream(Header, new byte[] { 21, 0, 0, 0, 0 }), "MethodCall" },
    };

    [Theory]
    [MemberData(nameof(Crafted))]
    public void Crafted_hostile_files_fail_with_a_clear_message(string what, byte[] file, string expected)
    {
        // Measures this thread only, and includes the cost of building the exception.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<SaveDataException>(() => SaveSerializer.DeserializePlayerData(file));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < AllocationLimit, what);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Objects_nested_without_end_stop_at_the_depth_limit()
    {
        // A class whose only member is itself a class defined inline, thousands of levels deep.
        var parts = new List<byte[]> { Header, Library };
        // The first record defines the class with its one member, and each later one reuses that
        // definition under a new id, from 2 to 5000. Without a limit, a recursive reader could
        // exhaust the stack, which ends a .NET process and cannot be caught.
        for (int i = 0; i < 5000; i++)
            parts.Add(i == 0
                ? Stream(new byte[] { 5 }, I(1), S("Deep"), I(1), S("next"), new byte[] { 2 }, I(2))
                : Stream(new byte[] { 1 }, I(i + 1), I(1)));
        var e = Assert.Throws<SaveDataException>(() => SaveSerializer.DeserializePlayerData(Stream(parts.ToArray())));
        Assert.Contains("nested deeper", e.Message);
    }

    [Fact]
    public void A_stream_that_fails_while_reading_surfaces_as_our_exception()
    {
        var e = Assert.Throws<SaveDataException>(() => SaveSerializer.DeserializePlayerData(new BrokenStream()));
        // The cause is kept as the inner exception, so a disk error can still be told from bad
        // content.
        Assert.IsType<IOException>(e.InnerException);
    }

    private sealed class BrokenStream : MemoryStream
    {
        /// <summary>
        /// Without this override the stream would just be empty and test a different failure.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => throw new IOException("disk gone");
    }
}
