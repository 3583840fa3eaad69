using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Content.Levels;

/// <summary>
/// A pack of level files in one folder of the data folder: the player's own levels
/// (<c>levels/</c>), an imported set or the shared levels (<c>packs/ID/</c> and its level
/// list). Every level is open from the start. A level's file is read when the level select
/// or a ride first asks for it (through the shelf's cache, read again when the file
/// changes); one that does not load is a broken entry with its one-line error and never
/// stops the others. Progress lives in the pack's own table (<see cref="PackProgress"/>),
/// keyed by file name; the par comes from the file's <c>par</c> line.
/// </summary>
public sealed class FolderPack : LevelPack
{
    private readonly PackShelf _shelf;
    private readonly IReadOnlyList<string> _files;
    private readonly PackProgress _progress;
    private readonly Func<int, Func<LevelFile>, Template<mc_level>>? _skin;
    private readonly Template<mc_level>?[] _templates;

    /// <summary>
    /// The pack <paramref name="id"/> named <paramref name="name"/> over <paramref name="files"/>
    /// (plain names) of <paramref name="folder"/>; <paramref name="skin"/> paints a level's
    /// template for the window (null: the level's own template, without pictures).
    /// </summary>
    public FolderPack(string id, string name, string folder, IReadOnlyList<string> files, PackShelf shelf,
        Func<int, Func<LevelFile>, Template<mc_level>>? skin = null, string? emptyText = null) : base(id, name)
    {
        Folder = folder;
        _files = files;
        _shelf = shelf;
        _skin = skin;
        _templates = new Template<mc_level>?[files.Count];
        _progress = new PackProgress(id);
        EmptyText = emptyText;
    }

    /// <summary>The folder the pack's files are in.</summary>
    public string Folder { get; }

    public override int Count => _files.Count;

    public override string? EmptyText { get; }

    public override string? FileName(int level) => level >= 1 && level <= _files.Count ? _files[level - 1] : null;

    public string LevelPath(int level) => Path.Combine(Folder, _files[level - 1]);

    public override bool IsOpen(int level) => level >= 1 && level <= _files.Count;

    /// <summary>The first level not yet finished (broken ones passed over); one past the last when all are.</summary>
    public override int CurrentLevel
    {
        get
        {
            // Every thumbnail of a page asks; the answer changes only with a win or a reset.
            if (_current > 0) return _current;
            int level = 1;
            while (level <= _files.Count && (BestMs(level) > 0 || Problem(level) != null)) level++;
            return _current = level;
        }
    }

    private int _current;

    public override int BestMs(int level) => FileName(level) is { } file ? _progress.BestMs(file) : 0;

    public override int BestSeconds(int level) => PackProgress.Seconds(BestMs(level));

    public override int ParMs(int level) => IsOpen(level) ? _shelf.Read(LevelPath(level)).ParMs : 0;

    public override string? Problem(int level) => IsOpen(level) ? _shelf.Read(LevelPath(level)).Problem : $"level {level} does not exist";

    /// <summary>Level <paramref name="level"/>'s file, read; a <see cref="FileFormatException"/> when it does not load.</summary>
    public LevelFile Load(int level)
    {
        if (!IsOpen(level)) throw new FileFormatException(Name, $"level {level} does not exist (levels 1 to {_files.Count})");
        return _shelf.Load(LevelPath(level), out string? problem) ?? throw new FileFormatException(_files[level - 1], problem ?? "does not load");
    }

    public override Template<mc_level>? LevelTemplate(int level)
    {
        if (!IsOpen(level)) return null;
        return _templates[level - 1] ??= _skin != null
            ? _skin(level, () => Load(level))
            : LevelTemplates.Create(level, () => Load(level));
    }

    public override void ForgetProgress()
    {
        _progress.Forget(_files);
        _current = 0;
        base.ForgetProgress();
    }

    public override WinRecord RecordWin(int level, int seconds, int ms)
    {
        _current = 0;
        return FileName(level) is { } file ? _progress.Record(file, ms) : new WinRecord(ms, 0, false, false);
    }
}
