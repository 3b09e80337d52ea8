using StuntDrive.Engine.Services;

namespace StuntDrive.Game.State;

/// <summary>
/// Reads and writes the two save files (GameState.Gd, Promodata.Gd) in the binary object stream format that
/// every build of the game shares. Reading fails only with <see cref="SaveDataException"/>.
/// </summary>
public static class SaveSerializer
{
    /// <summary>Larger than any save file the game writes by three orders of magnitude; anything bigger is damage.</summary>
    public const int MaxFileBytes = FileStore.DefaultMaxFileBytes;

    public static byte[] Serialize(PlayerDataSerializeable record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var w = new NrbfWriter();
        SaveFileWriter.WritePlayerData(w, record);
        return w.ToArray();
    }

    public static void Serialize(Stream stream, PlayerDataSerializeable record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var w = new NrbfWriter();
        SaveFileWriter.WritePlayerData(w, record);
        w.CopyTo(stream);
    }

    public static byte[] Serialize(PromoDataSrialized record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var w = new NrbfWriter(1024);
        SaveFileWriter.WritePromo(w, record);
        return w.ToArray();
    }

    public static void Serialize(Stream stream, PromoDataSrialized record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var w = new NrbfWriter(1024);
        SaveFileWriter.WritePromo(w, record);
        w.CopyTo(stream);
    }

    public static PlayerDataSerializeable DeserializePlayerData(byte[] data) =>
        Guard(() => SaveFileReader.ReadPlayerData(data, 0, data.Length));

    public static PlayerDataSerializeable DeserializePlayerData(Stream stream)
    {
        var data = ReadAll(stream);
        return Guard(() => SaveFileReader.ReadPlayerData(data, 0, data.Length));
    }

    public static PromoDataSrialized DeserializePromo(byte[] data) =>
        Guard(() => SaveFileReader.ReadPromo(data, 0, data.Length));

    public static PromoDataSrialized DeserializePromo(Stream stream)
    {
        var data = ReadAll(stream);
        return Guard(() => SaveFileReader.ReadPromo(data, 0, data.Length));
    }

    /// <summary>The rest of the stream, refusing more than <see cref="MaxFileBytes"/>; read failures become ours.</summary>
    public static byte[] ReadAll(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        try { return FileStore.ReadAll(stream, MaxFileBytes); }
        catch (FileTooLargeException)
        {
            throw new SaveDataException(-1, $"expected a save file of at most {MaxFileBytes} bytes, found more");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            throw new SaveDataException(-1, $"the save file could not be read: {e.Message}", e);
        }
    }

    // The reader is written to fail only with our exception (the mutation tests hold it to that); this is the
    // last line, so a reader fault can never take the game down with a stranger.
    private static T Guard<T>(Func<T> read)
    {
        try { return read(); }
        catch (SaveDataException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SaveDataException(-1, $"the save file could not be decoded ({e.GetType().Name}: {e.Message})", e);
        }
    }
}
