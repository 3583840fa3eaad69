using Kelvane.Core.Display;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Testing;

/// <summary>
/// A fresh engine, data folder and game data with an Android bridge on "AndroidManager"
/// whose server is a <see cref="FakeServer"/>. Disposing closes the settings and leaves the folder.
/// </summary>
public sealed class ServicesScope : IDisposable
{
    public ServicesScope(bool loadProgress = true)
    {
        Folder = Directory.CreateTempSubdirectory("trialridge-services-").FullName;
        DataFolder.Override(Folder);
        GameData.IsDebug = false;
        HostBridge.Reset();
        Engine = new Engine();
        Data = GameData.getInstance();
        Data.InitAry();
        Data.Phone_UUID = "dev-1";
        Bridge = new SceneObject("bridge").AddComponent<AndroidInterface>();
        Bridge.Transport = Server;
        Data.GameInterface = Bridge;
        Bridge.init();
        if (loadProgress) Data.InitGameData();
    }

    public string Folder { get; }
    public Engine Engine { get; }
    public GameData Data { get; }
    public AndroidInterface Bridge { get; }
    public FakeServer Server { get; } = new();

    /// <summary>Runs frames of 1/60 s (stepwise tasks resume between them).</summary>
    public void Frames(int n) => Engine.Run(n, 1f / 60f);

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Seconds(float seconds) => Engine.Run((int)MathF.Round(seconds * 60f), 1f / 60f);

    public void Dispose()
    {
        Prefs.Close();
        GameData.IsDebug = false;
        HostBridge.Reset();
        DataFolder.Override(null);
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
