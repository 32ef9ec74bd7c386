/*
 * Loads audio files through AudioClipLoader and checks the clip, or the one logged error, that
 * comes out. Wave files are written on the spot from computed samples, so decoded values can be
 * compared one by one; Ogg and MP3 come from the fixtures and are judged by channels, rate, length
 * and peak in AssertTone. WriteBroken makes the damaged inputs. Successful loads are mostly also
 * held to an empty log.
 */
using Cadvane.Engine.Audio;
using Cadvane.Engine.Logging;
using NAudio.Wave;
using static Cadvane.Engine.Tests.Audio.AudioTestKit;

namespace Cadvane.Engine.Tests.Audio;

public sealed class AudioClipLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory row, so every row starts with its own empty
    /// folder and an empty log.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-audio-").FullName;
    private readonly GameLog m_Log = new();

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Theory]
    [InlineData(16, false, 1)]
    [InlineData(24, false, 2)]
    [InlineData(32, false, 2)]
    [InlineData(32, true, 1)]
    public void WavFilesDecodeToTheirSamples(int bits, bool isFloat, int channels)
    {
        // Interleaved values for 300 frames, so two channels need 600; the 0.8 amplitude stays
        // clear of full scale.
        var samples = Enumerable.Range(0, 300 * channels).Select(i => MathF.Sin(i * 0.05f) * 0.8f).ToArray();
        var path = Path.Combine(m_Folder, "sine.wav");
        var format = isFloat ? WaveFormat.CreateIeeeFloatWaveFormat(32000, channels) : new WaveFormat(32000, bits, channels);
        using (var writer = new WaveFileWriter(path, format))
        {
            writer.WriteSamples(samples, 0, samples.Length);
        }

        Assert.True(AudioClipLoader.TryLoad(path, m_Log, out var clip));
        Assert.Empty(m_Log.Lines);
        Assert.Equal("sine", clip!.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(32000, clip.SampleRate);
        Assert.Equal(300, clip.FrameCount);
        Assert.Equal(300 / 32000.0, clip.Length, 12);
        // One step of signed PCM is 2^(1 - bits), and two steps are allowed for rounding: at 16
        // bits that is 2^-15 * 2, about 0.00006. Float files store the value itself, so only a
        // tiny margin is left.
        var tolerance = isFloat ? 1e-7 : Math.Pow(2, 1 - bits) * 2;
        for (var i = 0; i < samples.Length; i++)
        {
            Assert.InRange(clip.Samples[i], samples[i] - tolerance, samples[i] + tolerance);
        }
    }

    [Theory]
    [InlineData("tone.ogg", 2)]
    [InlineData("tone.mp3", 1)]
    public void OggVorbisAndMp3FilesDecodeToTheRecordedTone(string fixture, int channels)
    {
        Assert.True(AudioClipLoader.TryLoad(FixturePath(fixture), m_Log, out var clip));
        Assert.Empty(m_Log.Lines);
        AssertTone(clip!, channels);
    }

    [Theory]
    [InlineData("tone.ogg")]
    [InlineData("tone.mp3")]
    [InlineData("sine.wav")]
    public void AHeadDecodeGivesTheOpeningSamplesOfTheWholeDecode(string fixture)
    {
        var path = FixturePath(fixture);
        // This row has no fixture behind it: the file is written here as one second of 32000 Hz
        // stereo, replacing the fixture path.
        if (fixture == "sine.wav")
        {
            path = Path.Combine(m_Folder, fixture);
            using var writer = new WaveFileWriter(path, new WaveFormat(32000, 16, 2));
            var samples = Enumerable.Range(0, 32000 * 2).Select(i => MathF.Sin(i * 0.05f) * 0.8f).ToArray();
            writer.WriteSamples(samples, 0, samples.Length);
        }

        Assert.True(AudioClipLoader.TryLoad(path, m_Log, out var whole));
        Assert.True(AudioClipLoader.TryLoadHead(path, whole!.Length / 4, m_Log, out var head));
        Assert.Empty(m_Log.Lines);
        // The head may run past the requested time by up to two blocks of 4096 frames. For the
        // wave file that means 0.25 s asked and at most 0.25 + 8192 / 32000 = 0.506 s given. For
        // the short tones at 22050 Hz the allowance alone is about 0.37 s, longer than the whole
        // clip, so the next check is the one proving that decoding stopped early.
        Assert.InRange(head!.Length, whole.Length / 4, (whole.Length / 4) + (4096.0 * 2 / head.SampleRate));
        Assert.True(head.FrameCount < whole.FrameCount);
        Assert.Equal(whole.Samples[..head.Samples.Length].ToArray(), head.Samples.ToArray());
        // Asking for twice the length is no error: the decode ends with the file and gives all its
        // frames.
        Assert.True(AudioClipLoader.TryLoadHead(path, whole.Length * 2, m_Log, out var all));
        Assert.Equal(whole.FrameCount, all!.FrameCount);
    }

    [Fact]
    public void TheContentDecidesTheFormatNotTheExtension()
    {
        var path = Path.Combine(m_Folder, "misnamed.wav");
        File.Copy(FixturePath("tone.ogg"), path);

        Assert.True(AudioClipLoader.TryLoad(path, m_Log, out var clip));
        AssertTone(clip!, 2);
    }

    /// <summary>
    /// The last column is a fragment the error message must contain. The same text content is
    /// refused as an unknown format under .txt and .wav but as bad MPEG data under .mp3, so the
    /// name still affects the reason given for unrecognised content.
    /// </summary>
    [Theory]
    [InlineData("missing.ogg", "missing", "does not exist")]
    [InlineData("empty.wav", "empty", "empty")]
    [InlineData("notes.txt", "text", "not a known audio format")]
    [InlineData("song.wav", "text", "not a known audio format")]
    [InlineData("song.mp3", "text", "MPEG")]
    [InlineData("song.ogg", "ogg-header-only", "truncated")]
    [InlineData("song.wav", "wav-cut", "truncated")]
    [InlineData("song.wav", "wav-bad-format", "not supported")]
    [InlineData("song.ogg", "ogg-cut", "truncated")]
    [InlineData("song.mp3", "mp3-cut", "MPEG")]
    public void ABrokenFileIsOneErrorNamingTheFileAndNeverAClip(string fileName, string content, string reason)
    {
        var path = Path.Combine(m_Folder, fileName);
        WriteBroken(path, content);

        Assert.False(AudioClipLoader.TryLoad(path, m_Log, out var clip));

        Assert.Null(clip);
        // Exactly one line is allowed, so a failure reported at two levels of the loader would
        // fail here too.
        var line = Assert.Single(m_Log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(path, line.Message, StringComparison.Ordinal);
        Assert.Contains(reason, line.Message, StringComparison.Ordinal);
    }

    private static void AssertTone(AudioClip clip, int channels)
    {
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.InRange(clip.Length, 0.24, 0.35); // lossy encoders pad a little
        var peak = 0f;
        foreach (var s in clip.Samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        // A range rather than a value, since lossy coding shifts the peak; it still catches
        // silence and wrongly scaled samples.
        Assert.InRange(peak, 0.4f, 0.6f);
    }

    private static void WriteBroken(string path, string content)
    {
        switch (content)
        {
            case "missing":
                break;
            case "empty":
                File.WriteAllBytes(path, Array.Empty<byte>());
                break;
            case "text":
                File.WriteAllText(path, string.Concat(Enumerable.Repeat("these are not the sounds you are looking for\n", 40)));
                break;
            case "ogg-header-only":
                File.WriteAllBytes(path, File.ReadAllBytes(FixturePath("tone.ogg"))[..200]);
                break;
            case "ogg-cut":
                var ogg = File.ReadAllBytes(FixturePath("tone.ogg"));
                // Dropping the last 200 bytes damages only the end of the stream, yet TryLoad must
                // refuse the whole file.
                File.WriteAllBytes(path, ogg[..^200]);
                break;
            case "mp3-cut":
                File.WriteAllBytes(path, File.ReadAllBytes(FixturePath("tone.mp3"))[..60]);
                break;
            case "wav-cut":
            case "wav-bad-format":
                // The ADPCM format has a valid header but an encoding the loader must turn down;
                // its data is 16 blocks of 256 bytes.
                var format = content == "wav-cut" ? new WaveFormat(22050, 16, 2) : WaveFormat.CreateCustomFormat(WaveFormatEncoding.Adpcm, 22050, 1, 11100, 256, 4);
                using (var writer = new WaveFileWriter(path, format))
                {
                    writer.Write(new byte[4096], 0, 4096);
                }

                if (content == "wav-cut")
                {
                    // The cut comes after the writer is disposed, because disposing writes the
                    // final sizes into the header. The header then declares 4096 data bytes while
                    // 3096 remain.
                    using var stream = new FileStream(path, FileMode.Open);
                    stream.SetLength(stream.Length - 1000);
                }

                break;
        }
    }
}
