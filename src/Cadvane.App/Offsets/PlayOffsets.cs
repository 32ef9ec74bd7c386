using Cadvane.Engine.Core;
using Cadvane.Rhythm.Services;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Offsets;

/// <summary>
/// Hands the stored audio and visual offsets to the director at the start of every play, so a
/// change made between plays counts from the next one and no play inherits another's state. The
/// audio offset is the global one plus the playing chart's own (<see cref="ChartOffsets"/>).
/// </summary>
public sealed class PlayOffsets : Component
{
    [Authored]
    private RhythmDirector? m_RhythmDirector;

    private RhythmDirector? m_Subscribed;

    protected override void OnFirstFrame()
    {
        var director = m_RhythmDirector ?? Toolbox.Get<RhythmDirector>(0);
        if (director is null)
        {
            return;
        }

        m_Subscribed = director;
        director.OnSongPlay += Apply;
        Apply();
    }

    protected override void OnDestroyed()
    {
        if (m_Subscribed is not null)
        {
            m_Subscribed.OnSongPlay -= Apply;
            m_Subscribed = null;
        }
    }

    private void Apply()
    {
        var director = m_Subscribed;
        if (director is null)
        {
            return;
        }

        var chart = director.SongAsset is { } song ? ChartOffsets.Ms(World.Settings, song, Log) : 0;
        director.AudioOffset = ChartOffsets.Total(OffsetSettings.AudioMs(World.Settings, Log), chart) / 1000.0;
        director.VisualOffset = OffsetSettings.VisualMs(World.Settings, Log) / 1000.0;
    }
}
