namespace Kelvane.Core.Display;

/// <summary>A sprite that plays a sprite-sheet animation on its own renderer.</summary>
public class MovieClip : Sprite
{
    public const string MOVIE_COMPLETED = "movie_completed";

    public override void Dispose() => MovieClipDispose();

    internal void MovieClipDispose()
    {
        interactive_moving = false;
        display_mc_runing = false;
        clearEvents();
        SpriteDispose();
    }
}
