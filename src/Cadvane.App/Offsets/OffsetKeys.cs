using System.Globalization;
using Cadvane.App.Settings;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Offsets;

/// <summary>
/// Changes the audio offset while a song plays: F7 / F8 take the global offset 1 ms down / up,
/// F9 / F10 the playing chart's own, 5 ms at a time with Shift held. Each change is stored at once,
/// judges from that moment on, and shows a notice for <see cref="showSeconds"/> of real time.
/// Nothing is allocated on frames without such a key.
/// </summary>
public sealed class OffsetKeys : Component
{
    public const Key GlobalDown = Key.F7;
    public const Key GlobalUp = Key.F8;
    public const Key ChartDown = Key.F9;
    public const Key ChartUp = Key.F10;
    public const int Step = 1;
    public const int ShiftStep = 5;

    [Authored]
    public RhythmDirector? director;

    [Authored]
    public TextLabel? label;

    [Authored]
    public float showSeconds = 1.5f;

    private double m_HideAt = double.NegativeInfinity;

    protected override void OnFirstFrame()
    {
        if (IsLive(label))
        {
            label.Owner.Deactivate();
        }
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        var now = World.Time.UnscaledTime;
        var size = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift) ? ShiftStep : Step;
        var global = (input.WentDown(GlobalUp) ? size : 0) - (input.WentDown(GlobalDown) ? size : 0);
        var chart = (input.WentDown(ChartUp) ? size : 0) - (input.WentDown(ChartDown) ? size : 0);
        if ((global != 0 || chart != 0) && IsLive(director) && director.IsPlaying && director.SongAsset is { } song)
        {
            var settings = World.Settings;
            var globalMs = OffsetSettings.AudioMs(settings, Log) + global;
            OffsetSettings.Store(settings, GameSettings.AudioOffset, globalMs);
            globalMs = OffsetSettings.AudioMs(settings, Log);
            var chartMs = ChartOffsets.Store(settings, song, ChartOffsets.Ms(settings, song, Log) + chart);
            var total = ChartOffsets.Total(globalMs, chartMs);
            director.AudioOffset = total / 1000.0;
            Show(string.Create(CultureInfo.InvariantCulture, $"Audio offset {globalMs:+0;-0;0} ms · this chart {chartMs:+0;-0;0} ms · judged at {total:+0;-0;0} ms"), now);
        }
        else if (now >= m_HideAt && IsLive(label) && label.Owner.IsSelfActive)
        {
            label.Owner.Deactivate();
        }
    }

    private void Show(string text, double now)
    {
        Log.Info(text, this);
        if (IsLive(label))
        {
            label.Text = text;
            label.Owner.Activate();
            m_HideAt = now + showSeconds;
        }
    }
}
