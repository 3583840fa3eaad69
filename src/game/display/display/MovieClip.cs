using Kelvane.Core.Events;
using Kelvane.Platform;

namespace Kelvane.Core.Display;

/// <summary>
/// A sprite that plays a sprite-sheet animation on its own renderer. The sheet has
/// <c>rows × columns</c> frames; frame f (1-based) is picked by the material's texture scale
/// (1 / columns, 1 / rows) and offset (column / columns, row / rows) with column = (f − 1) mod
/// columns and row = (f − 1) div columns, so frames run along the bottom row first (UV origin
/// bottom-left). Playback is driven by the clip's own "enterframe" listener: the clip plays
/// exactly while that listener is registered.
/// Lifecycle: uninitialised (every playback call does nothing) → <see cref="init"/> → stopped
/// or playing → ended (a non-looping clip reached its end) or disposed.
/// </summary>
public class MovieClip : Sprite
{
    public const string MOVIE_COMPLETED = "movie_completed";

    protected int _movie_totalrow = 2;
    protected int _movie_totalcol = 5;
    protected int _movie_stopframe = -1;
    protected int _movie_currentFrame;
    protected int _movie_totalframes = 10;
    protected bool _movie_isreverse;
    protected bool _movie_hadmovie;
    protected bool _movie_end;
    protected bool _movie_destroyself;
    protected bool _movie_animloop;
    protected float _movie_percentrow = 1f;
    protected float _movie_percentcol = 1f;
    protected float _movie_speed = 0.02f;
    protected float _movie_nexttime;
    protected float _movie_delay;

    // One delegate instance, so starting twice is recognised and stopping finds it.
    private EventHandlerFunction? _enterFrameHandler;

    private EventHandlerFunction EnterFrameHandler => _enterFrameHandler ??= enterFrame;

    public int currentFrame => _movie_currentFrame;

    public int totalFrames => _movie_totalframes;

    public bool hadMovie() => _movie_hadmovie;

    /// <summary>
    /// Sets the clip up on a sheet of <paramref name="trow"/> rows and <paramref name="tcol"/>
    /// columns. Options: "speed" (seconds per frame), "delay" (seconds before the clip shows,
    /// hides it meanwhile), "reverse" (play backwards), "start" (true: play at once).
    /// </summary>
    public void init(int trow, int tcol, bool dSelf, bool loop, Dictionary<string, object?>? Para)
    {
        if (trow <= 0 || tcol <= 0)
        {
            Log.Error($"MovieClip.init: bad sheet size {trow} x {tcol} on {name}");
            return;
        }
        _movie_totalrow = trow;
        _movie_totalcol = tcol;
        _movie_hadmovie = true;
        _movie_animloop = loop;
        _movie_destroyself = dSelf;
        _movie_totalframes = trow * tcol;
        _movie_percentrow = 1f / trow;
        _movie_percentcol = 1f / tcol;
        if (Para != null)
        {
            if (Para.TryGetValue("speed", out var speed) && TryFloat(speed, "speed", out var s)) _movie_speed = s;
            if (Para.TryGetValue("delay", out var delay) && TryFloat(delay, "delay", out var d))
            {
                _movie_delay = d;
                if (d != 0) visible = false;
            }
            if (Para.TryGetValue("reverse", out var rev))
            {
                if (rev is bool r) _movie_isreverse = r;
                else Log.Error($"MovieClip.init: option reverse of {name} is not a bool");
            }
        }
        _movie_currentFrame = _movie_isreverse ? _movie_totalframes : 0;
        var m = FrameMaterial();
        if (m != null) m.mainTextureScale = new System.Numerics.Vector2(_movie_percentcol, _movie_percentrow);
        if (Para != null && Para.TryGetValue("start", out var start) && start is true) StartPlayback();
    }

    private bool TryFloat(object? value, string key, out float result)
    {
        switch (value)
        {
            case float f: result = f; return true;
            case double d: result = (float)d; return true;
            case int i: result = i; return true;
            default:
                Log.Error($"MovieClip.init: option {key} of {name} is not a number");
                result = 0;
                return false;
        }
    }

    /// <summary>The material whose texture offset picks the frame; this clip's own instance.</summary>
    private Material? FrameMaterial()
    {
        var r = sceneObject.GetComponent<Renderer>();
        if (r == null)
        {
            Log.Error($"MovieClip {name} has no renderer");
            return null;
        }
        // Copies of one template share a material; each clip needs its own offset.
        if (r.materials.Count == 0 && r.sharedMaterial != null) r.materials.Add(new Material(r.sharedMaterial));
        return r.material;
    }

    /// <summary>Shows <paramref name="frame"/>; with <paramref name="sframe"/> playback stops too.</summary>
    protected internal void setCurrentFrame(int frame, bool sframe)
    {
        _movie_currentFrame = frame;
        int f = frame - 1;
        if (f >= 0)
        {
            int col = f % _movie_totalcol;
            int row = f / _movie_totalcol;
            var m = FrameMaterial();
            if (m != null) m.mainTextureOffset = new System.Numerics.Vector2((float)col / _movie_totalcol, (float)row / _movie_totalrow);
        }
        if (sframe) stop();
    }

    /// <summary>One frame step; runs on the clip's "enterframe" event.</summary>
    public void enterFrame()
    {
        float now = Time.time;
        if (_movie_delay > 0)
        {
            if (_movie_nexttime == 0)
            {
                _movie_nexttime = now;
                return;
            }
            if (now - _movie_nexttime < _movie_delay) return;
            _movie_delay = 0;
            _movie_nexttime = 0;
            visible = true;
        }
        if (now <= _movie_nexttime || _movie_end) return;

        if (_movie_isreverse)
        {
            if (_movie_currentFrame - 1 >= 1)
            {
                int next = _movie_currentFrame - 1;
                setCurrentFrame(next, next == _movie_stopframe);
                _movie_nexttime = now + _movie_speed;
                if (_movie_currentFrame > 1) return;
            }
            if (_movie_animloop)
            {
                // The first frame is replaced in the same step, so a loop never shows it.
                setCurrentFrame(_movie_totalframes, false);
                return;
            }
        }
        else
        {
            if (_movie_currentFrame + 1 <= _movie_totalframes)
            {
                int next = _movie_currentFrame + 1;
                setCurrentFrame(next, next == _movie_stopframe);
                _movie_nexttime = now + _movie_speed;
            }
            if (_movie_currentFrame != _movie_totalframes) return;
            if (_movie_animloop)
            {
                setCurrentFrame(1, false);
                return;
            }
        }

        _movie_end = true;
        if (_movie_destroyself) Dispose();
        else dispatchEvent(MOVIE_COMPLETED);
    }

    public void gotoAndStop(int frame)
    {
        if (!_movie_hadmovie) return;
        if (frame <= 0 || frame > _movie_totalframes)
        {
            Log.Debug("Error===frame>totalFrames");
            return;
        }
        _movie_end = false;
        if (frame == _movie_currentFrame) stop();
        else setCurrentFrame(frame, true);
    }

    /// <summary>Plays on from <paramref name="frame"/>: the next step shows the frame after it (before it when reversed).</summary>
    public void gotoAndPlay(int frame)
    {
        if (!_movie_hadmovie || frame > _movie_totalframes) return;
        _movie_currentFrame = frame;
        _movie_end = false;
        StartPlayback();
    }

    public void nextFrame() => gotoAndStop(_movie_currentFrame + 1 > _movie_totalframes ? 1 : _movie_currentFrame + 1);

    public void prevFrame() => gotoAndStop(_movie_currentFrame - 1 < 1 ? _movie_totalframes : _movie_currentFrame - 1);

    public void play()
    {
        if (!_movie_hadmovie || _movie_currentFrame + 1 > _movie_totalframes) return;
        _movie_end = false;
        StartPlayback();
    }

    /// <summary>Shows the first frame (the last when reversed) and plays.</summary>
    public void playFromBegin()
    {
        if (!_movie_hadmovie) return;
        setCurrentFrame(_movie_isreverse ? _movie_totalframes : 1, false);
        _movie_end = false;
        StartPlayback();
    }

    public void stop() => removeEventListener(Event.ENTER_FRAME, EnterFrameHandler);

    public void playAndStopAtFrame(int frame)
    {
        if (frame < 1 || frame > _movie_totalframes || !_movie_hadmovie) return;
        _movie_isreverse = false;
        _movie_stopframe = frame;
        StartPlayback();
    }

    public void playAndStopAtFrame(int from, int to)
    {
        if (!_movie_hadmovie) return;
        _movie_isreverse = false;
        _movie_stopframe = to;
        _movie_currentFrame = from - 1;
        StartPlayback();
    }

    public void backAndStopAtFrame(int frame)
    {
        if (frame < 1 || frame > _movie_totalframes || !_movie_hadmovie) return;
        _movie_stopframe = frame;
        _movie_isreverse = true;
        StartPlayback();
    }

    public void backAndStopAtFrame(int from, int to)
    {
        if (!_movie_hadmovie) return;
        _movie_isreverse = true;
        _movie_stopframe = to;
        _movie_currentFrame = Math.Min(_movie_totalframes, from + 1);
        StartPlayback();
    }

    private void StartPlayback() => addEventListener(Event.ENTER_FRAME, EnterFrameHandler);

    public override void Dispose() => MovieClipDispose();

    internal void MovieClipDispose()
    {
        if (display_mc_deleted) return;
        interactive_moving = false;
        display_mc_runing = false;
        clearEvents();
        SpriteDispose();
    }
}
