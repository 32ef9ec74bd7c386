using System.Globalization;
using Cadvane.Desktop.Platform;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Setup;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Desktop.Probe;

/// <summary>
/// A tap song on four lanes (D F J K), one note every <c>spacing</c> seconds from <c>first</c>,
/// lanes in turn, played from the real keyboard. From half a second into the song it prints, every
/// tenth of a second, "origin &lt;s&gt;": the monotonic clock's reading at song time 0 (the mean over
/// the last tenth), so a sender can press at each note's ideal moment; with the first origin, "notes"
/// with the ideal moments. At the end it prints "judged &lt;lane&gt; &lt;miss&gt; &lt;offset s&gt; &lt;monotonic s&gt;" for every judgement.
/// </summary>
internal static class ProbeTaps
{
    private static readonly Key[] s_Keys = { Key.D, Key.F, Key.J, Key.K };

    public static int Run(int notes, double first, double spacing, bool sound)
    {
        var world = new World(new WorldOptions { Clock = new MonotonicClock() });
        var field = Playfield.Build(world, 4);
        world.Create("Track Input").Add<RhythmStandardInput>(i =>
        {
            AuthoredFields.Set(i, "m_RhythmProcessor", field.Processor);
            AuthoredFields.Set(i, "m_TrackKeyInput", s_Keys);
        });
        var template = world.CreateTemplate("Tap Note");
        template.Add<TapNote>(n => AuthoredFields.Set(n, "isMe", true));
        var definition = Playfield.Definition("Tap", template);
        var endTemplate = world.CreateTemplate("End Marker");
        endTemplate.Add<TapNote>();
        var endMarker = Playfield.Definition("End", endTemplate);

        var inv = CultureInfo.InvariantCulture;
        var judged = new List<string>(notes + 8);
        field.Processor.OnNoteTriggerEvent += e => judged.Add(string.Create(inv,
            $"judged {e.Note?.RhythmClipData.TrackID} {e.Miss} {e.DspTimeDifference:F6} {world.Clock.Now:F6}"));

        var song = new CadvaneAsset { Name = "Probe Taps" };
        AuthoredFields.Set(song, "m_Bpm", 120f);
        var tracks = new RhythmTrack[4];
        for (var i = 0; i < 4; i++)
        {
            tracks[i] = song.AddTrack(new RhythmTrack(i) { Name = $"Lane {i}" });
        }

        var ideals = new double[notes];
        for (var k = 0; k < notes; k++)
        {
            ideals[k] = first + (k * spacing);
            tracks[k % 4].AddClip(new RhythmClip(definition), ideals[k] - 0.1, 0.2);
        }

        var length = first + (notes * spacing) + 1;
        tracks[3].AddClip(new RhythmClip(endMarker), length - 0.2, 0.2);

        var counter = new LoopCounter(world);
        var started = false;
        var originSum = 0.0;
        var originCount = 0;
        var nextOrigin = 0.6;
        var notesSent = false;
        var code = DesktopHost.Run(world, new DesktopOptions
        {
            Drawer = counter,
            UseSoundDevice = sound,
            ShouldQuit = w =>
            {
                if (!started)
                {
                    // The song starts once the sound has flowed for half a second: a sound server
                    // may take a while before it takes its first buffers.
                    if (w.Audio.DspTime > 0.5)
                    {
                        field.Director.PlaySong(song);
                        started = true;
                    }

                    return false;
                }

                // The time notes judge by: the timeline's, read live from the song clock.
                var songTime = field.Player.LiveTime;
                if (songTime >= 0.5)
                {
                    // The audio clock may run a little off the system's, so the origin is given
                    // afresh every tenth of a second: the mean over that tenth.
                    originSum += w.Clock.Now - songTime;
                    originCount++;
                    if (songTime >= nextOrigin)
                    {
                        Console.WriteLine(string.Create(inv, $"origin {originSum / originCount:F6}"));
                        if (!notesSent)
                        {
                            notesSent = true;
                            Console.WriteLine("notes " + string.Join(' ', ideals.Select(x => x.ToString("F6", inv))));
                        }

                        Console.Out.Flush();
                        originSum = 0;
                        originCount = 0;
                        nextOrigin = songTime + 0.1;
                    }
                }

                return !field.Director.IsPlaying || songTime > length + 1;
            },
        });
        counter.Report(world);
        foreach (var line in judged)
        {
            Console.WriteLine(line);
        }

        return code;
    }
}
