/*
 * Checks when sound effects play, wait or are held back, and that music pauses and resumes. The
 * effect tests build a scene and a player with two short clips, call PlaySound, then advance
 * frames, 60 to the second, and read PlayCount or the WaitHash table. An effect with a wait stays
 * in that table and blocks its own repeats until it leaves.
 */
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Services;

public class SoundManageTests
{
    private static SoundManage Player()
    {
        var so = new SceneObject("Sound");
        so.AddComponent<AudioSource>();
        var p = so.AddComponent<SoundManage>();
        p.GasClip = AudioClip.Create("gas", new float[4410], 1, 44100);
        p.ButtonClip = AudioClip.Create("click", new float[441], 1, 44100);
        return p;
    }

    [Fact]
    public void A_throttled_effect_plays_once_within_its_wait_and_again_after_its_entry_leaves()
    {
        var scene = new TestScene();
        var p = Player();

        p.PlaySound(GameConfig.GasClip, 1, 1, 0);
        scene.Frames(30); // 0.5 s
        p.PlaySound(GameConfig.GasClip, 1, 1, 0);
        Assert.Equal(1, p.PlayCount(GameConfig.GasClip));

        // With the 30 frames before, 75 have passed, or 1.25 s, which is beyond the wait of 1 s.
        scene.Frames(45); // past 1 s since the play: the entry leaves the table
        p.PlaySound(GameConfig.GasClip, 1, 1, 0);
        Assert.Equal(2, p.PlayCount(GameConfig.GasClip));
    }

    [Fact]
    public void Unthrottled_clicks_all_play_and_pause_clears_the_schedule()
    {
        var scene = new TestScene();
        var p = Player();

        p.PlaySound(GameConfig.ButtonClip, 1, 0, 0);
        p.PlaySound(GameConfig.ButtonClip, 1, 0, 0);
        Assert.Equal(2, p.PlayCount(GameConfig.ButtonClip));

        p.PlaySound(GameConfig.GasClip, 1, 1, 0);
        p.Pause();
        // Counts at once although the 1 s wait has not run out, because Pause emptied the table.
        p.PlaySound(GameConfig.GasClip, 1, 1, 0);
        Assert.Equal(2, p.PlayCount(GameConfig.GasClip));
        // No count is checked here: the test passes if neither this call nor the next frame
        // throws.
        p.PlaySound(9, 1, 0, 0);
        scene.Frames(1);
    }

    [Fact]
    public void A_delayed_effect_plays_once_its_delay_has_passed()
    {
        var scene = new TestScene();
        var p = Player();

        p.PlaySound(GameConfig.GasClip, 1, 0, 0.5f);
        Assert.Equal(0, p.PlayCount(GameConfig.GasClip));
        scene.Frames(20);
        Assert.Equal(0, p.PlayCount(GameConfig.GasClip));
        // 20 frames are 0.33 s, short of the 0.5 s delay; these 30 bring it to 0.83 s.
        scene.Frames(30);
        Assert.Equal(1, p.PlayCount(GameConfig.GasClip));
    }

    [Fact]
    public void A_muted_player_keeps_its_schedule_and_entries_leave_one_per_frame()
    {
        var scene = new TestScene();
        var p = Player();
        p.Mute();
        Assert.True(p.sceneObject.GetComponent<AudioSource>()!.mute);

        p.PlaySound(GameConfig.GasClip, 1, 0.5f, 0);
        p.PlaySound(GameConfig.ButtonClip, 1, 0.5f, 0);
        Assert.Equal(2, p.WaitHash!.Count);
        // Both waits run out together, yet one entry leaves per frame, so the loop stops at the
        // first removal. The limit of 120 frames makes a stuck table fail the next assertion
        // instead of looping forever.
        for (int i = 0; i < 120 && p.WaitHash.Count == 2; i++) scene.Frames(1);
        Assert.Single(p.WaitHash);
        scene.Frames(3);
        Assert.Empty(p.WaitHash);
        p.PlaySound(GameConfig.GasClip, 1, 0.5f, 0);
        // The player is still muted: muting silences the source but plays go on being counted.
        Assert.Equal(2, p.PlayCount(GameConfig.GasClip));
        p.UnMute();
        Assert.False(p.sceneObject.GetComponent<AudioSource>()!.mute);
    }

    [Fact]
    public void The_music_pauses_and_resumes_its_loop()
    {
        new TestScene();
        var so = new SceneObject("Music");
        var source = so.AddComponent<AudioSource>();
        source.clip = AudioClip.Create("loop", new float[4410], 1, 44100);
        source.loop = true;
        var music = so.AddComponent<MusicManage>();

        music.Resume();
        Assert.True(source.isPlaying);
        music.Pause();
        Assert.False(source.isPlaying);
    }
}
