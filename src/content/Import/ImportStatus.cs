namespace Kelvane.Content.Import;

/// <summary>What became of one source level.</summary>
public enum ImportStatus
{
    /// <summary>Everything that matters to the ride was mapped.</summary>
    Imported,

    /// <summary>Written, with parts our ride cannot have left out (scripts, moving or physics blocks, extra flowers); the reasons say which.</summary>
    Simplified,

    /// <summary>Not written; the reason says why.</summary>
    Refused,
}
