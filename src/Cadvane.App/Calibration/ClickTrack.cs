using Cadvane.App.Content;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Timeline;

namespace Cadvane.App.Calibration;

/// <summary>
/// The beat a calibration run plays to: a short rest, a count-in of higher clicks, then the
/// counted beats, steady at <see cref="Bpm"/>, synthesised with the game's own voices.
/// </summary>
public static class ClickTrack
{
    public const float Bpm = 100;
    public const int CountIn = 4;
    public const int Beats = 20;

    public static double Period => 60.0 / Bpm;

    /// <summary>Song time of the first click (of the count-in).</summary>
    public static double FirstClick => Period;

    /// <summary>Song time of the first counted beat.</summary>
    public static double FirstBeat => FirstClick + (CountIn * Period);

    public static double Length => FirstBeat + (Beats * Period) + 0.5;

    /// <summary>A timeline with the clicks on one audio track.</summary>
    public static (Timeline Timeline, AudioTrack Track) Build()
    {
        var rate = SynthVoices.SampleRate;
        var samples = new float[(int)(Length * rate)];
        for (var k = 0; k < CountIn + Beats; k++)
        {
            var pitch = k < CountIn ? 2093f : 1568f;
            SynthVoices.Tone(samples, FirstClick + (k * Period), 0.03, pitch, 0.45f, 30f, 0.6f);
        }

        var clip = AudioClip.FromSamples("Calibration Clicks", samples, 1, rate);
        var timeline = new Timeline { Name = "Calibration Clicks" };
        var track = timeline.AddTrack<AudioTrack>("Clicks");
        track.AddClip(new AudioClipContent(clip), 0, Length);
        return (timeline, track);
    }
}
