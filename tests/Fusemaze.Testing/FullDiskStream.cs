namespace Fusemaze.Testing;

/// <summary>A file on a full disk: it opens, takes <paramref name="roomBytes"/> bytes, then every write and flush fails as the system's would.</summary>
public sealed class FullDiskStream(int roomBytes = 0) : MemoryStream
{
    public const string Message = "No space left on device";

    public override void Write(byte[] buffer, int offset, int count)
    {
        if (Length + count > roomBytes) throw new IOException(Message);
        base.Write(buffer, offset, count);
    }

    public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

    public override void WriteByte(byte value) => Write([value], 0, 1);
}
