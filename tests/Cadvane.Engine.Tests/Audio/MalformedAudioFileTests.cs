/*
 * Writes crafted audio files into a temporary folder, runs AudioClipLoader.TryLoad on them and
 * checks the result, the clip and the log. Noise, Id3Header and Wav build the bytes, Write puts
 * them on disk and AssertOneError checks what was logged. xUnit makes a new instance for each
 * case, so folder and log start empty and a test can demand exactly one line. The allocation tests
 * also compare the thread's allocation counter before and after the load.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Logging;
using static Cadvane.Engine.Tests.Audio.AudioTestKit;

namespace Cadvane.Engine.Tests.Audio;

/// <summary>
/// A song folder holding a damaged or hostile audio file: the player sees one error naming the
/// file, gets no clip of noise, and the game neither hangs nor swells its memory.
/// </summary>
public sealed class MalformedAudioFileTests : IDisposable
{
    /// <summary>
    /// 4 MiB: roomy for files of about 4 KB, yet far below what a buffer sized from a false header
    /// would take, such as the 268435455 bytes of the ID3 case.
    /// </summary>
    private const long c_AllocationBound = 4 << 20;

    private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-bad-audio-").FullName;
    private readonly GameLog m_Log = new();

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    /// <summary>
    /// The last string is text the logged error must contain. In the third row the tag declares 20
    /// bytes and exactly 20 follow, so the noise begins where the tag ends and the tag itself gives
    /// no ground for refusal.
    /// </summary>
    public static TheoryData<string, byte[], string> NotMpegAudio => new()
    {
        { "noise", Noise(7, 40_000, prefix: []), "MPEG" },
        { "noise after one frame header", Noise(11, 40_000, prefix: [0xFF, 0xFB, 0x90, 0x64]), "MPEG" },
        { "noise after a sound ID3 tag", [.. Id3Header(20), .. new byte[20], .. Noise(3, 40_000, prefix: [])], "no MPEG audio frames" },
    };

    [Theory]
    [MemberData(nameof(NotMpegAudio))]
    public void NoiseNamedMp3IsOneErrorAndNeverAClip(string what, byte[] content, string reason)
    {
        // Only labels the case in the test output.
        _ = what;
        var path = Write("song.mp3", content);

        Assert.False(AudioClipLoader.TryLoad(path, m_Log, out var clip));

        Assert.Null(clip);
        AssertOneError(path, reason);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3000)]
    public void RealMpegAudioLoadsAfterATagOrJunk(int junk)
    {
        var tone = File.ReadAllBytes(FixturePath("tone.mp3"));
        // Zero selects the tagged form, a header declaring 100 bytes and then those bytes; any
        // other value puts that many zero bytes before the tone with no tag at all.
        var path = Write("tagged.mp3", junk == 0 ? [.. Id3Header(100), .. new byte[100], .. tone] : [.. new byte[junk], .. tone]);

        Assert.True(AudioClipLoader.TryLoad(path, m_Log, out var clip));

        Assert.Empty(m_Log.Lines);
        Assert.Equal(1, clip!.Channels);
        Assert.Equal(22050, clip.SampleRate);
        // A range, because MPEG audio is coded in whole frames and the decoded length can include
        // padding.
        Assert.InRange(clip.Length, 0.24, 0.35);
    }

    /// <summary>
    /// Each row has a header at odds with its content or with itself. For example, two 16-bit
    /// channels need a block align of 4, so 2 is refused, and the RF64 row declares 2^40 data bytes
    /// where 4096 follow.
    /// </summary>
    public static TheoryData<string, byte[], string> LyingHeaders => new()
    {
        // "ID3", version 4.0, no flags, then a size of 2^28 - 1 bytes in four 7-bit bytes.
        { "song.mp3", [0x49, 0x44, 0x33, 4, 0, 0, 0x7F, 0x7F, 0x7F, 0x7F, 0xFF, 0xFB], "ID3 tag declares 268435455 bytes" },
        { "song.wav", Wav("RIFF", channels: 16898, blockAlign: 4, dataBytes: 4096), "16898 channels" },
        { "song.wav", Wav("RIFF", channels: 2, blockAlign: 2, dataBytes: 4096), "block align" },
        { "song.wav", Wav("RIFF", channels: 2, blockAlign: 4, dataBytes: 4096, rate: 0), "sample rate of 0 Hz" },
        { "song.wav", Wav("RF64", channels: 2, blockAlign: 4, dataBytes: 4096, rf64DataBytes: 1L << 40), "truncated" },
        { "song.wav", Wav("RIFF", channels: 2, blockAlign: 4, dataBytes: 4096, fmtBytes: int.MaxValue), "chunk 'fmt ' declares" },
    };

    [Theory]
    [MemberData(nameof(LyingHeaders))]
    public void AHeaderDeclaringMoreThanTheFileHoldsAllocatesNothingBig(string fileName, byte[] content, string reason)
    {
        var path = Write(fileName, content);

        // The counter covers the current thread only, so the loader is called directly here and
        // not through a task. The difference is taken before the asserts, which may allocate
        // themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var loaded = AudioClipLoader.TryLoad(path, m_Log, out _);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(allocated, 0, c_AllocationBound);
        Assert.False(loaded);
        AssertOneError(path, reason);
    }

    [Fact]
    public void AWaveFileDecodesToItsSamplesWithinTheBound()
    {
        var path = Write("beep.wav", Wav("RIFF", channels: 2, blockAlign: 4, dataBytes: 4096));

        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(AudioClipLoader.TryLoad(path, m_Log, out var clip));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(m_Log.Lines);
        // 4096 data bytes at 4 bytes a frame make 1024 frames, and a stored 16384 decodes to 16384
        // / 32768 = 0.5.
        Assert.Equal(1024, clip!.FrameCount);
        Assert.Equal(0.5f, clip.Samples[0], 3);
        Assert.InRange(allocated, 0, c_AllocationBound);
    }

    [UnixTheory]
    [InlineData("pipe")]
    [InlineData("device")]
    public void APipeOrDeviceNamedWavIsRefusedWithoutOpeningIt(string kind)
    {
        var path = Path.Combine(m_Folder, "song.wav");
        if (kind == "pipe")
        {
            // Opening a pipe for reading blocks until a writer appears, and /dev/zero in the other
            // case never reaches an end, so a loader that opened either could hang.
            using var mkfifo = Process.Start("mkfifo", [path]);
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        else
        {
            File.CreateSymbolicLink(path, "/dev/zero");
        }

        // Runs on another thread so that a blocked load becomes a failed assert after 20 seconds
        // instead of hanging the test.
        var load = Task.Run(() => AudioClipLoader.TryLoad(path, m_Log, out _));
        var finished = load.Wait(TimeSpan.FromSeconds(20));
        if (!finished && kind == "pipe")
        {
            // Release the blocked reader so that the test run can end.
            using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
        }

        Assert.True(finished, "the loader blocked on the file");
        Assert.False(load.Result);
        AssertOneError(path, "not a regular file");
    }

    private string Write(string name, byte[] content)
    {
        var path = Path.Combine(m_Folder, name);
        File.WriteAllBytes(path, content);
        return path;
    }

    private void AssertOneError(string path, string reason)
    {
        // Fails on an empty log as well as on a second line, so a loader reporting the same fault
        // twice does not pass.
        var line = Assert.Single(m_Log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(path, line.Message, StringComparison.Ordinal);
        Assert.Contains(reason, line.Message, StringComparison.Ordinal);
    }

    private static byte[] Noise(int seed, int length, byte[] prefix)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        // The prefix overwrites the first bytes, so the total stays at length; the fixed seed
        // gives the same noise on each run.
        prefix.CopyTo(bytes, 0);
        return bytes;
    }

    /// <summary>
    /// The size is split into four 7-bit groups, highest first, with the top bit of each byte
    /// clear: 100 gives 0, 0, 0, 100 and 200 gives 0, 0, 1, 72. It counts the bytes after this
    /// 10-byte header.
    /// </summary>
    private static byte[] Id3Header(int size) =>
        [0x49, 0x44, 0x33, 3, 0, 0, (byte)((size >> 21) & 0x7F), (byte)((size >> 14) & 0x7F), (byte)((size >> 7) & 0x7F), (byte)(size & 0x7F)];

    /// <summary>A 16-bit PCM wave file at 22050 Hz whose samples are all 0.5, with header fields as given.</summary>
    private static byte[] Wav(string riff, int channels, int blockAlign, int dataBytes, int rate = 22050, long rf64DataBytes = 0, int fmtBytes = 16)
    {
        var rf64 = riff == "RF64";
        // 12 bytes of file header, 36 for the optional ds64 chunk, 24 for fmt, 8 for the data
        // chunk's header, then the samples: 4140 for a plain file with 4096 data bytes. A false
        // fmtBytes or rf64DataBytes changes only a declared number, never this size.
        var bytes = new byte[12 + (rf64 ? 36 : 0) + 24 + 8 + dataBytes];
        var at = 0;
        // The local writers share the cursor `at`, so the order of the calls below is the layout
        // of the file.
        void Text(string s)
        {
            foreach (var c in s)
            {
                bytes[at++] = (byte)c;
            }
        }

        void U16(int v) { BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), (ushort)v); at += 2; }
        void U32(long v) { BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at), (uint)v); at += 4; }
        void U64(long v) { BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(at), v); at += 8; }

        Text(riff);
        // RF64 fills the 32-bit size fields with their maximum and carries the real sizes as
        // 64-bit values in ds64. A plain RIFF size leaves out the first 8 bytes.
        U32(rf64 ? uint.MaxValue : bytes.Length - 8);
        Text("WAVE");
        if (rf64)
        {
            Text("ds64");
            U32(28);
            U64(rf64DataBytes + 60);
            U64(rf64DataBytes);
            U64(rf64DataBytes / blockAlign);
            U32(0);
        }

        Text("fmt ");
        U32(fmtBytes);
        U16(1);
        U16(channels);
        U32(rate);
        U32(rate * blockAlign);
        U16(blockAlign);
        U16(16);
        Text("data");
        U32(rf64 ? uint.MaxValue : dataBytes);
        for (var i = 0; i < dataBytes / 2; i++)
        {
            U16(16384);
        }

        return bytes;
    }
}
