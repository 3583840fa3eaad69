using System.Globalization;
using Kelvane.Core.Display;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Services;

/// <summary>
/// The game's progress and online settings with their persistence: best time and stars per
/// level, the unlock state (in <see cref="LevelConfig"/>), the high-score slots, the switches
/// the server sends and the device identity. Everything is read from the stored settings at
/// start and each change is written back at once. <see cref="GameData"/> is the one instance.
/// </summary>
public class GameBaseData
{
    private sealed class State
    {
        public string DefaultServerHost = "http://127.0.0.1/";
        public string AnalyticsKey = "000000000000000000000000";
    }

    private static State S => ProgramState<State>.Current;

    /// <summary>
    /// Base URL of the game server unless the host or a stored setting names another: this
    /// machine, so no request leaves it unless the player points the game at a server. No port:
    /// the requests add theirs.
    /// </summary>
    public static string DefaultServerHost
    {
        get => S.DefaultServerHost;
        set => S.DefaultServerHost = value;
    }

    /// <summary>The analytics application key (24 lowercase hexadecimal characters); a deployment setting.</summary>
    public static string AnalyticsKey
    {
        get => S.AnalyticsKey;
        set => S.AnalyticsKey = value;
    }

    public PhoneInterface? GameInterface;
    public bool music = true;
    public bool sound = true;
    public bool needUpdateOnline = true;
    public bool Init;
    public int logTime;
    public int activate_bool;
    public int SaveTims;
    public int levelMode_Index;
    public int scoreMode_Index = 1;
    public int LeaderNum = 1;
    public List<int>? HIGHSCORE;
    public List<int>? SubmitHighScore;
    public List<bool>? CanSubmitToServer;
    public List<int>? HighscoreType;
    public List<int>? levelStarAry;
    public List<int>? levelScoreAry;

    /// <summary>
    /// The exact best time per level in milliseconds, index = level − 1, 0 = none; kept under
    /// <see cref="ExactTimesKey"/> beside the whole seconds of <see cref="levelScoreAry"/>,
    /// which stay as they are for the server and the level select.
    /// </summary>
    public List<int>? levelTimeMsAry;

    /// <summary>The stored-settings key of <see cref="levelTimeMsAry"/>, in the level string format.</summary>
    public const string ExactTimesKey = "levelTimeMsString";
    public string ServerHost = DefaultServerHost;
    public string ConfigFilePath = "GameConfig/Pellmar/";
    public string ImagesFilePath = "GameImages/Pellmar/";
    public string RateAppId = "";
    public string flowtujian_icon = "";
    public string flowtui_appleId = "";
    public string flowAppInfo = "";
    public string config_json_name = "";
    public string IAd_Unit = "";
    public string Phone_Name = "";
    public string UserEmails = "";
    public string Phone_UUID = "";
    public string PhoneRatio = "";
    public string tujian_icon = "";
    public string tujian_appId = "";

    /// <summary>The screen mode; writing it hands it to the display layer, which owns it.</summary>
    public int ScreenMode
    {
        get => CoordinateSystem.ScreenMode;
        set => CoordinateSystem.ScreenMode = value;
    }

    public int InterAd_rate = 5;
    public int NetAvailable;
    public int Rated;
    public int web_config_version = 1;
    public int earn_gem;
    public int updateVersion;
    public int InAdShow;
    public int IAd_Show = 1;
    public int update_time_cha = 1;
    public int appId;
    public int tuijian_Rate;

    public bool LogSign = true;
    public List<string>? leaderboardID;
    public List<int>? HintArr;
    public string UmengId = "";
    public string IAd_InterId = "";
    public bool ShowMainAd;
    public bool AdaptionMain;
    public bool updateData;
    public float GameVersion = 1.01f;
    public int ScreenWidth;
    public int ScreeHeight;
    public int ScreenAlign = 1;
    public int local_config_version;
    public int showhelp;
    public int update_time;

    /// <summary>
    /// Progress uploads asked for while no bridge could carry them, with the level string of
    /// the last one; the server protocol sends the pending one once it runs.
    /// </summary>
    public int UploadsDue;
    public string? PendingUploadScores;

    public GameBaseData()
    {
        // The display layer's screen mode starts unset until the game data is made.
        ScreenMode = 0;
    }

    // ---- start-up ----

    /// <summary>The lists and sizes every stage start needs: level map, screen size, design sizes.</summary>
    public void InitAry()
    {
        GameConfig.init();
        LevelConfig.init();
        ScreenWidth = Screen.width;
        ScreeHeight = Screen.height;
        PhoneRatio = ScreenWidth.ToString(CultureInfo.InvariantCulture) + "x" + ScreeHeight.ToString(CultureInfo.InvariantCulture);
        InitDesignSizes();
    }

    /// <summary>Writes the design and clip sizes of the screen mode into the display layer.</summary>
    public void InitDesignSizes()
    {
        if (ScreenMode == Constant.LANDSCAPE) CoordinateSystem.SetDesign(800f, 480f);
        else CoordinateSystem.SetDesign(480f, 800f);
    }

    /// <summary>Loads the stored progress and settings; once per process.</summary>
    public void InitGameData()
    {
        local_config_version = publicMethods.ReadIntPrefs("local_config_version", 0);
        web_config_version = publicMethods.ReadIntPrefs("web_config_version", 1);
        activate_bool = publicMethods.ReadIntPrefs("activate", 0);
        GameConfig.SIGNINGEMNUM = Rand.Range(0, 10) > 4 ? 3 : 2;
        earn_gem = publicMethods.ReadIntPrefs("earn_gem", 0);
        if (GameData.IsDebug) earn_gem = 1;
        InterAd_rate = publicMethods.ReadIntPrefs("InterAd_rate", 5);
        showhelp = publicMethods.ReadIntPrefs("showhelp", 0);
        logTime = publicMethods.ReadIntPrefs("logTime", 0) + 1;
        publicMethods.SaveIntPrefs("logTime", logTime);
        GameConfig.GEMNUM = publicMethods.ReadIntPrefs("GemNum", 0);
        if (GameData.IsDebug) GameConfig.GEMNUM = 10;
        if (Phone_Name.Length == 0) Phone_Name = publicMethods.ReadStringPrefs("PhoneName", "");
        if (UserEmails.Length == 0) UserEmails = publicMethods.ReadStringPrefs("UserEmails", "");
        updateVersion = publicMethods.ReadIntPrefs("updateVersion", 0);
        update_time_cha = publicMethods.ReadIntPrefs("updateTimeCha", 1);
        Rated = publicMethods.ReadIntPrefs("Rated", 0);
        InAdShow = publicMethods.ReadIntPrefs("InAdShow", 0);
        IAd_Show = publicMethods.ReadIntPrefs("IAdShow", 1);
        IAd_Unit = publicMethods.ReadStringPrefs("IAdUnit", "");
        RateAppId = publicMethods.ReadStringPrefs("RateAppId", "");
        tujian_icon = publicMethods.ReadStringPrefs("tujian_icon", "");
        tujian_appId = publicMethods.ReadStringPrefs("tujian_appId", "");
        flowtujian_icon = publicMethods.ReadStringPrefs("flowtujian_icon", "");
        flowtui_appleId = publicMethods.ReadStringPrefs("flowtui_appleId", "");
        flowAppInfo = publicMethods.ReadStringPrefs("flowAppInfo", "");
        tuijian_Rate = publicMethods.ReadIntPrefs("tuijian_Rate", 0);
        ServerHost = publicMethods.ReadStringPrefs("ServerHost", DefaultServerHost);
        InitHintAry(publicMethods.ReadStringPrefs("HintString", ""));
        InitLevelAry(publicMethods.ReadStringPrefs("levelStarString", ""), "star");
        InitLevelAry(publicMethods.ReadStringPrefs("levelScoreString", ""), "score");
        levelTimeMsAry = ReadExactTimes(publicMethods.ReadStringPrefs(ExactTimesKey, ""));
        FixUnlock();
        CheckSignIn();
    }

    public void InitHintAry(string str)
    {
        HintArr = new List<int>();
        if (string.IsNullOrEmpty(str)) return;
        foreach (var part in str.Split('|'))
            HintArr.Add(publicMethods.TryParseEntry(part, out int v) ? v : 0);
    }

    /// <summary>
    /// Fills the star or score list from a level string: zeros for every built-in level, then
    /// one entry per part when the string has at least 6 parts. A part that is not a decimal
    /// integer leaves its level at 0 and is logged; the other parts still count.
    /// </summary>
    public void InitLevelAry(string? str, string type)
    {
        if (type != "star" && type != "score") return;
        var list = new List<int>(new int[LevelConfig.min_level]);
        if (type == "star") levelStarAry = list;
        else levelScoreAry = list;
        if (string.IsNullOrEmpty(str)) return;
        var parts = str.Split('|');
        if (parts.Length < 6)
        {
            Log.Warn($"GameData: stored {type} string has {parts.Length} parts, fewer than 6; ignored");
            return;
        }
        for (int i = 0; i < parts.Length; i++)
        {
            if (i >= LevelConfig.min_level) list.Add(0);
            if (!publicMethods.TryParseEntry(parts[i], out int v))
            {
                Log.Warn($"GameData: {type} of level {i + 1} in the stored string is not a decimal integer (\"{Shorten(parts[i])}\"); taken as none");
                continue;
            }
            list[i] = v;
            if (v > 0) LevelConfig.unlock_level = i + 2;
        }
    }

    /// <summary>
    /// The exact times from their level string: one entry per part, a part that is not a
    /// positive decimal integer read as none. Unlike the whole-second level strings it
    /// unlocks nothing and has no minimum length: it only refines the whole seconds beside it.
    /// </summary>
    public static List<int> ReadExactTimes(string? str)
    {
        var list = new List<int>(new int[LevelConfig.min_level]);
        if (string.IsNullOrEmpty(str)) return list;
        var parts = str.Split('|');
        for (int i = 0; i < parts.Length; i++)
        {
            if (i >= list.Count) list.Add(0);
            if (publicMethods.TryParseEntry(parts[i], out int v) && v > 0) list[i] = v;
        }
        return list;
    }

    private static string Shorten(string s) => s.Length <= 20 ? s : s[..20] + "...";

    /// <summary>After a load: unlock level 1 on a first start, and point the marker at the unlock level.</summary>
    protected static void FixUnlock()
    {
        if (LevelConfig.unlock_level == -1)
        {
            LevelConfig.unlock_level = 1;
            LevelConfig.current_level = 1;
            LevelConfig.before_level = -1;
        }
        else
        {
            LevelConfig.current_level = LevelConfig.unlock_level;
        }
    }

    /// <summary>Takes a level string from the server or the host and stores it when it was usable.</summary>
    public void LoadGameData(int index, string Type, string? Data)
    {
        if (Type == "star" || Type == "score")
        {
            InitLevelAry(Data, Type);
            if (Data != null && Data.Split('|').Length >= 6)
                publicMethods.SaveStringPrefs(Type == "star" ? "levelStarString" : "levelScoreString", Data);
        }
        FixUnlock();
    }

    // ---- reading progress ----

    public int getScoreOflevel(int lev) => Entry(levelScoreAry, lev);

    /// <summary>
    /// The exact best time of a level in milliseconds, or 0 when none is known: an exact time
    /// counts only while the whole-second best is still its nearest second (a better time
    /// loaded from the server, without its exact time, makes the stored one stale).
    /// </summary>
    public int getExactTimeOfLevel(int lev)
    {
        int ms = Entry(levelTimeMsAry, lev);
        return RideTime.Matches(ms, getScoreOflevel(lev)) ? ms : 0;
    }

    /// <summary>The best time of a level in milliseconds as well as it is known: exact, else its whole seconds; 0 for none.</summary>
    public int getBestMsOfLevel(int lev)
    {
        int exact = getExactTimeOfLevel(lev);
        return exact > 0 ? exact : Math.Max(0, getScoreOflevel(lev)) * 1000;
    }

    public int getStarOfLevel(int lev) => Entry(levelStarAry, lev);

    private static int Entry(List<int>? list, int lev) => list != null && lev >= 1 && lev <= list.Count ? list[lev - 1] : 0;

    public void ReInitLevelStarAry() => Pad(levelStarAry);

    public void ReInitLevelScoreAry() => Pad(levelScoreAry);

    private static void Pad(List<int>? list)
    {
        if (list == null) return;
        while (list.Count < LevelConfig.total_level) list.Add(0);
    }

    /// <summary>
    /// The number of entries a written level string carries: the level count once it is known,
    /// otherwise every entry the list holds, so a win before the level select has been shown
    /// does not write an empty string over the stored results.
    /// </summary>
    protected int WrittenLevelCount(List<int> list) => LevelConfig.total_level > 0 ? LevelConfig.total_level : list.Count;

    // ---- high-score slots ----

    public int getHighScore(int index)
    {
        if (HIGHSCORE == null || index < 0 || index >= HIGHSCORE.Count) return 0;
        string key = "HIGHSCORES_" + index.ToString(CultureInfo.InvariantCulture);
        int candidate;
        if (LeaderNum >= 2 && HighscoreType != null && index < HighscoreType.Count && HighscoreType[index] == levelMode_Index)
        {
            candidate = 0;
            for (int i = 0; i < LevelConfig.total_level; i++) candidate += getScoreOflevel(i + 1);
        }
        else
        {
            candidate = Prefs.GetInt(key, 0);
        }
        if (HIGHSCORE[index] < candidate)
        {
            HIGHSCORE[index] = candidate;
            Prefs.SetInt(key, candidate);
        }
        return HIGHSCORE[index];
    }

    public void saveHighSore(int index, bool submit)
    {
        Prefs.SetInt("HIGHSCORES_" + index.ToString(CultureInfo.InvariantCulture), getHighScore(index));
        if (submit && GameInterface != null) GameInterface.SubmitScoreAuto(index);
    }

    /// <summary>Raises a slot to <paramref name="score"/> when it is higher.</summary>
    public void saveHighSore(int index, int score, bool submit)
    {
        if (HIGHSCORE == null || index < 0 || index >= HIGHSCORE.Count) return;
        if (HIGHSCORE[index] < score) HIGHSCORE[index] = score;
        Prefs.SetInt("HIGHSCORES_" + index.ToString(CultureInfo.InvariantCulture), HIGHSCORE[index]);
        if (submit && GameInterface != null) GameInterface.SubmitScoreAuto(index);
    }

    public bool enableLeaderBoard() => LeaderNum > 0;

    // ---- gems, sign-in ----

    public void SaveGemNum(bool change)
    {
        if (!GameConfig.GEMCHANGE) GameConfig.GEMCHANGE = change;
        Prefs.SetInt("GemNum", GameConfig.GEMNUM);
    }

    public void CheckSignIn()
    {
        int last = publicMethods.ReadIntPrefs("LastTimes", 0);
        int now = publicMethods.GetTimes();
        if (now - last >= Constant.DayTimes)
        {
            publicMethods.SaveIntPrefs("LastTimes", now);
            LogSign = false;
        }
    }

    // ---- server and host ----

    public void RequestWorldData()
    {
        if (activate_bool == 0)
        {
            GameInterface?.RequestGameData();
            needUpdateOnline = false;
        }
        if (GameConfig.Platform == Constant.ANDROID) GameInterface?.GetNetWorkState();
    }

    /// <summary>The base upload: stars and scores together (the game uses <see cref="GameData.SaveDataToServer"/>).</summary>
    public void SaveDataToServer()
    {
        if (levelScoreAry == null || levelStarAry == null) return;
        if (CanSubmitToServer != null && levelMode_Index < CanSubmitToServer.Count) CanSubmitToServer[levelMode_Index] = false;
        SaveTims = 0;
        Upload(publicMethods.LevelString(levelStarAry, WrittenLevelCount(levelStarAry)), publicMethods.LevelString(levelScoreAry, WrittenLevelCount(levelScoreAry)));
    }

    public void SaveScoreModeDataToServer()
    {
        if (CanSubmitToServer != null && scoreMode_Index < CanSubmitToServer.Count) CanSubmitToServer[scoreMode_Index] = false;
    }

    /// <summary>Hands an upload to the bridge, or records it as due when there is no bridge.</summary>
    protected void Upload(string stars, string scores)
    {
        if (GameInterface != null)
        {
            GameInterface.SaveLeveStarAndScore(1, stars, scores);
            return;
        }
        UploadsDue++;
        PendingUploadScores = scores;
    }

    /// <summary>The base win record, with stars (the game uses <see cref="GameData.SaveLeveStarAndScore"/>).</summary>
    public void SaveLeveStarAndScore(int lev, int strNum, int sco)
    {
        if (levelStarAry == null || lev < 1 || lev > levelStarAry.Count) return;
        if (strNum > levelStarAry[lev - 1])
        {
            levelStarAry[lev - 1] = strNum;
            publicMethods.SaveStringPrefs("levelStarString", publicMethods.LevelString(levelStarAry, WrittenLevelCount(levelStarAry)));
        }
    }

    // ---- platform dispatch ----

    public void ShowAd() => GameInterface?.ShowAd();

    public void HideAd() => GameInterface?.HideAd();

    public void ShowMoreGame() => GameInterface?.ShowMoreGame();

    public void ShowLeaderBoard() => GameInterface?.ShowLeaderBoard();

    public void TostMessage(string msg) => GameInterface?.TostMessage(msg);

    public void ShowWindows(string title, string content) => GameInterface?.ShowWindows(title, content);

    public void OpenWebUrl(string url)
    {
        if (GameConfig.Platform == Constant.ANDROID) GameInterface?.OpenWebUrl(url);
    }

    public void ShowInterstitial()
    {
        if (GameInterface == null) return;
        if (GameConfig.Platform == Constant.ANDROID) GameInterface.ShowInterstitial();
        else if (GameConfig.Platform == Constant.IPHONE && Rand.Range(0, 10) < InterAd_rate) GameInterface.ShowInterstitial();
    }
}
