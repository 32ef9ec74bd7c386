/*
 * Makes a whole file and a damaged copy of it, decodes the first with TryLoad and the second with
 * TryLoadAsFarAsItGoes, and compares the two clips. A partial success reports its reason through
 * cutShort and leaves the log empty; a total failure does the reverse, with a logged error and
 * null outputs.
 */
using Cadvane.Engine.Audio;
using Cadvane.Engine.Logging;
using NAudio.Wave;
using static Cadvane.Engine.Tests.Audio.AudioTestKit;

namespace Cadvane.Engine.Tests.Audio;

/// <summary>
/// Sound that fails part of the way through, decoded as far as it goes: the clip holds the samples
/// up to the fault, exactly as the whole file's were, and the reason says why it stops there. A
/// file with nothing to be had still fails as one error.
/// </summary>
public sealed class CutShortAudioTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-cut-audio-").FullName;
    private readonly GameLog m_Log = new();

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Theory]
    [InlineData("wav cut at three quarters", "the file is truncated: the WAV header declares")]
    [InlineData("ogg cut at three quarters", "the file is truncated: the Ogg stream's final page is missing")]
    [InlineData("ogg with garbage in the middle", "the data is damaged: the Ogg Vorbis stream gives 61440 of its 132300 sample frames")]
    public void SoundThatFailsHalfwayIsKeptUpToTheFault(string kind, string reason)
    {
        // The wording of the row drives the test: its start picks the file type, and the word
        // "garbage" further down picks overwriting instead of cutting.
        var whole = Path.Combine(m_Folder, "whole" + (kind.StartsWith("wav", StringComparison.Ordinal) ? ".wav" : ".ogg"));
        if (whole.EndsWith(".wav", StringComparison.Ordinal))
        {
            Sine(whole, seconds: 4);
        }
        else
        {
            File.Copy(FixturePath("long-tone.ogg"), whole);
        }

        var bytes = File.ReadAllBytes(whole);
        var broken = Path.Combine(m_Folder, "broken" + Path.GetExtension(whole));
        if (kind.Contains("garbage", StringComparison.Ordinal))
        {
            // The fixed seed gives the same 400 bytes on each run; the frame count expected in the
            // reason depends on them.
            var rng = new Random(5);
            var garbage = bytes.ToArray();
            for (var i = bytes.Length * 3 / 4; i < (bytes.Length * 3 / 4) + 400; i++)
            {
                garbage[i] = (byte)rng.Next(256);
            }

            File.WriteAllBytes(broken, garbage);
        }
        else
        {
            File.WriteAllBytes(broken, bytes[..(bytes.Length * 3 / 4)]);
        }

        Assert.True(AudioClipLoader.TryLoad(whole, m_Log, out var full));
        // Clears whatever the whole file's load logged, so the empty log asserted below speaks for
        // the damaged file alone.
        m_Log.Clear();

        Assert.True(AudioClipLoader.TryLoadAsFarAsItGoes(broken, m_Log, out var clip, out var cutShort));

        Assert.Empty(m_Log.Lines);
        Assert.NotNull(cutShort);
        Assert.StartsWith(reason, cutShort, StringComparison.Ordinal);
        // The bounds cover both kinds of damage: a wave file cut at three quarters keeps about
        // 0.75 of its length, the garbled Ogg 61440 / 132300, about 0.46.
        Assert.InRange(clip.Length, full.Length / 4, full.Length * 0.8);

        Assert.Equal(full.Channels, clip.Channels);
        Assert.Equal(full.SampleRate, clip.SampleRate);

        // Up to the fault the samples are the whole file's.
        var same = Math.Min(clip.Samples.Length, full.Samples.Length) / 4;
        // Compares the first quarter of the shorter clip's samples, with no tolerance: undamaged
        // bytes must decode to identical values.
        Assert.True(clip.Samples[..same].SequenceEqual(full.Samples[..same]));
    }

    [Fact]
    public void AFileWithNothingToBeHadStillFailsAsOneError()
    {
        var path = Path.Combine(m_Folder, "head.ogg");
        // The first 200 bytes of the fixture yield no samples, so there is no partial clip to
        // return.
        File.WriteAllBytes(path, File.ReadAllBytes(FixturePath("tone.ogg"))[..200]);

        Assert.False(AudioClipLoader.TryLoadAsFarAsItGoes(path, m_Log, out var clip, out var cutShort));

        Assert.Null(clip);
        Assert.Null(cutShort);
        var error = Assert.Single(m_Log.Lines);
        Assert.StartsWith($"Could not load audio '{path}': ", error.Message, StringComparison.Ordinal);
    }

    private static void Sine(string path, double seconds)
    {
        var format = new WaveFormat(22050, 16, 2);
        // Two interleaved values per frame: 4 s at 22050 Hz makes 176400 values.
        var samples = Enumerable.Range(0, (int)(seconds * format.SampleRate) * 2).Select(i => MathF.Sin(i * 0.01f) * 0.5f).ToArray();
        using var writer = new WaveFileWriter(path, format);
        writer.WriteSamples(samples, 0, samples.Length);
    }
}
