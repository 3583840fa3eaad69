namespace Kelvane.Content.Import;

/// <summary>One pack an import wrote: its folder name under <c>packs/</c>, its display name, how many levels it lists.</summary>
public sealed record ImportedPack(string Id, string Name, int Levels);

/// <summary>
/// What an import did: the counts, the packs written, how many levels each reason touched
/// (simplified and refused alike), one line per refused level, the sources that could not be
/// read at all, and the one-line message the level select shows.
/// </summary>
public sealed record ImportResult(
    int Read,
    int Imported,
    int Simplified,
    int Refused,
    IReadOnlyList<ImportedPack> Packs,
    IReadOnlyDictionary<string, int> Reasons,
    IReadOnlyList<string> Refusals,
    IReadOnlyList<string> Errors,
    string Message)
{
    /// <summary>Levels written: imported whole or simplified.</summary>
    public int Written => Imported + Simplified;
}
