using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>Finds the font files shipped in assets/fonts and keeps one typeface per file.</summary>
internal static class FontFiles
{
    public const string Rounded = "Quicksand-Bold.ttf";
    public const string Comic = "ComicNeue-Bold.otf";

    private static readonly Dictionary<string, SKTypeface> Loaded = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>The assets/fonts folder beside the program, or above it when run from a build tree.</summary>
    public static string Folder()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir != null)
        {
            string candidate = Path.Combine(dir, "assets", "fonts");
            if (File.Exists(Path.Combine(candidate, Rounded))) return candidate;
            dir = Path.GetDirectoryName(dir.TrimEnd(Path.DirectorySeparatorChar));
        }
        throw new FileNotFoundException($"Font folder assets/fonts with {Rounded} not found above {AppContext.BaseDirectory}.");
    }

    // Typefaces are immutable and safe to share between painting threads; SKFont is not.
    public static SKTypeface Typeface(string file)
    {
        lock (Gate)
        {
            if (Loaded.TryGetValue(file, out var tf)) return tf;
            string path = Path.Combine(Folder(), file);
            tf = SKTypeface.FromFile(path) ?? throw new InvalidDataException($"Font file {path} could not be read.");
            Loaded[file] = tf;
            return tf;
        }
    }
}
