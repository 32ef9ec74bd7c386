using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Scoring;

namespace Cadvane.Rhythm.Timeline;

/// <summary>
/// One song: its timeline (audio tracks, one rhythm track per lane, optional tempo track), tempo,
/// texts, difficulty, preview clip and, at run time, its best score.
/// </summary>
public class CadvaneAsset : Engine.Timeline.Timeline
{
    [Authored]
    private float m_Bpm = 120;

    [Authored]
    private bool m_OverrideNoteSpeed;

    [Authored]
    private float m_NoteSpeed = 3;

    [Authored]
    private string? m_FullName;

    [Authored]
    private string? m_Authour;

    [Authored]
    private string? m_Description;

    [Authored]
    private int m_Dificulty;

    [Authored]
    private AudioClip? m_AudioClip;

    [Authored]
    private ScoreData? m_HighScore;

    private IReadOnlyList<IReadOnlyList<TrackClip>>? m_Beats;

    public float Bpm => m_Bpm;

    public bool OverrideNoteSpeed => m_OverrideNoteSpeed;

    public float NoteSpeed => m_NoteSpeed;

    public string? FullName => m_FullName;

    public string? Authour => m_Authour;

    public string? Description => m_Description;

    public int Dificulty => m_Dificulty;

    public AudioClip? AudioClip => m_AudioClip;

    public ScoreData? HighScore => m_HighScore;

    /// <summary>The song's scroll changes, drawn unless the play asks for a constant speed; none for most songs.</summary>
    public ScrollMap? ScrollMap { get; set; }

    public float Crochet => 60f / m_Bpm;

    public float HalfCrochet => 30f / m_Bpm;

    public float QuarterCrochet => 15f / m_Bpm;

    /// <summary>Per rhythm track in output order, its note clips sorted by start. Built once and kept.</summary>
    public IReadOnlyList<IReadOnlyList<TrackClip>> RhythmClips
    {
        get
        {
            if (m_Beats is null)
            {
                var lists = new List<IReadOnlyList<TrackClip>>();
                foreach (var track in Tracks)
                {
                    if (track is RhythmTrack rhythmTrack)
                    {
                        lists.Add(GetClipsInTrack(rhythmTrack));
                    }
                }

                m_Beats = lists.AsReadOnly();
            }

            return m_Beats;
        }
    }

    public int RhythmTrackCount => RhythmClips.Count;

    public int RhythmClipCount
    {
        get
        {
            // By index: the lists are seen through an interface, whose enumerator would be allocated,
            // and the score's percentages read this count at every judgement.
            var lists = RhythmClips;
            var count = 0;
            for (var i = 0; i < lists.Count; i++)
            {
                count += lists[i].Count;
            }

            return count;
        }
    }

    /// <summary>Raised with the song after <see cref="SetHighScore"/> stored a new best record.</summary>
    public event Action<CadvaneAsset>? HighScoreChanged;

    /// <summary>
    /// True while the song is still making ready what <see cref="Prepare"/> began (its audio, decoded
    /// in the background). An authored song is always ready.
    /// </summary>
    public virtual bool IsLoading => false;

    /// <summary>
    /// While <see cref="IsLoading"/>, the opening stretch of the song's audio once it is decoded (the
    /// rest still decoding), so a preview can start early; null when there is none (yet).
    /// </summary>
    public virtual AudioClip? PreviewClip => null;

    /// <summary>Begins making the song ready to play: a song read from a file reads its notes now and its audio in the background.</summary>
    public virtual void Prepare()
    {
    }

    /// <summary>Finishes what <see cref="Prepare"/> began, waiting for it if need be; false when the song cannot be played.</summary>
    public virtual bool Ready() => true;

    /// <summary>Lets go of the notes and audio <see cref="Prepare"/> made, keeping the texts and the best record.</summary>
    public virtual void Release()
    {
    }

    /// <summary>The name as the lists and panels show it: the full name unless the song has one in its original script to show.</summary>
    public virtual string? ShownName => FullName;

    /// <summary>Told when a play of the song ends (at its end, failed or left), with the timeline time it ended at.</summary>
    public virtual void PlayEnded(double time)
    {
    }

    public void SetHighScore(ScoreData score)
    {
        m_HighScore = score;
        HighScoreChanged?.Invoke(this);
    }

    /// <summary>Sets the song's texts, difficulty and tempo at once (a song made from a summary rather than authored).</summary>
    protected void Describe(string? fullName, string? authour, string? description, int dificulty, float bpm)
    {
        m_FullName = fullName;
        m_Authour = authour;
        m_Description = description;
        m_Dificulty = dificulty;
        m_Bpm = bpm;
    }

    /// <summary>Forgets the note clips found so far, after the tracks changed.</summary>
    protected void ForgetRhythmClips() => m_Beats = null;

    protected void SetAudioClip(AudioClip? clip) => m_AudioClip = clip;

    protected IReadOnlyList<TrackClip> GetClipsInTrack(RhythmTrack beatTrack)
    {
        var clips = new List<TrackClip>();
        foreach (var clip in beatTrack.Clips)
        {
            if (clip.Content is RhythmClip)
            {
                clips.Add(clip);
            }
        }

        clips.Sort(static (a, b) => a.Start.CompareTo(b.Start));
        return clips.AsReadOnly();
    }
}
