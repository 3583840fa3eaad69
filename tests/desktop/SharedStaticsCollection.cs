namespace Kelvane.Desktop.Tests;

/// <summary>
/// Tests that need what the process has only once run in this collection, one at a time, after
/// the tests that run in parallel: the windows on the one display, where keys and pointer go
/// to the focused window (and the memory a ride's window holds is measured), and the audio
/// device. The game's statics, the stored settings, the data folder, log sinks, random
/// numbers, the host bridge and the audio output belong to the current engine or the test's
/// own run (each test is one), so nothing else needs to be here.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedStaticsCollection
{
    public const string Name = "Process-wide statics";
}
