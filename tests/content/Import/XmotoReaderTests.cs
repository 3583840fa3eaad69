/*
 * Checks the two readers that outside X-Moto data passes through: XmotoLevelReader, which turns
 * one XML file into a level, and XmotoArchive, which takes the level files out of an archive.
 * Valid input is built by XmotoFixtures and compared value by value. Bad input must raise
 * FileFormatException with a message that begins with the file's name and, where there is one, the
 * place. The archive cases damage copies of one good archive at computed byte positions, so they
 * depend on the layout that the Archive fixture writes.
 */
using Kelvane.Content.Import;
using Kelvane.Game.Formats;
using static Kelvane.Content.Tests.Import.XmotoFixtures;

namespace Kelvane.Content.Tests.Import;

public sealed class XmotoReaderTests
{
    [Fact]
    public void A_level_is_read_with_its_info_limits_blocks_flags_entities_and_script()
    {
        var level = XmotoLevelReader.Parse(Bytes(Level(Ground + Start + Flower + """
            <block id="Door"><position x="1" y="2" dynamic="true" background="1"/><vertex x="0" y="0"/><vertex x="1" y="0"/><vertex x="1" y="1"/></block>
            <script source="a.lvs"/><zone id="Z"><box left="0" right="1" top="1" bottom="0"/></zone>
            """)), "fix.lvl");

        Assert.Equal(("Fixture", "Ann", "Test Pack", "1"), (level.Name, level.Author, level.Pack, level.PackNumber));
        Assert.Equal((-10f, 20f, 10f, -5f), (level.Left, level.Right, level.Top, level.Bottom));
        // Ground comes first in the body, so the door is block 1.
        var door = level.Blocks[1];
        // Both "true" and "1" count as true, and a flag that is not written is false.
        Assert.Equal((true, true, false, false), (door.Dynamic, door.Background, door.Layer, door.Physics));
        // Vertices carry the block's position.
        Assert.Equal(new System.Numerics.Vector2(2, 3), door.Points[2]);
        Assert.Equal(new[] { "PlayerStart", "EndOfLevel" }, level.Entities.Select(e => e.Type));
        // A script that only names a source file counts just as one written inline.
        Assert.True(level.HasScript);
        Assert.Equal(1, level.Zones);
    }

    [Theory]
    [InlineData("<level id=\"x\">\n<limits left=\"0\"\n</level>", "fix.lvl:3:1: malformed XML")]
    [InlineData("<level>\n  <limits left=\"0\" right=\"1e40\" top=\"1\" bottom=\"0\"/>\n</level>", "fix.lvl:2: <limits> right=\"1e40\" is not a number of a level's size")]
    [InlineData("<level>\n <limits left=\"0\" right=\"1\" top=\"1\" bottom=\"0\"/>\n <block id=\"b\"><position x=\"0\" y=\"0\" dynamic=\"maybe\"/></block></level>", "fix.lvl:3: <position> dynamic=\"maybe\" is neither true nor false")]
    [InlineData("<level>\n <limits left=\"0\" right=\"1\" top=\"1\" bottom=\"0\"/>\n <block id=\"b\">\n<vertex x=\"0\" y=\"0\"/></block></level>", "fix.lvl:3: a block without a <position>")]
    [InlineData("<level><limits left=\"5\" right=\"1\" top=\"1\" bottom=\"0\"/></level>", "fix.lvl:1: the limits enclose no area")]
    [InlineData("<level></level>", "fix.lvl: no <limits>")]
    [InlineData("<svg/>", "fix.lvl:1: the document is <svg>, not an X-Moto <level>")]
    // No DTD is read: an entity cannot pull in a file or grow without end.
    [InlineData("<?xml version=\"1.0\"?>\n<!DOCTYPE level [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>\n<level>&x;</level>", "fix.lvl: malformed XML: For security reasons DTD is prohibited")]
    public void A_malformed_file_is_one_line_naming_the_file_and_line(string xml, string start)
    {
        var e = Assert.Throws<FileFormatException>(() => XmotoLevelReader.Parse(Bytes(xml), "fix.lvl"));
        Assert.StartsWith(start, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_archive_gives_its_level_files_and_skips_the_rest()
    {
        var lvl = Bytes(Level(Ground + Start + Flower));
        var archive = Archive(("Textures/a.png", new byte[1000]), ("Levels/one.lvl", lvl), ("Levels/two.lvl", lvl));
        var levels = XmotoArchive.ReadLevels(new MemoryStream(archive), "xmoto.bin", 1 << 20);
        // Names keep their folder and the archive's order. The reader must step over the texture's
        // 1000 bytes to find the first level.
        Assert.Equal(new[] { "Levels/one.lvl", "Levels/two.lvl" }, levels.Select(l => l.Name));
        Assert.Equal(lvl, levels[0].Data);
    }

    [Fact]
    public void A_damaged_archive_is_one_line_naming_the_archive_and_the_place()
    {
        var lvl = Bytes(Level(Ground + Start + Flower));
        var good = Archive(("Levels/one.lvl", lvl));
        var flipped = (byte[])good.Clone();
        // The only file's data ends the archive, so the tenth byte from the end lies in it.
        // Inverting it changes the data while the stored MD5 stays as it was.
        flipped[^10] ^= 0xFF;
        var tooLong = (byte[])good.Clone();
        // The size field of the first file: past magic, checksum and name, then its own checksum.
        int size = 4 + 33 + 1 + "Levels/one.lvl".Length + 33;
        // Sizes are stored with the lowest byte first, so offset 3 is the highest one: the claim
        // becomes 0x7F000000 plus the real size, a number beginning with 2130.
        tooLong[size + 3] = 0x7F;
        // Byte 37 is where the first file's entry begins, after 4 bytes of magic and 33 of
        // checksum. Only the cut inside the size field is reported at the field itself, byte 4 +
        // 33 + 1 + 14 + 33 = 85.
        var cases = new (byte[] Bytes, string Message)[]
        {
            ("XBI2"u8.ToArray(), "xmoto.bin: at byte 0: does not start with XBI3"),
            (good[..^5], "xmoto.bin: at byte 37: file 1 ('Levels/one.lvl') claims"),
            (good[..(size + 2)], "xmoto.bin: at byte " + size + ": the archive ends inside file 1 ('Levels/one.lvl')'s size"),
            (flipped, "xmoto.bin: at byte 37: file 1 ('Levels/one.lvl') does not match its checksum"),
            (tooLong, "xmoto.bin: at byte 37: file 1 ('Levels/one.lvl') claims 2130"),
        };
        foreach (var (bytes, message) in cases)
        {
            var e = Assert.Throws<FileFormatException>(() => XmotoArchive.ReadLevels(new MemoryStream(bytes), "xmoto.bin", 1 << 20));
            Assert.StartsWith(message, e.Message);
        }
    }
}
