using System.Globalization;
using System.Text;

namespace Kelvane.Platform;

/// <summary>
/// The whole log of one run, every level, in a file of the data folder, so a quiet console
/// loses nothing a player could send with a problem report. The run before is kept beside
/// it (<see cref="PreviousName"/>). Lines are written and flushed as they come: a crash or a
/// killed process keeps all it logged. A file that cannot be opened or written is reported
/// once on the console and the run goes on without it.
/// Lifecycle: <see cref="Open"/> → lines → <see cref="Dispose"/> (at the program's end).
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "trialridge.log";
    public const string PreviousName = "trialridge.previous.log";

    private readonly object _gate = new();
    private readonly Action<LogLevel, string> _sink;
    private StreamWriter? _writer;

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
        _sink = Write;
        Log.AddSink(_sink);
    }

    /// <summary>Where the lines go.</summary>
    public string Path { get; }

    /// <summary>
    /// Starts <see cref="FileName"/> in <paramref name="folder"/> (the last run's file becomes
    /// <see cref="PreviousName"/>) and sends every log line to it; null, with one console line,
    /// when the folder or the file cannot be written.
    /// </summary>
    public static LogFile? Open(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path)) File.Move(path, System.IO.Path.Combine(folder, PreviousName), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new LogFile(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"[Warning] No log file: cannot write {path}: {e.Message}");
            return null;
        }
    }

    private void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            if (_writer == null) return;
            try
            {
                _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:HH:mm:ss.fff} [{level}] {line}"));
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk: the console still has the warnings; the file stops here.
                _writer = null;
                Console.Error.WriteLine($"[Warning] The log file {Path} stopped: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        lock (_gate)
        {
            try
            {
                _writer?.Dispose();
            }
            catch (IOException)
            {
                // Its last lines were flushed as they came; nothing is left to lose.
            }
            _writer = null;
        }
    }
}
