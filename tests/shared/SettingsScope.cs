using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Testing;

/// <summary>
/// A fresh game state on its own settings file in a temporary folder: no game data yet, the
/// level list and the game config at their start values. Disposing closes the file and
/// removes the folder.
/// </summary>
public sealed class SettingsScope : IDisposable
{
    public SettingsScope()
    {
        Folder = Directory.CreateTempSubdirectory("trialridge-prefs-").FullName;
        Path = System.IO.Path.Combine(Folder, Prefs.FileName);
        GameData.ResetInstance();
        GameData.IsDebug = false;
        Prefs.Open(Path);
    }

    public string Folder { get; }

    public string Path { get; }

    /// <summary>Closes the file and forgets the game state, as a new run of the program would start.</summary>
    public GameData Restart()
    {
        Prefs.Open(Path);
        GameData.ResetInstance();
        var data = GameData.getInstance();
        data.InitAry();
        data.InitGameData();
        return data;
    }

    public void Dispose()
    {
        Prefs.Close();
        GameData.ResetInstance();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
