using System.Buffers.Binary;
using NAudio.Wave;

namespace Cadvane.Engine.Audio.Decoding;

/// <summary>
/// A wave file's "fmt " chunk, accepted only when it is a sample format the loader decodes and
/// its fields agree: a sane channel count and rate, and block align = channels × bytes per sample.
/// </summary>
internal sealed record WavSampleFormat(bool IsFloat, int Channels, int SampleRate, int BitsPerSample)
{
    /// <summary>The largest part of a format chunk that is read (the extensible form is 40 bytes).</summary>
    public const int c_MaxChunkBytes = 40;

    public const int c_MaxChannels = 64;
    public const int c_MinSampleRate = 1000;
    public const int c_MaxSampleRate = 768000;

    private const ushort c_Pcm = 1;
    private const ushort c_IeeeFloat = 3;
    private const ushort c_Extensible = 0xFFFE;

    // The tail shared by the sub-format identifiers of the extensible form (the first two bytes are the format tag).
    private static readonly byte[] s_SubFormatTail = [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    public int BytesPerSample => BitsPerSample / 8;

    public int BlockAlign => Channels * BytesPerSample;

    public WaveFormat ToWaveFormat() =>
        IsFloat
            ? WaveFormat.CreateCustomFormat(WaveFormatEncoding.IeeeFloat, SampleRate, Channels, SampleRate * BlockAlign, BlockAlign, BitsPerSample)
            : new WaveFormat(SampleRate, BitsPerSample, Channels);

    public static WavSampleFormat Parse(ReadOnlySpan<byte> chunk)
    {
        if (chunk.Length < 16)
        {
            throw new AudioFormatException($"the WAV format chunk is {chunk.Length} bytes, fewer than the 16 it needs");
        }

        var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (tag == c_Extensible && chunk.Length >= c_MaxChunkBytes && chunk[26..40].SequenceEqual(s_SubFormatTail))
        {
            tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }

        var supported = tag switch
        {
            c_Pcm => bits is 8 or 16 or 24 or 32,
            c_IeeeFloat => bits is 32 or 64,
            _ => false,
        };
        if (!supported)
        {
            throw new AudioFormatException($"the WAV sample format {(WaveFormatEncoding)tag} with {bits} bits is not supported");
        }

        if (channels is < 1 or > c_MaxChannels)
        {
            throw new AudioFormatException($"the WAV header declares {channels} channels (1 to {c_MaxChannels} are accepted)");
        }

        if (rate is < c_MinSampleRate or > c_MaxSampleRate)
        {
            throw new AudioFormatException($"the WAV header declares a sample rate of {rate} Hz ({c_MinSampleRate} to {c_MaxSampleRate} are accepted)");
        }

        var format = new WavSampleFormat(tag == c_IeeeFloat, channels, (int)rate, bits);
        if (blockAlign != format.BlockAlign)
        {
            throw new AudioFormatException($"the WAV header's block align of {blockAlign} bytes does not match {channels} channels of {bits} bits");
        }

        return format;
    }
}
