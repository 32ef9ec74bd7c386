using Cadvane.Engine.Core;
using Cadvane.Rhythm.Services;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Retry;

/// <summary>
/// Remembers the song last played (the stored setting "LAST_SONG", its name) so the chooser shows
/// it when it opens, also after the game scene was loaded again.
/// </summary>
public sealed class LastPlayedSong : Component
{
    public const string Key = "LAST_SONG";

    [Authored]
    public RhythmGameManager? game;

    private RhythmDirector? m_Director;

    // Before the game manager's first frame opens the chooser.
    protected override void OnCreated()
    {
        if (IsLive(game) && IsLive(game.SongChooser) && IndexOf(World.Settings.GetText(Key)) is { } index)
        {
            game.SongChooser.Select(index);
        }
    }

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

        World.Settings.SetText(Key, song.Name);
        if (IndexOf(song.Name) is { } index && IsLive(game.SongChooser))
        {
            game.SongChooser.Select(index);
        }
    }

    private int? IndexOf(string name)
    {
        var songs = game!.Songs;
        for (var i = 0; i < songs.Length; i++)
        {
            if (songs[i] is { } song && song.Name == name)
            {
                return i;
            }
        }

        return null;
    }
}
