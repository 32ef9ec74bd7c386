using Cadvane.App.Library;
using Cadvane.App.Library.SongJson;

namespace Cadvane.Bench;

/// <summary>
/// A song file of 10,000 notes made in memory for <see cref="ParseRun"/>: four lanes at 150 BPM,
/// a note every quarter beat walking across the lanes, cycling through every kind (taps, the four
/// swipes, holds of one beat, counters of two presses), written by the game's own writer.
/// </summary>
internal static class SongFileParseCase
{
    public const int Notes = 10_000;

    public static ParseRun.ParseCase Make()
    {
        const float bpm = 150;
        var beat = 60.0 / bpm;
        var kinds = Enum.GetValues<ClipKind>();
        var lanes = new List<SongClip>[4];
        for (var i = 0; i < lanes.Length; i++)
        {
            lanes[i] = new List<SongClip>();
        }

        for (var i = 0; i < Notes; i++)
        {
            var at = 1 + (i * beat / 4);
            var kind = kinds[(i / 4) % kinds.Length];
            lanes[i % 4].Add(kind switch
            {
                ClipKind.Hold => new SongClip(at - (beat / 2), 2 * beat, kind),
                ClipKind.Counter => new SongClip(at - (beat / 2), 2 * beat, kind, 2),
                _ => new SongClip(at - 0.2, 0.4, kind),
            });
        }

        var song = new SongDefinition { Title = "Parse Bench", AudioFile = "audio.ogg", Bpm = bpm, Lanes = lanes };
        return new ParseRun.ParseCase("song file, 4 lanes, 10000 notes of every kind", "/bench/song.json", SongFile.Write(song), SongFile.Read);
    }
}
