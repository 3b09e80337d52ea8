using StuntDrive.Testing;

namespace StuntDrive.Content.Tests;

/// <summary>The tests of the game's process-wide statics run one at a time and apart from every other test.</summary>
[CollectionDefinition(GameStaticsTest.Collection, DisableParallelization = true)]
public sealed class GameStaticsCollection { }
