namespace Kelvane.Content.Import;

/// <summary>
/// An X-Moto level as its <c>.lvl</c> file describes it, read by <see cref="XmotoLevelReader"/>:
/// what the importer maps (info, limits, blocks, entities) and the counts of what it leaves
/// out (scripts, zones).
/// </summary>
public sealed class XmotoLevel
{
    /// <summary>The source file's name (its name in the archive, or on disk), as messages show it.</summary>
    public required string SourceName { get; init; }
    public string Id { get; init; } = "";
    public string Name { get; init; } = "";
    public string Author { get; init; } = "";

    /// <summary>The set the level belongs to (<c>levelpack</c>), empty when it names none.</summary>
    public string Pack { get; init; } = "";

    /// <summary>Its place in the set as the file gives it (<c>levelpackNum</c>, compared as text), empty when none.</summary>
    public string PackNumber { get; init; } = "";
    public string Sky { get; init; } = "";

    /// <summary>The level's limits in level units: left, right, top, bottom (y up).</summary>
    public float Left { get; init; }
    public float Right { get; init; }
    public float Top { get; init; }
    public float Bottom { get; init; }

    public IReadOnlyList<XmotoBlock> Blocks { get; init; } = Array.Empty<XmotoBlock>();
    public IReadOnlyList<XmotoEntity> Entities { get; init; } = Array.Empty<XmotoEntity>();

    /// <summary>Whether the level carries a script (inline or a named script file).</summary>
    public bool HasScript { get; init; }
    public int Zones { get; init; }
}
