using System.Collections;
using System.Globalization;
using System.Text.Json;
using Kelvane.Core.Display;
using Kelvane.Core.Events;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Services;

/// <summary>
/// The platform bridge: the base of <see cref="AndroidInterface"/> and
/// <see cref="IphoneInterface"/>, and the game-server protocol. The stage creates one per
/// process and <see cref="GameData"/> holds it in <see cref="GameBaseData.GameInterface"/>.
///
/// Requests run as stepwise tasks on this component: each starts its POST, waits between
/// frames until the transfer has ended and resumes once to handle the reply, so no frame
/// ever waits on the network. A reply is applied only when it is well formed throughout
/// (<see cref="ServerReply"/>); otherwise one log line says why and nothing changes.
/// The bridge operations here do nothing; the subclasses give them their behaviour.
/// </summary>
public class PhoneInterface : DisplayObject
{
    public const string Event_UpdateComplete = "Event_UpdateComplete";

    private sealed class State
    {
        public string GameDataPort = "7538";
        public string ConfigPort = "7539";
        public string StatisticsPort = "7540";
    }

    private static State S => ProgramState<State>.Current;

    /// <summary>Ports of the game-data, configuration and statistics services on the server host.</summary>
    public static string GameDataPort
    {
        get => S.GameDataPort;
        set => S.GameDataPort = value;
    }
    public static string ConfigPort
    {
        get => S.ConfigPort;
        set => S.ConfigPort = value;
    }
    public static string StatisticsPort
    {
        get => S.StatisticsPort;
        set => S.StatisticsPort = value;
    }

    /// <summary>Game time, rounded up to whole seconds, of the last rate-limited request; −1 before the first.</summary>
    public int lastConnectTime = -1;

    /// <summary>How requests reach the server; tests put a fake here.</summary>
    public IServerTransport Transport = HttpServerTransport.Instance;

    /// <summary>Requests started and not yet handled.</summary>
    public int RequestsInFlight { get; private set; }

    /// <summary>
    /// Of <see cref="RequestsInFlight"/>, the progress uploads: a program that quits lets these
    /// finish first (the others only read, or count a click, and lose nothing when cut off).
    /// </summary>
    public int UploadsInFlight { get; private set; }

    // ---- bridge operations, given their behaviour by the subclasses ----

    public virtual void init() { }
    public virtual void ShowMoreGame() { }
    public virtual void ShowLeaderBoard() { }
    public virtual void SubmitScoreAuto(int index) { }
    public virtual void SubmitInfiniteScoreAuto(int index) { }
    public virtual void SubmitHighScore(int index) { }
    public virtual void TostMessage(string msg) { }
    public virtual void ShowFeedBack() { }
    public virtual void ShowFaceBook() { }
    public virtual void ShowTwitter() { }
    public virtual void ShowShare() { }
    public virtual void ShowInterstitial() { }
    public virtual void HideAd() { }
    public virtual void ShowAd() { }
    public virtual void SaveScoreData(string data) { }
    public virtual void SaveStarData(string data) { }
    public virtual void LeaderBoardScoreCallback(string data) { }
    public virtual void ShowWindows(string title, string content) { }
    public virtual void GetNetWorkState() { }

    /// <summary>Opens a store page for a store id; the Android bridge sends it to the host.</summary>
    public virtual void OpenWebUrl(string url) { }

    // ---- server requests ----

    /// <summary>Registers the device and restores saved progress (rate-limited).</summary>
    public virtual void RequestGameData()
    {
        if (enableConnectService()) Track(GET());
        else DebugLog("RequestGameData=Can not connect service");
    }

    /// <summary>Fetches the online configuration (rate-limited); ends in <see cref="Event_UpdateComplete"/>.</summary>
    public virtual void UpdateOnlineConfig()
    {
        if (enableConnectService()) Track(GET_UPDATE());
        else DebugLog("UpdateOnlineConfig=Can not connect service");
    }

    /// <summary>Uploads progress: a score, the star level string and the best-time level string (rate-limited).</summary>
    public virtual void SaveLeveStarAndScore(int score, string stardata, string scoredata)
    {
        if (enableConnectService()) Track(PostLeveStarAndScore(score, stardata, scoredata), upload: true);
        else DebugLog("SaveLeveStarAndScore=Can not connect service");
    }

    /// <summary>Counts a click on a promoted app; not rate-limited.</summary>
    public void SubmitTuiStatistics(string package, int adtype) => Track(SubmitStatistics(package, adtype));

    /// <summary>Starts a stepwise task and counts it in <see cref="RequestsInFlight"/> until it ends.</summary>
    private void Track(IEnumerator task, bool upload = false)
    {
        RequestsInFlight++;
        if (upload) UploadsInFlight++;
        StartCoroutine(Counted(task, upload));
    }

    private IEnumerator Counted(IEnumerator task, bool upload)
    {
        try
        {
            while (task.MoveNext()) yield return task.Current;
        }
        finally
        {
            RequestsInFlight--;
            if (upload) UploadsInFlight--;
        }
    }

    /// <summary>The rate limit the game-data, configuration and upload requests share.</summary>
    public bool enableConnectService()
    {
        float t = Time.time;
        if (lastConnectTime != -1 && t - lastConnectTime < Constant.CONNECTSPACETIME) return false;
        lastConnectTime = (int)MathF.Ceiling(t);
        return true;
    }

    /// <summary>The base URL without one trailing "/", then ":" and the port.</summary>
    public static string adaptationHost(string hostStr, string part)
    {
        if (hostStr.EndsWith('/')) hostStr = hostStr[..^1];
        return hostStr + ":" + part;
    }

    // ---- stepwise tasks ----

    public IEnumerator GET()
    {
        var data = GameData.getInstance();
        var call = Transport.Post(adaptationHost(data.ServerHost, GameDataPort), GameDataForm(data));
        yield return call;
        if (call.error != null || call.text.Length == 0)
        {
            DebugLog(call.error != null ? "error :" + call.error : "error============================");
            Log.Info($"PhoneInterface: game data request failed: {call.error ?? "empty reply"}");
            data.NetAvailable = 0;
            yield break;
        }
        var reply = Checked(call.text, "game data", CheckGameData);
        if (reply == null) yield break;
        data.NetAvailable = 1;
        DebugLog(reply.Text);
        SaveKeyValue("iosid", reply.Text, reply.Root);
        SaveKeyValue("activate", reply.Text, reply.Root);
        if (reply.TryString("state", out var state) && state == "success" && reply.TryInt("type", out int type) && type == 2)
        {
            SaveKeyValue("score", null, reply.Root);
            SaveKeyValue("LevelScoreString", null, reply.Root);
            SaveKeyValue("LevelStarString", null, reply.Root);
        }
    }

    public IEnumerator GET_UPDATE()
    {
        var data = GameData.getInstance();
        var call = Transport.Post(adaptationHost(data.ServerHost, ConfigPort), ConfigForm(data));
        yield return call;
        if (call.error != null || call.text.Length == 0)
        {
            // Only a debug build tells the listener about a failed transfer.
            if (GameData.IsDebug)
            {
                if (call.error != null) DebugLog("error :" + call.error);
                dispatchEvent(Event_UpdateComplete, new UpdateEvent("error", 1));
            }
            Log.Info($"PhoneInterface: configuration request failed: {call.error ?? "empty reply"}");
            data.NetAvailable = 0;
            yield break;
        }
        var reply = Checked(call.text, "configuration", CheckConfiguration);
        if (reply == null) yield break;
        DebugLog(reply.Text);
        data.NetAvailable = 1;
        reply.TryString("state", out var state);
        SaveKeyValue("CongfigVersion", reply.Text, reply.Root);
        if (state == "success")
        {
            if (reply.TryInt("type", out int type) && type == 1)
            {
                SaveKeyValue("iosid", reply.Text, reply.Root);
                foreach (var key in ConfigKeys) SaveKeyValue(key, key == "FlowAppInfo" ? reply.Text : null, reply.Root);
            }
            dispatchEvent(Event_UpdateComplete, new UpdateEvent("success", 1));
        }
        else if (state == "error")
        {
            reply.TryInt("error_type", out int code);
            dispatchEvent(Event_UpdateComplete, new UpdateEvent("error", code));
        }
    }

    public IEnumerator PostLeveStarAndScore(int score, string stardata, string scoredata)
    {
        var data = GameData.getInstance();
        var call = Transport.Post(adaptationHost(data.ServerHost, GameDataPort), UploadForm(data, score, stardata, scoredata));
        yield return call;
        if (call.error != null || call.text.Length == 0)
        {
            Log.Info($"PhoneInterface: progress upload failed: {call.error ?? "empty reply"}");
            yield break;
        }
        var reply = Checked(call.text, "upload", CheckUpload);
        if (reply == null) yield break;
        DebugLog(reply.Text);
        SaveKeyValue("iosid", reply.Text, reply.Root);
    }

    public IEnumerator SubmitStatistics(string package, int adtype)
    {
        var data = GameData.getInstance();
        var call = Transport.Post(adaptationHost(data.ServerHost, StatisticsPort), StatisticsForm(data, package, adtype));
        yield return call;
        if (call.error != null) Log.Info($"PhoneInterface: statistics not counted: {call.error}");
    }

    // The configuration members in the order they are applied after "iosid".
    private static readonly string[] ConfigKeys =
    [
        "updateVersion", "Submit_Cha", "InAdShow", "TuiRate", "TuiIcon", "TuiAppId",
        "IAdShow", "IAdUnit", "FlowAppInfo", "FlowTuiIcon", "FlowTuiAppleId",
    ];

    // ---- forms ----

    private static string PhoneType => GameConfig.Platform == Constant.IPHONE ? "iphone" : "android";

    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static List<KeyValuePair<string, string>> GameDataForm(GameData d) =>
    [
        new("synctype", "updatedata"), new("appId", Dec(d.appId)), new("phoneType", PhoneType),
        new("phoneId", d.Phone_UUID), new("Ratio", d.PhoneRatio), new("PName", d.Phone_Name), new("Emails", d.UserEmails),
    ];

    public static List<KeyValuePair<string, string>> ConfigForm(GameData d) =>
    [
        new("synctype", "branddata"), new("appId", Dec(d.appId)), new("phoneType", PhoneType),
        new("ver", GameData.IsDebug ? "0" : Dec(d.updateVersion)),
    ];

    public static List<KeyValuePair<string, string>> UploadForm(GameData d, int score, string stardata, string scoredata) =>
    [
        new("synctype", "updatedata"), new("appId", Dec(d.appId)), new("phoneType", PhoneType),
        new("phoneId", d.Phone_UUID), new("gems", Dec(GameConfig.GEMNUM)), new("score", Dec(score)),
        new("lStarString", stardata ?? ""), new("lScoreString", scoredata ?? ""),
        new("Ratio", d.PhoneRatio), new("PName", d.Phone_Name), new("Emails", d.UserEmails),
    ];

    public static List<KeyValuePair<string, string>> StatisticsForm(GameData d, string package, int adtype) =>
    [
        new("appId", Dec(d.appId)), new("phoneType", PhoneType), new("phoneId", d.Phone_UUID),
        new("packinfo", package ?? ""), new("adType", Dec(adtype)), new("isvalid", "2"),
    ];

    // ---- reply checks: every member the handling reads, with its type ----

    private static ServerReply? Checked(string text, string what, Action<ServerReply.Checker, ServerReply> check)
    {
        var reply = ServerReply.Parse(text, out var problem);
        if (reply != null)
        {
            var checker = new ServerReply.Checker(reply);
            check(checker, reply);
            problem = checker.Problem;
        }
        if (problem == null) return reply;
        Log.Warn($"PhoneInterface: {what} reply dropped: {problem}");
        return null;
    }

    private static void CheckGameData(ServerReply.Checker c, ServerReply r)
    {
        string state = c.String("state", 32);
        c.String("iosid", ServerReply.MaxIdChars, onlyIfMentioned: true);
        c.Int("Gems", onlyIfMentioned: true, min: 0);
        // Without a "type" the reply carries no saved progress; with one it must be a number.
        if (state == "success" && c.Int("type", onlyIfMentioned: true) == 2)
        {
            c.String("score", 16);
            c.String("LevelScoreString", ServerReply.MaxLevelChars);
            c.String("LevelStarString", ServerReply.MaxLevelChars);
        }
    }

    private static void CheckConfiguration(ServerReply.Checker c, ServerReply r)
    {
        string state = c.String("state", 32);
        c.Int("CongfigVersion", onlyIfMentioned: true);
        if (state == "success" && c.Int("type", onlyIfMentioned: true) == 1)
        {
            c.String("iosid", ServerReply.MaxIdChars, onlyIfMentioned: true);
            c.Int("updateVer");
            c.Int("Submit_Cha");
            c.Int("InAdShow");
            c.Int("TuiRate");
            c.String("TuiIcon", ServerReply.MaxIdChars);
            c.String("TuiAppId", ServerReply.MaxIdChars);
            c.Int("IAd_Show");
            c.StringOrNull("IAd_Unit", ServerReply.MaxIdChars);
            c.String("FlowAppInfo", ServerReply.MaxInfoChars, onlyIfMentioned: true);
            c.String("FlowTuiIcon", ServerReply.MaxIdChars);
            c.String("FlowTuiAppleId", ServerReply.MaxIdChars);
        }
        else if (state == "error")
        {
            c.Int("error_type");
        }
    }

    private static void CheckUpload(ServerReply.Checker c, ServerReply r)
    {
        c.String("state", 32);
        c.String("iosid", ServerReply.MaxIdChars, onlyIfMentioned: true);
    }

    // ---- applying one member ----

    /// <summary>
    /// Applies one reply member to the game data and the stored settings. <paramref name="JsonStr"/>
    /// is the raw reply text for the members applied only when the text mentions them. A
    /// member of the wrong type is skipped with a log line.
    /// </summary>
    public void SaveKeyValue(string key, string? JsonStr, JsonElement data)
    {
        var d = GameData.getInstance();
        bool mentioned(string name) => JsonStr != null && JsonStr.Contains(name, StringComparison.Ordinal);
        switch (key)
        {
            case "iosid":
                if (mentioned("iosid") && Str(data, "iosid", out var iosid) && iosid != d.RateAppId)
                {
                    d.RateAppId = iosid;
                    publicMethods.SaveStringPrefs("RateAppId", iosid);
                }
                break;
            case "activate":
                if (d.activate_bool == 0 && mentioned("Gems") && Int(data, "Gems", out int gems))
                {
                    GameConfig.GEMNUM += gems;
                    d.SaveGemNum(false);
                }
                d.activate_bool = 1;
                publicMethods.SaveIntPrefs("activate", 1);
                break;
            case "score":
                if (Str(data, "score", out var scoreText)
                    && int.TryParse(scoreText, NumberStyles.None, CultureInfo.InvariantCulture, out int score) && score >= 1)
                {
                    int slot = d.levelMode_Index;
                    if (d.SubmitHighScore != null && slot < d.SubmitHighScore.Count && d.SubmitHighScore[slot] < score) d.SubmitHighScore[slot] = score;
                    if (d.getHighScore(slot) < score && d.HIGHSCORE != null && slot < d.HIGHSCORE.Count) d.HIGHSCORE[slot] = score;
                    d.saveHighSore(slot, false);
                }
                break;
            case "LevelScoreString":
                if (Str(data, "LevelScoreString", out var times) && HasSlotType(d, d.levelMode_Index) && Restorable(times, "LevelScoreString"))
                    d.LoadGameData(d.levelMode_Index, "score", times);
                break;
            case "LevelStarString":
                if (Str(data, "LevelStarString", out var stars) && HasSlotType(d, 0) && Restorable(stars, "LevelStarString"))
                    d.LoadGameData(d.levelMode_Index, "star", stars);
                break;
            case "CongfigVersion":
                if (mentioned("CongfigVersion") && Int(data, "CongfigVersion", out int cv) && cv > 0 && cv > d.web_config_version)
                {
                    d.web_config_version = cv;
                    publicMethods.SaveIntPrefs("web_config_version", cv);
                }
                break;
            case "updateVersion":
                if (Int(data, "updateVer", out int uv))
                {
                    d.updateVersion = uv;
                    publicMethods.SaveIntPrefs("updateVersion", uv);
                }
                break;
            case "Submit_Cha":
                if (Int(data, "Submit_Cha", out int cha) && cha > 0)
                {
                    d.update_time_cha = cha;
                    publicMethods.SaveIntPrefs("updateTimeCha", cha);
                }
                break;
            case "InAdShow":
                if (Int(data, "InAdShow", out int inAd) && inAd != d.InAdShow)
                {
                    d.InAdShow = inAd;
                    publicMethods.SaveIntPrefs("InAdShow", inAd);
                }
                break;
            case "TuiRate":
                if (Int(data, "TuiRate", out int rate) && rate != d.tuijian_Rate)
                {
                    d.tuijian_Rate = rate;
                    publicMethods.SaveIntPrefs("tuijian_Rate", rate);
                }
                break;
            case "TuiIcon":
                if (Str(data, "TuiIcon", out var tuiIcon) && tuiIcon != d.tujian_icon)
                {
                    d.tujian_icon = tuiIcon;
                    publicMethods.SaveStringPrefs("tujian_icon", tuiIcon);
                }
                break;
            case "TuiAppId":
                if (Str(data, "TuiAppId", out var tuiApp) && tuiApp != d.tujian_appId)
                {
                    publicMethods.SaveIntPrefs(d.tujian_appId + "_tui", 0);
                    publicMethods.SaveIntPrefs("LastPopTuiTimes", 0);
                    d.tujian_appId = tuiApp;
                    publicMethods.SaveStringPrefs("tujian_appId", tuiApp);
                }
                break;
            case "IAdShow":
                if (Int(data, "IAd_Show", out int iadShow) && iadShow != d.IAd_Show)
                {
                    d.IAd_Show = iadShow;
                    publicMethods.SaveIntPrefs("IAdShow", iadShow);
                }
                break;
            case "IAdUnit":
                if (data.TryGetProperty("IAd_Unit", out var unitMember) && unitMember.ValueKind == JsonValueKind.String)
                {
                    string unit = unitMember.GetString() ?? "";
                    if (unit.Length > 0 && unit != d.IAd_Unit)
                    {
                        d.IAd_Unit = unit;
                        publicMethods.SaveStringPrefs("IAdUnit", unit);
                    }
                }
                break;
            case "FlowAppInfo":
                if (mentioned("FlowAppInfo") && Str(data, "FlowAppInfo", out var info) && info != d.flowAppInfo)
                {
                    d.flowAppInfo = info;
                    publicMethods.SaveStringPrefs("flowAppInfo", info);
                }
                break;
            case "FlowTuiIcon":
                if (Str(data, "FlowTuiIcon", out var flowIcon) && flowIcon != d.flowtujian_icon)
                {
                    d.flowtujian_icon = flowIcon;
                    publicMethods.SaveStringPrefs("flowtujian_icon", flowIcon);
                }
                break;
            case "FlowTuiAppleId":
                if (Str(data, "FlowTuiAppleId", out var flowApp) && flowApp != d.flowtui_appleId)
                {
                    publicMethods.SaveIntPrefs(d.flowtui_appleId + "_flowtui", 0);
                    d.flowtui_appleId = flowApp;
                    publicMethods.SaveStringPrefs("flowtui_appleId", flowApp);
                }
                break;
        }
    }

    private static bool HasSlotType(GameData d, int type) => d.HighscoreType != null && d.HighscoreType.Contains(type);

    /// <summary>
    /// A restored level string must be empty or a proper one (6 to 200 decimal entries) with
    /// an unlock level at least the local one. A short string would zero the local best times
    /// in memory, and the next win would then write those zeros over the stored ones.
    /// </summary>
    private static bool Restorable(string value, string member)
    {
        if (publicMethods.GetUnlockLevel(value) < LevelConfig.unlock_level) return false;
        var parts = value.Split('|');
        bool wellFormed = parts.Length is >= 6 and <= 200;
        foreach (var p in parts)
        {
            if (!wellFormed) break;
            wellFormed = p.Length is > 0 and <= 6 && p.All(char.IsAsciiDigit);
        }
        if (!wellFormed) Log.Warn($"PhoneInterface: restored {member} ignored: not a level string of 6 to 200 decimal entries");
        return wellFormed;
    }

    private static bool Str(JsonElement data, string name, out string value)
    {
        value = "";
        if (data.ValueKind != JsonValueKind.Object || !data.TryGetProperty(name, out var m)) return false;
        if (m.ValueKind != JsonValueKind.String)
        {
            Log.Warn($"PhoneInterface: member \"{name}\" is a {m.ValueKind}, not a string; skipped");
            return false;
        }
        value = m.GetString() ?? "";
        return true;
    }

    private static bool Int(JsonElement data, string name, out int value)
    {
        value = 0;
        if (data.ValueKind != JsonValueKind.Object || !data.TryGetProperty(name, out var m)) return false;
        if (m.ValueKind != JsonValueKind.Number || !m.TryGetInt32(out value))
        {
            Log.Warn($"PhoneInterface: member \"{name}\" is not a whole number; skipped");
            return false;
        }
        return true;
    }

    /// <summary>The game's debug lines: written only with the debug switch on.</summary>
    protected static void DebugLog(string line)
    {
        if (GameData.IsDebug) Log.Info(line);
    }
}
