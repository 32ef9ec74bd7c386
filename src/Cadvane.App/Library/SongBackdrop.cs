using Cadvane.App.Settings;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Library;

/// <summary>
/// The playing song's background picture behind the lanes, on the lowest layer, dimmed by the
/// player's "BACKGROUND_DIM" (at 100 % none is shown). Decided at each song's start: a song with
/// no picture, or one that cannot be shown (one log line naming the chart, once), keeps the plain
/// background; once the song ends it is hidden again. Nothing per frame.
/// </summary>
public sealed class SongBackdrop : Component
{
    [Authored]
    public RhythmDirector? director;

    /// <summary>The backdrop shape, kept inactive while nothing is shown.</summary>
    [Authored]
    public Shape? picture;

    private readonly Dictionary<string, Sprite> m_Sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Told = new(StringComparer.Ordinal);
    private readonly Action m_OnSongPlay;
    private readonly Action m_OnSongEnd;

    public SongBackdrop()
    {
        m_OnSongPlay = Show;
        m_OnSongEnd = Hide;
    }

    /// <summary>The picture file shown, or null when none is.</summary>
    public string? Shown => IsLive(picture) && picture.Owner.IsSelfActive ? picture.Sprite?.Path : null;

    /// <summary>Shows the current song's picture at the stored dim, or hides it.</summary>
    public void Show()
    {
        if (!IsLive(picture))
        {
            return;
        }

        var dim = GameSettings.BackgroundDim.Read(World.Settings, Log);
        var path = dim < GameSettings.BackgroundDim.Max && IsLive(director) ? PictureOf(director.SongAsset) : null;
        if (path is null)
        {
            picture.Owner.SetActiveSelf(false);
            return;
        }

        if (!m_Sprites.TryGetValue(path, out var sprite))
        {
            sprite = new Sprite(Path.GetFileName(path), path);
            m_Sprites.Add(path, sprite);
        }

        picture.Sprite = sprite;

        // Dimmed towards the plain background behind it: the picture's share is what the dim leaves.
        picture.Colour = new Colour(1f, 1f, 1f, 1f - (dim / 100f));
        picture.Owner.SetActiveSelf(true);
    }

    protected override void OnCreated()
    {
        if (IsLive(director))
        {
            director.OnSongPlay += m_OnSongPlay;
            director.OnSongEnd += m_OnSongEnd;
        }

        if (IsLive(picture))
        {
            picture.Owner.SetActiveSelf(false);
        }
    }

    protected override void OnDestroyed()
    {
        if (IsLive(director))
        {
            director.OnSongPlay -= m_OnSongPlay;
            director.OnSongEnd -= m_OnSongEnd;
        }
    }

    /// <summary>The screens after a song show over the plain background.</summary>
    private void Hide()
    {
        if (IsLive(picture))
        {
            picture.Owner.SetActiveSelf(false);
        }
    }

    private string? PictureOf(CadvaneAsset? song)
    {
        if (song is not LibrarySong library)
        {
            return null;
        }

        var path = SongPicture.Find(library.Entry, out var refusal);
        if (path is null && refusal is not null && m_Told.Add(library.Entry.File))
        {
            Log.Warning($"{library.Entry.File}: {refusal}; the song is played without it.", this);
        }

        return path;
    }
}
