/*
 * Compares save records by walking their public instance fields through reflection, and loads
 * fixture files from the test output folder. Equal calls itself for list entries and fields,
 * extending the path each time, so a failure reads like record.CarsList[2].ID.
 */
using System.Collections;
using System.Reflection;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Tests.State;

/// <summary>Member-by-member comparison of save records, naming the first member that differs.</summary>
internal static class SaveAssert
{
    public static void Equal(object? expected, object? actual, string path = "record")
    {
        if (expected == null || actual == null)
        {
            Assert.True(expected == null && actual == null, $"{path}: expected {(expected == null ? "null" : "a value")}, got {(actual == null ? "null" : "a value")}");
            return;
        }
        // Equal types make the IList cast below valid and let both objects be read with the same
        // FieldInfo.
        Assert.Equal(expected.GetType(), actual.GetType());
        if (expected is IList el)
        {
            // Entries up to Count are compared; a list's capacity is not.
            var al = (IList)actual;
            Assert.True(el.Count == al.Count, $"{path}: expected {el.Count} entries, got {al.Count}");
            for (int i = 0; i < el.Count; i++) Equal(el[i], al[i], $"{path}[{i}]");
            return;
        }
        // Compared by value without tolerance, so floats must match exactly.
        if (expected is int or bool or float or string)
        {
            Assert.True(Equals(expected, actual), $"{path}: expected {expected}, got {actual}");
            return;
        }
        foreach (var f in expected.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            Equal(f.GetValue(expected), f.GetValue(actual), $"{path}.{f.Name}");
    }

    public static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);
    public static byte[] Fixture(string name) => File.ReadAllBytes(FixturePath(name));

    public static readonly string[] PlayerDataFixtures =
    {
        "ctor.Gd", "fresh.Gd", "full.Gd", "older-no-unlockEveryThingCount.Gd", "reordered.Gd", "extra-members.Gd",
    };

    /// <summary>
    /// Files are read lazily, one per step of the enumeration.
    /// </summary>
    public static IEnumerable<byte[]> AllValidFiles()
    {
        foreach (var f in PlayerDataFixtures) yield return Fixture(f);
        yield return Fixture("promo.Gd");
    }
}
