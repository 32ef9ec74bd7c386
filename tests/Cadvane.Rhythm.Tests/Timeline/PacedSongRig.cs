using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Time;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Setup;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Tests.Timeline;

/// <summary>
/// A game scene on a real-time clock that moves in small updates and a 48 kHz device that takes
/// whole buffers as they fall due, the way a sound card does. Tap notes are played by key presses
/// through the track input at the moment the song is really heard at the note's ideal moment.
/// </summary>
internal sealed class PacedSongRig
{
    public const int Rate = 48000;

    public static readonly Key[] LaneKeys = { Key.D, Key.F, Key.J, Key.K };

    private static readonly Key[] s_Keys = LaneKeys;

    private readonly ManualClock m_Real = new();
    private readonly double[][] m_Ideal = new double[4][];
    private readonly int[] m_Next = new int[4];
    private readonly bool[] m_Down = new bool[4];
    private double m_Audible;
    private bool m_Paused;
    private bool m_Stalled;
    private bool m_CatchUp;
    private readonly NoteDefinition m_EndMarker;

    public PacedSongRig(int bufferFrames, string? settingsFolder = null)
    {
        World = new World(new WorldOptions { Clock = m_Real, RethrowFailures = true, SettingsFolder = settingsFolder });
        Device = new ManualAudioDevice(Rate, bufferFrames);
        World.Audio.UseDevice(Device);
        Field = Playfield.Build(World, 4);
        World.Create("Track Input").Add<RhythmStandardInput>(i =>
        {
            AuthoredFields.Set(i, "m_RhythmProcessor", Field.Processor);
            AuthoredFields.Set(i, "m_TrackKeyInput", s_Keys);
        });
        var template = World.CreateTemplate("Tap Note");
        template.Add<TapNote>(n => AuthoredFields.Set(n, "isMe", true));
        Definition = Playfield.Definition("Tap", template);
        var silent = World.CreateTemplate("End Marker");
        silent.Add<TapNote>();
        m_EndMarker = Playfield.Definition("End", silent);
        Field.Processor.OnNoteTriggerEvent += e => Judged.Add((e.Miss, e.DspTimeDifference));

        // A second of the scene running before the first song, as the menus would give.
        for (var i = 0; i < 1000; i++)
        {
            Tick(0.001);
        }
    }

    public World World { get; }

    public ManualAudioDevice Device { get; }

    public Playfield Field { get; }

    public NoteDefinition Definition { get; }

    public TimelinePlayer Player => Field.Player;

    /// <summary>Runs before every frame with the song time really heard, to write more input.</summary>
    public Action<double>? BeforeFrame { get; set; }

    /// <summary>Every judgement: miss flag and signed offset in seconds.</summary>
    public List<(bool Miss, double Offset)> Judged { get; } = new(256);

    /// <summary>The song time really heard: real time while the song plays and the device runs.</summary>
    public double Heard { get; private set; }

    /// <summary>A song of 0.2 s tap clips whose ideal moments (clip middles) are given per note, lanes in turn.</summary>
    public CadvaneAsset Song(double[] ideals, double length)
    {
        var song = new CadvaneAsset { Name = "Paced Song" };
        AuthoredFields.Set(song, "m_Bpm", 120f);
        var tracks = new RhythmTrack[4];
        for (var i = 0; i < 4; i++)
        {
            tracks[i] = song.AddTrack(new RhythmTrack(i) { Name = $"Lane {i}" });
            m_Ideal[i] = ideals.Where((_, k) => k % 4 == i).ToArray();
        }

        for (var k = 0; k < ideals.Length; k++)
        {
            tracks[k % 4].AddClip(new RhythmClip(Definition), ideals[k] - 0.1, 0.2);
        }

        // An unplayed note that reports nothing keeps the song going to its length.
        tracks[3].AddClip(new RhythmClip(m_EndMarker), length - 0.2, 0.2);
        return song;
    }

    /// <summary>Presses carry how long ago their ideal moment was heard, as a platform that stamps key events gives them.</summary>
    public bool StampPresses { get; set; }

    /// <summary>Plays the song from its start; the song time heard starts again from 0.</summary>
    public void Play(CadvaneAsset song)
    {
        Field.Director.PlaySong(song);
        Array.Clear(m_Next);
        Heard = 0;
        Judged.Clear();
    }

    /// <summary>
    /// One update: real time moves on, the device takes the buffers that fell due, keys go down for
    /// notes whose ideal moment is heard now (and up one update later), and the frame runs.
    /// </summary>
    public void Tick(double dt)
    {
        m_Real.Advance(dt);
        if (!m_Stalled || m_CatchUp)
        {
            m_Audible += dt;
            if (!m_Paused)
            {
                Heard += dt;
            }
        }

        var bufferSeconds = Device.BufferFrames / (double)Rate;
        while (!m_Stalled && ((Device.ConsumedFrames / (double)Rate) + bufferSeconds) <= m_Audible + 1e-9)
        {
            Device.Advance(1);
        }

        var input = World.Input;
        for (var lane = 0; lane < 4; lane++)
        {
            if (m_Down[lane])
            {
                input.ReleaseKey(s_Keys[lane]);
                m_Down[lane] = false;
            }

            var ideal = m_Ideal[lane];
            if (!m_Paused && ideal is not null && m_Next[lane] < ideal.Length && ideal[m_Next[lane]] <= Heard + 1e-9)
            {
                input.PressKey(s_Keys[lane], StampPresses ? Heard - ideal[m_Next[lane]] : 0);
                m_Down[lane] = true;
                m_Next[lane]++;
            }
        }

        BeforeFrame?.Invoke(Heard);
        World.RunFrame();
    }

    /// <summary>Ticks until the device has just taken a buffer.</summary>
    public void TickToNextBuffer()
    {
        var frames = Device.ConsumedFrames;
        while (Device.ConsumedFrames == frames)
        {
            Tick(0.001);
        }
    }

    /// <summary>Pauses the way the game does: time scale 0, audio paused, the timeline paused.</summary>
    public void Pause()
    {
        World.Time.TimeScale = 0;
        World.Audio.Paused = true;
        Player.Pause();
        m_Paused = true;
    }

    public void Resume()
    {
        World.Time.TimeScale = 1;
        World.Audio.Paused = false;
        Player.Resume();
        m_Paused = false;
    }

    /// <summary>
    /// The device takes nothing for a while; then it plays on from where it stopped, or (with
    /// <paramref name="catchUp"/>, the sound running on unseen) takes every buffer it missed at once.
    /// </summary>
    public void Stall(bool stalled, bool catchUp = false)
    {
        m_Stalled = stalled;
        m_CatchUp = catchUp;
    }
}
