using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvane.Game;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Desktop;

/// <summary>The final state of a ride, written as JSON by <c>--report FILE</c>.</summary>
public sealed record RideReport
{
    [JsonPropertyName("level")] public int Level { get; init; }
    [JsonPropertyName("outcome")] public string Outcome { get; init; } = "riding";
    [JsonPropertyName("levelTime")] public int LevelTime { get; init; }
    [JsonPropertyName("frames")] public int Frames { get; init; }
    [JsonPropertyName("steps")] public long Steps { get; init; }
    [JsonPropertyName("bikeX")] public float BikeX { get; init; }
    [JsonPropertyName("bikeY")] public float BikeY { get; init; }

    /// <summary>The body's rotation in degrees, clockwise on screen (a wheelie is negative).</summary>
    [JsonPropertyName("bikeRotation")] public float BikeRotation { get; init; }

    /// <summary>The hash of the physics state at the last frame, as a replay's <c>hash</c> line stores it.</summary>
    [JsonPropertyName("stateHash")] public string StateHash { get; init; } = "";

    /// <summary>The bike body on the game screen, pixels from the top-left; −1 when unknown.</summary>
    [JsonPropertyName("bikeScreenX")] public float BikeScreenX { get; init; } = -1;
    [JsonPropertyName("bikeScreenY")] public float BikeScreenY { get; init; } = -1;

    /// <summary>The wheel centres on the game screen, pixels from the top-left.</summary>
    [JsonPropertyName("backWheelScreen")] public float[] BackWheelScreen { get; init; } = { -1, -1 };
    [JsonPropertyName("frontWheelScreen")] public float[] FrontWheelScreen { get; init; } = { -1, -1 };

    /// <summary>
    /// The report of a ride's page as its camera shows it: the body in the level content, the
    /// body and wheels on the game screen, and the physics state hash. A page whose bike is
    /// gone reports −1 screen positions.
    /// </summary>
    public static RideReport Of(MainPage page, Camera camera, int level, string outcome, int levelTime, int frames, long steps)
    {
        var sync = page.bikeSync;
        var body = sync?.mc_bike;
        float bx = 0, by = 0;
        float[] bodyScreen = { -1, -1 }, back = { -1, -1 }, front = { -1, -1 };
        float[] OnScreen(Kelvane.Core.Display.DisplayObject? node)
        {
            if (node == null || node.sceneObject.IsDestroyed) return new float[] { -1, -1 };
            var s = camera.WorldToScreenPoint(node.sceneObject.position);
            return new[] { s.X, Screen.height - s.Y };
        }
        if (body != null && !body.sceneObject.IsDestroyed)
        {
            bx = body.x + (page.mc_level_?.mc_bike?.x ?? 0);
            by = body.y + (page.mc_level_?.mc_bike?.y ?? 0);
            bodyScreen = OnScreen(body);
            back = OnScreen(sync!.mc_back_wheel);
            front = OnScreen(sync.mc_forward_wheel);
        }
        return new RideReport
        {
            Level = level,
            Outcome = outcome,
            LevelTime = levelTime,
            Frames = frames,
            Steps = steps,
            BikeX = bx,
            BikeY = by,
            BikeRotation = body != null && !body.sceneObject.IsDestroyed ? body.rotation : 0f,
            StateHash = Fnv1a.Format(page.engine?.StateHash() ?? 0),
            BikeScreenX = bodyScreen[0],
            BikeScreenY = bodyScreen[1],
            BackWheelScreen = back,
            FrontWheelScreen = front,
        };
    }

    /// <summary>
    /// Writes the report complete or not at all (<see cref="AtomicFile"/>); a failure is
    /// reported on the error writer and returns false.
    /// </summary>
    public bool TryWrite(string path, TextWriter error)
    {
        if (AtomicFile.TryWriteText(path, JsonSerializer.Serialize(this, ReportJson.Default.RideReport), out var problem)) return true;
        error.WriteLine($"--report: cannot write {path}: {problem}");
        return false;
    }

    public static RideReport Read(string path) =>
        JsonSerializer.Deserialize(File.ReadAllText(path), ReportJson.Default.RideReport) ?? throw new InvalidDataException($"{path}: empty report");
}
