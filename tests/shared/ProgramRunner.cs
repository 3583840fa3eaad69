using System.Diagnostics;
using SkiaSharp;

namespace Kelvane.Testing;

/// <summary>Starts the built program and drives its window with xdotool, for the window tests.</summary>
public static class ProgramRunner
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static void Click(string window, int x, int y)
    {
        Xdotool($"mousemove --window {window} {x} {y}");
        Thread.Sleep(100);
        Xdotool("mousedown 1");
        Thread.Sleep(150);
        Xdotool("mouseup 1");
        Thread.Sleep(100);
    }

    public static void Tap(string window, string key)
    {
        Xdotool($"keydown --window {window} {key}");
        Thread.Sleep(150);
        // The window may be gone already (Esc); that is not a failure here.
        Xdotool($"keyup --window {window} {key}");
    }

    public static string WaitForWindow(Process p)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            Assert.False(p.HasExited, "the program ended before its window appeared");
            var (code, output) = Xdotool($"search --pid {p.Id} --name \"Trial Ridge\"");
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && id != null)
            {
                // Let a few frames pass so the window takes keys.
                Thread.Sleep(500);
                return id;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("no window titled Trial Ridge appeared");
    }

    public static (int Code, string Output) Xdotool(string arguments)
    {
        var psi = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    public static string? Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return Path.Combine(dir, tool);
        return null;
    }

    public static void AssertNear(SKColor expected, SKColor actual, string where, int tolerance = 8)
    {
        bool near = Math.Abs(expected.Red - actual.Red) <= tolerance
            && Math.Abs(expected.Green - actual.Green) <= tolerance
            && Math.Abs(expected.Blue - actual.Blue) <= tolerance;
        Assert.True(near, $"{where}: expected {expected}, got {actual}");
    }

    /// <summary>Waits up to <paramref name="seconds"/> for the log to hold <paramref name="text"/>, or for the program to end.</summary>
    public static bool WaitFor(System.Text.StringBuilder log, string text, int seconds, Process p)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline && !p.HasExited)
        {
            if (Logged(log, text)) return true;
            Thread.Sleep(20);
        }
        return Logged(log, text);
    }

    /// <summary>Whether the log, filled from the program's output as it runs, holds <paramref name="text"/> yet.</summary>
    public static bool Logged(System.Text.StringBuilder log, string text)
    {
        lock (log) return log.ToString().Contains(text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The program as built beside the tests, or with <c>TRIALRIDGE_PROGRAM</c> set, that program
    /// (a published build, for running the end-to-end tests against what players get).
    /// </summary>
    /// <summary>
    /// The program with <paramref name="arguments"/>; <paramref name="verbose"/> adds
    /// <c>--verbose</c> (the tests read the log lines a player's console leaves out), except to
    /// the <c>check</c> command, which takes only files.
    /// </summary>
    public static ProcessStartInfo StartInfo(string arguments, bool verbose = true)
    {
        if (verbose && !arguments.TrimStart().StartsWith("check", StringComparison.Ordinal)) arguments += " --verbose";
        var published = Environment.GetEnvironmentVariable("TRIALRIDGE_PROGRAM");
        if (!string.IsNullOrEmpty(published)) return new ProcessStartInfo(Path.GetFullPath(published), arguments);
        var dll = Path.Combine(AppContext.BaseDirectory, "TrialRidge.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        return new ProcessStartInfo(host, $"\"{dll}\" {arguments}");
    }

    /// <summary>Starts the program; its working folder is <paramref name="workingDirectory"/>, or the temp folder.</summary>
    public static Process Start(string arguments, System.Text.StringBuilder? log = null, string? workingDirectory = null)
    {
        var psi = StartInfo(arguments);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.WorkingDirectory = workingDirectory ?? Path.GetTempPath();
        var p = Process.Start(psi)!;
        // Drained so a chatty child never blocks on a full pipe.
        DataReceivedEventHandler collect = (_, e) =>
        {
            if (log == null || e.Data == null) return;
            lock (log) log.AppendLine(e.Data);
        };
        p.OutputDataReceived += collect;
        p.ErrorDataReceived += collect;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Runs the program to its end (at most 60 s), with <paramref name="environment"/> added to its own.</summary>
    public static (int Code, string Log) Run(string arguments, IReadOnlyDictionary<string, string>? environment = null, bool verbose = true)
    {
        var psi = StartInfo(arguments, verbose);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.WorkingDirectory = Path.GetTempPath();
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"TrialRidge {arguments} did not finish within 60 s");
        }
        string log = stdout.Result + stderr.Result;
        return (p.ExitCode, log);
    }
}
