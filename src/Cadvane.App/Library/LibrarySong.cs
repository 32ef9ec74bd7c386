using Cadvane.App.Library.Index;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Library;

/// <summary>
/// A song of the library as the list holds it: its summary only, until it is chosen. Choosing it
/// reads its chart again (its notes, so its identity and replays are known at once) and decodes
/// its audio on a background task; playing it waits for that audio. Choosing another song lets go
/// of both. A chart found gone or changed, or audio that cannot be decoded, makes the song
/// unplayable with one message to the player. Audio that fails part of the way through plays as far
/// as it goes: the play ends where the sound stops, with one message to the player, and its result
/// is kept like any play's. The chart's own sounds are decoded after its audio, on the same task; a
/// sound file that cannot be had is one warning to the player, and its notes sound the default hit sound.
/// </summary>
public sealed class LibrarySong : CadvaneAsset, Sound.IChartSampleSource
{
    private readonly ISongShelf m_Shelf;
    private SongDefinition? m_Chart;
    /// <summary>How much of the audio's opening is decoded first, for the preview: more than the chooser's preview plays.</summary>
    public const double PreviewSeconds = 20;

    private Task<(AudioClip? Clip, string? Problem, Sound.ChartSamples? Samples)>? m_Audio;
    private Sound.ChartSamples? m_Samples;
    private bool m_SamplesTold;
    private volatile AudioClip? m_Head;
    private bool m_Whole;
    private bool m_Told;
    private string? m_CutShort;
    private double m_CutAt = double.PositiveInfinity;

    public LibrarySong(IndexedChart entry, ISongShelf shelf)
    {
        Entry = entry ?? throw new ArgumentNullException(nameof(entry));
        m_Shelf = shelf ?? throw new ArgumentNullException(nameof(shelf));
        Name = entry.Name;
        Describe(entry.Name, entry.Artist, entry.AudioProblem ?? entry.Description, entry.Difficulty, entry.Bpm > 0 ? entry.Bpm : 120f);
    }

    /// <summary>The chart's summary, as indexed.</summary>
    public IndexedChart Entry { get; }

    /// <summary>Its title in its original script (with its chart's name) when that can be drawn; its full name otherwise. The name that keys its records stays the full name.</summary>
    public override string? ShownName
    {
        get
        {
            var title = FontText.Shown(Entry.Title, Entry.TitleNative);
            return title == Entry.Title ? FullName : Entry.ChartName is null ? title : $"{title} [{Entry.ChartName}]";
        }
    }

    /// <summary>Why the song cannot be played, once that was found; null while it can.</summary>
    public string? Problem { get; private set; }

    /// <summary>True once the library took it off the list (its file changed or is gone); it cannot be played.</summary>
    public bool IsRetired { get; private set; }

    /// <summary>Takes the song off the list: its chart file changed or is gone since it was listed.</summary>
    public void Retire()
    {
        IsRetired = true;
        Problem ??= $"{Entry.File}: the chart file changed or is gone since the song was listed";
        m_Told = true;
    }

    /// <summary>The chart's own sounds, once the song is ready to play; null while not held or when it names none.</summary>
    public Sound.ChartSamples? Samples => m_Samples;

    /// <summary>True while its notes or audio are held.</summary>
    public bool IsHeld => m_Chart is not null;

    public override bool IsLoading => m_Audio is { IsCompleted: false };

    public override AudioClip? PreviewClip => m_Head;

    /// <summary>
    /// The timeline's length once the song is held (no further than its sound goes when that was
    /// cut short); until then the length its notes give.
    /// </summary>
    public override double Duration => Tracks.Count > 0 ? Math.Min(base.Duration, m_CutAt) : Entry.Duration;

    /// <summary>Why the song's sound stops before its end (the file, where and why), once it was decoded so; null otherwise.</summary>
    public string? CutShort => m_CutShort;

    public override void Prepare()
    {
        if (m_Chart is not null || Problem is not null)
        {
            return;
        }

        if (Entry.AudioProblem is { } audio)
        {
            // Reported when the library was scanned.
            Problem = audio;
            m_Told = true;
            return;
        }

        var chart = m_Shelf.ReadChart(Entry, out var problem);
        if (chart is null)
        {
            Fail(problem ?? $"{Entry.File}: the chart '{Entry.Name}' cannot be read again");
            return;
        }

        m_Chart = chart;
        if (!TryAdopt(chart, null))
        {
            return;
        }

        var shelf = m_Shelf;
        var entry = Entry;
        // A player who prefers the skin's hit sound gets no chart sounds, so none are decoded.
        var sounds = chart.Sounds.Count > 0 && !(World.HasCurrent && Settings.GameSettings.PreferSkinHitSound.Read(World.Current.Settings));
        m_Head = null;
        m_Audio = Task.Run(() =>
        {
            try
            {
                // The opening first, so the preview is heard while the rest decodes.
                var head = shelf.ReadAudioHead(entry, chart, PreviewSeconds);
                if (head is not null && ReferenceEquals(m_Chart, chart))
                {
                    m_Head = head;
                }

                var clip = shelf.ReadAudio(entry, chart, out var why);
                // With a clip, a reason means the sound was decoded only as far as it goes.
                return (clip, clip is null ? why ?? "its audio cannot be decoded" : why, clip is null || !sounds ? null : ReadSamples(shelf, entry, chart));
            }
            catch (Exception ex)
            {
                return ((AudioClip?)null, (string?)$"{entry.File}: its audio could not be decoded ({ex.Message})", (Sound.ChartSamples?)null);
            }
        });
    }

    public override bool Ready()
    {
        Prepare();
        if (Problem is not null || m_Audio is null)
        {
            Tell();
            return false;
        }

        if (m_Whole)
        {
            return true;
        }

        var (clip, problem, samples) = m_Audio.GetAwaiter().GetResult();
        if (clip is null)
        {
            Fail(problem!);
            return false;
        }

        if (!TryAdopt(m_Chart!, clip))
        {
            return false;
        }

        m_Samples = samples;
        TellSampleProblems(samples);
        m_Whole = true;
        if (problem is not null)
        {
            m_CutShort = problem;
            m_CutAt = SoundEnd();
        }

        return true;
    }

    /// <summary>A play that reached the point where the sound was cut short ends there, and the player is told why.</summary>
    public override void PlayEnded(double time)
    {
        if (m_CutShort is not null && time >= m_CutAt - 1e-6 && World.HasCurrent)
        {
            World.Current.Log.PlayerWarning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"'{Entry.Name}' ended early at {m_CutAt:0.##} s, where its audio stops: {m_CutShort}"));
        }
    }

    // The chart's sounds never keep the song from playing: a failure is the default hit sound.
    private static Sound.ChartSamples? ReadSamples(ISongShelf shelf, IndexedChart entry, SongDefinition chart)
    {
        try
        {
            return shelf.ReadSamples(entry, chart);
        }
        catch (Exception ex)
        {
            return new Sound.ChartSamples(Array.Empty<Sound.HitSoundLayer[]>(), new[] { $"{entry.File}: its hit sounds could not be read ({ex.Message}); the default hit sound plays instead" }, 0);
        }
    }

    // Once per song while the game runs, however often it is chosen.
    private void TellSampleProblems(Sound.ChartSamples? samples)
    {
        if (m_SamplesTold || samples is null || samples.Problems.Count == 0 || !World.HasCurrent)
        {
            return;
        }

        m_SamplesTold = true;
        foreach (var problem in samples.Problems)
        {
            World.Current.Log.PlayerWarning(problem);
        }
    }

    public override void Release()
    {
        m_Chart = null;
        m_Audio = null;
        m_Samples = null;
        m_Head = null;
        m_Whole = false;
        m_CutShort = null;
        m_CutAt = double.PositiveInfinity;
        ClearTracks();
        ForgetRhythmClips();
        SetAudioClip(null);
    }

    // Takes the tracks of the song built from the chart (and its audio, when given); a chart that cannot be built is the song's problem.
    private bool TryAdopt(SongDefinition chart, AudioClip? audio)
    {
        CadvaneAsset built;
        try
        {
            built = m_Shelf.Build(chart, m_Shelf.Notes, audio);
        }
        catch (Exception ex)
        {
            Fail($"{Entry.File}: the chart '{Entry.Name}' could not be made into a song ({ex.Message})");
            return false;
        }

        TakeTracks(built);
        ForgetRhythmClips();
        SetAudioClip(built.AudioClip);
        return true;
    }

    // Where the music tracks' clips end on the timeline.
    private double SoundEnd()
    {
        var end = 0.0;
        foreach (var track in Tracks)
        {
            if (track is AudioTrack)
            {
                foreach (var clip in track.Clips)
                {
                    end = Math.Max(end, clip.End);
                }
            }
        }

        return end > 0 ? end : double.PositiveInfinity;
    }

    private void Fail(string problem)
    {
        Release();
        Problem = problem;
        Tell();
    }

    private void Tell()
    {
        if (!m_Told && Problem is not null && World.HasCurrent)
        {
            m_Told = true;
            World.Current.Log.PlayerWarning($"'{Entry.Name}' cannot be played: {Problem}");
        }
    }
}
