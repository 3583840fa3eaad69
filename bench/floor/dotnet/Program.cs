// The memory floor of a program made the way the game is made: a NativeAOT .NET program that
// opens a Raylib-cs window and draws a rectangle at the frame cap, paints one circle with
// SkiaSharp and opens an SQLite file, so the runtime and the three native libraries the game
// needs are loaded and touched, and nothing else. Its peak resident size is what any program
// on this stack pays before its own art and state.
//
//   window_floor_dotnet FOLDER [FRAMES] [WIDTHxHEIGHT]
//     FOLDER takes the SQLite file; the window is 800x480 unless a size is given (the game's
//     own sizes compare like for like); prints "floor: first frame at unix T" after the first
//     frame and "floor: peak N kB, private N kB" (VmHWM, Private_Dirty) before it closes
using Microsoft.Data.Sqlite;
using Raylib_cs;
using SkiaSharp;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: window_floor_dotnet FOLDER [FRAMES] [WIDTHxHEIGHT]");
    return 2;
}
int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 300;
int width = 800, height = 480;
if (args.Length > 2)
{
    string[] size = args[2].Split('x');
    if (size.Length != 2 || !int.TryParse(size[0], out width) || !int.TryParse(size[1], out height) || width <= 0 || height <= 0)
    {
        Console.Error.WriteLine($"window_floor_dotnet: size: expected WIDTHxHEIGHT, got \"{args[2]}\"");
        return 2;
    }
}

using (var bitmap = new SKBitmap(256, 256))
using (var canvas = new SKCanvas(bitmap))
using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.OrangeRed })
{
    canvas.DrawCircle(128, 128, 100, paint);
}
using (var db = new SqliteConnection($"Data Source={Path.Combine(args[0], "floor.db")}"))
{
    db.Open();
    using var command = db.CreateCommand();
    command.CommandText = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, value TEXT)";
    command.ExecuteNonQuery();
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "floor");
Raylib.SetTargetFPS(60);
for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(40, 60, 90, 255));
    Raylib.DrawRectangle(100 + i % 200, 100, 200, 120, new Color(200, 120, 40, 255));
    Raylib.EndDrawing();
    if (i == 0) Console.WriteLine(FormattableString.Invariant($"floor: first frame at unix {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0:F3}"));
}
Console.WriteLine($"floor: peak {Field("/proc/self/status", "VmHWM:")} kB, private {Field("/proc/self/smaps_rollup", "Private_Dirty:")} kB");
Raylib.CloseWindow();
return 0;

static long Field(string path, string name) =>
    File.ReadLines(path).Where(l => l.StartsWith(name, StringComparison.Ordinal))
        .Sum(l => long.Parse(l[name.Length..].Trim().Split(' ')[0]));
