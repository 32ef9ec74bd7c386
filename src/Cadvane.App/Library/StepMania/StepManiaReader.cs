/*
 * Turns the text of a chart file into one definition for each playable chart, along with the
 * problems found. Read tokenizes the text, sorts the tags into song tags and charts, reads the
 * song header and names the charts, then calls ReadChart on each. ReadChart gets the timing first,
 * since the notes are read against it, then checks the notes and builds the clips. A Shared object
 * lives for one Read call and caches what several charts use: the song's timing, tempo stretches
 * and key sounds. An error in one chart makes its ReadChart return null while the loop goes on.
 */
using System.Globalization;

namespace Cadvane.App.Library.StepMania;

/// <summary>
/// Reads the step chart files players own (<c>.sm</c>, and <c>.ssc</c> with its per-chart
/// <c>#NOTEDATA</c> blocks and split timing): one song definition per chart. A chart that cannot
/// be played gives its error and the file's other charts still load.
/// </summary>
public static class StepManiaReader
{
    /// <summary>
    /// A null path throws, while null or blank text gives a failed result with an error.
    /// </summary>
    public static SongReadResult Read(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(path);
        // The byte order mark is trimmed first because .NET does not count it as white space; a
        // file holding nothing else is empty too.
        if (string.IsNullOrWhiteSpace(text?.TrimStart('\uFEFF')))
        {
            return SongReadResult.Failed(path, new SongProblem(path, 0, 0, "the file is empty: no charts"));
        }

        var songProblems = new List<SongProblem>();
        var song = new Dictionary<string, SimfileTag>();
        var declared = new List<SimfileChart>();
        // Errors of #NOTES tags with missing fields, kept apart so that a file with nothing but
        // broken charts is not also said to have no charts.
        var failed = new List<SongProblem>();
        // Once a #NOTEDATA is met this is never null again: later tags go to the latest block and
        // not to the song.
        SimfileChart? block = null;
        foreach (var written in SimfileTokenizer.Tokenize(path, text, songProblems))
        {
            // Charts with key sounds keep their notes under #NOTES2, written the same way.
            var tag = written.Name == "NOTES2" ? written with { Name = "NOTES" } : written;
            if (!SimfileTags.IsKnown(tag.Name) && songProblems.Count < ChartLimits.MaxProblems)
            {
                songProblems.Add(new SongProblem(path, tag.Line, 0, $"unknown tag #{tag.Name} is ignored", ProblemSeverity.Warning));
            }

            if (tag.Name == "NOTEDATA")
            {
                // The block is listed while still empty; the tags that follow fill the same
                // object.
                declared.Add(block = SimfileChart.Block(tag.Line));
            }
            else if (block is not null)
            {
                block.Add(tag);
            }
            else if (tag.Name == "NOTES")
            {
                if (SimfileChart.FromNotes(path, tag, failed) is { } chart)
                {
                    declared.Add(chart);
                }
            }
            else
            {
                // When a song tag is repeated, the last one written wins.
                song[tag.Name] = tag;
            }
        }

        var header = SongHeader.Read(path, song, songProblems);
        var songWarnings = songProblems.OrderBy(p => p.Line).ToList();
        songProblems.Clear();
        songProblems.AddRange(songWarnings);
        var problems = new List<SongProblem>(songProblems);
        problems.AddRange(failed);
        if (declared.Count == 0 && failed.Count == 0)
        {
            problems.Add(new SongProblem(path, 0, 0, "no charts: the file has no #NOTES"));
        }

        // Named before the charts are read, so a chart's name does not depend on which others
        // fail. names[i] belongs to declared[i].
        var names = ChartNames(declared);
        var charts = new List<SongDefinition>();
        var shared = new Shared(song, songProblems.Where(p => !p.IsError).Take(ChartLimits.MaxProblems).ToArray());
        for (var i = 0; i < declared.Count; i++)
        {
            var chartProblems = new List<SongProblem>();
            if (ReadChart(path, header, declared[i], names[i], shared, chartProblems) is { } definition)
            {
                charts.Add(definition);
            }

            problems.AddRange(chartProblems);
        }

        // Charts on the song's timing each add the same timing problems; Distinct lists them once.
        return new SongReadResult(path, charts, problems.Distinct().ToArray());
    }

    /// <summary>
    /// Returns null when the chart cannot be played, with warnings found up to then still in the
    /// problems list.
    /// </summary>
    private static SongDefinition? ReadChart(string path, SongHeader header, SimfileChart chart, string name, Shared shared, List<SongProblem> problems)
    {
        if (chart.Notes is null)
        {
            problems.Add(new SongProblem(path, chart.Line, 0, "the chart has no #NOTES"));
            return null;
        }

        var (timing, fakes) = shared.Timing(path, chart, problems);
        if (timing is null)
        {
            return null;
        }

        var lanes = StepsTypes.Lanes(chart.StepsType);
        if (lanes == 0 && chart.StepsType.Length > 0)
        {
            problems.Add(new SongProblem(path, chart.Line, 0,
                $"unknown steps type '{chart.StepsType}': its lanes are taken from its rows", ProblemSeverity.Warning));
        }

        // The offset skips the leading fields of a #NOTES chart; in a #NOTEDATA block it is 0.
        var data = NoteDataReader.Read(path, chart.Notes, chart.NotesOffset, lanes, timing, fakes);
        // Added before the error check, so a chart that fails still shows its warnings.
        if (data.HasWarnings)
        {
            problems.AddRange(data.Warnings);
        }
        if (data.Error is not null)
        {
            problems.Add(data.Error);
            return null;
        }

        if (data.Lanes > 10)
        {
            problems.Add(new SongProblem(path, chart.Notes.Line, 0, $"the chart's rows have {data.Lanes} lanes; charts of 1 to 10 lanes are played"));
            return null;
        }

        // Has to come before the end is worked out, which would stay at negative infinity without
        // a note.
        if (data.Notes.Count == 0)
        {
            problems.Add(new SongProblem(path, chart.Notes.Line, 0, "the chart has no notes to play"));
            return null;
        }

        var tempo = shared.Segments(timing);
        // The largest end, not the last note's: a hold from 0 to 8 outlasts a tap at 4.
        var end = double.NegativeInfinity;
        foreach (var note in data.Notes)
        {
            end = Math.Max(end, note.End);
        }

        var bpm = ChartClips.MainBpm(tempo, end);
        var clips = new ChartClips(data.Lanes, bpm);
        // Notes are counted per lane first, so each lane is reserved at its final size before a
        // note is added.
        var perLane = new int[data.Lanes];
        foreach (var note in data.Notes)
        {
            perLane[note.Lane]++;
        }

        for (var lane = 0; lane < perLane.Length; lane++)
        {
            clips.Reserve(lane, perLane[lane]);
        }

        var sounds = shared.KeySounds;
        var sounded = false;
        foreach (var note in data.Notes)
        {
            // The sound is an index into the key sounds. With three sounds, 2 is kept and 3
            // becomes -1. If no note names a listed sound, the definition gets an empty list.
            sounded |= note.Sound >= 0 && note.Sound < sounds.Length;
            var sound = note.Sound < sounds.Length ? note.Sound : -1;
            switch (note.Kind)
            {
                case ClipKind.Hold:
                    clips.AddHold(note.Lane, note.Start, note.End, sound);
                    break;
                case ClipKind.Counter:
                    clips.AddRoll(note.Lane, note.Start, note.End, sound);
                    break;
                default:
                    clips.AddTap(note.Lane, note.Start, sound);
                    break;
            }
        }

        var built = clips.Build();
        if (clips.TempoNote is { } tempoNote)
        {
            problems.Add(new SongProblem(path, chart.Notes.Line, 0, tempoNote, ProblemSeverity.Warning));
        }

        var music = chart.Text("MUSIC");
        // The members are set in the order written. Meter may add a warning to the problems, so
        // Difficulty must stay above Warnings, which copies them.
        return new SongDefinition
        {
            Title = header.Title,
            Artist = header.Artist,
            Charter = NoneIfEmpty(chart.Text("CREDIT")) ?? header.Credit,
            Description = NoneIfEmpty(chart.Description),
            ChartName = name,
            Difficulty = Meter(path, chart, problems),
            AudioFile = music.Length > 0 ? music : header.Music,
            Folder = Path.GetDirectoryName(path) ?? string.Empty,
            SourceFile = path,
            PreviewStart = header.PreviewStart,
            PreviewLength = header.PreviewLength,
            Bpm = clips.Bpm,
            Tempo = tempo,
            Lanes = built,
            Mines = data.Mines,
            Fakes = data.Fakes,
            Warped = data.Warped,
            Scroll = timing.ScrollChanges(),
            Speeds = timing.SpeedChanges(),
            Sounds = sounded ? sounds : Array.Empty<NoteSound>(),
            // The song's warnings are shared by its charts, not copied into each.
            Warnings = problems.Exists(p => !p.IsError) ? new JoinedList<SongProblem>(shared.Warnings, problems.Where(p => !p.IsError).ToArray()) : shared.Warnings,
        };
    }

    /// <summary>What the file's charts share: the song's tags and warnings, and the timing of every chart that has none of its own.</summary>
    private sealed class Shared(Dictionary<string, SimfileTag> song, SongProblem[] warnings)
    {
        /// <summary>
        /// One of these in a block is enough to give the chart a timing of its own.
        /// </summary>
        private static readonly string[] s_TimingTags = ["OFFSET", "BPMS", "STOPS", "FREEZES", "DELAYS", "WARPS", "FAKES"];

        /// <summary>
        /// Null until a chart first needs the song's timing. A failed build is kept as well, with a
        /// null Timing, so it is not tried again for the next chart.
        /// </summary>
        private (BeatTiming? Timing, List<(long Start, long End)> Fakes, SongProblem[] Errors)? m_Song;

        /// <summary>
        /// Belongs to the timing in m_Song; a chart's own timing has its stretches worked out
        /// without being cached.
        /// </summary>
        private IReadOnlyList<TempoSegment>? m_SongSegments;
        /// <summary>
        /// Empty entries keep their place because notes refer to sounds by index: in "a,,b" the
        /// sound b is number 2.
        /// </summary>
        private NoteSound[]? m_KeySounds;

        /// <summary>The song's #KEYSOUNDS, the files its notes' "[n]" name.</summary>
        public NoteSound[] KeySounds => m_KeySounds ??= song.TryGetValue("KEYSOUNDS", out var tag)
            ? tag.Value.Split(',').Select(f => new NoteSound(f.Trim())).ToArray()
            : Array.Empty<NoteSound>();

        public SongProblem[] Warnings => warnings;

        /// <summary>The timing's tempo stretches, worked out once for the song's own timing.</summary>
        public IReadOnlyList<TempoSegment> Segments(BeatTiming timing) =>
            m_Song?.Timing == timing ? m_SongSegments ??= timing.Segments() : timing.Segments();

        public (BeatTiming? Timing, List<(long Start, long End)> Fakes) Timing(string path, SimfileChart chart, List<SongProblem> problems)
        {
            // The chart's own timing tags replace the song's, one by one.
            if (chart.HasOwnTag(s_TimingTags))
            {
                // A block with just an #OFFSET uses that and takes #BPMS and the rest from the
                // song. The result is not cached, and its problems go straight to this chart.
                SimfileTag? Find(string tag) => chart.Tag(tag) ?? song.GetValueOrDefault(tag);
                return (ChartTiming.Build(path, Find, chart.Line, problems, out var own), own);
            }

            if (m_Song is null)
            {
                // Collected apart from the chart's problems so they can be given again to each
                // later chart that uses the song's timing.
                var errors = new List<SongProblem>();
                var timing = ChartTiming.Build(path, song.GetValueOrDefault, chart.Line, errors, out var fakes);
                m_Song = (timing, fakes, errors.ToArray());
            }

            problems.AddRange(m_Song.Value.Errors);
            // These charts all receive the same Fakes list, so a change made to it for one would
            // show in the others.
            return (m_Song.Value.Timing, m_Song.Value.Fakes);
        }
    }

    private static int Meter(string path, SimfileChart chart, List<SongProblem> problems)
    {
        if (int.TryParse(chart.Meter, NumberStyles.Integer, CultureInfo.InvariantCulture, out var meter))
        {
            return meter;
        }

        // Takes meters with a fraction. Halves round to the even number: "12.5" gives 12 and
        // "13.5" gives 14. The range check keeps the cast within an int.
        if (SimfileValues.TryNumber(chart.Meter, out var number) && Math.Abs(number) < int.MaxValue)
        {
            return (int)Math.Round(number);
        }

        // An empty meter ends up here too.
        problems.Add(new SongProblem(path, chart.MeterLine, 0, $"the meter '{chart.Meter}' is not a number; the difficulty is 0", ProblemSeverity.Warning));
        return 0;
    }

    // "<steps type> <difficulty>", with the chart's own name or description where that pair repeats in the file.
    private static string[] ChartNames(List<SimfileChart> charts)
    {
        // Charts of one type and difficulty share the one string of their name.
        var made = new Dictionary<(string, string), string>();
        var plain = new string[charts.Count];
        for (var i = 0; i < plain.Length; i++)
        {
            var key = (charts[i].StepsType, charts[i].Difficulty);
            if (!made.TryGetValue(key, out var text))
            {
                // Trim drops the space left over when the steps type or the difficulty is missing.
                made[key] = text = $"{key.StepsType} {DifficultyName(key.Difficulty)}".Trim();
            }

            plain[i] = text;
        }

        // How often each name is written, then the next number to try after it, so many charts of one name cost no more than a few.
        var repeats = new Dictionary<string, int>(StringComparer.Ordinal);
        // Counts finished names, not keys: "hard" and "Hard" are two keys but give the same name.
        foreach (var name in plain)
        {
            repeats[name] = repeats.GetValueOrDefault(name) + 1;
        }

        var next = new Dictionary<string, int>(StringComparer.Ordinal);
        var used = new HashSet<string>(StringComparer.Ordinal);
        var names = new string[charts.Count];
        for (var i = 0; i < charts.Count; i++)
        {
            var name = plain[i];
            // Each chart with a repeated name gets its own text, the first included. Three of
            // "dance-single Edit" described as "A", "A" and nothing become "dance-single Edit
            // (A)", "dance-single Edit (A) 2" and "dance-single Edit".
            if (plain.Length > 1 && repeats.GetValueOrDefault(name) > 1)
            {
                var own = charts[i].OwnName.Length > 0 ? charts[i].OwnName : charts[i].Description;
                name = own.Length > 0 ? $"{name} ({own})" : name;
            }

            var unique = name;
            if (!used.Add(unique))
            {
                var n = next.GetValueOrDefault(name, 2);
                // Loops because a numbered name may itself be taken, for example by a chart whose
                // own steps type or difficulty already spells it.
                do
                {
                    unique = $"{name} {n++}";
                }
                while (!used.Add(unique));
                next[name] = n;
            }

            names[i] = unique;
        }

        return names;
    }

    private static readonly string[] s_Difficulties = ["Beginner", "Easy", "Medium", "Hard", "Challenge", "Edit"];

    /// <summary>
    /// Gives a listed difficulty its standard spelling, so "HARD" becomes "Hard"; other text is
    /// kept, trimmed.
    /// </summary>
    private static string DifficultyName(string difficulty)
    {
        var written = difficulty.Trim();
        foreach (var name in s_Difficulties)
        {
            if (name.Equals(written, StringComparison.OrdinalIgnoreCase))
            {
                return name;
            }
        }

        return written;
    }

    /// <summary>
    /// Null instead of an empty text is what lets the charter fall back to the song's credit.
    /// </summary>
    private static string? NoneIfEmpty(string text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();
}
