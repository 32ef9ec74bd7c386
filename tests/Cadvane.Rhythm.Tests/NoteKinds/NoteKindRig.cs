using System.Numerics;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Timeline;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Tests.Support;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Tests.NoteKinds;

/// <summary>One judgement as it was published, copied out of the note's reused record.</summary>
internal readonly record struct Judged(Note Note, InputEventData? Input, bool Miss, double Difference, float Percentage);

/// <summary>
/// The song rig with note-kind templates, songs of mixed kinds, inputs by lane and a log of every
/// judgement. Fine mode swaps in an audio device of 1000 Hz with one-frame buffers, so frames and
/// the song clock move in steps of 1 ms; a buffer of whole milliseconds gives steps of that size.
/// </summary>
internal sealed class NoteKindRig
{
    public const double FineStep = 0.001;

    private readonly ManualAudioDevice? m_FineDevice;
    private readonly double m_Step = FineStep;
    private readonly Dictionary<SceneObject, NoteDefinition> m_Definitions = new();

    public NoteKindRig(bool fine = false)
        : this(fine ? 1 : 0)
    {
    }

    /// <param name="bufferMs">The audio device's buffer in ms (frames and the song clock move by one buffer); 0 for the song rig's 1/16 s.</param>
    public NoteKindRig(int bufferMs)
    {
        Rig = new SongRig();
        if (bufferMs > 0)
        {
            m_FineDevice = new ManualAudioDevice(1000, bufferMs);
            m_Step = bufferMs * FineStep;
            Rig.World.Audio.UseDevice(m_FineDevice);
        }

        Rig.Processor.OnNoteTriggerEvent += e =>
            Judgements.Add(new Judged(e.Note, e.InputEventData, e.Miss, e.DspTimeDifference, e.DspTimeDifferencePercentage));
    }

    public SongRig Rig { get; }

    public World World => Rig.World;

    /// <summary>Every judgement relayed by the processor; room reserved so that recording allocates nothing.</summary>
    public List<Judged> Judgements { get; } = new(64);

    public SceneObject Tap(bool isMe = false) => Template<TapNote>("Tap Note", ("isMe", isMe));

    public SceneObject Swipe(Vector2 direction, float tolerance = 30, bool failOnWrong = false) =>
        Template<SwipeNote>("Swipe Note", ("m_SwipeDirection", direction), ("m_AngleTolerance", tolerance), ("m_FailOnWrongDirectionSwipe", failOnWrong));

    /// <summary>A hold note template: the note at the root, children "Start" and "End" (the heads) and "Line".</summary>
    public SceneObject Hold(bool isHoldMe = false, bool withParts = true, string name = "Hold Note")
    {
        var template = World.CreateTemplate(name);
        if (!withParts)
        {
            template.Add<HoldNote>(n => AuthoredFields.Set(n, "isHoldMe", isHoldMe));
            return template;
        }

        var start = World.Create("Start", template.Placement);
        var end = World.Create("End", template.Placement);
        var line = World.Create("Line", template.Placement).Add<LineStrip>(l => l.StartColour = Colour.White);
        template.Add<HoldNote>(n =>
        {
            AuthoredFields.Set(n, "isHoldMe", isHoldMe);
            AuthoredFields.Set(n, "m_StartNote", start.Placement);
            AuthoredFields.Set(n, "m_EndNote", end.Placement);
            AuthoredFields.Set(n, "m_LineRenderer", line);
        });
        return template;
    }

    /// <summary>A counter note template with its text on a child "Count".</summary>
    public SceneObject Counter(bool isNotEnemy = true, bool withText = true)
    {
        var template = World.CreateTemplate("Counter Note");
        var text = withText ? World.Create("Count", template.Placement).Add<TextLabel>() : null;
        template.Add<CounterNote>(n =>
        {
            AuthoredFields.Set(n, "isNotEnemy", isNotEnemy);
            AuthoredFields.Set(n, "m_CounterText", text);
        });
        return template;
    }

    /// <summary>The scroll changes the next song of <see cref="Play"/> carries.</summary>
    public ScrollMap? Scroll { get; set; }

    /// <summary>Plays a song of clips (lane, start, duration, template, count for the clip's integer parameter), lasting a minute.</summary>
    public void Play(float bpm, params (int Lane, double Start, double Duration, SceneObject Template, int Count)[] clips)
    {
        var song = new CadvaneAsset { Name = "Note Kinds" };
        AuthoredFields.Set(song, "m_Bpm", bpm);
        var tracks = new RhythmTrack[Rig.Lanes.Length];
        for (var i = 0; i < tracks.Length; i++)
        {
            tracks[i] = song.AddTrack(new RhythmTrack(i) { Name = $"Lane {i}" });
        }

        foreach (var (lane, start, duration, template, count) in clips)
        {
            tracks[lane].AddClip(new RhythmClip(Definition(template), new RhythmClipParameters(count)), start, duration);
        }

        song.ScrollMap = Scroll;

        // A far clip keeps the song playing past the clips under test.
        tracks[^1].AddClip(new RhythmClip(Rig.Definition), 60, 1);

        Rig.Director.PlaySong(song);
        Step();
    }

    /// <summary>Plays frames until the song time reaches <paramref name="songTime"/>.</summary>
    public void PlayTo(double songTime)
    {
        while (Rig.Player.Time < songTime - 1e-9 && Rig.Player.State == TimelinePlayState.Playing)
        {
            Step();
        }
    }

    /// <summary>Seconds the audio clock moves by in one frame.</summary>
    public double Buffer => m_FineDevice is null ? SongRig.Buffer : m_Step;

    /// <summary>One frame on which the audio clock moves by one buffer (1/16 s, 1 ms in fine mode, or the buffer asked for).</summary>
    public void Step()
    {
        if (m_FineDevice is null)
        {
            Rig.PlayBuffers(1);
            return;
        }

        m_FineDevice.Advance(1);
        Rig.Runner.Step(m_Step);
    }

    /// <summary>The note made for the clip at <paramref name="start"/> on <paramref name="lane"/>.</summary>
    public T Note<T>(int lane, double start)
        where T : Note =>
        Rig.Processor.PooledNotes.OfType<T>().Single(n => n.RhythmClipData.TrackID == lane && n.RhythmClipData.ClipStart == start);

    public static InputEventData Press(int lane) => new(lane, 0);

    public static InputEventData Release(int lane) => new(lane, 1);

    public static InputEventData SwipeInput(int lane, Vector2 direction) => new(lane, 2) { Direction = direction };

    public void Input(InputEventData input) => Rig.Processor.TriggerInput(input);

    public void Press(int lane, double at)
    {
        PlayTo(at);
        Input(Press(lane));
    }

    public void Release(int lane, double at)
    {
        PlayTo(at);
        Input(Release(lane));
    }

    private NoteDefinition Definition(SceneObject template)
    {
        if (!m_Definitions.TryGetValue(template, out var definition))
        {
            definition = Rig.MakeDefinition(ClipDurationType.Free, template);
            m_Definitions[template] = definition;
        }

        return definition;
    }

    private SceneObject Template<T>(string name, params (string Field, object? Value)[] fields)
        where T : Note, new()
    {
        var template = World.CreateTemplate(name);
        template.Add<T>(n =>
        {
            foreach (var (field, value) in fields)
            {
                AuthoredFields.Set(n, field, value);
            }
        });
        return template;
    }
}
