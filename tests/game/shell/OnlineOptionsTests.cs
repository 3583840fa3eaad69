/*
 * Pins how OptionsPage.ServerUrl turns a typed host name or numeric address into an http URL
 * ending in a slash, and gives null for empty name parts or a text over the length limit.
 */
using Kelvane.Game.Shell;

namespace Kelvane.Game.Tests.Shell;

public sealed class OnlineOptionsTests
{
    [Theory]
    [InlineData("ridge.example.org", "http://ridge.example.org/")]
    [InlineData("192.168.1.20", "http://192.168.1.20/")]
    [InlineData("localhost", "http://localhost/")]
    [InlineData("ridge..example", null)]
    [InlineData(".", null)]
    public void A_typed_server_is_a_host_name_or_address_and_nothing_else(string typed, string? url) =>
        Assert.Equal(url, OptionsPage.ServerUrl(typed));

    [Fact]
    public void A_host_longer_than_the_field_is_refused() =>
        Assert.Null(OptionsPage.ServerUrl(new string('a', OptionsPage.MaxHostChars + 1)));
}
