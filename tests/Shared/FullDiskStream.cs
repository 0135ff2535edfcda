namespace Zephrane.Tests;

/// <summary>
/// A file stream on a disk that is full: the file exists, but every write or flush fails as the system's
/// "No space left on device" does once <see cref="Full"/> is on (from the start unless told otherwise).
/// </summary>
public sealed class FullDiskStream(Stream inner, bool full = true) : Stream
{
    public const string Message = "No space left on device";

    public bool Full { get; set; } = full;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count)
    {
        if (Full) throw new IOException(Message);
        inner.Write(buffer, offset, count);
    }

    public override void Flush()
    {
        if (Full) throw new IOException(Message);
        inner.Flush();
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
