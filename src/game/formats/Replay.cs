using System.Globalization;
using System.Text;

namespace Kelvane.Content;

/// <summary>
/// A recorded input run: the frame time and, run-length coded, the controls held in each
/// engine frame, with the result the run is known to give. The text format is described in
/// docs/levels.md.
/// </summary>
public sealed class Replay
{
    /// <summary>Largest replay file read (bytes).</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Shortest and longest frame time accepted, in seconds.</summary>
    public const float MinDt = 1f / 1000f, MaxDt = 1f / 10f;

    /// <summary>Longest run a replay may hold, in seconds of frames (an hour).</summary>
    public const float MaxSeconds = 3600f;

    /// <summary>One run of frames with the same controls.</summary>
    public readonly record struct Segment(int Frames, RideControls Controls);

    public int Level { get; set; }
    public float Dt { get; set; } = 1f / 60f;
    /// <summary>Level time in whole seconds the run finishes with; −1 when not recorded.</summary>
    public int Time { get; set; } = -1;
    /// <summary>
    /// The hash of the physics state the run ends in (<see cref="RideResult.StateHash"/>);
    /// null when not recorded.
    /// </summary>
    public ulong? Hash { get; set; }
    public List<Segment> Segments { get; } = new();

    public int TotalFrames
    {
        get
        {
            int n = 0;
            foreach (var s in Segments) n += s.Frames;
            return n;
        }
    }

    /// <summary>Appends frames, merging with the last segment when the controls match.</summary>
    public void Add(int frames, RideControls controls)
    {
        if (frames <= 0) return;
        if (Segments.Count > 0 && Segments[^1].Controls == controls)
            Segments[^1] = new Segment(Segments[^1].Frames + frames, controls);
        else
            Segments.Add(new Segment(frames, controls));
    }

    /// <summary>The controls of every frame in order (the headless ride walks this).</summary>
    public RideControls[] Expand()
    {
        var frames = new RideControls[TotalFrames];
        int k = 0;
        foreach (var s in Segments)
            for (int i = 0; i < s.Frames; i++) frames[k++] = s.Controls;
        return frames;
    }

    public static string Code(RideControls c)
    {
        if (c == RideControls.None) return "-";
        var sb = new StringBuilder(4);
        if ((c & RideControls.Gas) != 0) sb.Append('U');
        if ((c & RideControls.Reverse) != 0) sb.Append('D');
        if ((c & RideControls.LeanBack) != 0) sb.Append('L');
        if ((c & RideControls.LeanForward) != 0) sb.Append('R');
        return sb.ToString();
    }

    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append("# Trial Ridge replay: frames held, controls (U gas, D reverse, L lean back, R lean forward, - none)\n");
        sb.Append(CultureInfo.InvariantCulture, $"level {Level}\n");
        sb.Append(CultureInfo.InvariantCulture, $"dt {Dt:R}\n");
        if (Time >= 0) sb.Append(CultureInfo.InvariantCulture, $"time {Time}\n");
        if (Hash is ulong h) sb.Append(CultureInfo.InvariantCulture, $"hash {Kelvane.Game.Fnv1a.Format(h)}\n");
        foreach (var s in Segments) sb.Append(CultureInfo.InvariantCulture, $"{s.Frames} {Code(s.Controls)}\n");
        return sb.ToString();
    }

    /// <summary>Writes the replay complete or not at all; an <see cref="IOException"/> when that fails.</summary>
    public void Save(string path) => Kelvane.Platform.AtomicFile.WriteText(path, ToText());

    /// <summary>
    /// Reads and checks the file; every failure, reading included (missing, a folder, a pipe
    /// or device, too large), is a <see cref="LevelFormatException"/> naming the file.
    /// </summary>
    public static Replay Load(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        try
        {
            text = Kelvane.Platform.LocalFiles.ReadAllText(path, MaxFileBytes);
        }
        catch (IOException e)
        {
            throw new LevelFormatException($"{name}: cannot read {path}: {e.Message}");
        }
        return Parse(text, name);
    }

    public static Replay Parse(string text, string fileName)
    {
        var replay = new Replay();
        bool haveLevel = false, haveDt = false, haveTime = false;
        long frameTotal = 0;
        if (text.Length > MaxFileBytes) throw new LevelFormatException($"{fileName}: file is larger than {MaxFileBytes} bytes");
        var lines = text.Split('\n');
        for (int ln = 0; ln < lines.Length; ln++)
        {
            string line = lines[ln];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            string where = $"{fileName}:{ln + 1}";
            if (parts.Length != 2) throw new LevelFormatException($"{where}: expected two values, found {parts.Length}");
            switch (parts[0])
            {
                case "level":
                    if (haveLevel) throw new LevelFormatException($"{where}: 'level' given twice");
                    replay.Level = Int(parts[1], where);
                    if (replay.Level < 1 || replay.Level > LevelTemplates.LevelCount)
                        throw new LevelFormatException($"{where}: level {replay.Level} does not exist (levels 1 to {LevelTemplates.LevelCount})");
                    haveLevel = true;
                    break;
                case "dt":
                    if (haveDt) throw new LevelFormatException($"{where}: 'dt' given twice");
                    if (replay.Segments.Count > 0) throw new LevelFormatException($"{where}: 'dt' must come before the frames");
                    // A tiny frame time would ride billions of frames in which nothing moves.
                    if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !(dt >= MinDt && dt <= MaxDt))
                        throw new LevelFormatException($"{where}: dt '{parts[1]}' must be a number of seconds from 0.001 to 0.1");
                    replay.Dt = dt;
                    haveDt = true;
                    break;
                case "time":
                    if (haveTime) throw new LevelFormatException($"{where}: 'time' given twice");
                    replay.Time = Int(parts[1], where);
                    if (replay.Time > MaxSeconds) throw new LevelFormatException($"{where}: time {replay.Time} is longer than 3600 s");
                    haveTime = true;
                    break;
                case "hash":
                    if (replay.Hash != null) throw new LevelFormatException($"{where}: 'hash' given twice");
                    if (parts[1].Length != 16 || !ulong.TryParse(parts[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var h))
                        throw new LevelFormatException($"{where}: hash '{parts[1]}' must be 16 hex digits");
                    replay.Hash = h;
                    break;
                default:
                    if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                        throw new LevelFormatException($"{where}: unknown field '{parts[0]}' (a frame count, 'level', 'dt', 'time' or 'hash')");
                    frameTotal += frames;
                    // Counted in whole frames at this file's frame time: 'dt' comes before the frames.
                    if (frameTotal * (double)replay.Dt > MaxSeconds)
                        throw new LevelFormatException($"{where}: the frames run longer than 3600 s (an hour)");
                    replay.Add(frames, Controls(parts[1], where));
                    break;
            }
        }
        if (!haveLevel) throw new LevelFormatException($"{fileName}: missing 'level'");
        return replay;
    }

    private static RideControls Controls(string code, string where)
    {
        if (code == "-") return RideControls.None;
        var c = RideControls.None;
        foreach (char ch in code)
        {
            var bit = ch switch
            {
                'U' => RideControls.Gas,
                'D' => RideControls.Reverse,
                'L' => RideControls.LeanBack,
                'R' => RideControls.LeanForward,
                _ => throw new LevelFormatException($"{where}: unknown control '{ch}' (U, D, L, R or -)"),
            };
            if ((c & bit) != 0) throw new LevelFormatException($"{where}: control '{ch}' given twice");
            c |= bit;
        }
        return c;
    }

    private static int Int(string s, string where) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0
            ? v
            : throw new LevelFormatException($"{where}: '{s}' is not a whole number");
}
