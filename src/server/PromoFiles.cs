using Microsoft.AspNetCore.Http;

namespace Kelvane.Server;

/// <summary>
/// Promotion icons and texts from the operator's folder. Only plain file names of a
/// known kind are served, so a request can never reach outside the folder.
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
        string path = Path.Combine(_root, subfolder, name);
        return File.Exists(path) ? Results.File(path, type) : Results.NotFound();
    }

    public static bool IsPlainName(string name)
    {
        if (name.Length is 0 or > MaxNameLength || name is "." or "..") return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '.' && c != '_' && c != '-') return false;
        return !name.StartsWith('.');
    }
}
