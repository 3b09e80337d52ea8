/*
 * Flattens an object graph into one NRBF stream breadth first: the root's fields, then the list
 * records, then their backing arrays, then the array elements. WritePlayerData and WritePromo are
 * the entry points, and both thread a counter, next, by ref through the helpers, so an object gets
 * its id when it is first referenced, before its own record is written. The static metadata blocks
 * describe each class's members once, and the code that writes the values must follow them in
 * order and type. Later objects of a class name the id of the first one instead of repeating its
 * block.
 */
using static StuntDrive.Game.State.NrbfMetadata;

namespace StuntDrive.Game.State;

/// <summary>
/// Writes the progress record and the promotion record as the platform's binary serializer does: the same
/// records, in the same order (objects in the order they were first referenced), with the same ids, so a file
/// we write and a file any other build writes are alike byte for byte.
/// </summary>
internal static class SaveFileWriter
{
    /// <summary>
    /// The root and the library take fixed ids, so the counters in both entry points start at 3.
    /// </summary>
    private const int RootId = 1;
    private const int LibraryId = 2;

    /// <summary>
    /// The values that WritePlayerData writes carry no names or types of their own; this table
    /// gives them their meaning. Adding, moving or retyping a member here needs the same change
    /// there, or a reader will assign the bytes that follow to the wrong members.
    /// </summary>
    private static readonly byte[] PlayerDataBlock = ClassBlock(SaveNames.PlayerData, new[]
    {
        Int("PlayerGold"), Int("PlayerCash"), Int("Rank"), Int("xpoints"),
        SystemClass("CarsList", SaveNames.CarList),
        SystemClass("StarsList", SaveNames.IntList),
        SystemClass("StarList2", SaveNames.IntList),
        SystemClass("FreemodeCars", SaveNames.IntList),
        SystemClass("envioronmentList", SaveNames.EnvironmentList),
        Int("CurrentSelectedVehicle"), Int("CurrentMode"), Int("CurrentEnvironment"), Int("SelectedControl"),
        Bool("isSoundOn"), Bool("isPromoClicked"), Bool("isHighQuality"),
        Int("currentSelectLevel"), Int("CurrentSelectEndlessLevel"), Int("CurrentSelectMultiLevel"),
        Int("CurrentSelectMegaLevel"), Int("CurrentSelectMegaRampLevel"),
        Bool("isRateUSDone"), Bool("isNotFirstTime"),
        Int("LastUnlockedLevel"), Int("LAstUnlockEndlessmOde"), Int("LastUnlockedLevelMega"),
        Int("LastUnlockedLevelMegaRamp"), Int("LastUnlockedMultiLevel"),
        Bool("isAutoAssistDisabled"), Float("BestTime"), Bool("isRemoveAds"), Bool("unlockedAllCars"),
        Bool("unlockEverything"), Bool("unlockedAllLevels"), Int("unlockEveryThingCount"),
    }, LibraryId);

    /// <summary>
    /// WriteCar must write its sixteen values in this order and with these types.
    /// </summary>
    private static readonly byte[] CarBlock = ClassBlock(SaveNames.PlayerCar, new[]
    {
        Int("ID"), Int("UnlockPrice"), Int("UpgradePrice"), Int("UpgradeLevel"),
        Float("Speed"), Float("Acceleration"), Float("Control"), Float("N2O"),
        Bool("isLocked"), Bool("isFullyUpgraded"),
        Float("brake"), Float("SpeedLevel"), Float("handlingLevel"), Float("brakinglevel"),
        Int("WheelIndex"), Int("SelectedColor"),
    }, LibraryId);

    private static readonly byte[] EnvironmentBlock = ClassBlock(SaveNames.PlayerEnvironment, new[]
    {
        Int("ID"), Int("UnlockPrice"), Bool("isLocked"),
    }, LibraryId);

    /// <summary>
    /// The root of the promotion file has a single member, a reference to the list whose record
    /// follows it.
    /// </summary>
    private static readonly byte[] PromoRootBlock = ClassBlock(SaveNames.PromoRoot, new[]
    {
        SystemClass("PromoListList", SaveNames.PromoList),
    }, LibraryId);

    /// <summary>
    /// The link is declared as a string, so its value is a record (inline string, reference or
    /// null), while the two primitives around it are bare bytes.
    /// </summary>
    private static readonly byte[] PromoEntryBlock = ClassBlock(SaveNames.PromoEntry, new[]
    {
        Int("Id"), new NrbfMember("gameLink", NrbfBinaryType.String), Bool("isPromoClicked"),
    }, LibraryId);

    /// <summary>
    /// An object list declares its backing array with the element class and the game's library id;
    /// the int list below needs neither, as its array is primitive. All the blocks must stay above
    /// MetadataBlocks: static initializers run in textual order, and a block declared after it
    /// would be captured there as null.
    /// </summary>
    private static readonly byte[] CarListBlock = ListBlock(SaveNames.CarList, new NrbfMember("_items", NrbfBinaryType.Class, ClassName: SaveNames.PlayerCar + "[]", LibraryId: LibraryId));
    private static readonly byte[] EnvironmentListBlock = ListBlock(SaveNames.EnvironmentList, new NrbfMember("_items", NrbfBinaryType.Class, ClassName: SaveNames.PlayerEnvironment + "[]", LibraryId: LibraryId));
    private static readonly byte[] PromoListBlock = ListBlock(SaveNames.PromoList, new NrbfMember("_items", NrbfBinaryType.Class, ClassName: SaveNames.PromoEntry + "[]", LibraryId: LibraryId));
    private static readonly byte[] IntListBlock = ListBlock(SaveNames.IntList, new NrbfMember("_items", NrbfBinaryType.PrimitiveArray, NrbfPrimitiveType.Int32));

    /// <summary>
    /// Element type descriptions for the array headers that ClassArray writes; they are not class
    /// metadata, so they are not among MetadataBlocks.
    /// </summary>
    private static readonly byte[] CarElement = ClassElement(SaveNames.PlayerCar, LibraryId);
    private static readonly byte[] EnvironmentElement = ClassElement(SaveNames.PlayerEnvironment, LibraryId);
    private static readonly byte[] PromoElement = ClassElement(SaveNames.PromoEntry, LibraryId);

    /// <summary>Every class metadata block we write, with its record kind (the reader recognises them).</summary>
    internal static readonly (NrbfRecordType kind, byte[] block)[] MetadataBlocks =
    {
        (NrbfRecordType.ClassWithMembersAndTypes, PlayerDataBlock),
        (NrbfRecordType.ClassWithMembersAndTypes, CarBlock),
        (NrbfRecordType.ClassWithMembersAndTypes, EnvironmentBlock),
        (NrbfRecordType.ClassWithMembersAndTypes, PromoRootBlock),
        (NrbfRecordType.ClassWithMembersAndTypes, PromoEntryBlock),
        (NrbfRecordType.SystemClassWithMembersAndTypes, CarListBlock),
        (NrbfRecordType.SystemClassWithMembersAndTypes, EnvironmentListBlock),
        (NrbfRecordType.SystemClassWithMembersAndTypes, PromoListBlock),
        (NrbfRecordType.SystemClassWithMembersAndTypes, IntListBlock),
    };

    /// <summary>
    /// The list type belongs to the platform's own library, hence the null library id and the
    /// System record kind. ObjectListRecord and IntListRecord write the values of these three
    /// members in the same order.
    /// </summary>
    private static byte[] ListBlock(string type, NrbfMember items) =>
        ClassBlock(type, new[] { items, Int("_size"), Int("_version") }, libraryId: null);

    public static void WritePlayerData(NrbfWriter w, PlayerDataSerializeable p)
    {
        // Next free object id, starting at 3. With all five lists present the list objects take 3
        // to 7, and the first backing array gets 8.
        int next = LibraryId + 1;
        w.Header(RootId);
        w.Library(LibraryId, SaveNames.GameLibrary);
        w.ClassWithMetadata(NrbfRecordType.ClassWithMembersAndTypes, RootId, PlayerDataBlock);

        w.Int32(p.PlayerGold);
        w.Int32(p.PlayerCash);
        w.Int32(p.Rank);
        w.Int32(p.xpoints);
        // Each list member is only a reference here; the record comes later. An id of 0 means the
        // list was null, and the tests on these ids below skip its record, array and elements.
        int carsId = ListMember(w, p.CarsList, ref next);
        int starsId = ListMember(w, p.StarsList, ref next);
        int stars2Id = ListMember(w, p.StarList2, ref next);
        int freeId = ListMember(w, p.FreemodeCars, ref next);
        int envId = ListMember(w, p.envioronmentList, ref next);
        w.Int32(p.CurrentSelectedVehicle);
        w.Int32(p.CurrentMode);
        w.Int32(p.CurrentEnvironment);
        w.Int32(p.SelectedControl);
        w.Bool(p.isSoundOn);
        w.Bool(p.isPromoClicked);
        w.Bool(p.isHighQuality);
        w.Int32(p.currentSelectLevel);
        w.Int32(p.CurrentSelectEndlessLevel);
        w.Int32(p.CurrentSelectMultiLevel);
        w.Int32(p.CurrentSelectMegaLevel);
        w.Int32(p.CurrentSelectMegaRampLevel);
        w.Bool(p.isRateUSDone);
        w.Bool(p.isNotFirstTime);
        w.Int32(p.LastUnlockedLevel);
        w.Int32(p.LAstUnlockEndlessmOde);
        w.Int32(p.LastUnlockedLevelMega);
        w.Int32(p.LastUnlockedLevelMegaRamp);
        w.Int32(p.LastUnlockedMultiLevel);
        w.Bool(p.isAutoAssistDisabled);
        w.Single(p.BestTime);
        w.Bool(p.isRemoveAds);
        w.Bool(p.unlockedAllCars);
        w.Bool(p.unlockEverything);
        w.Bool(p.unlockedAllLevels);
        w.Int32(p.unlockEveryThingCount);

        // The lists, in the order they were referenced; each refers to its _items array.
        int carsItems = 0, envItems = 0;
        // Shared by the three int lists: the distinct arrays met so far, the id of the list that
        // carried the metadata (0 until one has), and the array looked up last.
        var ints = new IntArrays();
        int intListMetadata = 0;
        int[]? lastItems = null;
        // These calls hand out the array ids, so their order must match the member order above.
        // With five lists and no shared array, the vehicles' array gets 8, the int arrays 9 to 11
        // and the environments' array 12.
        if (carsId != 0) carsItems = ObjectListRecord(w, carsId, p.CarsList!, CarListBlock, ref next);
        if (starsId != 0) IntListRecord(w, starsId, p.StarsList!, ref intListMetadata, ref ints, ref lastItems, ref next);
        if (stars2Id != 0) IntListRecord(w, stars2Id, p.StarList2!, ref intListMetadata, ref ints, ref lastItems, ref next);
        if (freeId != 0) IntListRecord(w, freeId, p.FreemodeCars!, ref intListMetadata, ref ints, ref lastItems, ref next);
        if (envId != 0) envItems = ObjectListRecord(w, envId, p.envioronmentList!, EnvironmentListBlock, ref next);

        // Then the arrays, in the order of their ids.
        int firstCar = 0, firstEnv = 0;
        // Writing this array also reserves an id for each non-null vehicle, so it must come before
        // the environments' array. After array ids 8 to 12, two vehicles get 13 and 14 and the
        // environments start at 15.
        if (carsId != 0) firstCar = ClassArray(w, carsItems, ListInternals<PlayerCar>.Items(p.CarsList!), CarElement, ref next);
        // Loops over distinct arrays, not lists, so an array shared by two lists is written once.
        for (int i = 0; i < ints.Count; i++) w.Int32Array(ints.Id(i), ints.Array(i));
        if (envId != 0) firstEnv = ClassArray(w, envItems, ListInternals<PlayerEnvironment>.Items(p.envioronmentList!), EnvironmentElement, ref next);

        // Then the vehicles and environments, in array order.
        if (carsId != 0)
        {
            // The element ids are not stored; they are counted again from the first one. That
            // works only while this loop visits the same array and skips nulls just as ClassArray
            // did, so the list must not change during the write.
            int id = firstCar;
            foreach (var car in ListInternals<PlayerCar>.Items(p.CarsList!))
            {
                if (car == null) continue;
                // The first vehicle carries the class metadata and the others point to it by id,
                // so the first must precede them in the stream.
                if (id == firstCar) w.ClassWithMetadata(NrbfRecordType.ClassWithMembersAndTypes, id, CarBlock);
                else w.ClassWithId(id, firstCar);
                WriteCar(w, car);
                id++;
            }
        }
        if (envId != 0)
        {
            // If the array holds nothing but nulls, firstEnv is merely the next free id and no
            // record is written for it.
            int id = firstEnv;
            foreach (var env in ListInternals<PlayerEnvironment>.Items(p.envioronmentList!))
            {
                if (env == null) continue;
                if (id == firstEnv) w.ClassWithMetadata(NrbfRecordType.ClassWithMembersAndTypes, id, EnvironmentBlock);
                else w.ClassWithId(id, firstEnv);
                w.Int32(env.ID);
                w.Int32(env.UnlockPrice);
                w.Bool(env.isLocked);
                id++;
            }
        }
        w.MessageEnd();
    }

    public static void WritePromo(NrbfWriter w, PromoDataSrialized d)
    {
        int next = LibraryId + 1;
        w.Header(RootId);
        w.Library(LibraryId, SaveNames.GameLibrary);
        w.ClassWithMetadata(NrbfRecordType.ClassWithMembersAndTypes, RootId, PromoRootBlock);
        var list = d.PromoListList;
        int listId = ListMember(w, list, ref next);
        if (listId != 0)
        {
            // The list has id 3, so its array gets 4 and the entries start at 5.
            int itemsId = ObjectListRecord(w, listId, list!, PromoListBlock, ref next);
            var items = ListInternals<PromoDataSerializeableScript>.Items(list!);
            int first = ClassArray(w, itemsId, items, PromoElement, ref next);
            List<(string text, int id)>? strings = null;
            string? lastString = null;
            int id = first;
            foreach (var e in items)
            {
                if (e == null) continue;
                if (id == first) w.ClassWithMetadata(NrbfRecordType.ClassWithMembersAndTypes, id, PromoEntryBlock);
                else w.ClassWithId(id, first);
                w.Int32(e.Id);
                // String ids are drawn here, after ClassArray has reserved those of all entries:
                // with three entries at 5 to 7, the first link gets 8.
                WriteString(w, e.gameLink, ref strings, ref lastString, ref next);
                w.Bool(e.isPromoClicked);
                id++;
            }
        }
        w.MessageEnd();
    }

    private static void WriteCar(NrbfWriter w, PlayerCar c)
    {
        w.Int32(c.ID);
        w.Int32(c.UnlockPrice);
        w.Int32(c.UpgradePrice);
        w.Int32(c.UpgradeLevel);
        w.Single(c.Speed);
        w.Single(c.Acceleration);
        w.Single(c.Control);
        w.Single(c.N2O);
        w.Bool(c.isLocked);
        w.Bool(c.isFullyUpgraded);
        w.Single(c.brake);
        w.Single(c.SpeedLevel);
        w.Single(c.handlingLevel);
        w.Single(c.brakinglevel);
        w.Int32(c.WheelIndex);
        w.Int32(c.SelectedColor);
    }

    /// <summary>A string member: inline the first time this very string object appears, a reference after that.</summary>
    private static void WriteString(NrbfWriter w, string? value, ref List<(string text, int id)>? seen, ref string? last, ref int next)
    {
        if (value == null)
        {
            w.Null();
            return;
        }
        if (seen != null)
        {
            // Compares by reference, not by text: two equal strings that are separate objects are
            // each written in full under their own id.
            foreach (var (text, id) in seen)
            {
                if (!ReferenceEquals(text, value)) continue;
                // With first free id 9 and links A, B, A, C, A gets 9 and B gets 10; the second A
                // refers to 9 but uses up 11, so C gets 12.
                SkipIdOnRepeatLookup(value, ref last, ref next);
                w.Reference(id);
                return;
            }
        }
        last = value;
        int newId = next++;
        (seen ??= new List<(string, int)>()).Add((value, newId));
        w.ObjectString(newId, value);
    }

    /// <summary>
    /// Writes the reference ahead of the object it names and returns the reserved id, or 0 for
    /// null. Zero cannot clash with a real id, as the counter starts at 3.
    /// </summary>
    private static int ListMember<T>(NrbfWriter w, List<T>? list, ref int next)
    {
        if (list == null)
        {
            w.Null();
            return 0;
        }
        int id = next++;
        w.Reference(id);
        return id;
    }

    /// <summary>
    /// Writes the list's three members and returns the id reserved for its array, which the caller
    /// must pass to ClassArray later. The size is the list's count, whereas the array is written at
    /// its full length.
    /// </summary>
    private static int ObjectListRecord<T>(NrbfWriter w, int id, List<T> list, byte[] block, ref int next)
    {
        w.ClassWithMetadata(NrbfRecordType.SystemClassWithMembersAndTypes, id, block);
        int itemsId = next++;
        w.Reference(itemsId);
        w.Int32(list.Count);
        w.Int32(ListInternals<T>.Version(list));
        return itemsId;
    }

    /// <summary>
    /// The platform serializer spends an id on every lookup of an object it has met already, unless it is the very
    /// object it looked up last; the ids of the objects after it shift by one. Doing the same keeps our files
    /// byte for byte like every other build's.
    /// </summary>
    private static void SkipIdOnRepeatLookup<T>(T value, ref T? last, ref int next) where T : class
    {
        // Example: the first and third int lists share an array with id 9 and the second has id
        // 10. On the third list, last is array 10, so id 11 is skipped and the environments' array
        // gets 12. Had the second list shared it too, nothing would be skipped.
        if (!ReferenceEquals(last, value)) next++;
        last = value;
    }

    private static void IntListRecord(NrbfWriter w, int id, List<int> list, ref int metadataId, ref IntArrays arrays, ref int[]? last, ref int next)
    {
        // The first non-null int list carries the metadata, whichever member it is; later ones
        // refer to its id.
        if (metadataId == 0)
        {
            w.ClassWithMetadata(NrbfRecordType.SystemClassWithMembersAndTypes, id, IntListBlock);
            metadataId = id;
        }
        else w.ClassWithId(id, metadataId);
        // Empty lists share one empty array object; it is written once and referred to after that.
        var items = ListInternals<int>.Items(list);
        int itemsId = arrays.Find(items);
        if (itemsId == 0)
        {
            itemsId = next++;
            arrays.Add(itemsId, items);
            // A newly added array counts as the last one looked up, so an immediate repeat of it
            // costs no id.
            last = items;
        }
        else SkipIdOnRepeatLookup(items, ref last, ref next);
        w.Reference(itemsId);
        w.Int32(list.Count);
        w.Int32(ListInternals<int>.Version(list));
    }

    /// <summary>Writes an array of game objects as references and null runs; returns the id given to the first element.</summary>
    private static int ClassArray<T>(NrbfWriter w, int id, T?[] items, byte[] element, ref int next) where T : class
    {
        // The header states the full array length, so unused slots beyond the list's count must be
        // accounted for too; they go out as nulls.
        w.ClassArrayHeader(id, items.Length, element);
        int first = next;
        int nulls = 0;
        foreach (var item in items)
        {
            if (item == null)
            {
                nulls++;
                continue;
            }
            // Pending nulls must go out before the next reference to keep slots aligned. For A,
            // null, null, B, null with next at 13, the output is reference 13, two nulls,
            // reference 14, one null. The count passed may be zero.
            w.Nulls(nulls);
            nulls = 0;
            w.Reference(next++);
        }
        // Covers the nulls after the last element, or the whole array when it has no elements.
        w.Nulls(nulls);
        return first;
    }

    /// <summary>Up to three int arrays (one per int list) without allocating.</summary>
    private struct IntArrays
    {
        private int[]? a0, a1, a2;
        private int id0, id1, id2;
        /// <summary>
        /// Also the index of the next free slot. Being a mutable struct, this must be passed by
        /// ref, or additions would land in a copy.
        /// </summary>
        public int Count;

        public readonly int Find(int[] items)
        {
            if (Count > 0 && ReferenceEquals(a0, items)) return id0;
            if (Count > 1 && ReferenceEquals(a1, items)) return id1;
            if (Count > 2 && ReferenceEquals(a2, items)) return id2;
            // Zero tells IntListRecord that the array is new and needs an id.
            return 0;
        }

        public void Add(int id, int[] items)
        {
            switch (Count++)
            {
                case 0: id0 = id; a0 = items; break;
                case 1: id1 = id; a1 = items; break;
                default: id2 = id; a2 = items; break;
            }
        }

        /// <summary>
        /// Valid for i from 0 to Count - 1; slots fill in order of rising ids, so walking them
        /// yields the arrays in id order.
        /// </summary>
        public readonly int Id(int i) => i == 0 ? id0 : i == 1 ? id1 : id2;
        public readonly int[] Array(int i) => (i == 0 ? a0 : i == 1 ? a1 : a2)!;
    }
}
