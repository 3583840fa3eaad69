using System.Diagnostics;
using Kelvane.Content;
using Kelvane.Platform;

namespace Kelvane.LevelBot;

public static class Program
{
    public static int Main(string[] args)
    {
        Log.ConsoleLevel = LogLevel.Warning;
        var ride = new HeadlessRide();
        int level = int.Parse(args.Length > 0 ? args[0] : "1");
        string mode = args.Length > 1 ? args[1] : "gas";
        var sw = Stopwatch.StartNew();
        var r = mode switch
        {
            "none" => ride.Ride(level, null, 20),
            _ => ride.Ride(level, _ => RideControls.Gas, 1f / 60f, 60),
        };
        Console.WriteLine($"{r} in {sw.ElapsedMilliseconds} ms");
        return 0;
    }
}
