/*
 * Wraps a stream and lets a fixed number of bytes through, so a test can make a write fail midway
 * without filling a real disk. Both Write overloads end in the span one, which keeps count of the
 * room left.
 */
namespace Wheelwing.Engine.Tests.Platform;

/// <summary>A disk with room for so many bytes: writes past it fail as a full disk's do.</summary>
internal sealed class FullDisk(Stream inner, long room) : Stream
{
    private long _left = room;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // A write that does not fit is refused whole: with 100 left, 60 bytes pass and leave 40,
        // then 60 more throw and still leave 40.
        if (buffer.Length > _left) throw new IOException("No space left on device");
        _left -= buffer.Length;
        inner.Write(buffer);
    }

    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
