using System.Diagnostics.CodeAnalysis;
using Cadvane.Engine.Audio.Decoding;
using Cadvane.Engine.Logging;

namespace Cadvane.Engine.Audio;

/// <summary>
/// Loads WAV, Ogg Vorbis and MP3 files into clips. The format is told by the file's content, so a
/// misnamed file still loads. Any failure is one error line naming the file and the reason.
/// </summary>
public static class AudioClipLoader
{
    /// <summary>
    /// Decodes the file at <paramref name="path"/> into a clip named after the file. On failure
    /// (missing file, unknown format, corrupt or truncated data) logs one error and returns false.
    /// </summary>
    public static bool TryLoad(string path, GameLog log, [NotNullWhen(true)] out AudioClip? clip)
    {
        ArgumentNullException.ThrowIfNull(log);
        clip = null;
        try
        {
            clip = Load(path);
            return true;
        }
        catch (Exception ex)
        {
            log.Error($"Could not load audio '{path}': {Reason(ex)}.");
            return false;
        }
    }

    /// <summary>
    /// Decodes only the first <paramref name="seconds"/> of the file (all of it when shorter), for
    /// a preview that must start before the whole file is decoded; failures as <see cref="TryLoad"/>.
    /// </summary>
    public static bool TryLoadHead(string path, double seconds, GameLog log, [NotNullWhen(true)] out AudioClip? clip)
    {
        ArgumentNullException.ThrowIfNull(log);
        clip = null;
        try
        {
            clip = Load(path, seconds);
            return true;
        }
        catch (Exception ex)
        {
            log.Error($"Could not load audio '{path}': {Reason(ex)}.");
            return false;
        }
    }

    /// <summary>
    /// Decodes the file (or its first <paramref name="seconds"/>) as far as its data can be decoded:
    /// data cut short or damaged part of the way through gives the clip up to that point, with
    /// <paramref name="cutShort"/> saying why it stops there. A file with no sound to be had at all
    /// fails as <see cref="TryLoad"/> does.
    /// </summary>
    public static bool TryLoadAsFarAsItGoes(string path, GameLog log, [NotNullWhen(true)] out AudioClip? clip, out string? cutShort, double seconds = double.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(log);
        clip = null;
        cutShort = null;
        var cut = new CutShort();
        try
        {
            clip = Load(path, seconds, cut);
            cutShort = cut.Reason?.TrimEnd('.', ' ');
            return true;
        }
        catch (Exception ex)
        {
            log.Error($"Could not load audio '{path}': {Reason(ex)}.");
            return false;
        }
    }

    private static AudioClip Load(string path, double seconds = double.PositiveInfinity, CutShort? cut = null)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new AudioFormatException("no file was named");
        }

        if (!File.Exists(path))
        {
            throw new AudioFormatException("the file does not exist");
        }

        var problem = RegularFileCheck.Problem(path);
        if (problem is not null)
        {
            throw new AudioFormatException(problem);
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        var head = new byte[(int)Math.Min(stream.Length, AudioFormatSniffer.c_ProbeBytes)];
        stream.ReadExactly(head);
        stream.Position = 0;

        var name = Path.GetFileNameWithoutExtension(path);
        return AudioFormatSniffer.Detect(head, isWholeFile: head.Length == stream.Length) switch
        {
            AudioFileFormat.Wav => WavDecoder.Decode(stream, name, seconds, cut),
            AudioFileFormat.OggVorbis => OggVorbisDecoder.Decode(stream, name, seconds, cut),
            AudioFileFormat.Mp3 => Mp3Decoder.Decode(stream, name, seconds, cut),
            _ when HasExtension(path, ".mp3") => throw new AudioFormatException("the file is not MPEG audio: it has no ID3 tag and no run of consecutive MPEG frames"),
            _ => throw new AudioFormatException("the content is not a known audio format (WAV, Ogg Vorbis or MP3)"),
        };
    }

    private static bool HasExtension(string path, string extension) =>
        string.Equals(Path.GetExtension(path), extension, StringComparison.OrdinalIgnoreCase);

    /// <summary>Why a decode failed, in the player's words, without a closing full stop.</summary>
    internal static string Reason(Exception ex)
    {
        var reason = ex switch
        {
            AudioFormatException => ex.Message,
            EndOfStreamException => "the file is truncated",
            UnauthorizedAccessException or IOException => $"the file cannot be read ({ex.Message})",
            _ => $"the data is corrupt ({ex.Message})",
        };
        return reason.TrimEnd('.', ' ');
    }
}
