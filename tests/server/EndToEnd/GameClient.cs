using Kelvane.Game;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Server.Tests.EndToEnd;

/// <summary>
/// One run of the game on one "device" against a real server: its own data folder, the game
/// data started as the stage starts it, and the Android bridge speaking real HTTP to the
/// server's ports. Clients in one test share that test's settings and host, as two games run
/// by one program would; clients of different tests never meet.
/// </summary>
public sealed class GameClient : IDisposable
{
    public GameClient(TestServer server, string phoneId, string syncName = "", string? folder = null)
    {
        Folder = folder ?? Directory.CreateTempSubdirectory("trialridge-device-").FullName;
        DataFolder.Override(Folder);
        GameData.IsDebug = false;
        HostBridge.Reset();
        HostBridge.Activity = Host;
        PhoneInterface.GameDataPort = server.Options.GamePort.ToString(System.Globalization.CultureInfo.InvariantCulture);
        PhoneInterface.ConfigPort = server.Options.ConfigPort.ToString(System.Globalization.CultureInfo.InvariantCulture);
        PhoneInterface.StatisticsPort = server.Options.StatsPort.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Constant.ImageServiceHost = Constant.TxtServiceHost = server.Server.Url(server.Options.StatsPort);
        Prefs.SetString("ServerHost", server.Server.BaseUrl);
        if (syncName.Length > 0) Prefs.SetString("PhoneName", syncName);

        Engine = new Engine();
        Data = GameData.getInstance();
        Data.InitAry();
        Data.Phone_UUID = phoneId;
        Bridge = new SceneObject("bridge").AddComponent<AndroidInterface>();
        Data.GameInterface = Bridge;
        Bridge.init();
        Data.InitGameData();
        LevelConfig.total_level = LevelConfig.min_level;
    }

    public string Folder { get; }
    public Engine Engine { get; }
    public GameData Data { get; }
    public AndroidInterface Bridge { get; }
    public RecordingHost Host { get; } = new();

    /// <summary>Runs frames until <paramref name="done"/> holds; false after the deadline.</summary>
    public bool RunUntil(Func<bool> done, double seconds = 20)
    {
        var guard = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > guard) return false;
            Engine.Tick(1f / 60f);
            HostBridge.DeliverPending();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Runs game time forward past the request rate limit.</summary>
    public void Wait(float seconds) => Engine.Run((int)MathF.Ceiling(seconds * 60f), 1f / 60f);

    public sealed class RecordingHost : IHostActivity
    {
        public readonly List<(string Command, string Argument)> Commands = new();
        public void onEvent(string command, string argument) => Commands.Add((command, argument));
    }

    public void Dispose()
    {
        Prefs.Close();
        HostBridge.Reset();
        DataFolder.Override(null);
        PhoneInterface.GameDataPort = "7538";
        PhoneInterface.ConfigPort = "7539";
        PhoneInterface.StatisticsPort = "7540";
    }

    public void DeleteFolder()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
