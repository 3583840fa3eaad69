namespace Kelvane.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The one log of the program. Framework debug lines go through <see cref="Debug"/> verbatim.
/// Sinks are plain delegates so tests can capture lines and the desktop can print them.
/// </summary>
public static class Log
{
    // Sinks belong to the program run that added them, so a test captures its own lines
    // while tests beside it log theirs; the console is the process's.
    private sealed class State
    {
        public readonly List<Action<LogLevel, string>> Sinks = new();
    }

    private static List<Action<LogLevel, string>> Sinks => ProgramState<State>.Current.Sinks;

    /// <summary>Lowest level written to the console sink; tests raise it to keep output quiet.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static bool ConsoleEnabled { get; set; } = true;

    public static void AddSink(Action<LogLevel, string> sink)
    {
        var sinks = Sinks;
        lock (sinks) sinks.Add(sink);
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        var sinks = Sinks;
        lock (sinks) sinks.Remove(sink);
    }

    public static void Debug(string line) => Write(LogLevel.Debug, line);
    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warn(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        var all = Sinks;
        Action<LogLevel, string>[] sinks;
        lock (all) sinks = all.Count == 0 ? Array.Empty<Action<LogLevel, string>>() : all.ToArray();
        foreach (var sink in sinks) sink(level, line);
        if (ConsoleEnabled && level >= ConsoleLevel)
            Console.Error.WriteLine($"[{level}] {line}");
    }
}

/// <summary>Collects log lines while alive; for tests.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, string> _sink;
    private readonly List<string> _lines = new();

    public LogCapture()
    {
        _sink = (_, line) => { lock (_lines) _lines.Add(line); };
        Log.AddSink(_sink);
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public bool Contains(string fragment) => Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveSink(_sink);
}
