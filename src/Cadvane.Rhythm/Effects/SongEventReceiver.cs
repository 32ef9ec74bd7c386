/*
 * Forwards the director's OnSongPlay and OnSongEnd to two authored events. Both subscriptions are
 * made in the first frame, so a song start raised before then gives no reaction here. Without a
 * director nothing is subscribed and neither event is invoked.
 */
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Effects;

/// <summary>Turns the start and the end of every song into authored reactions.</summary>
public class SongEventReceiver : Component
{
    [Authored]
    private AuthoredEvent m_OnSongStart = new();

    [Authored]
    private AuthoredEvent m_OnSongEnd = new();

    private RhythmDirector? m_RhythmDirector;

    protected override void OnFirstFrame()
    {
        m_RhythmDirector ??= EventSources.Director();
        if (m_RhythmDirector is null)
        {
            return;
        }

        m_RhythmDirector.OnSongPlay += HandleOnSongPlay;
        m_RhythmDirector.OnSongEnd += HandleOnSongEnd;
    }

    private void HandleOnSongPlay() => m_OnSongStart.Invoke();

    private void HandleOnSongEnd() => m_OnSongEnd.Invoke();
}
