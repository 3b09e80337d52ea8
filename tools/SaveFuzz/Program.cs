using System.Buffers.Binary;
using System.Diagnostics;
using SharpFuzz;
using StuntDrive.Game.State;

namespace StuntDrive.Tools.SaveFuzz;

/// <summary>
/// Fuzzes the save file reader. Two ways to run it:
///   afl       under afl-fuzz, with StuntDrive.Game.dll instrumented by the sharpfuzz tool (coverage-guided):
///             afl-fuzz -i CORPUS -o FINDINGS -t 10000 -m none -- dotnet SaveFuzz.dll afl
///   soak S    S seconds of random mutations of the files in CORPUS (no instrumentation needed):
///             dotnet SaveFuzz.dll soak 600 CORPUS
/// A failure is any exception other than the reader's own, or one of ours that wraps a stranger (the reader's
/// last line of defence caught a fault that should not exist).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "afl")
        {
            Fuzzer.Run(stream =>
            {
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                ReadBoth(copy.ToArray());
            });
            return 0;
        }
        if (args.Length == 3 && args[0] == "soak" && int.TryParse(args[1], out var seconds))
            return Soak(seconds, args[2]);
        Console.Error.WriteLine("usage: SaveFuzz afl | SaveFuzz soak SECONDS CORPUS_DIR");
        return 2;
    }

    /// <summary>Reads the bytes as both kinds of save file; throws only for a reader fault.</summary>
    public static void ReadBoth(byte[] bytes)
    {
        Check(() => SaveSerializer.DeserializePlayerData(bytes));
        Check(() => SaveSerializer.DeserializePromo(bytes));
    }

    private static void Check(Func<object> read)
    {
        try { read(); }
        catch (SaveDataException e) when (e.InnerException is null or IOException) { }
        catch (SaveDataException e) { throw new InvalidOperationException("reader fault: " + e.Message, e.InnerException); }
    }

    private static int Soak(int seconds, string corpus)
    {
        var seeds = Directory.GetFiles(corpus).Select(File.ReadAllBytes).Where(b => b.Length > 8).ToArray();
        if (seeds.Length == 0)
        {
            Console.Error.WriteLine($"no seed files in {corpus}");
            return 2;
        }
        var rng = new Random(Environment.TickCount);
        var clock = Stopwatch.StartNew();
        long cases = 0, slowest = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var bytes = Mutate(seeds[rng.Next(seeds.Length)], rng);
            long t0 = clock.ElapsedTicks;
            try { ReadBoth(bytes); }
            catch (Exception e)
            {
                var path = Path.Combine(corpus, "..", $"crash-{DateTime.UtcNow:yyyyMMddHHmmss}.bin");
                File.WriteAllBytes(path, bytes);
                Console.Error.WriteLine($"FAULT after {cases} cases: {e}\nkept as {path}");
                return 1;
            }
            slowest = Math.Max(slowest, clock.ElapsedTicks - t0);
            cases++;
        }
        Console.WriteLine($"{cases} cases in {seconds} s, no fault; slowest case {slowest * 1000.0 / Stopwatch.Frequency:F2} ms");
        return 0;
    }

    private static byte[] Mutate(byte[] source, Random rng)
    {
        var b = (byte[])source.Clone();
        for (int round = rng.Next(1, 4); round > 0; round--)
        {
            switch (rng.Next(5))
            {
                case 0: b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8)); break;
                case 1: b = b.AsSpan(0, rng.Next(1, b.Length)).ToArray(); break;
                case 2:
                    if (b.Length > 4) BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(rng.Next(b.Length - 4)), rng.Next(4) switch { 0 => int.MaxValue, 1 => -1, 2 => rng.Next(0, 64), _ => rng.Next() });
                    break;
                case 3: b[rng.Next(b.Length)] = (byte)rng.Next(24); break;
                default:
                {
                    int len = rng.Next(1, Math.Min(64, b.Length));
                    Array.Copy(source, rng.Next(source.Length - len), b, rng.Next(b.Length - len + 1), Math.Min(len, b.Length));
                    break;
                }
            }
            if (b.Length < 2) break;
        }
        return b;
    }
}
