namespace StuntDrive.Vehicles.Tests;

/// <summary>The tests share game-wide statics (steering settings, the resetting flag, live instances): one at a time.</summary>
[CollectionDefinition("Vehicles", DisableParallelization = true)]
public sealed class VehiclesCollection { }
