namespace Kelvane.Platform.Tests.Files;

public class AtomicFileTests
{
    /// <summary>A stream that takes a few bytes and then fails as a full disk does.</summary>
    private sealed class FullDisk(Stream inner) : Stream
    {
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            inner.Write(buffer[..Math.Min(buffer.Length, 3)]);
            throw new IOException("No space left on device");
        }

        public override void Flush() => inner.Flush();
        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void A_write_replaces_the_file_and_leaves_no_temporary_file()
    {
        using var folder = new TempDataFolder();
        string path = folder.File("report.json");
        File.WriteAllText(path, "old");
        AtomicFile.WriteText(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(folder.Path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_disk_is_a_failure_that_keeps_the_old_file_and_leaves_no_empty_one(bool existed)
    {
        using var folder = new TempDataFolder();
        string path = folder.File("shot.png");
        if (existed) File.WriteAllText(path, "old picture");
        AtomicFile.OpenTempForTests = temp => new FullDisk(new FileStream(temp, FileMode.CreateNew));
        try
        {
            Assert.False(AtomicFile.TryWrite(path, new byte[1000], out var error));
            Assert.Contains("No space left", error);
        }
        finally
        {
            AtomicFile.OpenTempForTests = null;
        }
        Assert.Equal(existed ? new[] { path } : Array.Empty<string>(), Directory.GetFiles(folder.Path));
        if (existed) Assert.Equal("old picture", File.ReadAllText(path));
    }

    [Fact]
    public void A_missing_folder_or_a_folder_in_the_way_is_a_failure()
    {
        using var folder = new TempDataFolder();
        Assert.False(AtomicFile.TryWrite(folder.File("none/x.png"), new byte[1], out var missing));
        Assert.NotNull(missing);
        Directory.CreateDirectory(folder.File("taken"));
        Assert.False(AtomicFile.TryWrite(folder.File("taken"), new byte[1], out var taken));
        Assert.Contains("folder", taken);
    }
}
