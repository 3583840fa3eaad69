using Kelvane.Game;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Content.Scene;

/// <summary>
/// Gives the music player its loop once it has been synthesized off the main thread (it starts
/// a few frames in, so the first frames are not slowed down), then removes itself. A level
/// already being ridden then gets its music as if the loop had been there when it started.
/// </summary>
public sealed class MusicLoader : Component
{
    public MusicManage? Player;
    private Task<AudioClip>? _music;
    private int _frames;

    protected override void Update()
    {
        if (_music == null)
        {
            if (++_frames > 3) _music = GameSounds.Music;
            return;
        }
        if (!_music.IsCompleted) return;
        var source = Player != null && !Player.sceneObject.IsDestroyed ? Player.sceneObject.GetComponent<AudioSource>() : null;
        if (_music.IsCompletedSuccessfully && source != null && source.clip == null)
        {
            source.clip = _music.Result;
            var riding = sceneObject.Engine.FindObjectOfType<MainPage>();
            // A play page that has started (its OnInit already asked for the music, before the
            // clip was there: state -1) or is riding (0) gets it now; paused or ended ones do not.
            if (riding is { gameState: 0 or -1 } && GameData.getInstance().sound) Player!.Resume();
        }
        SceneObject.Destroy(sceneObject);
    }
}
