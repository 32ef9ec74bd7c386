using System.Globalization;
using Cadvane.App.Settings;
using Cadvane.App.Sound;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Time;
using Cadvane.Engine.Timeline;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Setup;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Bench;

/// <summary>
/// A chart's own samples from press to output stream, the whole way a played song takes them: 400
/// taps on one lane at odd moments, each pressed at its moment and judged, and the hit sound
/// player looking up the note's own sound (two layers at their gains, as a beatmap's normal sound
/// and a clap the song folder lacks, so the skin's clap: a skin folder's WAV decoded as a play
/// loads it) in the song's decoded samples and scheduling both at the press's place in the stream.
/// Prints for buffers of 256 to 2048 frames at 48 kHz the worst and median time from a press to
/// the mixing of the buffer that holds its onset, the worst onset error in frames, the bytes the
/// hit sound player allocates per judged press and the mixing per update, and, for reference, the
/// bytes of the whole update with the judging and the notes (whose pool grows while the song starts).
/// Exits 1 if a press waits longer than one buffer, lands off its frame, is not heard with its
/// layers' level, or the hit sound player or the mixing allocates.
/// </summary>
internal static class ChartHitSoundRun
{
    private const int c_Rate = 48000;
    private const int c_Notes = 400;
    private const float c_Level = 0.5f;

    public static int Run()
    {
        var ok = true;
        foreach (var buffer in new[] { 256, 512, 1024, 2048 })
        {
            ok &= Measure(buffer);
        }

        return ok ? 0 : 1;
    }

    private static bool Measure(int bufferFrames)
    {
        var clock = new ManualClock();
        var world = new World(new WorldOptions { Clock = clock });
        var device = new ManualAudioDevice(c_Rate, bufferFrames);
        world.Audio.UseDevice(device);
        var field = Playfield.Build(world, 1);
        world.Create("Input").Add<RhythmStandardInput>(i =>
        {
            AuthoredFields.Set(i, "m_RhythmProcessor", field.Processor);
            AuthoredFields.Set(i, "m_TrackKeyInput", new[] { Key.F });
        });
        using var skin = new SkinClap(Onset("clap"));
        world.Create("Hit Sounds").Add<HitSoundPlayer>(h =>
        {
            h.processor = field.Processor;
            h.director = field.Director;
            h.Sounds = skin.Sounds;
        });

        // Around the hit sound player's own handler (handlers run in the order they were added: it adds
        // its own on its first frame), the bytes a judged press costs from judgement to scheduled layers.
        long mark = 0;
        long pressBytes = 0;
        var judged = 0;
        Action<NoteTriggerEventData> enter = _ => mark = GC.GetAllocatedBytesForCurrentThread();
        Action<NoteTriggerEventData> leave = j =>
        {
            pressBytes += GC.GetAllocatedBytesForCurrentThread() - mark;
            judged += !j.Miss && j.InputEventData is { Release: false } ? 1 : 0;
        };
        field.Processor.OnNoteTriggerEvent += enter;

        var random = new Random(5);
        var notes = new double[c_Notes];
        var at = 0.5;
        for (var i = 0; i < c_Notes; i++)
        {
            notes[i] = at;
            at += 0.15 + (random.NextDouble() * 0.2);
        }

        var song = Song(world, notes, at + 1);
        var pressFrames = new double[c_Notes];
        var presses = new double[c_Notes];
        var delays = new double[c_Notes];
        var errors = new double[c_Notes];
        var expected = c_Level * (0.7f + 0.3f) * HitSoundPlayerVolume();
        var found = 0;
        var pressed = 0;
        var quiet = 0;
        long allocated = 0;
        long mixBytes = 0;
        var updates = 0;
        var started = false;
        var bufferSeconds = bufferFrames / (double)c_Rate;
        while (found < c_Notes && clock.Now < at + 2)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Advance(0.001);
            var mixing = GC.GetAllocatedBytesForCurrentThread();
            while (device.ConsumedFrames + bufferFrames <= (clock.Now * c_Rate) + 1e-6)
            {
                var first = device.ConsumedFrames;
                device.Advance(1);
                var samples = device.LastBuffer;
                for (var f = 0; f < bufferFrames && found < pressed; f++)
                {
                    var value = samples[2 * f];
                    var previous = f > 0 ? samples[2 * (f - 1)] : 0;
                    if (value > 0.1f && previous < 0.02f && Math.Abs(first + f - pressFrames[found]) < bufferFrames)
                    {
                        delays[found] = clock.Now - presses[found];
                        errors[found] = Math.Abs(first + f - pressFrames[found]);
                        quiet += Math.Abs(value - expected) > 1e-4 ? 1 : 0;
                        found++;
                    }
                }
            }

            mixBytes += updates > 1000 ? GC.GetAllocatedBytesForCurrentThread() - mixing : 0;
            if (!started && updates == 20)
            {
                field.Processor.OnNoteTriggerEvent += leave;
                field.Director.PlaySong(song);
                started = true;
            }

            var songTime = started ? world.Audio.SongClock.Now - field.Director.DspSongStartTime : -1;
            if (pressed < c_Notes && songTime >= notes[pressed])
            {
                world.Input.PressKey(Key.F);
                presses[pressed] = clock.Now;
                pressFrames[pressed] = Math.Round(world.Audio.StreamTimeNow * c_Rate);
                pressed++;
            }
            else
            {
                world.Input.ReleaseKey(Key.F);
            }

            world.RunFrame();
            if (updates > 1000)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            updates++;
        }

        Array.Sort(delays, 0, found);
        var worstDelay = found > 0 ? delays[found - 1] : double.NaN;
        var median = found > 0 ? delays[found / 2] : double.NaN;
        var worstError = found > 0 ? errors.Take(found).Max() : double.NaN;
        var counted = Math.Max(1, updates - 1000);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"chart samples, buffer {bufferFrames} frames ({bufferSeconds * 1000:0.0} ms): {found}/{c_Notes} presses heard ({found - quiet} at their layers' level); press to stream median {median * 1000:0.00} ms, worst {worstDelay * 1000:0.00} ms; onset off its frame by at most {worstError:0} frames; "
            + $"{pressBytes / (double)Math.Max(1, judged):0.0} B per judged press ({judged}) in the hit sound player, {mixBytes / (double)counted:0.0} B per update mixing; whole update with judging {allocated / (double)counted:0.0} B"));
        var ok = found == c_Notes && judged == c_Notes && quiet == 0 && worstDelay <= bufferSeconds + 0.001 + 1e-9 && worstError <= 1 && pressBytes == 0 && mixBytes == 0;
        if (!ok)
        {
            Console.WriteLine("FAIL: a chart sample waited longer than a buffer, landed off its frame, was not at its level or allocated");
        }

        return ok;
    }

    // The stored volumes are the defaults: the hit sound's own under full effects and master volumes.
    private static float HitSoundPlayerVolume() => SoundSettings.Gain(GameSettings.HitSoundVolume.Default);

    // One lane of taps, each naming note sound 0: a loud first frame at 0.7 and the skin's clap at 0.3, as a normal sound and a clap.
    private static ChartSong Song(World world, double[] notes, double length)
    {
        var template = world.CreateTemplate("Tap Note");
        template.Add<TapNote>(n => AuthoredFields.Set(n, "isMe", true));
        var tap = Playfield.Definition("Tap", template);
        var music = AudioClip.FromSamples("quiet", new float[(int)(length * c_Rate)], 1, c_Rate);
        var song = new ChartSong(new ChartSamples([[new HitSoundLayer(Onset("normal"), 0.7f), new HitSoundLayer(null, 0.3f, HitSoundKind.Clap)]], Array.Empty<string>(), 0)) { Name = "Samples" };
        AuthoredFields.Set(song, "m_Bpm", 120f);
        AuthoredFields.Set(song, "m_FullName", "Samples");
        AuthoredFields.Set(song, "m_AudioClip", music);
        song.AddTrack<AudioTrack>("Music").AddClip(new AudioClipContent(music), 0, length);
        var lane = song.AddTrack(new RhythmTrack(0) { Name = "Lane 0" });
        foreach (var ideal in notes)
        {
            lane.AddClip(new RhythmClip(tap, null, 0), ideal - 0.1, 0.2);
        }

        return song;
    }

    // 40 ms: a full first frame, then a quick fall.
    private static AudioClip Onset(string name)
    {
        var samples = new float[c_Rate / 25];
        for (var k = 0; k < samples.Length; k++)
        {
            samples[k] = c_Level * MathF.Exp(-k / 100f);
        }

        return AudioClip.FromSamples(name, samples, 1, c_Rate);
    }

    // A skin of a temporary folder whose clap is the clip, as a 16-bit WAV; the folder goes when disposed.
    private sealed class SkinClap : IDisposable
    {
        private readonly string m_Folder = Directory.CreateTempSubdirectory("cadvane-bench-skin-").FullName;

        public SkinClap(AudioClip clip)
        {
            var samples = clip.Samples.ToArray();
            File.WriteAllBytes(Path.Join(m_Folder, "clap.wav"), Cadvane.Testing.TestWav.Pcm16(c_Rate, 1, samples.Length, (f, _) => (short)Math.Round(samples[f] * 32767)));
            File.WriteAllText(Path.Join(m_Folder, Cadvane.App.Skins.SkinReader.FileName), "{ \"sounds\": { \"clap\": \"clap.wav\" } }");
            var skin = Cadvane.App.Skins.SkinReader.Read(m_Folder, out var problem) ?? throw new InvalidOperationException(problem);
            Sounds = SkinHitSounds.For(skin, new BuiltInHitSound());
        }

        public IHitSoundProvider Sounds { get; }

        public void Dispose() => Directory.Delete(m_Folder, recursive: true);
    }

    private sealed class ChartSong(ChartSamples samples) : CadvaneAsset, IChartSampleSource
    {
        public ChartSamples? Samples => samples;
    }
}
