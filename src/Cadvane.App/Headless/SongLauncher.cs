using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Headless;

/// <summary>
/// Starts a song on the game scene the way a player does: once the game manager has opened its
/// song chooser, the song's entry is clicked and then the chooser's play button, so whatever the
/// scene binds to that button (the pause button shown, for one) happens as in a real play.
/// </summary>
public static class SongLauncher
{
    /// <summary>The song whose full name (else asset name) is <paramref name="name"/>, ignoring case; null when none is.</summary>
    public static CadvaneAsset? Find(IReadOnlyList<CadvaneAsset> songs, string name)
    {
        ArgumentNullException.ThrowIfNull(songs);
        var wanted = name.Trim();
        return songs.FirstOrDefault(s => string.Equals(s.FullName, wanted, StringComparison.OrdinalIgnoreCase))
            ?? songs.FirstOrDefault(s => string.Equals(s.Name, wanted, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The name a song is listed and asked for by: its full name, else its asset name.</summary>
    public static string DisplayName(CadvaneAsset song) =>
        string.IsNullOrWhiteSpace(song.FullName) ? song.Name : song.FullName;

    /// <summary>The game manager of the loaded scene once its song chooser is open; null before that.</summary>
    public static RhythmGameManager? ReadyManager(World world)
    {
        var manager = world.FindFirst<RhythmGameManager>();
        return manager?.SongChooser?.RhythmGameManager is null ? null : manager;
    }

    /// <summary>
    /// Selects <paramref name="song"/> in the chooser and presses play. When the scene lacks the
    /// song's entry or the play button, the manager plays it directly and closes the chooser; a
    /// play button that refuses the click (the song cannot be played) leaves the song unstarted.
    /// </summary>
    public static void Play(RhythmGameManager manager, CadvaneAsset song)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(song);
        var world = manager.World;
        var entries = new List<SongButton>();
        world.CollectAll(entries);
        var entry = entries.FirstOrDefault(e => e.Owner.IsActive && ReferenceEquals(e.Song, song));
        var selected = entry is not null && ButtonOf(entry, "m_Button") is { } select && select.Click();
        if (!selected && Array.IndexOf(manager.Songs, song) is var at and >= 0)
        {
            // The list shows only the rows in view: a song scrolled out of it is selected as its row would.
            manager.SongChooser.Select(at);
            selected = true;
        }

        var panels = new List<SelectedSongPanel>();
        world.CollectAll(panels);
        var panel = panels.FirstOrDefault();
        if (selected && panel is not null && ReferenceEquals(panel.SelectedSong, song)
            && ButtonOf(panel, "m_PlaySongButton") is { } play)
        {
            // A play button the chooser hides or disables for this song (it cannot be played) is its answer.
            if (!play.Click() || (ReferenceEquals(manager.RhythmDirector.SongAsset, song) && manager.RhythmDirector.IsPlaying))
            {
                return;
            }
        }

        manager.PlaySong(song);
        manager.SongChooser.Close();
    }

    private static Button? ButtonOf(Component component, string field) =>
        AuthoredFields.Get(component, field) as Button ?? component.Owner.Get<Button>();
}
