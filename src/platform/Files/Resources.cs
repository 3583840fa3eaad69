namespace Kelvane.Platform;

/// <summary>
/// The game's built-in resources by name: texts and images that ship inside the program
/// (registered by the content layer at start-up) rather than on disk. Main thread only.
/// </summary>
public static class Resources
{
    private sealed class State
    {
        public readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Texture> Textures = new(StringComparer.Ordinal);
    }

    // Registered by the program run that ships them; every engine of the run sees them.
    private static Dictionary<string, string> Texts => ProgramState<State>.Current.Texts;
    private static Dictionary<string, Texture> Textures => ProgramState<State>.Current.Textures;

    /// <summary>Adds or replaces the text resource <paramref name="name"/>.</summary>
    public static void RegisterText(string name, string text) => Texts[name] = text;

    /// <summary>Adds or replaces the image resource <paramref name="name"/>.</summary>
    public static void RegisterTexture(string name, Texture texture) => Textures[name] = texture;

    /// <summary>The text resource, or null when none has that name.</summary>
    public static string? LoadText(string name) => Texts.TryGetValue(name, out var t) ? t : null;

    /// <summary>The image resource (shared, not a copy), or null when none has that name.</summary>
    public static Texture? LoadTexture(string name) => Textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>Forgets every resource (tests start clean with it).</summary>
    public static void Clear()
    {
        Texts.Clear();
        Textures.Clear();
    }
}
