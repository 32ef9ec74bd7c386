/*
 * Creates a uniquely named directory under the system temp path and writes test inputs straight
 * into it, replacing any file of the same name; Wav builds its file in memory and hands it to
 * Bytes, and Dispose removes the directory with its contents.
 */
using System.Text;

namespace Cadvane.App.Tests.Sound;

/// <summary>A temporary song folder for the chart-sound tests: text files and constant-level WAVs. Deleted when disposed.</summary>
internal sealed class SampleFolder : IDisposable
{
    public const int Rate = 48000;

    public SampleFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "cadvane-samples-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string PathOf(string name) => Path.Combine(Root, name);

    public string Text(string name, string text)
    {
        File.WriteAllText(PathOf(name), text);
        return PathOf(name);
    }

    public void Bytes(string name, byte[] bytes) => File.WriteAllBytes(PathOf(name), bytes);

    /// <summary>A mono 16-bit WAV of <paramref name="frames"/> frames all at <paramref name="level"/> (exact for multiples of 1/32768).</summary>
    public void Wav(string name, float level, int frames)
    {
        using var data = new MemoryStream();
        using (var w = new BinaryWriter(data, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            // Counts the bytes after this field: 36 of header plus two per frame, so 10 frames
            // give 56.
            w.Write(36 + (frames * 2));
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(Rate);
            w.Write(Rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(frames * 2);
            // A level of 0.5 becomes 16384; a level of 1 would give 32768, which does not fit a
            // short.
            var value = (short)Math.Round(level * 32768);
            for (var i = 0; i < frames; i++)
            {
                w.Write(value);
            }
        }

        Bytes(name, data.ToArray());
    }

    public void Dispose()
    {
        // An IOException, such as from a file still open or a directory already gone, does not
        // fail the test; other exceptions still escape.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
