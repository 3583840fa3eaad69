using Kelvane.Game;
using Kelvane.Game.Shell;

namespace Kelvane.Desktop;

/// <summary>What the program's own actions say on the game's <see cref="Notice"/>: the window's keys and the settings file.</summary>
public static class Notices
{
    /// <summary>How long a refused settings line stays: long enough to read a sentence.</summary>
    public const float SettingsSeconds = 6f;

    /// <summary>While a quit waits for an upload: shown once, held for as long as the wait may last.</summary>
    public static void Saving(Notice? notice, TimeSpan wait)
    {
        const string text = "Saving…";
        if (notice != null && notice.Text != text) notice.Show(text, seconds: (float)wait.TotalSeconds + 1f);
    }

    public static void Ghost(Notice? notice, bool on) => notice?.Show(on ? "Ghost on" : "Ghost off");

    public static void Screenshot(Notice? notice, string path, bool saved) =>
        notice?.Show(saved ? "Screenshot saved" : "Screenshot not saved", Path.GetFileName(path));

    /// <summary>
    /// The settings file's refused lines, shown once as the game starts: the first in full,
    /// the count of the others (every one is in the log file).
    /// </summary>
    public static void SettingsRefused(Notice? notice, IReadOnlyList<string>? problems)
    {
        if (notice == null || problems == null || problems.Count == 0) return;
        string? more = problems.Count == 1 ? null
            : $"and {problems.Count - 1} more refused line{(problems.Count == 2 ? "" : "s")}, listed in {Kelvane.Platform.LogFile.FileName}";
        notice.Show(problems[0], more, SettingsSeconds);
    }
}
