using Kelvane.Core.Display;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Tests;

/// <summary>Two engines in one process, ticked in turn: each keeps its clock and the game's statics.</summary>
public sealed class TwoEnginesTests
{
    /// <summary>What the game's code sees of the statics while its engine ticks.</summary>
    private sealed class Probe : Component
    {
        public float SeenTime;
        public int SeenFrame, SeenLevel, SeenGems;

        protected override void Update()
        {
            SeenTime = Time.time;
            SeenFrame = Time.frameCount;
            SeenLevel = LevelConfig.current_level;
            SeenGems = GameConfig.GEMNUM;
        }
    }

    [Fact]
    public void Engines_ticked_in_turn_each_keep_their_clock_frame_count_level_config_game_config_and_game_data()
    {
        var a = new Engine();
        var probeA = new SceneObject("probe").AddComponent<Probe>();
        LevelConfig.current_level = 3;
        GameConfig.GEMNUM = 7;
        var dataA = GameData.getInstance();
        CoordinateSystem.Reinit(700, 480);

        var b = new Engine();
        var probeB = new SceneObject("probe").AddComponent<Probe>();
        // B starts from the start values, not from what A's code wrote.
        Assert.Equal(-1, LevelConfig.current_level);
        Assert.Equal(0, GameConfig.GEMNUM);
        Assert.Equal(0, CoordinateSystem.Flash_Clip_width);
        LevelConfig.current_level = 5;
        GameConfig.GEMNUM = 11;
        var dataB = GameData.getInstance();
        Assert.NotSame(dataA, dataB);

        for (int i = 0; i < 3; i++) a.Tick(0.5f);
        Assert.Equal(3, LevelConfig.current_level);
        b.Tick(0.25f);

        Assert.Same(b, Engine.Current);
        Assert.Equal(0.25f, Time.time);
        Assert.Equal(1, Time.frameCount);
        Assert.Equal(5, LevelConfig.current_level);
        Assert.Equal(11, GameConfig.GEMNUM);
        Assert.Same(dataB, GameData.getInstance());
        Assert.Equal((0.25f, 1, 5, 11), (probeB.SeenTime, probeB.SeenFrame, probeB.SeenLevel, probeB.SeenGems));
        Assert.Equal((1.5f, 3, 3, 7), (probeA.SeenTime, probeA.SeenFrame, probeA.SeenLevel, probeA.SeenGems));

        a.MakeCurrent();
        Assert.Equal(1.5f, Time.time);
        Assert.Equal(3, Time.frameCount);
        Assert.Same(dataA, GameData.getInstance());
        Assert.Equal(700, CoordinateSystem.Flash_Clip_width);
    }

    [Fact]
    public void What_the_program_sets_before_its_first_engine_reaches_every_engine_it_creates()
    {
        GameData.IsDebug = true;
        Constant.TxtServiceHost = "http://files.example/";
        LevelConfig.current_level = 4;
        var first = new Engine();
        // The first engine takes over what its code prepared for it...
        Assert.Equal(4, LevelConfig.current_level);
        var second = new Engine();
        // ...a later one starts its game afresh but shares the run's settings.
        Assert.Equal(-1, LevelConfig.current_level);
        first.Tick(0.1f);
        Assert.Equal(4, LevelConfig.current_level);
        second.Tick(0.1f);
        Assert.True(GameData.IsDebug);
        Assert.Equal("http://files.example/", Constant.TxtServiceHost);
    }
}
