using System.Globalization;

namespace Cadvane.App.Library.Osu;

/// <summary>
/// Reads a mania beatmap (a text file starting "osu file format vN") into one chart: the key count
/// is the lane count, each note's x picks its lane, taps and holds become clips, the tempo points
/// give the tempo. Problems are reported with their lines; any error means no chart.
/// </summary>
public static class OsuManiaReader
{
    public const int ManiaMode = 3;
    public const int MaxKeys = 10;

    public static SongReadResult Read(string path, string text)
    {
        var problems = new List<SongProblem>();
        var map = OsuFileParser.Parse(path, text ?? string.Empty, problems);
        if (map is null)
        {
            return new SongReadResult(path, Array.Empty<SongDefinition>(), problems);
        }

        // Another game mode's objects make no sense as lanes: that one reason is enough.
        if (map.Mode != ManiaMode)
        {
            if (map.Mode is null && problems.Find(p => p.IsError && p.Line == map.ModeLine) is { } badMode)
            {
                return SongReadResult.Failed(path, badMode);
            }

            var reason = map.Mode is { } mode ? $"not a mania beatmap (Mode: {mode.ToString(CultureInfo.InvariantCulture)})" : "not a mania beatmap (no Mode given)";
            return SongReadResult.Failed(path, new SongProblem(path, map.Mode is null ? map.GeneralLine : map.ModeLine, 0, reason));
        }

        var keys = KeyCount(path, map, problems);
        AddSliders(path, map, problems);
        CheckPlayable(path, map, problems);
        if (problems.Any(p => p.IsError))
        {
            return new SongReadResult(path, Array.Empty<SongDefinition>(), problems);
        }

        var chart = Build(path, map, keys, problems);
        return new SongReadResult(path, new[] { chart }, problems);
    }

    private static int KeyCount(string path, OsuBeatmap map, List<SongProblem> problems)
    {
        if (map.CircleSize is not { } size)
        {
            problems.Add(new SongProblem(path, map.DifficultyLine, 0, "missing CircleSize (the key count)"));
            return 0;
        }

        var keys = (int)Math.Round(size);
        if (keys != size || keys < 1 || keys > MaxKeys)
        {
            problems.Add(new SongProblem(path, map.CircleSizeLine, map.CircleSizeColumn,
                $"{size.ToString(CultureInfo.InvariantCulture)} keys are not supported (1 to {MaxKeys} keys)"));
            return 0;
        }

        return keys;
    }

    private static void CheckPlayable(string path, OsuBeatmap map, List<SongProblem> problems)
    {
        var audioLine = map.AudioFileLine > 0 ? map.AudioFileLine : map.GeneralLine;
        // A beatmap that names no audio is still a chart to check and list; the library reports
        // that it has no music to play.
        if (!string.IsNullOrWhiteSpace(map.AudioFile) && !IsInsideFolder(map.AudioFile))
        {
            problems.Add(new SongProblem(path, audioLine, 0, $"the audio file '{map.AudioFile}' must be inside the beatmap's folder"));
        }

        if (map.TimingPoints.Count == 0)
        {
            problems.Add(new SongProblem(path, map.TimingPointsLine, 0, "no timing point with a tempo (an uninherited one)"));
        }

        if (map.HitObjects.Count == 0)
        {
            problems.Add(new SongProblem(path, map.HitObjectsLine, 0, "no hit objects"));
        }
    }

    /// <summary>
    /// Sliders are played as holds from their start to their end, as the game they come from plays
    /// them in a mania beatmap: one slide lasts length / (SliderMultiplier × 100 × speed) beats of
    /// the tempo at its start, where the speed is that of the last speed change at or before it
    /// (held to 0.1 to 10), and the repeats add a slide each.
    /// </summary>
    private static void AddSliders(string path, OsuBeatmap map, List<SongProblem> problems)
    {
        if (map.Sliders.Count == 0 || map.TimingPoints.Count == 0)
        {
            return;
        }

        var tempo = map.TimingPoints.OrderBy(p => p.Time).ToArray();
        var speeds = map.SpeedPoints.OrderBy(p => p.Time).ToArray();
        foreach (var slider in map.Sliders)
        {
            var beat = Last(tempo, p => p.Time, slider.Time)?.BeatLength ?? tempo[0].BeatLength;
            var speed = Math.Clamp(Last(speeds, p => p.Time, slider.Time)?.Multiplier ?? 1, 0.1, 10);
            var duration = slider.Slides * slider.Length / (map.SliderMultiplier * 100 * speed) * beat;
            var end = slider.Time + duration;
            if (!ChartLimits.TimeOk(end / 1000))
            {
                problems.Add(new SongProblem(path, slider.Line, 0, ChartLimits.TimeProblem("the slider's end", end / 1000)));
            }
            else
            {
                map.HitObjects.Add(new OsuHitObject(slider.X, slider.Time, duration >= 1 ? end : -1, slider.Sample));
            }
        }
    }

    /// <summary>The speed changes as scroll changes (a tempo point sets the speed back to 1); none when every speed is 1.</summary>
    private static IReadOnlyList<ScrollChange> Scroll(List<OsuSpeedPoint> points)
    {
        if (points.TrueForAll(p => p.Multiplier == 1))
        {
            return Array.Empty<ScrollChange>();
        }

        // Of points at one time the later one counts, as the sort keeps the written order.
        return points.OrderBy(p => p.Time).Select(p => new ScrollChange(p.Time / 1000, p.Multiplier)).ToArray();
    }

    /// <summary>
    /// The notes' sounds as in effect at each (a 0 in the note's sample takes its timing point's, a
    /// timing point's 0 set the beatmap's <paramref name="general"/> one), each kept once.
    /// </summary>
    private sealed class Sounds(List<OsuSamplePoint> written, int general)
    {
        private static readonly string?[] s_Sets = [null, "normal", "soft", "drum"];

        private readonly OsuSamplePoint[] m_Points = written.OrderBy(p => p.Time).ToArray();
        private readonly Dictionary<NoteSound, int> m_Index = new();
        private readonly List<NoteSound> m_All = new();

        public IReadOnlyList<NoteSound> All => m_All;

        public int Of(OsuHitObject note)
        {
            var point = Last(m_Points, p => p.Time, note.Time) ?? (m_Points.Length > 0 ? m_Points[0] : default);
            var s = note.Sample;
            var normal = s.Normal != 0 ? s.Normal : point.SampleSet != 0 ? point.SampleSet : general;
            var sound = new NoteSound(s.File, Set(normal), Set(s.Addition != 0 ? s.Addition : normal),
                s.Index != 0 ? s.Index : point.Index, s.Volume != 0 ? s.Volume : point.Volume, s.HitSound);
            if (!m_Index.TryGetValue(sound, out var index))
            {
                m_Index[sound] = index = m_All.Count;
                m_All.Add(sound);
            }

            return index;
        }

        private static string? Set(int set) => set < s_Sets.Length ? s_Sets[set] : null;
    }

    // The last of the points sorted by time at or before the time, or none.
    private static T? Last<T>(T[] points, Func<T, double> time, double at)
        where T : struct
    {
        var lo = 0;
        var hi = points.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (time(points[mid]) <= at)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo == 0 ? null : points[lo - 1];
    }

    private static bool IsInsideFolder(string file) =>
        !Path.IsPathRooted(file)
        && file[0] != '\\'
        && !(file.Length > 1 && char.IsAsciiLetter(file[0]) && file[1] == ':')
        && !file.Split('/', '\\').Contains("..");

    private static SongDefinition Build(string path, OsuBeatmap map, int keys, List<SongProblem> problems)
    {
        var tempo = Tempo(map.TimingPoints);
        var end = map.HitObjects.Max(o => o.IsHold ? o.End : o.Time) / 1000;
        var bpm = ChartClips.MainBpm(tempo, end);
        var clips = new ChartClips(keys, bpm);
        var sounds = new Sounds(map.SamplePoints, map.SampleSet);
        foreach (var note in map.HitObjects)
        {
            var lane = Math.Clamp((int)Math.Floor(note.X * keys / OsuFileParser.PlayfieldWidth), 0, keys - 1);
            var sound = sounds.Of(note);
            if (note.IsHold)
            {
                clips.AddHold(lane, note.Time / 1000, note.End / 1000, sound);
            }
            else
            {
                clips.AddTap(lane, note.Time / 1000, sound);
            }
        }

        var lanes = clips.Build();
        if (clips.TempoNote is { } tempoNote)
        {
            problems.Add(SongProblem.Warning(path, map.HitObjectsLine, tempoNote));
        }

        return new SongDefinition
        {
            // The romanised texts first: they are the ones the game's font can show.
            Title = map.Title ?? map.TitleUnicode ?? Path.GetFileNameWithoutExtension(path),
            Artist = map.Artist ?? map.ArtistUnicode,
            TitleLatin = map.Title,
            TitleNative = map.TitleUnicode,
            ArtistLatin = map.Artist,
            ArtistNative = map.ArtistUnicode,
            Source = map.Source,
            Tags = map.Tags,
            Background = map.Background,
            Charter = map.Creator,
            ChartName = map.Version,
            Difficulty = (int)Math.Round(Math.Clamp(map.OverallDifficulty, 0, 10), MidpointRounding.AwayFromZero),
            AudioFile = map.AudioFile ?? string.Empty,
            Folder = Path.GetDirectoryName(path) ?? string.Empty,
            SourceFile = path,
            PreviewStart = map.PreviewTime >= 0 ? map.PreviewTime / 1000 : 0,
            Bpm = clips.Bpm,
            Tempo = tempo,
            Lanes = lanes,
            Sounds = sounds.All,
            Scroll = Scroll(map.SpeedPoints),
            Warnings = problems.ToArray(),
        };
    }

    /// <summary>One segment per tempo point in time order; of points at the same time the later one counts.</summary>
    private static TempoSegment[] Tempo(List<OsuTimingPoint> points)
    {
        var segments = new List<TempoSegment>(points.Count);
        foreach (var point in points.OrderBy(p => p.Time))
        {
            var start = point.Time / 1000;
            var bpm = 60000 / point.BeatLength;
            if (segments.Count == 0)
            {
                segments.Add(new TempoSegment(start, 0, bpm));
            }
            else if (segments[^1].Start == start)
            {
                segments[^1] = segments[^1] with { Bpm = bpm };
            }
            else
            {
                var last = segments[^1];
                segments.Add(new TempoSegment(start, last.Beat + ((start - last.Start) * last.Bpm / 60), bpm));
            }
        }

        return segments.ToArray();
    }
}
