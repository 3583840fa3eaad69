using Kelvane.Core.Display;

namespace Kelvane.Game;

/// <summary>
/// The platform bridge to the native host and, through it, to the game server. The stage
/// creates one per process and <see cref="GameData"/> holds it in
/// <see cref="GameBaseData.GameInterface"/>. This base does nothing; the Android and iOS
/// bridges give the operations their behaviour. Callers treat a missing bridge as "do nothing".
/// </summary>
public class PhoneInterface : DisplayObject
{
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
    public virtual void OpenWebUrl(string url) { }

    /// <summary>Starts the game-data request of the server protocol.</summary>
    public virtual void RequestGameData() { }

    /// <summary>Uploads progress: a score, the star level string and the best-time level string.</summary>
    public virtual void SaveLeveStarAndScore(int score, string starData, string scoreData) { }
}
