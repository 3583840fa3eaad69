namespace Kelvane.Platform.Tests;

/// <summary>
/// Tests that use process-wide state run in this collection, one at a time, after the tests
/// that run in parallel: the game's statics (GameData, LevelConfig, PlayerButtom,
/// CoordinateSystem, screen adaptation) and the process's stored settings, data folder, log
/// sinks, random seed, host bridge and audio backend. Every other test has an engine of its
/// own and runs beside the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedStaticsCollection
{
    public const string Name = "Process-wide statics";
}
