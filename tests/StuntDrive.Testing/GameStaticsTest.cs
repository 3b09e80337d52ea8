using StuntDrive.Game.State;
using Xunit;

namespace StuntDrive.Testing;

/// <summary>
/// Base of every test class that touches the game's process-wide statics (<see cref="MConstants"/>, the
/// controllers' <c>Instance</c> slots, the ad flags...): each test starts from the app-start values and leaves
/// them so. Such classes run in the one collection <see cref="Collection"/>, which runs alone; each test
/// assembly that has them defines it with <c>[CollectionDefinition(GameStaticsTest.Collection,
/// DisableParallelization = true)]</c>.
/// </summary>
[Collection(Collection)]
public abstract class GameStaticsTest : IDisposable
{
    public const string Collection = "GameStatics";

    protected GameStaticsTest() => GameStatics.Reset();

    public void Dispose()
    {
        try { DisposeTest(); }
        finally { GameStatics.Reset(); }
        GC.SuppressFinalize(this);
    }

    /// <summary>A test's own clean-up, run before the statics are reset.</summary>
    protected virtual void DisposeTest() { }
}
