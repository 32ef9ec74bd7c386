namespace Cadvane.Engine.Audio.Decoding;

/// <summary>
/// A read-only view of a stretch of another stream, so that a decoder sees only the bytes the
/// header checks vouched for (no tag in front, nothing past the declared sample data).
/// </summary>
internal sealed class StreamWindow : Stream
{
    private readonly Stream m_Inner;
    private readonly long m_Start;
    private long m_Position;

    public StreamWindow(Stream inner, long start, long length)
    {
        m_Inner = inner;
        m_Start = start;
        Length = length;
    }

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length { get; }

    public override long Position
    {
        get => m_Position;
        set => m_Position = Math.Clamp(value, 0, Length);
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var count = (int)Math.Min(buffer.Length, Length - m_Position);
        if (count <= 0)
        {
            return 0;
        }

        m_Inner.Position = m_Start + m_Position;
        var read = m_Inner.Read(buffer[..count]);
        m_Position += read;
        return read;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => m_Position + offset,
            _ => Length + offset,
        };
        return m_Position;
    }

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
