using System.Numerics;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Hosting;
using Cadvane.Engine.Time;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Setup;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Bench;

/// <summary>A headless game scene playing a generated song on a manual audio device, one buffer per frame.</summary>
internal sealed class PlayScene
{
    public const int Lanes = 4;
    private const int c_Rate = 48000;
    private const int c_Buffer = 512;

    private readonly HeadlessRunner m_Runner;
    private readonly ManualAudioDevice m_Device;
    private double m_Warm;
    private double m_Duration;
    private int m_Loops;

    /// <param name="longClip">When above 0, one more clip on lane 0 from 1 s lasting that many seconds.</param>
    public PlayScene(int noteCount, double spacing, Func<World, SceneObject> makeTemplate, ClipDurationType duration = ClipDurationType.Free, double longClip = 0)
    {
        World = new World(new WorldOptions { Clock = new ManualClock() });
        m_Runner = new HeadlessRunner(World);
        m_Device = new ManualAudioDevice(c_Rate, c_Buffer);
        World.Audio.UseDevice(m_Device);

        var field = Playfield.Build(World, Lanes, audioSources: 0);
        LaneObjects = field.Lanes;
        Player = field.Player;
        Director = field.Director;
        Processor = field.Processor;

        var definition = Playfield.Definition("Bench note", makeTemplate(World), duration);

        Song = new CadvaneAsset { Name = $"{noteCount} notes" };
        var tracks = new RhythmTrack[Lanes];
        for (var i = 0; i < Lanes; i++)
        {
            tracks[i] = Song.AddTrack(new RhythmTrack(i));
        }

        for (var n = 0; n < noteCount; n++)
        {
            tracks[n % Lanes].AddClip(new RhythmClip(definition), 1 + (n / Lanes * spacing), spacing * 0.8);
        }

        // The song loops back before the end of its regular notes, whatever a long clip adds.
        m_Duration = Song.Duration;
        if (longClip > 0)
        {
            tracks[0].AddClip(new RhythmClip(definition), 1, longClip);
        }

        m_Runner.Step(0.01);
    }

    public World World { get; }

    public TrackObject[] LaneObjects { get; }

    public TimelinePlayer Player { get; }

    public RhythmDirector Director { get; }

    public RhythmProcessor Processor { get; }

    public CadvaneAsset Song { get; }

    public static double BufferSeconds => c_Buffer / (double)c_Rate;

    /// <summary>
    /// Starts the song, plays it up to <paramref name="warmTo"/> seconds and through one loop back,
    /// so that the pool holds every note object the measured frames need.
    /// </summary>
    public void Start(double warmTo)
    {
        m_Warm = warmTo;
        Director.PlaySong(Song);
        while (Player.Time < warmTo)
        {
            Frame();
        }

        for (var loops = m_Loops; m_Loops == loops;)
        {
            Frame();
        }

        // Notes whose clips the loop back jumped over end unjudged in the next frames; let them pass.
        while (Player.Time < warmTo + 1)
        {
            Frame();
        }
    }

    /// <summary>One frame: the device consumes a buffer, the world runs. Loops back before the song's end.</summary>
    public void Frame()
    {
        m_Device.Advance(1);
        m_Runner.Step(BufferSeconds);
        if (Player.Time > m_Duration - 5)
        {
            Player.Time = m_Warm;
            m_Loops++;
        }
    }
}
