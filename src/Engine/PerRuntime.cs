namespace StuntDrive.Engine;

/// <summary>
/// The calling thread's game's instance of <typeparamref name="T"/> (<see cref="Runtime.Local{T}"/>), for static
/// APIs whose state belongs to one game. Outside any game (a tool, a test before its host exists) one process-wide
/// instance stands in.
/// </summary>
public static class PerRuntime<T> where T : class, new()
{
    private static readonly T outside = new();

    public static T Current => Runtime.CurrentOrNull is { IsDisposed: false } r ? r.Local<T>() : outside;
}
