/*
 * Decodes the bytes of a save file into the player record or the promotion record. The two static
 * entry points parse the stream with NrbfReader, wrap the resulting document in a new reader,
 * check the root class and then fill the record by looping over the member names. Scalars are read
 * by type-checked helpers, while lists go through ListParts to IntList or ObjectList, which
 * rebuild the list's array, count and version. Data of the wrong shape raises SaveDataException,
 * which SaveFileStore turns into a damaged-file result.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace StuntDrive.Game.State;

/// <summary>
/// Turns a parsed stream into the game's records. Members are matched by name; members we do not know are
/// skipped whatever they hold; members the stream lacks stay zero, false or null (no constructor runs). Only the
/// references our classes expect are followed, so cycles and deep graphs in unknown members are never walked.
/// </summary>
internal sealed class SaveFileReader
{
    private readonly NrbfDocument doc;
    /// <summary>
    /// Slots that object lists may still claim in this read. It starts at the stream's length in
    /// bytes, is shared by the lists of one record, and starts afresh with each new reader.
    /// </summary>
    private long elementBudget;

    private SaveFileReader(NrbfDocument doc)
    {
        this.doc = doc;
        elementBudget = doc.Length;
    }

    public static PlayerDataSerializeable ReadPlayerData(byte[] data, int offset, int count) =>
        new SaveFileReader(NrbfReader.Read(data, offset, count)).PlayerData();

    public static PromoDataSrialized ReadPromo(byte[] data, int offset, int count) =>
        new SaveFileReader(NrbfReader.Read(data, offset, count)).Promo();

    private static SaveDataException Fail(long offset, string message) => new(offset, message);

    private NrbfClass Root(string expected)
    {
        var root = doc.Objects[doc.RootId];
        // Class name and library must both match, so a same-named class from another library is
        // refused, as is the other save file's root.
        if (root is NrbfClass c && c.Info.Name == expected && IsGameLibrary(c.Info.Library)) return c;
        var found = root is NrbfClass other ? $"class '{other.Info.Name}' of library '{other.Info.Library ?? "core"}'" : root.Describe();
        throw Fail(root.Offset, $"type mismatch: expected a root of class '{expected}' from the game library, found {found}");
    }

    private static bool IsGameLibrary(string? library)
    {
        if (library == null) return false;
        var span = library.AsSpan();
        int comma = span.IndexOf(',');
        if (comma >= 0) span = span[..comma];
        return span.Trim().SequenceEqual(SaveNames.GameAssemblyName);
    }

    private PlayerDataSerializeable PlayerData()
    {
        var c = Root(SaveNames.PlayerData);
        // Field initializers are skipped along with the constructor. A stream without PlayerGold
        // therefore gives 0, not the 10000 of a new record, and one without BestTime gives 0, not
        // 500000.
        var p = (PlayerDataSerializeable)RuntimeHelpers.GetUninitializedObject(typeof(PlayerDataSerializeable));
        var names = c.Info.MemberNames;
        for (int i = 0; i < names.Length; i++)
        {
            // The match is exact and case-sensitive, so odd spellings such as
            // LAstUnlockEndlessmOde have to stay. A name without a case is passed over with its
            // value unchecked, and if a name occurs twice the later value wins. A field added to
            // the record needs its own case here or it will not be loaded.
            switch (names[i])
            {
                case "PlayerGold": p.PlayerGold = Int(c, i); break;
                case "PlayerCash": p.PlayerCash = Int(c, i); break;
                case "Rank": p.Rank = Int(c, i); break;
                case "xpoints": p.xpoints = Int(c, i); break;
                case "CarsList": p.CarsList = ObjectList(c, i, SaveNames.PlayerCar, Car); break;
                case "StarsList": p.StarsList = IntList(c, i); break;
                case "StarList2": p.StarList2 = IntList(c, i); break;
                case "FreemodeCars": p.FreemodeCars = IntList(c, i); break;
                case "envioronmentList": p.envioronmentList = ObjectList(c, i, SaveNames.PlayerEnvironment, Environment); break;
                case "CurrentSelectedVehicle": p.CurrentSelectedVehicle = Int(c, i); break;
                case "CurrentMode": p.CurrentMode = Int(c, i); break;
                case "CurrentEnvironment": p.CurrentEnvironment = Int(c, i); break;
                case "SelectedControl": p.SelectedControl = Int(c, i); break;
                case "isSoundOn": p.isSoundOn = Bool(c, i); break;
                case "isPromoClicked": p.isPromoClicked = Bool(c, i); break;
                case "isHighQuality": p.isHighQuality = Bool(c, i); break;
                case "currentSelectLevel": p.currentSelectLevel = Int(c, i); break;
                case "CurrentSelectEndlessLevel": p.CurrentSelectEndlessLevel = Int(c, i); break;
                case "CurrentSelectMultiLevel": p.CurrentSelectMultiLevel = Int(c, i); break;
                case "CurrentSelectMegaLevel": p.CurrentSelectMegaLevel = Int(c, i); break;
                case "CurrentSelectMegaRampLevel": p.CurrentSelectMegaRampLevel = Int(c, i); break;
                case "isRateUSDone": p.isRateUSDone = Bool(c, i); break;
                case "isNotFirstTime": p.isNotFirstTime = Bool(c, i); break;
                case "LastUnlockedLevel": p.LastUnlockedLevel = Int(c, i); break;
                case "LAstUnlockEndlessmOde": p.LAstUnlockEndlessmOde = Int(c, i); break;
                case "LastUnlockedLevelMega": p.LastUnlockedLevelMega = Int(c, i); break;
                case "LastUnlockedLevelMegaRamp": p.LastUnlockedLevelMegaRamp = Int(c, i); break;
                case "LastUnlockedMultiLevel": p.LastUnlockedMultiLevel = Int(c, i); break;
                case "isAutoAssistDisabled": p.isAutoAssistDisabled = Bool(c, i); break;
                case "BestTime": p.BestTime = Float(c, i); break;
                case "isRemoveAds": p.isRemoveAds = Bool(c, i); break;
                case "unlockedAllCars": p.unlockedAllCars = Bool(c, i); break;
                case "unlockEverything": p.unlockEverything = Bool(c, i); break;
                case "unlockedAllLevels": p.unlockedAllLevels = Bool(c, i); break;
                case "unlockEveryThingCount": p.unlockEveryThingCount = Int(c, i); break;
            }
        }
        return p;
    }

    private PlayerCar Car(NrbfClass c)
    {
        var car = new PlayerCar();
        var names = c.Info.MemberNames;
        for (int i = 0; i < names.Length; i++)
        {
            switch (names[i])
            {
                case "ID": car.ID = Int(c, i); break;
                case "UnlockPrice": car.UnlockPrice = Int(c, i); break;
                case "UpgradePrice": car.UpgradePrice = Int(c, i); break;
                case "UpgradeLevel": car.UpgradeLevel = Int(c, i); break;
                case "Speed": car.Speed = Float(c, i); break;
                case "Acceleration": car.Acceleration = Float(c, i); break;
                case "Control": car.Control = Float(c, i); break;
                case "N2O": car.N2O = Float(c, i); break;
                case "isLocked": car.isLocked = Bool(c, i); break;
                case "isFullyUpgraded": car.isFullyUpgraded = Bool(c, i); break;
                case "brake": car.brake = Float(c, i); break;
                case "SpeedLevel": car.SpeedLevel = Float(c, i); break;
                case "handlingLevel": car.handlingLevel = Float(c, i); break;
                case "brakinglevel": car.brakinglevel = Float(c, i); break;
                case "WheelIndex": car.WheelIndex = Int(c, i); break;
                case "SelectedColor": car.SelectedColor = Int(c, i); break;
            }
        }
        return car;
    }

    private PlayerEnvironment Environment(NrbfClass c)
    {
        // The constructor does run here, but PlayerEnvironment has no initializers, so missing
        // members still end up zero or false. An initializer added to that class would show
        // through for members the stream lacks.
        var e = new PlayerEnvironment();
        var names = c.Info.MemberNames;
        for (int i = 0; i < names.Length; i++)
        {
            switch (names[i])
            {
                case "ID": e.ID = Int(c, i); break;
                case "UnlockPrice": e.UnlockPrice = Int(c, i); break;
                case "isLocked": e.isLocked = Bool(c, i); break;
            }
        }
        return e;
    }

    private PromoDataSrialized Promo()
    {
        var c = Root(SaveNames.PromoRoot);
        var d = (PromoDataSrialized)RuntimeHelpers.GetUninitializedObject(typeof(PromoDataSrialized));
        // When no member has this name the list stays null, which PromoDataController.Problem then
        // reports as damage.
        for (int i = 0; i < c.Info.MemberNames.Length; i++)
            if (c.Info.MemberNames[i] == "PromoListList") d.PromoListList = ObjectList(c, i, SaveNames.PromoEntry, PromoEntry);
        return d;
    }

    private PromoDataSerializeableScript PromoEntry(NrbfClass c)
    {
        var e = new PromoDataSerializeableScript();
        var names = c.Info.MemberNames;
        for (int i = 0; i < names.Length; i++)
        {
            switch (names[i])
            {
                case "Id": e.Id = Int(c, i); break;
                case "gameLink": e.gameLink = String(c, i); break;
                case "isPromoClicked": e.isPromoClicked = Bool(c, i); break;
            }
        }
        return e;
    }

    // ---- Members -----------------------------------------------------------------------------------------------

    private static SaveDataException Mismatch(NrbfClass c, int i, string expected, object? found) =>
        Fail(c.Offset, $"member '{c.Info.MemberNames[i]}' of '{c.Info.Name}': expected {expected}, found {(found is NrbfValue v ? v.Describe() : Kind(found))}");

    /// <summary>
    /// Words the "found" part of error messages. Mismatch lets an NrbfValue describe itself and
    /// sends other things here.
    /// </summary>
    private static string Kind(object? v) => v switch
    {
        null => "null",
        NrbfReference r => $"a reference to object {r.Id}",
        NrbfObject o => o.Describe(),
        _ => $"a {v.GetType().Name}",
    };

    /// <summary>
    /// The index i serves both MemberNames and Values, which run in parallel. The stored type must
    /// be exactly Int32: a number of another width is a mismatch, not converted.
    /// </summary>
    private static int Int(NrbfClass c, int i)
    {
        var v = c.Values[i];
        return v.Primitive == NrbfPrimitiveType.Int32 ? (int)v.Bits : throw Mismatch(c, i, "an Int32", v);
    }

    private static bool Bool(NrbfClass c, int i)
    {
        var v = c.Values[i];
        return v.Primitive == NrbfPrimitiveType.Boolean ? v.Bits != 0 : throw Mismatch(c, i, "a Boolean", v);
    }

    /// <summary>
    /// The stored bits are reinterpreted, not converted: 0x3F800000 becomes 1.0, where a numeric
    /// cast would give 1065353216.
    /// </summary>
    private static float Float(NrbfClass c, int i)
    {
        var v = c.Values[i];
        return v.Primitive == NrbfPrimitiveType.Single ? BitConverter.Int32BitsToSingle((int)v.Bits) : throw Mismatch(c, i, "a Single", v);
    }

    private string? String(NrbfClass c, int i)
    {
        var target = Deref(c.Values[i], c, i);
        if (target == null) return null;
        return target is NrbfString s ? s.Value : throw Mismatch(c, i, "a string", target);
    }

    /// <summary>
    /// Accepts an object held in place or a reference looked up by id. The whole stream is parsed
    /// before this runs, so a reference may point to an object defined later in it.
    /// </summary>
    private NrbfObject Resolve(object value)
    {
        if (value is NrbfObject o) return o;
        if (value is not NrbfReference r) throw Fail(-1, $"expected an object or a reference, found {Kind(value)}");
        return doc.Objects.TryGetValue(r.Id, out var target)
            ? target
            : throw Fail(r.Offset, $"expected a reference to an object of the stream, found a reference to id {r.Id}, which the stream never defines");
    }

    /// <summary>
    /// Gives null just for a stored null. A primitive where an object belongs is a mismatch, and a
    /// reference to an undefined id fails in Resolve.
    /// </summary>
    private NrbfObject? Deref(NrbfValue value, NrbfClass owner, int i)
    {
        if (value.IsNull) return null;
        if (value.Object is NrbfObject or NrbfReference && value.Primitive == 0) return Resolve(value.Object);
        throw Mismatch(owner, i, "a reference", value);
    }

    /// <summary>The list object of member <paramref name="i"/>: its _items array, _size and _version.</summary>
    private (NrbfObject? items, int size, int version, NrbfClass list)? ListParts(NrbfClass owner, int i, string element)
    {
        var target = Deref(owner.Values[i], owner, i);
        if (target == null) return null;
        if (target is not NrbfClass list || !IsListOf(list.Info.Name, element))
            throw Mismatch(owner, i, $"a list of '{element}'", target);
        NrbfObject? items = null;
        int size = 0, version = 0;
        for (int m = 0; m < list.Info.MemberNames.Length; m++)
        {
            // Other fields of the list are ignored. Without _items or _size the defaults stand,
            // which gives a null array or a size of 0.
            switch (list.Info.MemberNames[m])
            {
                case "_items": items = Deref(list.Values[m], list, m); break;
                case "_size": size = Int(list, m); break;
                case "_version": version = Int(list, m); break;
            }
        }
        // A negative size would slip past the callers' "size > length" checks and fail later with
        // an exception that SaveFileStore.TryRead does not catch, so it is turned into a
        // SaveDataException here.
        if (size < 0) throw Fail(list.Offset, $"list '{owner.Info.MemberNames[i]}': expected a _size of 0 or more, found {size}");
        return (items, size, version, list);
    }

    /// <summary>
    /// The comma marks the end of the element's name within the list's type name, so "System.Int32"
    /// does not also accept a longer name that merely begins the same way.
    /// </summary>
    private static bool IsListOf(string typeName, string element) =>
        typeName.StartsWith(SaveNames.ListPrefix, StringComparison.Ordinal) &&
        typeName.AsSpan(SaveNames.ListPrefix.Length).StartsWith(element + ",", StringComparison.Ordinal);

    /// <summary>
    /// The budget is spent across lists: in a stream of 1000 bytes, a list of 600 leaves 400, and a
    /// following list of 500 is refused.
    /// </summary>
    private void Spend(NrbfClass list, int size)
    {
        // No list may make us hold more elements than the stream has bytes: null runs are cheap to write.
        if (size > elementBudget)
            throw Fail(list.Offset, $"expected lists of at most {elementBudget} more elements (the stream's size), found a _size of {size}");
        elementBudget -= size;
    }

    private List<int>? IntList(NrbfClass owner, int i)
    {
        if (ListParts(owner, i, "System.Int32") is not { } parts) return null;
        var (items, size, version, list) = parts;
        int[] values;
        if (items == null) values = Array.Empty<int>();
        else if (items is NrbfPrimitiveArray { Ints: { } ints }) values = ints;
        else throw Fail(items.Offset, $"list '{owner.Info.MemberNames[i]}': expected an array of Int32 as _items, found {items.Describe()}");
        if (size > values.Length)
            throw Fail(list.Offset, $"list '{owner.Info.MemberNames[i]}': expected a _size of at most {values.Length} (the array length), found {size}");
        var result = new List<int>();
        // The array is copied because it belongs to the parsed document, where two lists may refer
        // to the same one; sharing it would let a change to one list appear in the other.
        ListInternals<int>.Items(result) = values.Length == 0 ? Array.Empty<int>() : (int[])values.Clone();
        // The backing array has to be in place first, or SetCount would allocate one of its own.
        // With 8 values and a _size of 3, Count becomes 3 and Capacity stays 8. SetCount also
        // bumps the version, so the stored version is written after it.
        CollectionsMarshal.SetCount(result, size);
        ListInternals<int>.Version(result) = version;
        return result;
    }

    private List<T>? ObjectList<T>(NrbfClass owner, int i, string element, Func<NrbfClass, T> map) where T : class
    {
        if (ListParts(owner, i, element) is not { } parts) return null;
        var (items, size, version, list) = parts;
        var memberName = owner.Info.MemberNames[i];
        NrbfObjectArray? array = null;
        if (items != null)
        {
            array = items as NrbfObjectArray
                ?? throw Fail(items.Offset, $"list '{memberName}': expected an array of '{element}' as _items, found {items.Describe()}");
            // An array of System.Object, or one that names no element class, is let through
            // because each visible element is checked by class below.
            if (array.ElementClass != null && array.ElementClass != element && array.ElementClass != "System.Object")
                throw Fail(array.Offset, $"list '{memberName}': expected an array of '{element}', found {array.Describe()}");
        }
        long length = array?.Length ?? 0;
        if (size > length)
            throw Fail(list.Offset, $"list '{memberName}': expected a _size of at most {length} (the array length), found {size}");
        // Must come before the slots are allocated, so that an oversized _size fails without
        // claiming the memory.
        Spend(list, size);
        // Keep the array's capacity when it is plausible; a huge run of nulls only keeps what is visible.
        int capacity = length <= doc.Length && length - size <= 4096 ? (int)length : size;
        // For a stream of 1000 bytes and a _size of 5, an array length of 8 keeps 8 slots, but a
        // length of 1000000 keeps 5. The capacity is at least size either way, since size was
        // checked against length.
        var slots = capacity == 0 ? Array.Empty<T>() : new T[capacity];
        if (array != null)
        {
            foreach (var (index, value) in array.Elements)
            {
                // Elements past _size are not part of the list and are not even resolved. Stopping
                // at the first one relies on Elements yielding rising indexes. A visible index it
                // does not yield leaves a null entry, so users of the list must expect nulls.
                if (index >= size) break;
                var target = Resolve(value);
                if (target is not NrbfClass cls || cls.Info.Name != element)
                    throw Fail(target.Offset, $"list '{memberName}': expected an element of class '{element}', found {Kind(target)}");
                // Mapping runs once per slot, so two slots that refer to one stored object get
                // separate records.
                slots[index] = map(cls);
            }
        }
        var result = new List<T>();
        // Same order as in IntList: array, then count, then version, because SetCount changes the
        // version.
        ListInternals<T>.Items(result) = slots;
        CollectionsMarshal.SetCount(result, size);
        ListInternals<T>.Version(result) = version;
        return result;
    }
}
