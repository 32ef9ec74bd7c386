namespace Cadvane.Engine.Audio.Decoding;

/// <summary>
/// One MPEG audio frame header (layers I to III, versions 1, 2 and 2.5): enough of it to tell a
/// real frame from chance bytes and to compute where the next frame starts.
/// </summary>
internal readonly record struct MpegFrameHeader(int Version, int Layer, int SampleRate, int Length)
{
    public const int c_Bytes = 4;

    /// <summary>The longest frame any version, layer and bit rate can have (with padding).</summary>
    public const int c_MaxLength = 1441;

    // Kilobits per second by bit-rate index 1 to 14; index 0 (free format) and 15 are refused.
    private static readonly short[] s_V1Layer1 = [32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448];
    private static readonly short[] s_V1Layer2 = [32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384];
    private static readonly short[] s_V1Layer3 = [32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly short[] s_V2Layer1 = [32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256];
    private static readonly short[] s_V2Layer23 = [8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] s_V1Rates = [44100, 48000, 32000];

    /// <summary>
    /// Reads the header at the start of <paramref name="bytes"/>. Version is 10, 20 or 25 (for 2.5);
    /// layer is 1 to 3; free-format and reserved values are refused.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out MpegFrameHeader header)
    {
        header = default;
        if (bytes.Length < c_Bytes || bytes[0] != 0xFF || (bytes[1] & 0xE0) != 0xE0)
        {
            return false;
        }

        var versionBits = (bytes[1] >> 3) & 3;
        var layerBits = (bytes[1] >> 1) & 3;
        var bitRateIndex = bytes[2] >> 4;
        var rateIndex = (bytes[2] >> 2) & 3;
        if (versionBits == 1 || layerBits == 0 || bitRateIndex is 0 or 15 || rateIndex == 3)
        {
            return false;
        }

        var version = versionBits switch { 3 => 10, 2 => 20, _ => 25 };
        var layer = 4 - layerBits;
        var table = (version, layer) switch
        {
            (10, 1) => s_V1Layer1,
            (10, 2) => s_V1Layer2,
            (10, _) => s_V1Layer3,
            (_, 1) => s_V2Layer1,
            _ => s_V2Layer23,
        };
        var bitRate = table[bitRateIndex - 1] * 1000;
        var sampleRate = s_V1Rates[rateIndex] / (version == 10 ? 1 : version == 20 ? 2 : 4);
        var padding = (bytes[2] >> 1) & 1;
        var length = layer switch
        {
            1 => ((12 * bitRate / sampleRate) + padding) * 4,
            3 when version != 10 => (72 * bitRate / sampleRate) + padding,
            _ => (144 * bitRate / sampleRate) + padding,
        };
        header = new MpegFrameHeader(version, layer, sampleRate, length);
        return true;
    }

    /// <summary>Whether <paramref name="other"/> can follow this frame in the same stream.</summary>
    public bool SameStreamAs(MpegFrameHeader other) =>
        Version == other.Version && Layer == other.Layer && SampleRate == other.SampleRate;
}
