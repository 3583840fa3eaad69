namespace Kelvane.Content;

/// <summary>What <see cref="GameScene.Build"/> sets up.</summary>
public sealed class GameSceneOptions
{
    /// <summary>Texture pixels per design pixel; null picks <see cref="GameArt.ScaleFor"/> of the screen height.</summary>
    public float? ArtScale { get; init; }

    /// <summary>Art already painted (tests share one set); null takes the process's shared art.</summary>
    public GameArt? Art { get; init; }

    /// <summary>The levels; null means the built-in ones.</summary>
    public IReadOnlyList<LevelFile>? Levels { get; init; }

    /// <summary>Synthesize and play the music loop while riding.</summary>
    public bool Music { get; init; } = true;

    /// <summary>Volume of the music (the effects play at full volume).</summary>
    public float MusicVolume { get; init; } = SoundMix.MusicVolume;
}
