namespace StuntDrive.Game.State;

/// <summary>
/// How one kind of save record becomes bytes and back, and what makes a decoded record unusable (the reason, or
/// null when it can be used). <see cref="Decode"/> fails only with <see cref="SaveDataException"/>.
/// </summary>
public sealed record RecordFormat<T>(Func<byte[], T> Decode, Func<T, byte[]> Encode, Func<T, string?> Problem) where T : class;
