namespace Kelvane.Content.Tests.Architecture;

/// <summary>Prints a project's folder dependency table: which folder uses which, with the types it uses.</summary>
public static class DependencyTable
{
    public static string Print(IReadOnlyList<FolderReference> refs)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var g in refs.GroupBy(r => (r.From, r.To)).OrderBy(g => g.Key.From).ThenBy(g => g.Key.To))
            sb.Append(g.Key.From).Append(" -> ").Append(g.Key.To).Append(": ")
              .AppendJoin(", ", g.Select(r => r.Type).Distinct().Order(StringComparer.Ordinal)).AppendLine();
        return sb.ToString();
    }
}
