/*
 * Tests how the server reads its command line and its online configuration file.
 * ServerOptions.Parse gets the arguments and a lookup function in place of the real environment,
 * and reports a bad line by returning null with an error text. GameServer.LoadConfig reports a bad
 * file by throwing InvalidDataException. The file cases write to a temporary folder that is
 * deleted even when an assertion fails.
 */
namespace Kelvane.Server.Tests;

public sealed class ServerOptionsTests
{
    /// <summary>
    /// Each line breaks one rule: two ports instead of three, a port given twice, a port above
    /// 65535, an address that does not parse, numbers out of range or not plain digits, a missing
    /// value, an unknown name.
    /// </summary>
    [Theory]
    [InlineData("--ports 1,2", "--ports")]
    [InlineData("--ports 7538,7538,7540", "--ports")]
    [InlineData("--ports 1,2,70000", "--ports")]
    [InlineData("--listen nowhere", "--listen")]
    [InlineData("--gems -1", "--gems")]
    [InlineData("--db", "needs a value")]
    [InlineData("--frobnicate 1", "unknown option")]
    [InlineData("--queue 0", "--queue")]
    [InlineData("--verifiers 999", "--verifiers")]
    [InlineData("--rate-key 1e3", "--rate-key")]
    public void Bad_command_lines_name_the_option(string line, string expected)
    {
        Assert.Null(ServerOptions.Parse(line.Split(' '), _ => null, out string? error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Defaults_listen_on_loopback_and_take_postgres_from_the_environment()
    {
        // The lookup answers only for the PostgreSQL variable, so the other values asserted here
        // are defaults.
        var o = ServerOptions.Parse([], name => name == ServerOptions.PostgresVariable ? "Host=db" : null, out _)!;
        Assert.Equal(System.Net.IPAddress.Loopback, o.Listen);
        Assert.Equal((7538, 7539, 7540), (o.GamePort, o.ConfigPort, o.StatsPort));
        Assert.Equal("Host=db", o.PostgresConnection);
        var tuned = ServerOptions.Parse("--queue 256 --verifiers 4 --rate-key 1000 --rate-address 5000".Split(' '), _ => null, out _)!;
        Assert.Equal((256, 4, 1000, 5000), (tuned.VerifyQueue, tuned.Verifiers, tuned.RatePerKey, tuned.RatePerAddress));
    }

    [Theory]
    [InlineData("{\"AppId\":32,\"Version\":3,\"TuiRate\":5}", null)]
    [InlineData("{\"AppId\":0,\"Version\":3}", "positive AppId")]
    [InlineData("{\"AppId\":32,\"TuiRate\":\"five\"}", "config.json")]
    [InlineData("not json", "config.json")]
    public void An_online_configuration_file_loads_or_fails_naming_the_file(string text, string? problem)
    {
        string folder = Directory.CreateTempSubdirectory("kelvane-config-").FullName;
        string path = Path.Combine(folder, "config.json");
        File.WriteAllText(path, text);
        try
        {
            // A null problem marks the case that must load; TuiRate 5 shows that the value came
            // from the file.
            if (problem == null)
            {
                Assert.Equal(5, GameServer.LoadConfig(path).TuiRate);
                return;
            }
            var e = Assert.Throws<InvalidDataException>(() => GameServer.LoadConfig(path));
            Assert.Contains(problem, e.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Reading /dev/zero never reaches an end, and opening a fifo without a writer blocks, so the
    /// loader has to look at the kind of file before it reads.
    /// </summary>
    [SkippableTheory]
    [InlineData("/dev/zero", "not a regular file")]
    [InlineData("fifo", "not a regular file")]
    [InlineData("huge", "larger than")]
    public void A_configuration_that_is_no_small_regular_file_is_refused_without_reading_it_whole(string kind, string expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "skipped: device files and mkfifo are Linux's");
        string folder = Directory.CreateTempSubdirectory("kelvane-config-").FullName;
        try
        {
            string path = kind.StartsWith('/') ? kind : Path.Combine(folder, kind);
            if (kind == "fifo") System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
            // Well-formed JSON of MaxConfigBytes + 12 bytes: 11 before the spaces and 1 after, so
            // size alone is the reason to refuse it.
            if (kind == "huge") File.WriteAllText(path, "{\"AppId\":32" + new string(' ', GameServer.MaxConfigBytes) + "}");
            var e = Assert.Throws<InvalidDataException>(() => GameServer.LoadConfig(path));
            Assert.Contains(path, e.Message);
            Assert.Contains(expected, e.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
