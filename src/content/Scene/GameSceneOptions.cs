using Kelvane.Content.Levels;
using Kelvane.Content.Sound;
using Kelvane.Game;
using Kelvane.Game.Ride;

namespace Kelvane.Content.Scene;

/// <summary>What <see cref="GameScene.Build"/> sets up.</summary>
public sealed record GameSceneOptions
{
    /// <summary>Texture pixels per design pixel; null picks <see cref="GameArt.ScaleFor"/> of the screen height.</summary>
    public float? ArtScale { get; init; }

    /// <summary>Art already painted (tests share one set); null takes the process's shared art.</summary>
    public GameArt? Art { get; init; }

    /// <summary>
    /// The built-in levels: their level list fixes how many levels the level select shows and
    /// unlocks in turn (<see cref="Kelvane.Game.Shell.LevelConfig.min_level"/>); null means assets/levels.
    /// </summary>
    public LevelFolder? BuiltInLevels { get; init; }

    /// <summary>The levels ridden; null means the built-in ones.</summary>
    public IReadOnlyList<LevelFile>? Levels { get; init; }

    /// <summary>Synthesize and play the music loop while riding.</summary>
    public bool Music { get; init; } = true;

    /// <summary>Volume of the music player (the settings' music volume scales the mix's level).</summary>
    public float MusicVolume { get; init; } = SoundMix.MusicVolume;

    /// <summary>Volume of the effects, 0..1 (the settings' effects volume).</summary>
    public float EffectsVolume { get; init; } = 1f;

    /// <summary>Keep finished rides in the data folder as the last and the best runs of their level.</summary>
    public bool KeepRuns { get; init; }

    /// <summary>Ride with the ghost of the level's best run (needs <see cref="KeepRuns"/> or <see cref="BestRuns"/>).</summary>
    public bool Ghost { get; init; } = true;

    /// <summary>Show the first-ride strip and the levels' hints on a player's first rides (the settings' <c>hints</c>).</summary>
    public bool Hints { get; init; } = true;

    /// <summary>The keys bound to gas, reverse, lean back and lean forward as the help page names them ("Up  W"), read at each visit; null names the defaults.</summary>
    public Func<IReadOnlyList<string>>? ControlKeys { get; init; }

    /// <summary>The folder of the player's own levels, which the editor writes; null: the data folder's <c>levels/</c>.</summary>
    public string? LevelsFolder { get; init; }

    /// <summary>Milliseconds of the wall clock, which only the program reads: the level editor's measurements in the log. Null: none taken.</summary>
    public Func<double>? WallClock { get; init; }

    /// <summary>
    /// Offer the data folder's level packs on the level select ("My levels", imported sets,
    /// shared levels) beside the built-in levels, each with its own progress and runs.
    /// </summary>
    public bool Packs { get; init; }

    /// <summary>
    /// Online play over the built-in levels: the name and the boards, finished rides queued for
    /// the board once the player has a name (needs <see cref="KeepRuns"/>, and the built-in levels ridden).
    /// </summary>
    public bool Online { get; init; }

    /// <summary>The first wait before a run the server did not answer is sent again; null for the queue's own.</summary>
    public TimeSpan? OnlineRetry { get; init; }

    /// <summary>The store finished rides go to when <see cref="KeepRuns"/> is on; null makes one.</summary>
    public BestRuns? BestRuns { get; init; }
}
