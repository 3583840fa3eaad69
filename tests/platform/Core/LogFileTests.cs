/*
 * Checks that an open LogFile receives what the static Log is given, and that an unusable folder
 * yields null instead of an exception. Each test works in a temporary folder of its own, made with
 * the test instance and deleted by Dispose.
 */
using Kelvane.Platform;

namespace Kelvane.Platform.Tests.Core;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trialridge-logfile-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Every_level_goes_to_the_file_as_it_comes_and_stops_with_the_file()
    {
        var log = LogFile.Open(_dir)!;
        Log.Debug("debug line");
        Log.Info("info line");
        Log.Error("error line");
        // Flushed line by line: readable while the program still runs.
        string text = File.ReadAllText(log.Path);
        Assert.Contains("[Debug] debug line", text);
        Assert.Contains("[Info] info line", text);
        Assert.Contains("[Error] error line", text);
        log.Dispose();
        Log.Info("after the end");
        Assert.DoesNotContain("after the end", File.ReadAllText(log.Path));
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_file_means_no_log_file_and_no_exception()
    {
        string notAFolder = Path.Combine(_dir, "plain-file");
        // A plain file stands where the folder should be, so nothing can be created beneath it,
        // whatever rights the user has.
        File.WriteAllText(notAFolder, "");
        Assert.Null(LogFile.Open(notAFolder));
    }
}
