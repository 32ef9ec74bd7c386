using Cadvane.App.Content;
using Cadvane.App.HitError;
using Cadvane.App.Headless;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Time;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.HitError;

/// <summary>
/// The shipped game scene with one silent four-lane tap song at 120 BPM (taps 0.2 s either side
/// of their beat), 1 ms updates on a manual clock, and presses the test schedules on the song's
/// time: each lane key goes down in the first update at or after its moment and up in the next.
/// </summary>
internal sealed class HitErrorPlay
{
    public const string SongName = "Timing Drill";

    private static readonly Key[] s_Keys = { Key.D, Key.F, Key.J, Key.K };

    private readonly ManualClock m_Clock = new();
    private readonly List<(double At, int Lane)> m_Presses = new();
    private readonly List<Key> m_Up = new();
    private readonly AutoplayDriver m_Driver = new();
    private readonly CadvaneAsset m_Song;

    /// <param name="notes">Each note's lane and beat moment in seconds.</param>
    public HitErrorPlay(IEnumerable<(int Lane, double Ideal)> notes)
        : this(world =>
        {
            var song = Song(NoteKit.Create(world), notes);
            GameContent.RegisterScenes(world, GameContent.Create(world, new[] { song }));
        }, SongName)
    {
    }

    /// <summary>A game installed by <paramref name="install"/>, playing the song named <paramref name="songName"/>.</summary>
    public HitErrorPlay(Action<World> install, string songName)
    {
        World = new World(new WorldOptions { Clock = m_Clock, RethrowFailures = true });
        World.Audio.UseDevice(new SilentAudioDevice(m_Clock));
        install(World);
        World.Scenes.Load(SceneNames.Game);
        RhythmGameManager? manager = null;
        while (manager is null)
        {
            Update();
            manager = SongLauncher.ReadyManager(World);
        }

        Manager = manager;
        m_Song = SongLauncher.Find(manager.Songs, songName)!;
    }

    /// <summary>True: the bot plays every note perfectly, besides the scheduled presses.</summary>
    public bool Bot { get; init; }

    public World World { get; }

    public RhythmGameManager Manager { get; }

    public HitErrorRecorder Recorder => World.FindFirst<HitErrorRecorder>()!;

    public HitErrorBar Bar => World.FindFirst<HitErrorBar>()!;

    public HitErrorGraph Graph => World.FindFirst<HitErrorGraph>()!;

    /// <summary>Presses <paramref name="lane"/>'s key at song time <paramref name="at"/>.</summary>
    public void Press(int lane, double at) => m_Presses.Add((at, lane));

    public void Start()
    {
        SongLauncher.Play(Manager, m_Song);
        Update();
    }

    /// <summary>Plays on until the song time reaches <paramref name="songTime"/>.</summary>
    public void PlayTo(double songTime)
    {
        while (Manager.RhythmDirector.IsPlaying && Manager.RhythmDirector.TimelinePlayer!.LiveTime < songTime)
        {
            Update();
        }
    }

    /// <summary>Plays on until the end panel is up, after the song's end or a failed ending.</summary>
    public void PlayToEnd()
    {
        while (!Manager.EndScorePanel!.Owner.IsActive)
        {
            Update();
        }

        Update();
    }

    private void Update()
    {
        Assert.True(m_Clock.Now < 120, $"Still going after 120 s: playing {Manager?.RhythmDirector.IsPlaying}, song time {Manager?.RhythmDirector.TimelinePlayer?.LiveTime}.");
        m_Clock.Advance(HeadlessPlay.UpdateStep);
        foreach (var key in m_Up)
        {
            World.Input.ReleaseKey(key);
        }

        m_Up.Clear();
        var player = World.FindFirst<RhythmDirector>()?.TimelinePlayer;
        if (player is { State: TimelinePlayState.Playing })
        {
            var now = player.LiveTime;
            for (var i = m_Presses.Count - 1; i >= 0; i--)
            {
                if (m_Presses[i].At <= now)
                {
                    World.Input.PressKey(s_Keys[m_Presses[i].Lane]);
                    m_Up.Add(s_Keys[m_Presses[i].Lane]);
                    m_Presses.RemoveAt(i);
                }
            }
        }

        if (Bot)
        {
            m_Driver.BeforeUpdate(World);
        }

        World.RunFrame();
    }

    private static CadvaneAsset Song(NoteKit kit, IEnumerable<(int Lane, double Ideal)> notes)
    {
        var audio = AudioClip.FromSamples(SongName, new float[8 * 48000], 1, 48000);
        var song = new CadvaneAsset { Name = SongName };
        AuthoredFields.Set(song, "m_Bpm", 120f);
        AuthoredFields.Set(song, "m_FullName", SongName);
        AuthoredFields.Set(song, "m_AudioClip", audio);
        song.AddTrack<AudioTrack>("Music").AddClip(new AudioClipContent(audio), 0, audio.Length);
        var lanes = Enumerable.Range(0, 4).Select(i => song.AddTrack(new RhythmTrack(i) { Name = $"Lane {i}" })).ToArray();
        foreach (var (lane, ideal) in notes)
        {
            lanes[lane].AddClip(new RhythmClip(kit.Tap), ideal - 0.2, 0.4);
        }

        return song;
    }
}
