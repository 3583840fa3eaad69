using Kelvane.Game.Services.Online;

namespace Kelvane.Game.Tests.Services.Online;

public sealed class OnlineIdentityTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trialridge-identity-").FullName;

    private string KeyPath => Path.Combine(_folder, OnlineIdentity.KeyFile);

    [Fact]
    public void The_device_key_is_made_once_kept_for_the_user_alone_and_read_back_at_the_next_start()
    {
        string first;
        using (var identity = new OnlineIdentity(_folder))
            first = identity.KeyId()!;
        Assert.Matches("^[0-9a-f]{64}$", first);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
        using var again = new OnlineIdentity(_folder);
        Assert.Equal(first, again.KeyId());
    }

    [Fact]
    public void A_damaged_key_file_is_replaced_by_a_new_key()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(KeyPath)!);
        File.WriteAllText(KeyPath, "-----BEGIN PRIVATE KEY-----\nnot a key\n-----END PRIVATE KEY-----\n");
        using var identity = new OnlineIdentity(_folder);
        Assert.NotNull(identity.Sign("TRIALRIDGE-V1"));
        Assert.DoesNotContain("not a key", File.ReadAllText(KeyPath));
    }

    [Theory]
    [InlineData("alice", null)]
    [InlineData("a_b-9", null)]
    [InlineData("al", "3 to 20 characters")]
    [InlineData("abcdefghijklmnopqrstu", "3 to 20 characters")]
    [InlineData("_alice", "start with a letter or a digit")]
    [InlineData("al ice", "letters, digits, _ and - only")]
    [InlineData("alicé", "letters, digits, _ and - only")]
    public void Names_follow_the_servers_rules(string name, string? problem) =>
        Assert.Equal(problem, OnlineIdentity.NameProblem(name));

    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(112, "112th")]
    [InlineData(123, "123rd")]
    public void Places_read_as_ordinals(int rank, string shown) => Assert.Equal(shown, SubmitState.Ordinal(rank));

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
