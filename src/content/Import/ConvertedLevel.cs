namespace Kelvane.Content.Import;

/// <summary>
/// One source level after conversion: its level file's text (null when refused), its status,
/// the short reasons the import table counts, and for a refusal the one line that says why.
/// </summary>
public sealed record ConvertedLevel(
    string SourceName,
    string Pack,
    string PackNumber,
    string Name,
    string? Text,
    ImportStatus Status,
    IReadOnlyList<string> Reasons,
    string Detail);
