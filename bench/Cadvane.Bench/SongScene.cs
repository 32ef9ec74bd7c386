using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Hosting;
using Cadvane.Engine.Input;
using Cadvane.Engine.Time;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Setup;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Bench;

/// <summary>
/// A whole song played the way the headless simulator and the desktop's fast update play it: a
/// three-minute song with its music on an audio track and 1,600 tap notes on four lanes, run at
/// 1,000 updates a second on a manual clock while the world's silent device takes 512-frame
/// buffers at 48 kHz. Each lane's key goes down in the first update at or after each note's ideal
/// moment (read by the track input from the input snapshot) and up in the next one.
/// </summary>
internal sealed class SongScene
{
    public const int Lanes = 4;
    public const int Notes = 1_600;
    public const double SongLength = 180;
    public const double UpdateStep = 0.001;
    public const double NoteLength = 0.4;
    private const double c_FirstNote = 2;
    private const double c_LastNoteEnd = SongLength - 1;
    private const int c_MusicRate = 48_000;

    private static readonly Key[] s_Keys = { Key.D, Key.F, Key.J, Key.K };

    private readonly HeadlessRunner m_Runner;
    private readonly RhythmDirector m_Director;
    private readonly TimelinePlayer m_Player;
    private readonly CadvaneAsset m_Song;
    private readonly double[][] m_Ideal = new double[Lanes][];
    private readonly int[] m_Next = new int[Lanes];
    private readonly bool[] m_Down = new bool[Lanes];
    private double m_SongZero;

    public SongScene(AudioClip music)
    {
        World = new World(new WorldOptions { Clock = new ManualClock() });
        m_Runner = new HeadlessRunner(World);
        Probes = new FrameProbes(World);

        var field = Playfield.Build(World, Lanes, audioSources: 1);
        m_Director = field.Director;
        m_Player = field.Player;
        Probes.AfterTimeline();
        field.Processor.OnNoteTriggerEvent += Judged.Record;
        World.Create("Input").Add<RhythmStandardInput>(i =>
        {
            AuthoredFields.Set(i, "m_RhythmProcessor", field.Processor);
            AuthoredFields.Set(i, "m_TrackKeyInput", s_Keys);
        });

        var template = World.CreateTemplate("Tap Note");
        template.Add<TapNote>(n => AuthoredFields.Set(n, "isMe", true));
        var definition = Playfield.Definition("Tap", template);

        m_Song = new CadvaneAsset { Name = "Three minutes of taps" };
        AuthoredFields.Set(m_Song, "m_Bpm", 135f);
        m_Song.AddTrack<AudioTrack>("Music").AddClip(new AudioClipContent(music), 0, SongLength);
        var tracks = new RhythmTrack[Lanes];
        for (var lane = 0; lane < Lanes; lane++)
        {
            tracks[lane] = m_Song.AddTrack(new RhythmTrack(lane) { Name = $"Lane {lane}" });
            m_Ideal[lane] = new double[Notes / Lanes];
        }

        var spacing = (c_LastNoteEnd - NoteLength - c_FirstNote) / (Notes - 1);
        for (var n = 0; n < Notes; n++)
        {
            var start = c_FirstNote + (n * spacing);
            tracks[n % Lanes].AddClip(new RhythmClip(definition), start, NoteLength);
            m_Ideal[n % Lanes][n / Lanes] = start + (NoteLength / 2);
        }

        m_Runner.Step(UpdateStep);
    }

    public World World { get; }

    public FrameProbes Probes { get; }

    public JudgementTally Judged { get; } = new();

    public bool Playing => m_Director.IsPlaying;

    public long Updates { get; private set; }

    /// <summary>A three-minute mono track: a quiet tone, so the mixer has real samples to mix.</summary>
    public static AudioClip MakeMusic()
    {
        var samples = new float[(int)(SongLength * c_MusicRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.1f * MathF.Sin(i * (2 * MathF.PI * 220 / c_MusicRate));
        }

        return AudioClip.FromSamples("Music", samples, 1, c_MusicRate);
    }

    public void Start()
    {
        m_Director.PlaySong(m_Song);

        // The song's time is the song clock since this moment. The silent device is paced by the
        // world's clock from its start at 0, so the sound heard at real time r is r minus the
        // output latency: the song is heard to start at real time zero + latency.
        m_SongZero = World.Audio.SongClock.Now + World.Audio.OutputLatency;
    }

    /// <summary>One update: this update's key edges, then the frame.</summary>
    public void Update()
    {
        var input = World.Input;
        var songTime = m_Runner.Clock.Now + UpdateStep - m_SongZero;
        for (var lane = 0; lane < Lanes; lane++)
        {
            if (m_Down[lane])
            {
                input.ReleaseKey(s_Keys[lane]);
                m_Down[lane] = false;
            }

            var ideal = m_Ideal[lane];
            if (m_Next[lane] < ideal.Length && ideal[m_Next[lane]] <= songTime + 1e-9)
            {
                input.PressKey(s_Keys[lane]);
                m_Down[lane] = true;
                m_Next[lane]++;
            }
        }

        Probes.BeginFrame();
        m_Runner.Step(UpdateStep);
        Probes.EndFrame();
        Updates++;
    }
}
