/*
 * Take reflects over the game data instance, then reads static counters and stored settings,
 * appending each as name=value; so two snapshots compare by plain string equality. The two key
 * arrays fix which settings are read and in what order; apart from the per-app flags, a setting
 * missing from them goes unnoticed.
 */
using System.Reflection;
using System.Text;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Testing;

/// <summary>
/// Everything the reply handling may change, as one string: the game data's public fields,
/// the gem counter, the unlock state and the stored settings it writes.
/// </summary>
public static class StateSnapshot
{
    /// <summary>
    /// Read with Prefs.GetInt, so a key stored as text belongs in StringKeys instead.
    /// </summary>
    private static readonly string[] IntKeys =
    [
        "activate", "web_config_version", "GemNum", "updateVersion", "updateTimeCha", "InAdShow", "IAdShow",
        "tuijian_Rate", "HIGHSCORES_0", "LastPopTuiTimes", "earn_gem",
    ];

    private static readonly string[] StringKeys =
    [
        "RateAppId", "IAdUnit", "tujian_icon", "tujian_appId", "flowtujian_icon", "flowtui_appleId", "flowAppInfo",
        "levelScoreString", "levelStarString", "ServerHost", "UserEmails",
    ];

    public static string Take(GameData d)
    {
        var sb = new StringBuilder();
        foreach (var f in typeof(GameData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Collections are joined by element, so 1 and 2 give "1,2" and a changed element
            // shows; a List's own ToString gives just its type name.
            object? v = f.GetValue(d);
            if (v is System.Collections.IEnumerable list and not string)
                v = string.Join(",", list.Cast<object>());
            // Component references are skipped, so replacing one leaves the snapshot unchanged.
            if (v is Kelvane.Platform.Component) continue;
            // Null appends nothing, so a null field reads "Name=;", as an empty string does.
            sb.Append(f.Name).Append('=').Append(v).Append(';');
        }
        sb.Append("GEMNUM=").Append(GameConfig.GEMNUM).Append(";GEMCHANGE=").Append(GameConfig.GEMCHANGE);
        sb.Append(";unlock=").Append(LevelConfig.unlock_level).Append(';');
        foreach (var k in IntKeys) sb.Append(k).Append('=').Append(Prefs.GetInt(k)).Append(';');
        foreach (var k in StringKeys) sb.Append(k).Append('=').Append(Prefs.GetString(k)).Append(';');
        // Flags stored under the promoted apps' ids.
        foreach (var id in new[] { d.tujian_appId, d.flowtui_appleId })
            sb.Append(id).Append("_tui=").Append(Prefs.GetInt(id + "_tui")).Append(';').Append(id).Append("_flowtui=").Append(Prefs.GetInt(id + "_flowtui")).Append(';');
        return sb.ToString();
    }
}
