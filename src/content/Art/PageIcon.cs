namespace Kelvane.Content.Art;

/// <summary>The icons of the pages' round buttons.</summary>
public enum PageIcon
{
    Sound,
    Home,
    Replay,
    Next,
    Menu,
    FlipPrev,
    FlipNext,

    /// <summary>An eye: watch a level's best run.</summary>
    Watch,
}
