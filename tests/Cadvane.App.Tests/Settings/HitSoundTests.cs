/*
 * Tests that a hit sound starts in the mixed audio at the moment of the key press and at the right
 * volume. A manual clock moves in steps of one millisecond, and the audio device takes a buffer
 * whenever the clock has covered it. Keys are pressed as the song reaches each note, and the whole
 * output is collected. Afterwards the places where sound begins are found in the samples and
 * compared with the times of the presses.
 */
using Cadvane.App.Settings;
using Cadvane.App.Sound;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Time;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Setup;

namespace Cadvane.App.Tests.Settings;

public sealed class HitSoundTests
{
    private const int c_Rate = 48000;
    /// <summary>
    /// In frames: 480 / 48000 is 10 ms for each buffer.
    /// </summary>
    private const int c_Buffer = 480;

    [Fact]
    public void EachJudgedPressIsMixedAtItsMomentInTheStreamWithinABufferAndAtTheSetVolumes()
    {
        var clock = new ManualClock();
        var world = new World(new WorldOptions { Clock = clock, RethrowFailures = true });
        var device = new ManualAudioDevice(c_Rate, c_Buffer);
        world.Audio.UseDevice(device);
        // The settings are in percent and take effect only with the Apply call below.
        GameSettings.MasterVolume.Store(world.Settings, 80);
        GameSettings.EffectsVolume.Store(world.Settings, 50);
        GameSettings.HitSoundVolume.Store(world.Settings, 50);
        SoundSettings.Apply(world);

        var field = Playfield.Build(world, 1);
        world.Create("Input").Add<RhythmStandardInput>(i =>
        {
            AuthoredFields.Set(i, "m_RhythmProcessor", field.Processor);
            AuthoredFields.Set(i, "m_TrackKeyInput", new[] { Key.F });
        });
        // A constant level without zeros, so one click is one unbroken run of sound, about 1 ms
        // long.
        var click = AudioClip.FromSamples("click", Enumerable.Repeat(0.5f, 50).ToArray(), 1, c_Rate);
        world.Create("Hit Sounds").Add<HitSoundPlayer>(h =>
        {
            h.processor = field.Processor;
            h.Sounds = new Fixed(click);
        });
        // Uneven gaps make the presses fall at different places within a buffer.
        var notes = new[] { 1.0, 1.2537, 1.5011 };
        // The song itself is silent, so any sample other than zero comes from a click.
        var song = TapContent.Song("Three", TapContent.TapDefinition(world), AudioClip.FromSamples("quiet", new float[c_Rate * 3], 1, c_Rate), 3, notes.Select(t => (0, t)));

        var stream = new List<float>();
        var pressedAt = new List<double>();
        var next = 0;
        var started = false;
        for (var ms = 1; ms < 2500; ms++)
        {
            clock.Advance(0.001);
            // Takes a buffer only when the clock has passed its end; the small term absorbs
            // rounding, so at 10 ms the first 480 frames are due.
            while (device.ConsumedFrames + c_Buffer <= (clock.Now * c_Rate) + 1e-6)
            {
                device.Advance(1);
                stream.AddRange(device.LastBuffer.ToArray());
            }

            if (!started && ms > 20)
            {
                field.Director.PlaySong(song);
                started = true;
            }

            // Stays at -1 until the song is started, which lies before every note.
            var songTime = started ? world.Audio.SongClock.Now - field.Director.DspSongStartTime : -1;
            if (next < notes.Length && songTime >= notes[next])
            {
                world.Input.PressKey(Key.F);
                pressedAt.Add(world.Audio.StreamTimeNow);
                next++;
            }
            else
            {
                // Releases the key a step after the press, so that the next note gets a new press.
                world.Input.ReleaseKey(Key.F);
            }

            world.RunFrame();
        }

        Assert.Equal(notes.Length, pressedAt.Count);
        var onsets = new List<int>();
        // The stream holds two samples per frame, left and right, and only the left one is looked
        // at.
        for (var f = 0; f < stream.Count / 2; f++)
        {
            if (stream[2 * f] != 0 && (f == 0 || stream[2 * (f - 1)] == 0))
            {
                onsets.Add(f);
                // Clip level, effects, hit sound and master volume multiply to 0.1.
                Assert.Equal(0.5f * 0.5f * 0.5f * 0.8f, stream[2 * f], 5);
            }
        }

        Assert.Equal(notes.Length, onsets.Count);
        for (var i = 0; i < notes.Length; i++)
        {
            var pressFrame = pressedAt[i] * c_Rate;
            // The sound may start at most one frame away from the press, far finer than the
            // buffer.
            Assert.InRange(onsets[i], pressFrame - 1, pressFrame + 1);

            // The buffer holding the onset went to the device less than one buffer after the press.
            var handedAt = ((onsets[i] / c_Buffer) + 1) * c_Buffer / (double)c_Rate;
            // For an onset at frame 1000 the buffer ends at frame 1440, or 0.03 s. The extra
            // millisecond is one step of the clock.
            Assert.InRange(handedAt - pressedAt[i], 0, (c_Buffer / (double)c_Rate) + 0.001);
        }
    }

    private sealed class Fixed(AudioClip clip) : IHitSoundProvider
    {
        public AudioClip? ClipFor(NoteTriggerEventData judgement) => clip;
    }
}
