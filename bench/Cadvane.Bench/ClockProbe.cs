using System.Globalization;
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
/// How precisely perfectly timed presses are judged: a 4-lane song of tap notes whose ideal
/// moments fall anywhere in a buffer, played through the track input while a 48 kHz device takes
/// whole buffers as they fall due. A press happens at the ideal moment and is handled at the next
/// update, so the judged offset holds the poll delay; what is left after taking that off is the
/// song clock's own error.
/// </summary>
internal static class ClockProbe
{
    private const int c_Rate = 48000;
    private const int c_Notes = 2000;
    private static readonly Key[] s_Keys = { Key.D, Key.F, Key.J, Key.K };

    public static int Run()
    {
        Console.WriteLine("| updates | buffer (frames / ms) | judged offset max | judged p99 | clock error max | clock error p99 |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var hz in new[] { 1000, 240 })
        {
            foreach (var frames in new[] { 256, 1024, 2048 })
            {
                var (judged, clock) = Play(hz, frames);
                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"| {hz} Hz | {frames} / {frames * 1000.0 / c_Rate:0.0} | {Max(judged):0.000} ms | {P99(judged):0.000} ms | {Max(clock):0.000} ms | {P99(clock):0.000} ms |"));
            }
        }

        return 0;
    }

    private static (double[] Judged, double[] Clock) Play(int hz, int bufferFrames)
    {
        var real = new ManualClock();
        var world = new World(new WorldOptions { Clock = real });
        world.Audio.UseDevice(new SilentAudioDevice(real, c_Rate, bufferFrames));
        var field = Playfield.Build(world, 4);
        world.Create("Track Input").Add<RhythmStandardInput>(i =>
        {
            AuthoredFields.Set(i, "m_RhythmProcessor", field.Processor);
            AuthoredFields.Set(i, "m_TrackKeyInput", s_Keys);
        });
        var template = world.CreateTemplate("Tap Note");
        template.Add<TapNote>(n => AuthoredFields.Set(n, "isMe", true));
        var definition = Playfield.Definition("Tap", template);

        // Ideal moments 173.7 ms apart (lanes in turn): every phase of every buffer size comes up.
        var song = new CadvaneAsset { Name = "Clock Probe" };
        AuthoredFields.Set(song, "m_Bpm", 120f);
        var ideals = new double[c_Notes];
        var tracks = new RhythmTrack[4];
        for (var i = 0; i < 4; i++)
        {
            tracks[i] = song.AddTrack(new RhythmTrack(i) { Name = $"Lane {i}" });
        }

        for (var k = 0; k < c_Notes; k++)
        {
            ideals[k] = 1.0 + (k * 0.1737);
            tracks[k % 4].AddClip(new RhythmClip(definition), ideals[k] - 0.1, 0.2);
        }

        var judged = new List<double>(c_Notes);
        field.Processor.OnNoteTriggerEvent += e =>
        {
            if (e.Miss)
            {
                throw new InvalidOperationException($"A perfectly timed press missed its note ({hz} Hz, {bufferFrames}-frame buffers).");
            }

            judged.Add(e.DspTimeDifference);
        };

        var dt = 1.0 / hz;
        for (var i = 0; i < hz; i++)
        {
            real.Advance(dt); // the scene runs a second before the song
            world.RunFrame();
        }

        field.Director.PlaySong(song);
        var start = real.Now;
        var next = 0;
        var pollDelays = new double[c_Notes];
        var down = new bool[4];
        while (field.Player.State == TimelinePlayState.Playing)
        {
            real.Advance(dt);
            var heard = real.Now - start;
            for (var lane = 0; lane < 4; lane++)
            {
                if (down[lane])
                {
                    world.Input.ReleaseKey(s_Keys[lane]);
                    down[lane] = false;
                }
            }

            while (next < c_Notes && ideals[next] <= heard + 1e-9)
            {
                var lane = next % 4;
                world.Input.PressKey(s_Keys[lane]);
                down[lane] = true;
                pollDelays[next] = heard - ideals[next];
                next++;
            }

            world.RunFrame();
        }

        var offsets = judged.Select(o => Math.Abs(o) * 1000).ToArray();
        var clock = judged.Select((o, k) => Math.Abs(o - pollDelays[k]) * 1000).ToArray();
        return (offsets, clock);
    }

    private static double Max(double[] values) => values.Length == 0 ? double.NaN : values.Max();

    private static double P99(double[] values)
    {
        if (values.Length == 0)
        {
            return double.NaN;
        }

        var sorted = values.Order().ToArray();
        return sorted[(int)Math.Ceiling(0.99 * sorted.Length) - 1];
    }
}
