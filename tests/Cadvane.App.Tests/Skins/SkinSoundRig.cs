using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Library;
using Cadvane.App.Settings;
using Cadvane.App.Skins;
using Cadvane.App.Sound;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Time;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Skins;

/// <summary>
/// The shipped game scene with one silent one-lane song of taps (or a library folder's songs) and a
/// skins folder of the test's own; 1 ms frames on a manual clock, 10 ms buffers through the manual audio device, every
/// buffer's left channel kept. Presses are scripted at the notes' moments.
/// </summary>
internal sealed class SkinSoundRig
{
    public const int Rate = 48000;
    public const int Buffer = 480;

    /// <summary>Master 80 %, effects 50 %, hit sound 50 %: what every hit or miss sound is mixed at.</summary>
    public const float Gain = 0.8f * 0.5f * 0.5f;

    public const string SongName = "Taps";

    /// <summary>The notes' moments; the last is left unpressed, a miss.</summary>
    public static readonly double[] Notes = [1.0, 1.5, 2.0, 2.5];

    private readonly ManualClock m_Clock = new();
    private readonly ManualAudioDevice m_Device = new(Rate, Buffer);
    private readonly List<float> m_Stream = new();

    public SkinSoundRig(string skinsFolder, string skin, string? library = null, Action<World>? settings = null)
    {
        World = new World(new WorldOptions { Clock = m_Clock, RethrowFailures = true });
        World.Audio.UseDevice(m_Device);
        GameSettings.MasterVolume.Store(World.Settings, 80);
        GameSettings.EffectsVolume.Store(World.Settings, 50);
        GameSettings.HitSoundVolume.Store(World.Settings, 50);
        SkinCatalog.Choose(World, skin);
        settings?.Invoke(World);
        if (library is not null)
        {
            GameInstall.Content(World, new SongLibraryOptions { Folders = [library] }).Skins = new SkinCatalog(skinsFolder);
            return;
        }

        var content = GameContent.Create(World, [Song(NoteKit.Create(World))]);
        content.Skins = new SkinCatalog(skinsFolder);
        GameContent.RegisterScenes(World, content);
    }

    public World World { get; }

    public IEnumerable<string> PlayerMessages => World.Log.Lines.Where(l => l.ForPlayer).Select(l => l.Message);

    /// <summary>
    /// Loads the game scene (the skin is read), plays <paramref name="song"/> (notes at
    /// <paramref name="notes"/>, else the taps song) to its end pressing every note but the last, and returns where each press and the miss fell in the stream (frames) and the stream from the song's start.
    /// </summary>
    public (double[] Presses, double Miss, float[] Stream) PlaySong(string song = SongName, double[]? notes = null)
    {
        notes ??= Notes;
        World.Scenes.Load(SceneNames.Game);
        RhythmGameManager? manager = null;
        for (var i = 0; manager is null && i < 5000; i++)
        {
            Update();
            manager = SongLauncher.ReadyManager(World);
        }

        Assert.NotNull(manager);
        var director = manager.RhythmDirector;
        var presses = new List<double>();
        var miss = double.NaN;
        director.RhythmProcessor!.OnNoteTriggerEvent += j =>
        {
            if (j.Miss)
            {
                miss = World.Audio.StreamTimeNow * Rate;
            }
            else if (j.InputEventData is { Release: false })
            {
                presses.Add((World.Audio.StreamTimeNow - World.Input.HandledAge) * Rate);
            }
        };

        var from = m_Stream.Count;
        SongLauncher.Play(manager, SongLauncher.Find(manager.Songs, song)!);
        Assert.True(director.IsPlaying);
        var key = GameContent.LaneKeys(1)[0];
        var next = 0;
        while (director.IsPlaying)
        {
            Assert.True(m_Clock.Now < 120, "the song did not end");
            World.Input.ReleaseKey(key);
            if (next < notes.Length - 1 && director.TimelinePlayer!.LiveTime >= notes[next])
            {
                World.Input.PressKey(key);
                next++;
            }

            Update();
        }

        Assert.Equal(notes.Length - 1, presses.Count);
        return (presses.Select(p => p - from).ToArray(), miss - from, m_Stream.Skip(from).ToArray());
    }

    /// <summary>The frames where sound starts after silence.</summary>
    public static List<int> Onsets(float[] stream)
    {
        var onsets = new List<int>();
        for (var f = 1; f < stream.Length; f++)
        {
            if (stream[f] != 0 && stream[f - 1] == 0)
            {
                onsets.Add(f);
            }
        }

        return onsets;
    }

    private void Update()
    {
        m_Clock.Advance(0.001);
        while (m_Device.ConsumedFrames + Buffer <= (m_Clock.Now * Rate) + 1e-6)
        {
            m_Device.Advance(1);
            var buffer = m_Device.LastBuffer;
            for (var f = 0; f < Buffer; f++)
            {
                m_Stream.Add(buffer[2 * f]);
            }
        }

        World.RunFrame();
    }

    private static CadvaneAsset Song(NoteKit kit)
    {
        var audio = AudioClip.FromSamples(SongName, new float[4 * Rate], 1, Rate);
        var song = new CadvaneAsset { Name = SongName };
        AuthoredFields.Set(song, "m_Bpm", 120f);
        AuthoredFields.Set(song, "m_FullName", SongName);
        AuthoredFields.Set(song, "m_AudioClip", audio);
        song.AddTrack<AudioTrack>("Music").AddClip(new AudioClipContent(audio), 0, audio.Length);
        var lane = song.AddTrack(new RhythmTrack(0) { Name = "Lane 0" });
        foreach (var at in Notes)
        {
            lane.AddClip(new RhythmClip(kit.Tap), at - 0.2, 0.4);
        }

        return song;
    }
}
