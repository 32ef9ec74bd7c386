using Cadvane.App.Settings;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Services;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Retry;

/// <summary>
/// Makes the song last played the chooser's selection, however it was started (the chooser, a
/// retry, the command line): selected at once, and remembered under the chooser's own stored
/// setting so the chooser shows it when it opens, also after the game scene was loaded again.
/// </summary>
public sealed class LastPlayedSong : Component
{
    [Authored]
    public RhythmGameManager? game;

    private RhythmDirector? m_Director;
    private CadvaneAsset? m_Played;

    protected override void OnFirstFrame()
    {
        m_Director = IsLive(game) ? game.RhythmDirector : Toolbox.Get<RhythmDirector>(0);
        if (m_Director is not null)
        {
            m_Director.OnSongPlay += Remember;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_Director is not null)
        {
            m_Director.OnSongPlay -= Remember;
        }
    }

    private void Remember()
    {
        if (m_Director?.SongAsset is not { } song || !IsLive(game))
        {
            return;
        }

        GameSettings.ChooserSong.Store(World.Settings, song.FullName ?? song.Name);
        m_Played = song;
    }

    // When the chooser shows again, on the song played (selecting it plays its preview, so not before).
    protected override void OnFrame()
    {
        if (m_Played is null || !IsLive(game) || !IsLive(game.SongChooser) || !game.SongChooser.Owner.IsActive)
        {
            return;
        }

        if (IndexOf(m_Played) is { } index && game.SongChooser.SelectedIndex != index)
        {
            game.SongChooser.Select(index);
        }

        m_Played = null;
    }

    private int? IndexOf(CadvaneAsset played)
    {
        var songs = game!.Songs;
        for (var i = 0; i < songs.Length; i++)
        {
            if (ReferenceEquals(songs[i], played))
            {
                return i;
            }
        }

        return null;
    }
}
