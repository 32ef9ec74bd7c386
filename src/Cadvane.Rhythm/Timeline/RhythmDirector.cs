using System.Numerics;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Services;

namespace Cadvane.Rhythm.Timeline;

/// <summary>
/// Plays one song at a time on the timeline player (which runs on the audio clock), binds the
/// song's audio tracks, keeps the BPM and the effective note speed, owns the lanes and the
/// processor, records when the song started and raises <see cref="OnSongPlay"/> and <see cref="OnSongEnd"/>.
/// </summary>
public class RhythmDirector : Component
{
    [Authored]
    private RhythmProcessor? m_RhythmProcessor;

    [Authored]
    private TimelinePlayer? m_TimelinePlayer;

    [Authored]
    private Vector2 m_SpawnTimeRange = new(9, 3);

    [Authored]
    private float m_Bpm = 120;

    [Authored]
    private float m_NoteSpeed = 2;

    [Authored]
    private bool m_ScaleNoteSpeedToBpm;

    [Authored]
    private float m_LatencyCompensation;

    [Authored]
    private bool m_PlayOnStart;

    [Authored]
    private AudioSource[]? m_AudioSources;

    [Authored]
    private TrackObject[]? m_TrackObjects;

    private int m_AudioTracksCount;
    private CadvaneAsset? m_SongAsset;
    private bool m_IsPlaying;
    private double m_PausedTime;
    private double m_DspSongStartTime;
    private float m_RealNoteSpeed;

    // The player's scroll speed: a factor on the note speed, whatever the tempo.
    private float m_NoteSpeedScale = 1;
    private bool m_IsEnding;
    private readonly List<AudioTrack> m_BoundTracks = new();
    private PlayOptions m_Options;
    private PlayOptions m_CurrentOptions;
    private int[] m_LaneMap = Array.Empty<int>();
    private int m_LoopPasses;

    public event Action? OnSongPlay;

    public event Action? OnSongEnd;

    public RhythmProcessor? RhythmProcessor => m_RhythmProcessor;

    public CadvaneAsset? SongAsset =>
        World.IsPlaying && IsLive(m_SongAsset) ? m_SongAsset : m_TimelinePlayer?.Asset as CadvaneAsset;

    public TimelinePlayer? TimelinePlayer => m_TimelinePlayer;

    public float NoteSpeed => m_RealNoteSpeed;

    /// <summary>Seconds by which the song's audio runs ahead of its notes, to make up for output latency.</summary>
    public virtual double AudioDelay => m_LatencyCompensation;

    /// <summary>
    /// Seconds by which the player hears the music late: every press is judged as if it came this
    /// much earlier, and the notes' lives (when they can be judged) follow the same shifted clock.
    /// </summary>
    public double AudioOffset { get; set; }

    /// <summary>Seconds by which the player sees the screen late: notes are drawn this much further along their path.</summary>
    public double VisualOffset { get; set; }

    /// <summary>The song time a press at timeline time <paramref name="timelineTime"/> is judged at.</summary>
    public double JudgementTime(double timelineTime) => timelineTime - (AudioOffset * m_CurrentOptions.Rate);

    /// <summary>The offsets (real seconds) as song seconds: at a rate, a second of delay is that many song seconds.</summary>
    public double SongSecondsOf(double realSeconds) => realSeconds * m_CurrentOptions.Rate;

    public float Bpm => m_Bpm;

    public float Crochet => 60f / m_Bpm;

    public float HalfCrochet => 30f / m_Bpm;

    public float QuarterCrochet => 15f / m_Bpm;

    public TrackObject[]? TrackObjects => m_TrackObjects;

    public Vector2 SpawnTimeRange => m_SpawnTimeRange;

    public double DspSongStartTime => m_DspSongStartTime;

    public bool IsPlaying => m_IsPlaying;

    /// <summary>Rate and practice for the plays started from now on (the plain play unless set).</summary>
    public PlayOptions Options
    {
        get => m_Options;
        set => m_Options = value;
    }

    /// <summary>Passes of a practice loop after which its end ends the song; 0: it loops until stopped.</summary>
    public int LoopPassLimit { get; set; }

    /// <summary>The options the current (or last) play started with.</summary>
    public PlayOptions CurrentOptions => m_CurrentOptions;

    /// <summary>The lane a chart's track plays on in the current play (mirror and random lanes move them).</summary>
    public int LaneOf(int track) => track >= 0 && track < m_LaneMap.Length ? m_LaneMap[track] : track;

    /// <summary>False: every play keeps a constant note speed, the songs' scroll changes not drawn (the player's setting).</summary>
    public bool ShowScrollChanges { get; set; } = true;

    /// <summary>The scroll changes notes are drawn with in this play: the song's, unless the play (its option or the constant-scroll mod) or the player keeps a constant speed.</summary>
    public ScrollMap? ActiveScroll => m_CurrentOptions.ConstantScroll || (m_CurrentOptions.Mods & PlayMods.ConstantScroll) != 0 || !ShowScrollChanges ? null : m_SongAsset?.ScrollMap;

    /// <summary>Starts <paramref name="songTimeLine"/> from its beginning, even during another song.</summary>
    public void PlaySong(CadvaneAsset? songTimeLine)
    {
        if (songTimeLine is null || m_TimelinePlayer is null)
        {
            Log.Warning(songTimeLine is null ? "PlaySong was given no song." : "The Rhythm Director has no timeline player to play the song.", this);
            return;
        }

        // A song read from a file may still be loading its audio, or find its files changed: it says why it cannot start.
        if (!songTimeLine.Ready())
        {
            return;
        }

        m_SongAsset = songTimeLine;
        m_TimelinePlayer.Asset = songTimeLine;
        RefreshBpm();

        // Every song binds afresh from the first source, however the last one ended (a failed
        // ending pauses instead of ending, and a song may start over another one).
        ClearTrackBindings();
        SetupTrackBindings();
        m_TimelinePlayer.AudioLead = AudioDelay;
        m_CurrentOptions = m_Options;
        m_LaneMap = LaneShuffle.Map(m_CurrentOptions.Mods, m_CurrentOptions.Seed, songTimeLine.RhythmTrackCount);
        m_TimelinePlayer.RebuildGraph();
        m_LoopPasses = 0;
        var length = m_TimelinePlayer.Graph?.Duration ?? 0;
        if (m_CurrentOptions.IsPractice && m_CurrentOptions.PracticeFrom!.Value >= length)
        {
            Log.Warning(string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"The practice start {m_CurrentOptions.PracticeFrom.Value:0.##} s is past the end of '{songTimeLine.Name}' ({length:0.##} s); practice starts at the beginning."), this);
            m_CurrentOptions = m_CurrentOptions with { PracticeFrom = 0, LoopTo = null };
        }

        m_TimelinePlayer.Time = m_CurrentOptions.StartTime;
        m_TimelinePlayer.Play();
        if (m_CurrentOptions.Rate != 1)
        {
            // The song runs at its rate: time, judging and note travel all follow the root speed.
            SetRootSpeeds(m_CurrentOptions.Rate);
        }

        m_DspSongStartTime = DspTime.AdaptiveTime;
        m_IsPlaying = true;
        OnSongPlay?.Invoke();
    }

    /// <summary>Ends the current song; does nothing unless one is playing.</summary>
    public void EndSong()
    {
        // A stop notification delivered while ending must not end the song a second time.
        if (!m_IsPlaying || m_IsEnding)
        {
            return;
        }

        m_IsEnding = true;
        var endedAt = m_TimelinePlayer?.Time ?? 0;
        try
        {
            m_TimelinePlayer?.Stop();
            m_AudioTracksCount = 0;
            m_TimelinePlayer?.RebuildGraph();
            m_IsPlaying = false;
        }
        finally
        {
            m_IsEnding = false;
        }

        m_SongAsset?.PlayEnded(endedAt);
        OnSongEnd?.Invoke();
    }

    /// <summary>Freezes the timeline graph: every root node's speed goes to 0.</summary>
    public void Pause()
    {
        if (m_TimelinePlayer is null || m_TimelinePlayer.State == TimelinePlayState.Paused)
        {
            return;
        }

        m_PausedTime = m_TimelinePlayer.Time;
        SetRootSpeeds(0);
    }

    public void UnPause()
    {
        if (m_TimelinePlayer is null || m_TimelinePlayer.State == TimelinePlayState.Playing)
        {
            return;
        }

        m_TimelinePlayer.Time = m_PausedTime;
        SetRootSpeeds(m_CurrentOptions.Rate);
    }

    public void RefreshBpm()
    {
        var song = SongAsset;
        if (song is not null)
        {
            m_Bpm = song.Bpm;
        }

        RecomputeNoteSpeed();
    }

    public void SetBpm(float newBpm)
    {
        m_Bpm = newBpm;
        RecomputeNoteSpeed();
    }

    public void ChangeNoteSpeed(float speed) => m_NoteSpeed = speed;

    /// <summary>A factor on the note speed set by the player (1 = as authored); takes effect at once.</summary>
    public float NoteSpeedScale
    {
        get => m_NoteSpeedScale;
        set
        {
            m_NoteSpeedScale = value;
            RecomputeNoteSpeed();
        }
    }

    protected override void OnCreated()
    {
        Toolbox.Set(this, 0);
        if (m_TimelinePlayer is not null)
        {
            m_TimelinePlayer.ClockMode = TimelineClockMode.AudioClock;
            m_TimelinePlayer.Stopped += HandleSongEnded;
        }
    }

    protected override void OnFirstFrame()
    {
        if (m_PlayOnStart)
        {
            PlaySong(m_TimelinePlayer?.Asset as CadvaneAsset);
        }
    }

    /// <summary>A practice loop goes back to its start once the time reaches its end.</summary>
    protected override void OnFrame()
    {
        if (m_IsPlaying && m_CurrentOptions.Loops && m_TimelinePlayer is { State: TimelinePlayState.Playing } player
            && player.Time >= m_CurrentOptions.LoopTo!.Value && IsLive(m_SongAsset))
        {
            RestartLoop();
        }
    }

    private void RestartLoop()
    {
        if (LoopPassLimit > 0 && m_LoopPasses + 1 >= LoopPassLimit)
        {
            EndSong();
            return;
        }

        var options = m_Options;
        var passes = m_LoopPasses + 1;
        m_Options = m_CurrentOptions;
        PlaySong(m_SongAsset);
        m_Options = options;
        m_LoopPasses = passes;
    }

    protected virtual void SetupTrackBindings()
    {
        var song = SongAsset;
        if (song is null)
        {
            return;
        }

        foreach (var track in song.Tracks)
        {
            if (track is AudioTrack audioTrack)
            {
                SetUpAudioTrackBinding(audioTrack);
            }
        }
    }

    protected void SetUpAudioTrackBinding(AudioTrack audioTrack)
    {
        if (m_AudioSources is null || m_AudioTracksCount >= m_AudioSources.Length)
        {
            Log.Warning($"The Rhythm Director has no audio source left for the audio track '{audioTrack.Name}'; it stays silent.", this);
            return;
        }

        m_TimelinePlayer?.SetBinding(audioTrack, m_AudioSources[m_AudioTracksCount]);
        m_BoundTracks.Add(audioTrack);
        m_AudioTracksCount++;
    }

    protected void HandleSongEnded(TimelinePlayer player)
    {
        // A practice loop reaching the song's end before its own goes round again.
        var loopEnd = m_CurrentOptions.Loops ? Math.Min(m_CurrentOptions.LoopTo!.Value, player.Asset?.Duration ?? double.MaxValue) : double.MaxValue;
        if (m_IsPlaying && !m_IsEnding && player.Time >= loopEnd - 1e-9)
        {
            RestartLoop();
            return;
        }

        EndSong();
    }

    private void ClearTrackBindings()
    {
        foreach (var track in m_BoundTracks)
        {
            m_TimelinePlayer?.SetBinding(track, null);
        }

        m_BoundTracks.Clear();
        m_AudioTracksCount = 0;
    }

    private void SetRootSpeeds(double speed)
    {
        var graph = m_TimelinePlayer?.Graph;
        if (graph is null)
        {
            return;
        }

        for (var i = 0; i < graph.RootCount; i++)
        {
            graph.GetRoot(i).Speed = speed;
        }
    }

    private void RecomputeNoteSpeed() => m_RealNoteSpeed = (m_ScaleNoteSpeedToBpm ? m_Bpm * m_NoteSpeed : m_NoteSpeed) * m_NoteSpeedScale;
}
