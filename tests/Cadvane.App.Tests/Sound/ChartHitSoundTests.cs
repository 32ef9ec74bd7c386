using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Library;
using Cadvane.App.Settings;
using Cadvane.App.Sound;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Time;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Tests.Sound;

/// <summary>A beatmap's own hit samples in the shipped game: looked up in its folder, decoded with its audio, mixed at each press.</summary>
public sealed class ChartHitSoundTests
{
    private const int c_Buffer = 480;
    private const float c_Base = 0.8f * 0.5f * 0.5f;
    private const float c_Click = 0.5f;

    // Sample set 0 everywhere but note 2: the timing point's 0 takes [General] Soft; index 1 and volume 60 from the timing point.
    private const string c_Beatmap = """
        osu file format v14

        [General]
        AudioFilename: audio.wav
        SampleSet: Soft
        Mode: 3

        [Metadata]
        Title:Samples
        Version:One

        [Difficulty]
        CircleSize:1
        OverallDifficulty:5

        [TimingPoints]
        0,500,4,0,1,60,1,0

        [HitObjects]
        256,192,1000,1,0,0:0:0:0:
        256,192,1500,1,8,3:1:2:40:
        256,192,2000,1,0,0:0:0:100:kick.wav
        256,192,2500,1,0,0:0:0:0:missing.wav
        256,192,3000,1,0,0:0:5:0:
        256,192,3500,1,0,0:0:0:100:broken.wav
        256,192,4000,1,0,0:0:0:100:broken.wav
        256,192,4500,1,0,0:0:0:0:
        """;

    /// <summary>The first sample each press puts in the stream, with the chart's sounds and with the skin's preferred.</summary>
    public static TheoryData<int, float[]> Cases => new()
    {
        {
            0, new[]
            {
                0.5f * 0.6f,              // soft-hitnormal.wav at the timing point's 60 %
                (0.25f + 0.125f) * 0.4f,  // drum-hitnormal2.wav and, for the clap, normal-hitclap2.wav, at 40 %
                0.5f,                     // the custom file kick.wav at 100 %
                c_Click * 0.6f,           // missing.wav: the default, at the note's volume
                c_Click * 0.6f,           // soft-hitnormal5 is not in the folder: the default
                c_Click,                  // broken.wav cannot be decoded: the default
                c_Click,
            }
        },
        { 1, Enumerable.Repeat(c_Click, 7).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachPressMixesItsNotesOwnSampleAtThePressFrameAndVolumeAndTheUnpressedNotePlaysNothing(int preferSkin, float[] expected)
    {
        using var folder = new SampleFolder();
        folder.Text("samples.osu", c_Beatmap.Replace("\r", string.Empty, StringComparison.Ordinal));
        folder.Wav("audio.wav", 0, 6 * SampleFolder.Rate);
        folder.Wav("soft-hitnormal.wav", 0.5f, 50);
        folder.Wav("drum-hitnormal2.wav", 0.25f, 50);
        folder.Wav("normal-hitclap2.wav", 0.125f, 50);
        folder.Wav("kick.wav", 0.5f, 50);
        folder.Bytes("broken.wav", "RIFF\u0010\0\0\0WAVEfmt broken"u8.ToArray());

        var clock = new ManualClock();
        var world = new World(new WorldOptions { Clock = clock, RethrowFailures = true });
        var device = new ManualAudioDevice(SampleFolder.Rate, c_Buffer);
        world.Audio.UseDevice(device);
        GameSettings.MasterVolume.Store(world.Settings, 80);
        GameSettings.EffectsVolume.Store(world.Settings, 50);
        GameSettings.HitSoundVolume.Store(world.Settings, 50);
        GameSettings.PreferSkinHitSound.Store(world.Settings, preferSkin != 0);
        var songs = GameInstall.Install(world, new SongLibraryOptions { Folders = new[] { folder.Root } });
        world.Scenes.Load(SceneNames.Game);

        var stream = new List<float>();
        void Update()
        {
            clock.Advance(0.001);
            while (device.ConsumedFrames + c_Buffer <= (clock.Now * SampleFolder.Rate) + 1e-6)
            {
                device.Advance(1);
                var buffer = device.LastBuffer;
                for (var f = 0; f < c_Buffer; f++)
                {
                    stream.Add(buffer[2 * f]);
                }
            }

            world.RunFrame();
        }

        var manager = SongLauncher.ReadyManager(world);
        for (var i = 0; manager is null && i < 5000; i++)
        {
            Update();
            manager = SongLauncher.ReadyManager(world);
        }

        Assert.NotNull(manager);
        var song = Assert.IsType<LibrarySong>(SongLauncher.Find(songs, "Samples [One]"));

        // Scanning the library decoded nothing; choosing and playing the song decodes its sounds with its audio.
        Assert.Null(song.Samples);
        SongLauncher.Play(manager, song);
        Assert.True(manager.RhythmDirector.IsPlaying);
        Assert.Equal(preferSkin == 0, song.Samples is not null);
        var pressedAt = new List<double>();
        manager.RhythmDirector.RhythmProcessor!.OnNoteTriggerEvent += j =>
        {
            if (!j.Miss && j.InputEventData is { Release: false })
            {
                pressedAt.Add(world.Audio.StreamTimeNow - world.Input.HandledAge);
            }
        };

        var from = stream.Count;
        var key = GameContent.LaneKeys(1)[0];
        var notes = new[] { 1.0, 1.5, 2.0, 2.5, 3.0, 3.5, 4.0 };
        var next = 0;
        while (manager.RhythmDirector.TimelinePlayer!.LiveTime < 4.9)
        {
            Assert.True(clock.Now < 60, "the song did not reach its last note");
            world.Input.ReleaseKey(key);
            if (next < notes.Length && manager.RhythmDirector.TimelinePlayer.LiveTime >= notes[next])
            {
                world.Input.PressKey(key);
                next++;
            }

            Update();
        }

        Assert.Equal(notes.Length, pressedAt.Count);
        var onsets = new List<int>();
        for (var f = from + 1; f < stream.Count; f++)
        {
            if (stream[f] != 0 && stream[f - 1] == 0)
            {
                onsets.Add(f);
            }
        }

        // Seven presses, seven onsets: the last note, not pressed, sounds nothing.
        Assert.Equal(notes.Length, onsets.Count);
        for (var i = 0; i < notes.Length; i++)
        {
            Assert.InRange(onsets[i], (pressedAt[i] * SampleFolder.Rate) - 1, (pressedAt[i] * SampleFolder.Rate) + 1);
            Assert.Equal(expected[i] * c_Base, stream[onsets[i]], 4);
        }

        var told = world.Log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("hit sound file", StringComparison.Ordinal)).Select(l => l.Message).ToArray();
        if (preferSkin == 0)
        {
            Assert.Equal(2, told.Length);
            Assert.Contains("samples.osu: hit sound file 'missing.wav': the file does not exist; the default hit sound plays instead", told[0], StringComparison.Ordinal);
            Assert.Contains("hit sound file 'broken.wav': it could not be decoded", told[1], StringComparison.Ordinal);
        }
        else
        {
            // Preferring the skin's sound, the chart's are not even read.
            Assert.Empty(told);
        }
    }
}
