using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game.Services;

/// <summary>
/// The iOS bridge: it keeps the score bookkeeping and talks to no host. Advertisements go
/// back to the stage, which does nothing with them on iOS.
/// </summary>
public class IphoneInterface : PhoneInterface
{
    /// <summary>The leaderboard service stand-in; only made when leaderboards are enabled.</summary>
    public GameCenter? GameCenterObj;

    public override void init()
    {
        if (GameCenterObj != null || !GameData.getInstance().enableLeaderBoard()) return;
        var holder = new SceneObject("GameCenter");
        holder.SetParent(sceneObject, false);
        GameCenterObj = holder.AddComponent<GameCenter>();
    }

    public override void SubmitScoreAuto(int index)
    {
        if (GameCenterObj != null) AndroidInterface.NewHighScore(index);
    }

    public override void ShowAd() => stage?.ShowAd();
    public override void HideAd() => stage?.HideAd();
    public override void ShowInterstitial() => stage?.ShowInterstitial();
    public override void SaveScoreData(string data) => Log.Info(data);
    public override void SaveStarData(string data) => Log.Info(data);

    public void OpenRatePage() { }
    public void OpenAppleAppPage(string id) => DebugLog("OpenAppleAppPage===" + id);
    public override void OpenWebUrl(string url) => OpenAppleAppPage(url);
    public override void ShowMoreGame() => DebugLog("ShowMoreGame");
    public override void ShowLeaderBoard() { }
    public override void ShowWindows(string title, string content) { }
    public override void ShowFeedBack() => DebugLog("openWebUrl==FeedBackUrl");
    public override void ShowFaceBook() => DebugLog("openWebUrl==FaceBookUrl");
}
