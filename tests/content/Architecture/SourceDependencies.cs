using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Kelvane.Content.Tests.Architecture;

/// <summary>One use, in a source file of one folder, of a type declared in another folder of the same project.</summary>
public sealed record FolderReference(string From, string To, string Type, string File);

/// <summary>
/// Which folder of a project uses which, read from the sources with the compiler's own binding,
/// so a reach through a parent namespace, an extension method or a base class counts as well as
/// a <c>using</c> line.
/// </summary>
public static class SourceDependencies
{
    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TrialRidge.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root (TrialRidge.slnx) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>The folder of a file: its first path segment under the project folder.</summary>
    public static string FolderOf(string projectDir, string file)
    {
        string rel = Path.GetRelativePath(projectDir, file).Replace('\\', '/');
        int slash = rel.IndexOf('/');
        return slash < 0 ? "." : rel[..slash];
    }

    /// <summary>
    /// Compiles the project's sources against the assemblies beside the tests (leaving out the
    /// project's own, so every type binds to its source) and lists the cross-folder uses.
    /// </summary>
    public static IReadOnlyList<FolderReference> Of(string projectDir, string assemblyName)
    {
        var trees = Directory.EnumerateFiles(projectDir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(projectDir, f))
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), new CSharpParseOptions(LanguageVersion.Preview), path: f))
            .ToList();
        var compilation = CSharpCompilation.Create(assemblyName, trees, References(assemblyName),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));

        var found = new HashSet<FolderReference>();
        foreach (var tree in trees)
        {
            var model = compilation.GetSemanticModel(tree);
            string from = FolderOf(projectDir, tree.FilePath);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(name);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                var type = OutermostType(symbol);
                if (type == null)
                    continue;
                foreach (var decl in type.DeclaringSyntaxReferences)
                {
                    if (decl.SyntaxTree.FilePath.Length == 0)
                        continue;
                    string to = FolderOf(projectDir, decl.SyntaxTree.FilePath);
                    if (to != from)
                        found.Add(new FolderReference(from, to, type.Name, Path.GetRelativePath(projectDir, tree.FilePath).Replace('\\', '/')));
                }
            }
        }
        return found.OrderBy(r => r.From).ThenBy(r => r.To).ThenBy(r => r.Type).ThenBy(r => r.File).ToList();
    }

    static bool IsBuildOutput(string projectDir, string file)
    {
        string rel = Path.GetRelativePath(projectDir, file).Replace('\\', '/');
        return rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal);
    }

    static INamedTypeSymbol? OutermostType(ISymbol? symbol)
    {
        if (symbol == null || symbol is INamespaceSymbol)
            return null;
        var type = symbol as INamedTypeSymbol ?? symbol.ContainingType;
        if (symbol is IMethodSymbol { ReducedFrom: { } reduced })
            type = reduced.ContainingType;
        while (type?.ContainingType != null)
            type = type.ContainingType;
        return type?.OriginalDefinition;
    }

    static IEnumerable<MetadataReference> References(string leaveOut)
    {
        var dirs = new[] { AppContext.BaseDirectory, Path.GetDirectoryName(typeof(object).Assembly.Location)! };
        return dirs.SelectMany(d => Directory.EnumerateFiles(d, "*.dll"))
            .Where(f => !Path.GetFileNameWithoutExtension(f).Equals(leaveOut, StringComparison.OrdinalIgnoreCase))
            .Where(IsManaged)
            .GroupBy(Path.GetFileName, StringComparer.OrdinalIgnoreCase)
            .Select(g => (MetadataReference)MetadataReference.CreateFromFile(g.First()));
    }

    static bool IsManaged(string file)
    {
        try
        {
            System.Reflection.AssemblyName.GetAssemblyName(file);
            return true;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
    }
}
