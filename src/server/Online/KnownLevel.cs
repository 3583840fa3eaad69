using Kelvane.Content.Levels;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Server.Online;

/// <summary>
/// A level the server can ride: its content hash, where it comes from (the built-in pack and
/// its place there, or the shared levels) and its loaded file. The template is built once and
/// copied for every ride, each on its worker's own engine.
/// </summary>
public sealed class KnownLevel
{
    private readonly Lazy<Template<mc_level>[]> _templates;

    public KnownLevel(string hash, string pack, int place, LevelFile file)
    {
        Hash = hash;
        Pack = pack;
        Place = place;
        File = file;
        _templates = new Lazy<Template<mc_level>[]>(() => LevelTemplates.TemplatesOf([file]), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Hash { get; }

    /// <summary><see cref="LevelLibrary.BuiltInPack"/> or <see cref="LevelLibrary.SharedPack"/>.</summary>
    public string Pack { get; }

    /// <summary>The level's place in the built-in pack (1-based); 0 for a shared level.</summary>
    public int Place { get; }

    public LevelFile File { get; }

    public string Name => File.Name;

    /// <summary>The level alone, as the ride's level list (the ride rides its place 1).</summary>
    public Template<mc_level>[] Templates => _templates.Value;
}
