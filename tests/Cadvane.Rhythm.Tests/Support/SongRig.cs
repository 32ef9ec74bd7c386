using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Hosting;
using Cadvane.Engine.Time;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Setup;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Tests.Support;

/// <summary>
/// A game scene in miniature: the playfield (lane i from (i, 0, −10) to its end point at (i, 0, 0)),
/// a probe note template and a definition, on a manual audio device whose buffers are exactly
/// 1/16 s so that times add up without rounding.
/// </summary>
internal sealed class SongRig
{
    public const int Rate = 1024;
    public const int BufferFrames = 64;
    public const double Buffer = BufferFrames / (double)Rate;

    public SongRig(int lanes = 4, Action<RhythmDirector>? authorDirector = null, int audioSources = 2, double outputLatency = 0)
    {
        World = new World(new WorldOptions { Clock = new ManualClock(), RethrowFailures = true });
        Runner = new HeadlessRunner(World);
        Device = new ManualAudioDevice(Rate, BufferFrames) { OutputLatency = outputLatency };
        World.Audio.UseDevice(Device);

        var field = Playfield.Build(World, lanes, audioSources, authorDirector: authorDirector);
        Lanes = field.Lanes;
        Sources = field.Sources;
        Player = field.Player;
        Director = field.Director;
        Processor = field.Processor;

        Template = World.CreateTemplate("Probe Note");
        Template.Add<ProbeNote>();
        Definition = MakeDefinition(ClipDurationType.Free);
        Runner.Step(0.016);
    }

    public World World { get; }

    public HeadlessRunner Runner { get; }

    public ManualAudioDevice Device { get; }

    public TrackObject[] Lanes { get; }

    public AudioSource[] Sources { get; }

    public TimelinePlayer Player { get; }

    public RhythmDirector Director { get; }

    public RhythmProcessor Processor { get; }

    public SceneObject Template { get; }

    public NoteDefinition Definition { get; }

    public NoteDefinition MakeDefinition(ClipDurationType type, SceneObject? template = null)
    {
        return Playfield.Definition(type.ToString(), template ?? Template, type);
    }

    /// <summary>A song at <paramref name="bpm"/> with one rhythm track per lane holding clips (lane, start, duration).</summary>
    public CadvaneAsset Song(float bpm, params (int Lane, double Start, double Duration)[] notes) => Song(bpm, Definition, notes);

    public CadvaneAsset Song(float bpm, NoteDefinition? definition, params (int Lane, double Start, double Duration)[] notes)
    {
        var song = new CadvaneAsset { Name = "Test Song" };
        AuthoredFields.Set(song, "m_Bpm", bpm);
        var tracks = new RhythmTrack[Lanes.Length];
        for (var i = 0; i < Lanes.Length; i++)
        {
            tracks[i] = song.AddTrack(new RhythmTrack(i) { Name = $"Lane {i}" });
        }

        foreach (var (lane, start, duration) in notes)
        {
            tracks[lane].AddClip(new RhythmClip(definition), start, duration);
        }

        return song;
    }

    /// <summary>Moves the audio clock on by whole buffers, one frame per buffer.</summary>
    public void PlayBuffers(int buffers)
    {
        for (var i = 0; i < buffers; i++)
        {
            Device.Advance(1);
            Runner.Step(Buffer);
        }
    }

    /// <summary>Plays frames until the timeline reaches <paramref name="songTime"/> (a multiple of a buffer).</summary>
    public void PlayTo(double songTime)
    {
        while (Player.Time < songTime - 1e-9 && Player.State == TimelinePlayState.Playing)
        {
            PlayBuffers(1);
        }
    }

    public IEnumerable<ProbeNote> LiveNotes() =>
        Processor.PooledNotes.OfType<ProbeNote>().Where(n => n.Owner.IsActive);
}
