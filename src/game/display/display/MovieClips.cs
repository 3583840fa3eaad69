using Kelvane.Platform;

namespace Kelvane.Core.Display;

/// <summary>
/// A container that holds several clips made from templates, shows one at a time and selects
/// them by frame number (1-based, template order) or by frame name (the template's name unless
/// renamed). Showing a clip that is a <see cref="MovieClip"/> restarts it from its beginning.
/// Shows nothing until its first <see cref="gotoAndStop(int)"/>.
/// </summary>
public class MovieClips : DisplayObjectContainer
{
    /// <summary>One template per frame, filled by the scene template.</summary>
    public Template<Sprite>[] movieClips_link = Array.Empty<Template<Sprite>>();

    protected List<Sprite>? moviesArr;
    protected Sprite? _currentClip;
    protected Dictionary<string, int>? _frameNameHas;
    protected int _movie_currentFrame = -1;
    protected int _movie_totalframes = 10;

    public Sprite? currentClip => _currentClip;

    public int currentFrame => _movie_currentFrame;

    public int totalFrames => _movie_totalframes;

    /// <summary>The created copies, in template order.</summary>
    public IReadOnlyList<Sprite> Clips => moviesArr ?? (IReadOnlyList<Sprite>)Array.Empty<Sprite>();

    /// <summary>Prepares the frame lists; with <paramref name="add"/> also creates the clips.</summary>
    public void Init(bool add)
    {
        _movie_totalframes = movieClips_link.Length;
        moviesArr = new List<Sprite>();
        _frameNameHas = new Dictionary<string, int>();
        if (add) addMovies();
    }

    /// <summary>Creates one hidden copy per template, added in place, named after its template.</summary>
    protected internal void addMovies()
    {
        if (moviesArr == null) Init(false);
        for (int i = 0; i < movieClips_link.Length; i++)
        {
            var template = movieClips_link[i];
            var copy = template.Instantiate();
            addChild(copy, true);
            copy.visible = false;
            moviesArr!.Add(copy);
            setFrameName(i + 1, template.Name);
        }
    }

    public void setFrameName(int frame, string Name)
    {
        _frameNameHas ??= new Dictionary<string, int>();
        _frameNameHas[Name] = frame;
    }

    public void gotoAndStop(int frame)
    {
        if (frame <= 0 || frame > _movie_totalframes)
        {
            Log.Debug("Error===frame>totalFrames");
            return;
        }
        if (frame != _movie_currentFrame) setCurrentFrame(frame);
    }

    public void gotoAndStop(string frameName)
    {
        if (_frameNameHas == null || !_frameNameHas.TryGetValue(frameName, out var frame))
        {
            Log.Error($"MovieClips {name} has no frame named {frameName}");
            return;
        }
        gotoAndStop(frame);
    }

    /// <summary>Hides and stops the shown clip, then shows the clip of <paramref name="frame"/> from its beginning.</summary>
    protected internal void setCurrentFrame(int frame)
    {
        if (moviesArr == null || frame > moviesArr.Count)
        {
            Log.Error($"MovieClips {name}: frame {frame} has no clip (Init not run?)");
            return;
        }
        if (_currentClip != null)
        {
            if (_currentClip is MovieClip shown) shown.stop();
            _currentClip.visible = false;
        }
        _movie_currentFrame = frame;
        _currentClip = moviesArr[frame - 1];
        _currentClip.visible = true;
        if (_currentClip is MovieClip clip) clip.playFromBegin();
    }

    // A multi-clip node has no timeline of its own; these exist for call compatibility.
    public void play() { }
    public void stop() { }
    public void prevFrame() { }
    public void nextFrame() { }
    public void gotoAndPlay(int frame) { _ = frame; }
    public void gotoAndPlay(string frameName) { _ = frameName; }

    public override void Dispose() => ContainerDispose();
}
