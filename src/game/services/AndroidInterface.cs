using System.Globalization;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Services;

/// <summary>
/// The bridge to the native host: commands go to the host activity's "onEvent" as a command
/// and one argument ("kelv" when there is none); the host answers by calling the callback
/// methods below by name on the scene object "AndroidManager". With the debug switch on no
/// command is sent. The desktop program's host stands behind <see cref="HostBridge.Activity"/>.
/// </summary>
public class AndroidInterface : PhoneInterface
{
    /// <summary>The argument of a command without one.</summary>
    public const string NoArgument = "kelv";

    /// <summary>The host activity; unset until <see cref="init"/> finds one.</summary>
    public IHostActivity? activity;

    /// <summary>Names the object so host callbacks find it before its first frame, then takes the host.</summary>
    public override void init()
    {
        if (activity != null) return;
        if (IsAttached) sceneObject.name = HostBridge.ManagerObjectName;
        if (GameData.IsDebug) return;
        activity = HostBridge.Activity;
    }

    protected override void Start()
    {
        sceneObject.name = HostBridge.ManagerObjectName;
        if (!GameData.IsDebug) init();
    }

    // ---- commands ----

    public override void ShowAd() => Send("ShowAds", NoArgument, "android ShowAd");
    public override void HideAd() => Send("HideAds", NoArgument, "android HideAd");
    public override void ShowInterstitial() => Send("Interstitial", NoArgument, "android ShowInterstitial");
    public override void ShowMoreGame() => Send("MoreGame", NoArgument);
    public void OpenGooglePlay(string url) => Send("OpenGooglePlay", url ?? "", "OpenGooglePlay===" + url);
    public override void OpenWebUrl(string url) => OpenGooglePlay(url);
    public override void ShowFeedBack() => Send("FeedBack", NoArgument);
    public override void ShowFaceBook() => Send("FaceBook", NoArgument);
    public override void GetNetWorkState() => Send("GetNetWork", NoArgument);
    public override void TostMessage(string msg) => Send("TostMessage", msg ?? "");
    public override void ShowWindows(string title, string content) =>
        Send("ShowWindows", title + "|" + content, "ShowWindows==" + title + "==" + content);
    public override void ShowTwitter() => Send("Twitter", NoArgument);
    public override void ShowShare() => Send("Share", NoArgument);
    public override void SaveScoreData(string data) => Send("SaveScoreString", data ?? "");
    public void ReadLoaclData() => Send("RequestGameData", NoArgument);

    public override void SaveStarData(string data)
    {
        if (GameData.getInstance().enableLeaderBoard()) Send("SaveStarString", data ?? "");
    }

    public override void ShowLeaderBoard()
    {
        Log.Info("ShowLeaderBoard");
        if (GameData.getInstance().enableLeaderBoard()) Send("ShowLeaderBoard", NoArgument);
    }

    /// <summary>The host command of a new leaderboard score: the name ends in one NUL character.</summary>
    public const string SubmitScoreCommand = "SubmitScoreAuto\0";

    public override void SubmitScoreAuto(int index)
    {
        int h = NewHighScore(index);
        if (h > 0 && GameData.getInstance().enableLeaderBoard())
            Send(SubmitScoreCommand, h.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The bookkeeping of a score submission for a slot: the slot's high score when it is
    /// above what was last submitted (and marks it submitted and pending upload), else 0.
    /// </summary>
    internal static int NewHighScore(int index)
    {
        var d = GameData.getInstance();
        int h = d.getHighScore(index);
        if (h == 0 || d.SubmitHighScore == null || index < 0 || index >= d.SubmitHighScore.Count) return 0;
        if (d.SubmitHighScore[index] >= h) return 0;
        d.SubmitHighScore[index] = h;
        if (d.CanSubmitToServer != null && index < d.CanSubmitToServer.Count) d.CanSubmitToServer[index] = true;
        return h;
    }

    /// <summary>Sends one command: takes the host first if needed; the debug switch stops every command.</summary>
    protected void Send(string command, string argument, string? debugLine = null)
    {
        if (activity == null) init();
        if (GameData.IsDebug)
        {
            if (debugLine != null) Log.Info(debugLine);
            return;
        }
        var host = activity;
        if (host == null)
        {
            Log.Info($"AndroidInterface: no host; command \"{command.TrimEnd('\0')}\" dropped");
            return;
        }
        try
        {
            host.onEvent(command, argument);
        }
        catch (Exception e)
        {
            // The game never reads an answer; a failing host must not take the frame down.
            Log.Error($"AndroidInterface: host failed on \"{command.TrimEnd('\0')}\": {e.Message}");
        }
    }

    // ---- callbacks from the host (by name, on the main thread) ----

    public void CallBackNetState(string state) => GameData.getInstance().NetAvailable = state == "0" ? 0 : 1;

    public void BackUmengData(string data)
    {
        var d = GameData.getInstance();
        if (data == "1")
        {
            d.earn_gem = 1;
            publicMethods.SaveIntPrefs("earn_gem", 1);
        }
        else if (data != null && data.Contains("http://", StringComparison.Ordinal) && data != d.ServerHost)
        {
            d.ServerHost = data;
            publicMethods.SaveStringPrefs("ServerHost", data);
        }
    }

    public void BackUserNameData(string data)
    {
        if (string.IsNullOrEmpty(data)) return;
        GameData.getInstance().UserEmails = data;
        publicMethods.SaveStringPrefs("UserEmails", data);
    }

    public override void LeaderBoardScoreCallback(string data)
    {
        if (!int.TryParse(data, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int score) || score <= 0) return;
        var d = GameData.getInstance();
        if (d.SubmitHighScore is { Count: > 0 } && d.SubmitHighScore[0] < score) d.SubmitHighScore[0] = score;
        if (d.HIGHSCORE is { Count: > 0 } && d.HIGHSCORE[0] < score)
        {
            GameConfig.GEMCHANGE = true;
            d.HIGHSCORE[0] = score;
        }
        d.saveHighSore(0, false);
    }

    public void LoadScoreDataCallBack(string data)
    {
        var d = GameData.getInstance();
        if (publicMethods.GetUnlockLevel(data) > LevelConfig.unlock_level) d.LoadGameData(d.levelMode_Index, "score", data);
    }

    public void LoadStarDataCallBack(string data) { }
}
