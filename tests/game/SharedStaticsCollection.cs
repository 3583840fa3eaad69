namespace Kelvane.Game.Tests;

/// <summary>
/// Tests that need what the process has only once run in this collection, one at a time, after
/// the tests that run in parallel. The game's statics, the stored settings, the data folder,
/// log sinks, random numbers, the host bridge and the audio output belong to the current
/// engine or the test's own run (each test is one); none of this project's tests needs it today.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedStaticsCollection
{
    public const string Name = "Process-wide statics";
}
