namespace Kelvane.Content.Levels.Import;

/// <summary>What an import did: how many levels it wrote and refused, and its one line for the player.</summary>
public sealed record LevelImportResult(int Imported, int Simplified, int Refused, string Message);

/// <summary>
/// The importer of other games' level files into packs of the data folder (stand-in of this
/// branch: the importer's own branch replaces this file whole). It writes nothing yet.
/// </summary>
public static class LevelImport
{
    public static LevelImportResult Run(string sourcePath, string dataFolder) =>
        new(0, 0, 0, $"Nothing imported from {sourcePath}: this build has no importer");
}
