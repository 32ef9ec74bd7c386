using Cadvane.App.Library;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Logging;

namespace Cadvane.App.Sound;

/// <summary>Decodes one sound file (a chart's or a skin's) of at most a given size; never throws.</summary>
internal static class HitSoundFile
{
    /// <summary>The clip decoded from <paramref name="real"/> (a real path), or null with <paramref name="problem"/> saying why.</summary>
    public static AudioClip? Decode(string real, long fileLimit, out string? problem)
    {
        problem = SongFiles.FileProblem(real, fileLimit);
        if (problem is not null)
        {
            return null;
        }

        var log = new GameLog();
        try
        {
            if (AudioClipLoader.TryLoad(real, log, out var clip))
            {
                return clip;
            }

            var message = log.Lines.Count == 0 ? "the data is not audio" : log.Lines[^1].Message;
            var opening = $"Could not load audio '{real}': ";
            problem = "it could not be decoded: " + (message.StartsWith(opening, StringComparison.Ordinal) ? message[opening.Length..] : message).TrimEnd('.');
        }
        catch (Exception ex)
        {
            problem = $"it could not be decoded ({ex.Message})";
        }

        return null;
    }
}
