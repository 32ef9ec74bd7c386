using System.Globalization;
using Cadvane.App.Content;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Records;

/// <summary>
/// Whether a replay read whole can be played on a song: recorded on its chart (the same hash), on
/// as many lanes as the song is played on, and with no key after the song is over. Each refusal is
/// one line naming the replay's file.
/// </summary>
public static class ReplayMatch
{
    /// <summary>Song seconds past a song's length within which a recorded key may still come.</summary>
    public const double SecondsPastEnd = 60;

    private const int ShownNameLength = 80;

    /// <summary>Why <paramref name="replay"/> cannot be played on <paramref name="song"/> in the game scene, or null.</summary>
    public static string? Problem(Replay replay, CadvaneAsset song, string source)
    {
        ArgumentNullException.ThrowIfNull(song);
        return Problem(replay, song, DefaultLaneKeys.Clamp(song.RhythmTrackCount), source);
    }

    /// <summary>Why <paramref name="replay"/> cannot be played on <paramref name="song"/> when it is played on <paramref name="lanes"/> lanes, or null.</summary>
    public static string? Problem(Replay replay, CadvaneAsset song, int lanes, string source)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(song);
        var name = song.FullName ?? song.Name;
        if (!string.Equals(SongHash.Of(song), replay.SongHash, StringComparison.Ordinal))
        {
            return $"Replay '{source}' was recorded on another chart than the one of \"{name}\"; it is not played.";
        }

        if (lanes != replay.LaneKeys.Count)
        {
            return $"Replay '{source}' was recorded on {replay.LaneKeys.Count} lanes, but \"{name}\" is played on {lanes}; it is not played.";
        }

        var inputs = replay.Inputs;
        var end = song.Duration + SecondsPastEnd;
        if (inputs.Count > 0 && inputs[^1].Time > end)
        {
            return string.Create(CultureInfo.InvariantCulture, $"Replay '{source}' has a key at {inputs[^1].Time:0.###} s, past the end of \"{name}\" ({song.Duration:0.###} s); it is not played.");
        }

        return null;
    }

    /// <summary>The refusal of a replay whose song is not among the songs.</summary>
    public static string UnknownSong(Replay replay, string source)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var name = ReplayText.OneLine(replay.SongName);
        name = name.Length > ShownNameLength ? name[..ShownNameLength] + "…" : name;
        return $"Replay '{source}' is refused: it was recorded on \"{name}\", which is not among the songs.";
    }
}
