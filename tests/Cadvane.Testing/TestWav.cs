using System.Text;

namespace Cadvane.Testing;

/// <summary>
/// Small 16-bit PCM WAV files for tests and benchmarks: a quiet tone, or any samples. A song
/// folder's audio, a clip to decode, or a long file to time loading by.
/// </summary>
public static class TestWav
{
    /// <summary>
    /// The bytes of a WAV of <paramref name="frames"/> frames of <paramref name="channels"/> channels,
    /// each sample from <paramref name="sample"/>(frame, channel).
    /// </summary>
    public static byte[] Pcm16(int rate, int channels, int frames, Func<int, int, short> sample)
    {
        ArgumentNullException.ThrowIfNull(sample);
        var blockAlign = 2 * channels;
        var dataBytes = frames * blockAlign;
        using var data = new MemoryStream(44 + dataBytes);
        using (var w = new BinaryWriter(data, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write(36 + dataBytes);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)channels);
            w.Write(rate);
            w.Write(rate * blockAlign);
            w.Write((short)blockAlign);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataBytes);
            for (var frame = 0; frame < frames; frame++)
            {
                for (var channel = 0; channel < channels; channel++)
                {
                    w.Write(sample(frame, channel));
                }
            }
        }

        return data.ToArray();
    }

    /// <summary>
    /// A quiet tone: every channel of frame i is sin(i × <paramref name="step"/>) × <paramref name="amplitude"/>.
    /// </summary>
    public static byte[] Tone(int rate, int frames, double step = 0.1, double amplitude = 3000, int channels = 1) =>
        Pcm16(rate, channels, frames, (frame, _) => (short)(Math.Sin(frame * step) * amplitude));

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> (its folder made) and returns the path.</summary>
    public static string Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
