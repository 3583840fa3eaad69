using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Services;

/// <summary>
/// The game's one game-data object (<see cref="getInstance"/>): the configuration of this game
/// on top of <see cref="GameBaseData"/>, and the win record and the upload it uses.
/// </summary>
public class GameData : GameBaseData
{
    private sealed class Switches
    {
        public bool IsDebug;
    }

    private sealed class Instance
    {
        public GameData? single;
    }

    /// <summary>The debug switch: game log lines, test identity, no host commands. Off in the program; one for a run.</summary>
    public static bool IsDebug
    {
        get => ProgramState<Switches>.Current.IsDebug;
        set => ProgramState<Switches>.Current.IsDebug = value;
    }

    // One game data per engine: it holds the engine's bridge and the progress of its rides.
    private static GameData? single
    {
        get => EngineState<Instance>.Current.single;
        set => EngineState<Instance>.Current.single = value;
    }

    public static GameData getInstance() => single ??= new GameData();

    /// <summary>True once the singleton exists.</summary>
    public static bool HasInstance => single != null;

    /// <summary>Forgets this engine's singleton and the level and game config it fills, as a new run of the game starts (tests).</summary>
    public static void ResetInstance()
    {
        single = null;
        LevelConfig.Restart();
        GameConfig.Restart();
    }

    /// <summary>This game's slots and settings, then the base lists and the design sizes.</summary>
    public new void InitAry()
    {
        if (IsDebug) NetAvailable = 1;
        LeaderNum = 0;
        levelMode_Index = 0;
        scoreMode_Index = 0;
        HighscoreType = new List<int> { 0 };
        HIGHSCORE = new List<int> { 0 };
        SubmitHighScore = new List<int> { 0 };
        CanSubmitToServer = new List<bool> { false };
        leaderboardID = new List<string> { "com.kelvane.Vortrik.leader" };
        UmengId = AnalyticsKey;
        ScreenMode = Constant.LANDSCAPE;
        GameConfig.Platform = Constant.ANDROID;
        ScreenAlign = Constant.SCREENALIGNCENTER;
        ServerHost = DefaultServerHost;
        ConfigFilePath = "";
        ImagesFilePath = "";
        appId = 32;
        config_json_name = "levels.txt";
        base.InitAry();
    }

    public new void InitGameData() => base.InitGameData();

    /// <summary>
    /// Records a won level: only a first finish or a faster time changes anything. It unlocks
    /// the next level, stores the best times, and every fifth improvement uploads them.
    /// <paramref name="strNum"/> is unused: a win records no stars.
    /// </summary>
    public new void SaveLeveStarAndScore(int lev, int strNum, int sco)
    {
        var scores = levelScoreAry;
        if (scores == null)
        {
            // A bare ride without the stage's start-up keeps no progress.
            Log.Debug($"GameData: win of level {lev} not recorded: progress not loaded");
            return;
        }
        if (lev < 1)
        {
            Log.Warn($"GameData: win of level {lev} not recorded: no such level");
            return;
        }
        while (scores.Count < lev) scores.Add(0);
        int old = scores[lev - 1];
        if (old != 0 && sco >= old) return;
        if (lev >= LevelConfig.unlock_level)
        {
            LevelConfig.unlock_level = lev + 1;
            LevelConfig.current_level = LevelConfig.unlock_level;
            LevelConfig.before_level = lev;
        }
        scores[lev - 1] = sco;
        publicMethods.SaveStringPrefs("levelScoreString", publicMethods.LevelString(scores, WrittenLevelCount(scores)));
        saveHighSore(levelMode_Index, true);
        if (CanSubmitToServer != null && levelMode_Index < CanSubmitToServer.Count) CanSubmitToServer[levelMode_Index] = true;
        SaveTims += 1;
        if (SaveTims > 4) SaveDataToServer();
    }

    /// <summary>
    /// Records a won level's exact time beside its whole seconds, after
    /// <see cref="SaveLeveStarAndScore"/> has recorded <paramref name="sco"/>: it becomes the
    /// level's exact best when the run is the best (its whole seconds are the stored best)
    /// and no exact best is known or it is faster by milliseconds. Returns what the win page
    /// tells the player.
    /// </summary>
    public WinRecord SaveExactTime(int lev, int sco, int ms, int previousBestMs, bool previousExact)
    {
        bool newBest = previousBestMs <= 0 || (previousExact ? ms < previousBestMs : sco * 1000 < previousBestMs);
        var record = new WinRecord(ms, previousBestMs, previousExact, newBest);
        var list = levelTimeMsAry;
        if (list == null || lev < 1 || ms <= 0 || getScoreOflevel(lev) != sco) return record;
        int known = getExactTimeOfLevel(lev);
        if (known > 0 && ms >= known) return record;
        while (list.Count < lev) list.Add(0);
        list[lev - 1] = ms;
        publicMethods.SaveStringPrefs(ExactTimesKey, publicMethods.LevelString(list, WrittenLevelCount(list)));
        return record;
    }

    /// <summary>Uploads the best times once the level count is known; clears the pending flag and the counter first.</summary>
    public new void SaveDataToServer()
    {
        if (LevelConfig.total_level == 0 || LevelConfig.total_level != LevelConfig.min_level) return;
        if (CanSubmitToServer != null && levelMode_Index < CanSubmitToServer.Count) CanSubmitToServer[levelMode_Index] = false;
        SaveTims = 0;
        var scores = levelScoreAry ?? new List<int>();
        Upload("", publicMethods.LevelString(scores, LevelConfig.total_level));
    }
}
