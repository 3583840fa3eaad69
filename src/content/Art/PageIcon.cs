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

    /// <summary>A question mark: the controls and what the screen shows.</summary>
    Help,
}
