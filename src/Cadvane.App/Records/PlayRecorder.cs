using Cadvane.App.Headless;
using Cadvane.App.Rules;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Records;

/// <summary>
/// Records every play of the game scene: before each update it notes each edge of the track
/// input's lane and swipe keys with the song time it is judged at, and follows the judgements for
/// the offsets. When a play reaches its end panel (finished or failed) it raises
/// <see cref="PlayFinished"/> with the replay and the result; a play left before its end is dropped.
/// The input buffer is allocated once and reused, so nothing is allocated per update.
/// </summary>
public sealed class PlayRecorder
{
    private const int SwipeSlots = 4;
    private static readonly int[] s_SwipeSlots = { ReplayInput.SwipeLeft, ReplayInput.SwipeRight, ReplayInput.SwipeUp, ReplayInput.SwipeDown };

    private readonly Action m_OnSongPlay;
    private readonly Action<Note?, NoteAccuracy> m_OnNoteScore;
    private ReplayInput[] m_Inputs = new ReplayInput[8192];
    private Key[] m_LaneKeys = Array.Empty<Key>();
    private readonly Key[] m_SwipeKeys = new Key[SwipeSlots];
    private RhythmDirector? m_Director;
    private RhythmGameManager? m_Manager;
    private ScoreManager? m_Scores;
    private CadvaneAsset? m_Song;
    private string m_Hash = string.Empty;
    private int m_AudioOffsetMs;
    private double m_Rate = 1;
    private bool m_Practice;
    private PlayOptions m_Options;
    private int m_Count;
    private int m_Hits;
    private double m_OffsetSum;
    private double m_OffsetSquares;
    private bool m_SongStarted;

    public PlayRecorder()
    {
        m_OnSongPlay = () => m_SongStarted = true;
        m_OnNoteScore = OnNoteScore;
    }

    /// <summary>Raised once per play that reached its end panel.</summary>
    public event Action<FinishedPlay>? PlayFinished;

    /// <summary>The last play that reached its end panel, if any.</summary>
    public FinishedPlay? Last { get; private set; }

    /// <summary>Call before each update, after the input was written (and after any driver pressed its keys).</summary>
    public void BeforeUpdate(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        AfterUpdate(world);
        if (m_SongStarted && m_Director is { } started)
        {
            m_SongStarted = false;
            Begin(world, started);
        }

        var director = m_Director;
        var player = director?.TimelinePlayer;
        if (m_Song is null || director is null || !director.IsPlaying || player is null || player.State != TimelinePlayState.Playing)
        {
            return;
        }

        if (m_Count == 0)
        {
            m_Rate = PlayerRate.Of(player);
            m_Practice = director.CurrentOptions.IsPractice;
        }
        var input = world.Input;
        for (var lane = 0; lane < m_LaneKeys.Length; lane++)
        {
            Note(input, player, m_LaneKeys[lane], lane);
        }

        for (var i = 0; i < SwipeSlots; i++)
        {
            Note(input, player, m_SwipeKeys[i], s_SwipeSlots[i]);
        }
    }

    /// <summary>Call after each update (optional: <see cref="BeforeUpdate"/> does the same first): sees a play's end.</summary>
    public void AfterUpdate(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!EngineObject.IsLive(m_Director))
        {
            Follow(world);
        }

        if (m_Song is null || m_Director is not { } director)
        {
            return;
        }

        if (m_Manager?.EndScorePanel is { } end && end.Owner.IsActive)
        {
            Finish(world, failed: director.IsPlaying);
        }
        else if (!director.IsPlaying)
        {
            Stop();
        }
    }

    private void Follow(World world)
    {
        Stop();
        m_Director = world.FindFirst<RhythmDirector>();
        m_Manager = world.FindFirst<RhythmGameManager>();
        m_SongStarted = false;
        if (m_Director is null)
        {
            return;
        }

        m_Director.OnSongPlay += m_OnSongPlay;
        m_SongStarted = m_Director.IsPlaying;
    }

    private void Begin(World world, RhythmDirector director)
    {
        Stop();
        if (director.SongAsset is not { } song)
        {
            return;
        }

        var input = world.FindFirst<RhythmStandardInput>();
        m_LaneKeys = input is null ? Array.Empty<Key>() : input.TrackKeyInput.ToArray();
        for (var i = 0; i < SwipeSlots; i++)
        {
            m_SwipeKeys[i] = input is null ? Key.None : TrackKeys.Of(input, s_SwipeSlots[i]);
        }

        m_Song = song;
        m_Hash = SongHash.Of(song);
        // The offset the play is judged with, as the director took it from the stored setting.
        m_AudioOffsetMs = (int)Math.Round(director.AudioOffset * 1000);
        m_Rate = 1;
        m_Practice = false;
        m_Options = director.CurrentOptions;
        m_Count = 0;
        m_Hits = 0;
        m_OffsetSum = 0;
        m_OffsetSquares = 0;
        m_Scores = ScoreManager.Instance;
        if (m_Scores is not null)
        {
            m_Scores.OnNoteScore += m_OnNoteScore;
        }
    }

    private void Note(InputSnapshot input, TimelinePlayer player, Key key, int slot)
    {
        if (key == Key.None)
        {
            return;
        }

        if (input.WentDown(key))
        {
            Add(new ReplayInput(player.LiveTimeAgo(input.EdgeAge(key)) - OffsetShift(), slot, true));
        }

        if (input.WentUp(key))
        {
            Add(new ReplayInput(player.LiveTimeAgo(input.EdgeAge(key)) - OffsetShift(), slot, false));
        }
    }

    // The audio offset may be changed during the play: an input is kept at the time that, judged
    // with the offset the play started with (the replay's), gives the moment it was judged at.
    private double OffsetShift() => m_Director is { } director
        ? (director.AudioOffset - (m_AudioOffsetMs / 1000.0)) * director.CurrentOptions.Rate
        : 0;

    private void Add(ReplayInput input)
    {
        if (m_Count == m_Inputs.Length)
        {
            Array.Resize(ref m_Inputs, m_Inputs.Length * 2);
        }

        // Edges read in one update carry their own ages: slot each in by its time, so the
        // record stays in time order (only the last few entries ever move).
        var at = m_Count;
        while (at > 0 && m_Inputs[at - 1].Time > input.Time)
        {
            m_Inputs[at] = m_Inputs[at - 1];
            at--;
        }

        m_Inputs[at] = input;
        m_Count++;
    }

    private void OnNoteScore(Note? note, NoteAccuracy accuracy)
    {
        if (accuracy.miss || note is null)
        {
            return;
        }

        var offset = note.NoteTriggerEventData.DspTimeDifference * 1000;
        if (double.IsFinite(offset))
        {
            m_Hits++;
            m_OffsetSum += offset;
            m_OffsetSquares += offset * offset;
        }
    }

    private void Finish(World world, bool failed)
    {
        // A practice play skips notes and may loop: its inputs cannot give back the whole song's
        // result, so it is neither a replay nor a result.
        if (m_Practice)
        {
            world.Log.Info("A practice play is kept neither as a replay nor as a result.");
            Stop();
            return;
        }

        var song = m_Song!;
        var scores = ScoreManager.Instance;
        var data = scores?.GetScoreData() ?? new ScoreData();
        var counts = new List<KeyValuePair<string, int>>();
        if (scores?.ScoreSettings is { } settings)
        {
            var table = settings.OrderedAccuracyTable;
            for (var i = 0; i < table.Count; i++)
            {
                counts.Add(new(table[i].name, i < data.NoteAccuracyIDCounts.Count ? data.NoteAccuracyIDCounts[i] : 0));
            }
        }

        var mean = m_Hits > 0 ? m_OffsetSum / m_Hits : 0;
        var spread = m_Hits > 1 ? Math.Sqrt(Math.Max(0, (m_OffsetSquares - (m_Hits * mean * mean)) / (m_Hits - 1))) : 0;
        var when = DateTime.UtcNow;
        var name = SongLauncher.DisplayName(song);
        var replay = new Replay
        {
            SongHash = m_Hash,
            SongName = name,
            AudioOffsetMs = m_AudioOffsetMs,
            Rate = m_Rate,
            Rules = RulesName(m_Options),
            Mods = m_Options.Mods,
            Seed = m_Options.Seed,
            LaneKeys = m_LaneKeys.Select(k => k.ToString()).ToArray(),
            PlayedAt = when,
            Score = data.FullScore,
            Rank = data.Rank?.name ?? "-",
            Failed = failed,
            Inputs = m_Inputs.AsSpan(0, m_Count).ToArray(),
        };
        var result = new PlayResult
        {
            SongHash = m_Hash,
            SongName = name,
            PlayedAt = when,
            Score = data.FullScore,
            Rank = replay.Rank,
            Failed = failed,
            MaxChain = data.MaxChain,
            Counts = counts,
            MeanOffsetMs = mean,
            SpreadOffsetMs = spread,
            Rate = m_Rate,
            Rules = replay.Rules,
            Mods = PlayModNames.Format(m_Options.Mods),
        };
        Stop();
        Last = new FinishedPlay(replay, result);
        try
        {
            PlayFinished?.Invoke(Last);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"The play of \"{name}\" could not be kept: {e.Message}");
        }
    }

    private static string RulesName(PlayOptions options) => (JudgementRules.Find(options.Rules) ?? JudgementRules.Own).Name;

    private void Stop()
    {
        if (m_Scores is not null)
        {
            m_Scores.OnNoteScore -= m_OnNoteScore;
            m_Scores = null;
        }

        m_Song = null;
        m_Count = 0;
    }
}
