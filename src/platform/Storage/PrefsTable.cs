namespace Kelvane.Platform;

/// <summary>
/// One table of a <see cref="PrefsStore"/> beside the settings' own: integers and strings by
/// key, each write as durable as a setting's. Made by <see cref="PrefsStore.Table"/>, or by
/// <see cref="Prefs.Table"/> for the data folder's store, which follows the store the game
/// has open at each call.
/// </summary>
public sealed class PrefsTable
{
    private readonly PrefsStore? _store;

    internal PrefsTable(PrefsStore? store, string name)
    {
        _store = store;
        Name = name;
    }

    /// <summary>The table's name in the file.</summary>
    public string Name { get; }

    private PrefsStore Store => _store ?? Prefs.Main;

    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(Name, key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Store.GetString(Name, key, defaultValue);

    public void SetInt(string key, int value) => Store.SetInt(Name, key, value);

    public void SetString(string key, string value) => Store.SetString(Name, key, value);

    public bool HasKey(string key) => Store.HasKey(Name, key);

    public void DeleteKey(string key) => Store.DeleteKey(Name, key);
}
