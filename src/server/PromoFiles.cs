using Kelvane.Platform;
using Microsoft.AspNetCore.Http;

namespace Kelvane.Server;

/// <summary>
/// Promotion icons and texts from the operator's folder. Only plain file names of a
/// known kind are served, and only regular files whose path, symbolic links resolved, still
/// lies inside the folder: a link placed in it cannot serve the rest of the machine.
/// </summary>
public sealed class PromoFiles
{
    private const int MaxNameLength = 100;
    private readonly string? _root;

    public PromoFiles(string? folder) => _root = folder == null ? null : Path.GetFullPath(folder);

    public IResult Serve(string subfolder, string name)
    {
        if (_root == null || !IsPlainName(name)) return Results.NotFound();
        string type = Path.GetExtension(name).ToLowerInvariant() switch
        {
            ".png" => "image/png",
            ".jpg" or ".jpeg" => "image/jpeg",
            ".txt" or ".json" => "text/plain; charset=utf-8",
            _ => "",
        };
        if (type.Length == 0) return Results.NotFound();
        string? path = Confined(Path.Combine(_root, subfolder, name));
        return path != null && LocalFiles.KindOf(path) == LocalFiles.Kind.Regular ? Results.File(path, type) : Results.NotFound();
    }

    /// <summary>The path with its links resolved, or null when that leaves the folder (the folder's own links are its own).</summary>
    private string? Confined(string path)
    {
        string? root = LocalFiles.ResolveLinks(_root!);
        string? resolved = LocalFiles.ResolveLinks(path);
        if (root == null || resolved == null) return null;
        return resolved.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? resolved : null;
    }

    public static bool IsPlainName(string name)
    {
        if (name.Length is 0 or > MaxNameLength || name is "." or "..") return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '.' && c != '_' && c != '-') return false;
        return !name.StartsWith('.');
    }
}
