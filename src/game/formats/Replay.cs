using System.Globalization;
using System.Text;
using Kelvane.Platform;

namespace Kelvane.Game.Formats;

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
    /// The hash of the physics state the run ends in (the ride's state hash);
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
        if (Hash is ulong h) sb.Append(CultureInfo.InvariantCulture, $"hash {h:x16}\n");
        foreach (var s in Segments) sb.Append(CultureInfo.InvariantCulture, $"{s.Frames} {Code(s.Controls)}\n");
        return sb.ToString();
    }

    /// <summary>Writes the replay complete or not at all; an <see cref="IOException"/> when that fails.</summary>
    public void Save(string path) => AtomicFile.WriteText(path, ToText());

    /// <summary>
    /// Reads and checks the file; every failure, reading included (missing, a folder, a pipe
    /// or device, too large), is a <see cref="FileFormatException"/> naming the file. With
    /// <paramref name="levelCount"/> a run of a level past it is refused too.
    /// </summary>
    public static Replay Load(string path, int? levelCount = null) =>
        Parse(LineReader.ReadFile(path, MaxFileBytes), Path.GetFileName(path), levelCount);

    /// <summary>
    /// Reads a replay's text. <paramref name="levelCount"/>, when given, is the number of levels
    /// there are: a run of another level is refused at its line. Without it any level from 1
    /// on is read, and the caller checks it against the levels it has.
    /// </summary>
    public static Replay Parse(string text, string fileName, int? levelCount = null)
    {
        var replay = new Replay();
        bool haveLevel = false, haveDt = false, haveTime = false;
        long frameTotal = 0;
        if (text.Length > MaxFileBytes) throw new FileFormatException(fileName, $"file is larger than {MaxFileBytes} bytes");
        var r = new LineReader(text, fileName);
        while (r.Next())
        {
            if (r.Count != 2) throw r.Error($"expected two values, found {r.Count}");
            switch (r[0])
            {
                case "level":
                    if (haveLevel) throw r.Error("'level' given twice");
                    replay.Level = Int(r, 1);
                    if (replay.Level < 1 || replay.Level > (levelCount ?? int.MaxValue))
                        throw r.Error(levelCount is int n ? $"level {replay.Level} does not exist (levels 1 to {n})" : $"level {replay.Level} does not exist (levels start at 1)");
                    haveLevel = true;
                    break;
                case "dt":
                    if (haveDt) throw r.Error("'dt' given twice");
                    if (replay.Segments.Count > 0) throw r.Error("'dt' must come before the frames");
                    // A tiny frame time would ride billions of frames in which nothing moves.
                    if (!float.TryParse(r[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !(dt >= MinDt && dt <= MaxDt))
                        throw r.Error($"dt '{r[1]}' must be a number of seconds from 0.001 to 0.1");
                    replay.Dt = dt;
                    haveDt = true;
                    break;
                case "time":
                    if (haveTime) throw r.Error("'time' given twice");
                    replay.Time = Int(r, 1);
                    if (replay.Time > MaxSeconds) throw r.Error($"time {replay.Time} is longer than 3600 s");
                    haveTime = true;
                    break;
                case "hash":
                    if (replay.Hash != null) throw r.Error("'hash' given twice");
                    if (r[1].Length != 16 || !ulong.TryParse(r[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var h))
                        throw r.Error($"hash '{r[1]}' must be 16 hex digits");
                    replay.Hash = h;
                    break;
                default:
                    if (!int.TryParse(r[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                        throw r.Error($"unknown field '{r[0]}' (a frame count, 'level', 'dt', 'time' or 'hash')");
                    frameTotal += frames;
                    // Counted in whole frames at this file's frame time: 'dt' comes before the frames.
                    if (frameTotal * (double)replay.Dt > MaxSeconds)
                        throw r.Error("the frames run longer than 3600 s (an hour)");
                    replay.Add(frames, Controls(r));
                    break;
            }
        }
        if (!haveLevel) throw new FileFormatException(fileName, "missing 'level'");
        return replay;
    }

    private static RideControls Controls(LineReader r)
    {
        string code = r[1];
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
                _ => throw r.Error($"unknown control '{ch}' (U, D, L, R or -)"),
            };
            if ((c & bit) != 0) throw r.Error($"control '{ch}' given twice");
            c |= bit;
        }
        return c;
    }

    private static int Int(LineReader r, int field) =>
        int.TryParse(r[field], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0
            ? v
            : throw r.Error($"'{r[field]}' is not a whole number");
}
