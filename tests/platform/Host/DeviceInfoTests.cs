/*
 * Checks that DeviceInfo makes a random-looking identifier of 32 lower-case hex digits, stores it
 * in the data folder and reads it back from there. The tests steer it only through the current
 * DataFolder and the content of the id file.
 */
using Kelvane.Platform.Tests.Files;

namespace Kelvane.Platform.Tests.Host;

public class DeviceInfoTests
{
    [Fact]
    public void The_identifier_is_made_once_and_kept_in_the_data_folder()
    {
        string first;
        using (var folder = new TempDataFolder())
        {
            first = DeviceInfo.deviceUniqueIdentifier;
            Assert.Matches("^[0-9a-f]{32}$", first);
            Assert.Equal(first, DeviceInfo.deviceUniqueIdentifier);
            Assert.Equal(first, File.ReadAllText(folder.File(DeviceInfo.IdFileName)));

            // Another folder is another installation.
            using var other = new TempDataFolder();
            // The identifier must follow the data folder; a value remembered without regard to the
            // folder would fail here.
            Assert.NotEqual(first, DeviceInfo.deviceUniqueIdentifier);

            // other is still in force at this point, so the first folder has to be set again by
            // hand.
            DataFolder.Override(folder.Path);
            Assert.Equal(first, DeviceInfo.deviceUniqueIdentifier);
        }
    }

    /// <summary>
    /// Upper-case hex digits count as damage too: the last case has the right length but must still
    /// be replaced.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not-an-id")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    public void A_damaged_id_file_is_replaced(string content)
    {
        using var folder = new TempDataFolder();
        File.WriteAllText(folder.File(DeviceInfo.IdFileName), content);
        using var log = new LogCapture();
        var id = DeviceInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(folder.File(DeviceInfo.IdFileName)));
        Assert.True(log.Contains("no valid identifier"));
    }

    [Fact]
    public void A_stored_id_with_a_line_break_is_read_back()
    {
        using var folder = new TempDataFolder();
        File.WriteAllText(folder.File(DeviceInfo.IdFileName), "00112233445566778899aabbccddeeff\n");
        Assert.Equal("00112233445566778899aabbccddeeff", DeviceInfo.deviceUniqueIdentifier);
    }

    [Fact]
    public void Platform_id_defaults_to_one()
    {
        Assert.Equal(1, DeviceInfo.platformId);
    }
}
