namespace Kelvane.Platform;

/// <summary>
/// The app's persistent data folder: stored settings, the device id and the download cache
/// live here. On Linux it is the XDG data home ($XDG_DATA_HOME, else ~/.local/share)
/// followed by "TrialRidge"; elsewhere the user's local application data folder.
/// <see cref="Override"/> moves it (the command line's --data-dir, tests' temp folders).
///
/// The helpers take names relative to the folder and refuse any name that would reach
/// outside it (see <see cref="ResolveInside"/>); failures are logged and answered with
/// false or null, never thrown.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "TrialRidge";

    private sealed class State
    {
        public string? Override;
    }

    // The folder a program run chose (--data-dir, a test's temporary folder); the default
    // follows the user's environment, one for the process.
    private static string? _override
    {
        get => ProgramState<State>.Current.Override;
        set => ProgramState<State>.Current.Override = value;
    }

    private static string? _default;

    /// <summary>Absolute path of the folder, without a trailing separator. It may not exist yet.</summary>
    public static string Path => _override ?? (_default ??= DefaultPath());

    /// <summary>
    /// Uses <paramref name="path"/> as the data folder from now on; null returns to the
    /// default. Stored settings opened from the old folder are closed so the next use opens
    /// the new one.
    /// </summary>
    public static void Override(string? path)
    {
        string? next = string.IsNullOrWhiteSpace(path) ? null : TrimEnd(System.IO.Path.GetFullPath(path));
        if (next == _override) return;
        _override = next;
        Prefs.DataFolderChanged();
        DeviceInfo.DataFolderChanged();
    }

    /// <summary>Creates the folder if it is missing; false (logged) when that fails.</summary>
    public static bool EnsureExists()
    {
        try
        {
            Directory.CreateDirectory(Path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"DataFolder: cannot create {Path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Removes the temporary files of writes a killed run left in the folder and its
    /// subfolders (<see cref="AtomicFile.SweepLeftovers"/>); the program calls it once at start.
    /// </summary>
    public static int SweepTemporaryFiles() => AtomicFile.SweepLeftovers(Path, depth: 2);

    /// <summary>Largest file the read helpers (and "file://" requests) accept.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    /// <summary>
    /// The absolute path of <paramref name="relative"/> inside the folder, or null (logged)
    /// when the name is empty, rooted, has a ".." or "." segment, an empty segment, a
    /// backslash, a drive colon or a control character, or otherwise resolves outside the
    /// folder. Forward slashes separate subfolders ("Resources/icon.png"). Symbolic links on
    /// the way are followed, and the path they lead to must lie inside the folder too; the
    /// answer is that resolved path.
    /// </summary>
    public static string? ResolveInside(string? relative)
    {
        string? reason = Refusal(relative);
        if (reason == null)
        {
            string full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, relative!));
            var resolved = ResolveFullPath(full, out reason);
            if (resolved != null) return resolved;
        }
        Log.Warn($"DataFolder: refused name \"{relative}\": {reason}");
        return null;
    }

    /// <summary>
    /// <paramref name="fullPath"/> with its symbolic links resolved, when that lies inside the
    /// folder (the folder itself excluded); otherwise null with the reason. The check every
    /// route into the folder makes before it opens anything ("file://" URLs, the cache).
    /// </summary>
    public static string? ResolveFullPath(string fullPath, out string? reason)
    {
        string full;
        try
        {
            full = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(fullPath));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            reason = "malformed path";
            return null;
        }
        if (!full.StartsWith(Path + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            reason = "resolves outside the data folder";
            return null;
        }
        string? root = LocalFiles.ResolveLinks(Path);
        string? resolved = LocalFiles.ResolveLinks(full);
        if (root == null || resolved == null)
        {
            reason = "a symbolic link loops";
            return null;
        }
        if (!resolved.StartsWith(TrimEnd(root) + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            reason = "a symbolic link leads outside the data folder";
            return null;
        }
        reason = null;
        return resolved;
    }

    public static bool DirectoryExists(string relative)
    {
        var full = ResolveInside(relative);
        return full != null && Directory.Exists(full);
    }

    /// <summary>True for a regular file (links resolved inside the folder); pipes and devices are not files here.</summary>
    public static bool FileExists(string relative)
    {
        var full = ResolveInside(relative);
        return full != null && LocalFiles.KindOf(full) == LocalFiles.Kind.Regular;
    }

    /// <summary>Creates the subfolder (and the data folder) if missing.</summary>
    public static bool CreateDirectory(string relative)
    {
        var full = ResolveInside(relative);
        if (full == null) return false;
        return Guard($"create folder {relative}", () => Directory.CreateDirectory(full));
    }

    /// <summary>
    /// Writes the file through <see cref="AtomicFile"/> (complete or not at all), replacing
    /// earlier content; missing folders are created.
    /// </summary>
    public static bool WriteAllBytes(string relative, byte[] bytes)
    {
        var full = ResolveInside(relative);
        if (full == null) return false;
        // The folder's own files are files: a pipe left in one's place would stall the game.
        if (LocalFiles.KindOf(full) == LocalFiles.Kind.Special)
        {
            Log.Error($"DataFolder: cannot write {relative}: not a regular file (a pipe or a device)");
            return false;
        }
        return Guard($"write {relative}", () =>
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
            AtomicFile.Write(full, bytes);
        });
    }

    /// <summary>Writes the text as UTF-8 without a byte order mark, as <see cref="WriteAllBytes"/> does.</summary>
    public static bool WriteAllText(string relative, string text) =>
        WriteAllBytes(relative, System.Text.Encoding.UTF8.GetBytes(text ?? ""));

    /// <summary>
    /// The file's text, or null (logged) when it cannot be read, is no regular file (a pipe or
    /// a device) or is larger than <see cref="MaxFileBytes"/>.
    /// </summary>
    public static string? ReadAllText(string relative)
    {
        var full = ResolveInside(relative);
        if (full == null) return null;
        string? text = null;
        Guard($"read {relative}", () => text = LocalFiles.ReadAllText(full, MaxFileBytes));
        return text;
    }

    /// <summary>The file's bytes, or null (logged) as for <see cref="ReadAllText"/>.</summary>
    public static byte[]? ReadAllBytes(string relative)
    {
        var full = ResolveInside(relative);
        if (full == null) return null;
        byte[]? bytes = null;
        Guard($"read {relative}", () => bytes = LocalFiles.ReadAllBytes(full, MaxFileBytes));
        return bytes;
    }

    /// <summary>Deletes the file if it exists; true when it is gone afterwards.</summary>
    public static bool DeleteFile(string relative)
    {
        var full = ResolveInside(relative);
        if (full == null) return false;
        return Guard($"delete {relative}", () => File.Delete(full));
    }

    /// <summary>True when <paramref name="fullPath"/>, symbolic links resolved, lies inside the data folder.</summary>
    public static bool Contains(string fullPath) => ResolveFullPath(fullPath, out _) != null;

    private static string? Refusal(string? relative)
    {
        if (string.IsNullOrEmpty(relative)) return "empty name";
        if (System.IO.Path.IsPathRooted(relative) || relative[0] == '/' || relative[0] == '\\') return "absolute path";
        foreach (char c in relative)
        {
            // A backslash is a separator on Windows and a lookalike on Linux; a colon names
            // drives and alternate streams. Neither belongs in our own file names.
            if (c == '\\') return "backslash";
            if (c == ':') return "colon";
            if (char.IsControl(c)) return "control character";
        }
        foreach (var segment in relative.Split('/'))
        {
            if (segment.Length == 0) return "empty path segment";
            if (segment == "." || segment == "..") return "dot segment";
        }
        return null;
    }

    private static bool Guard(string what, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"DataFolder: cannot {what}: {e.Message}");
            return false;
        }
    }

    private static string DefaultPath()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return XdgPath(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return TrimEnd(System.IO.Path.GetFullPath(System.IO.Path.Combine(baseDir, AppFolderName)));
    }

    /// <summary>The Linux default for a given $XDG_DATA_HOME value and home folder.</summary>
    internal static string XdgPath(string? xdgDataHome, string home)
    {
        // The XDG rules say a relative $XDG_DATA_HOME is invalid and to be ignored.
        string baseDir = !string.IsNullOrEmpty(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : System.IO.Path.Combine(home, ".local", "share");
        return TrimEnd(System.IO.Path.GetFullPath(System.IO.Path.Combine(baseDir, AppFolderName)));
    }

    private static string TrimEnd(string path)
    {
        string trimmed = System.IO.Path.TrimEndingDirectorySeparator(path);
        return trimmed.Length == 0 ? path : trimmed;
    }
}
