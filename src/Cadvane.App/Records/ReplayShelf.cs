using System.Globalization;
using System.Numerics;
using Cadvane.App.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Records;

/// <summary>
/// The song chooser's replays: under the selected song's details, the best play kept for it and
/// its latest few plays (score, rank and date, newest first), each a button that watches it. The
/// number keys 1 to <see cref="Shown"/> watch the play of that number. Watching starts the song
/// through the chooser's own play button, with the replay's keys pressed for the player. Hidden
/// when the run keeps no records (a headless run).
/// </summary>
public sealed class ReplayShelf : Component
{
    public const int Shown = 3;

    private static readonly Key[] s_Keys = { Key.Digit1, Key.Digit2, Key.Digit3 };

    [Authored]
    private SelectedSongPanel? m_Panel;

    [Authored]
    private Button? m_PlayButton;

    [Authored]
    private TextLabel? m_Heading;

    [Authored]
    private Button[] m_Entries = Array.Empty<Button>();

    private readonly string?[] m_Files = new string?[Shown];
    private readonly Action<CadvaneAsset> m_OnSelected;
    private readonly Action[] m_OnClicks;

    public ReplayShelf()
    {
        m_OnSelected = Show;
        m_OnClicks = new Action[Shown];
        for (var i = 0; i < Shown; i++)
        {
            var index = i;
            m_OnClicks[i] = () => Watch(index);
        }
    }

    /// <summary>The replay files the entries watch, entry 0 first (null where an entry is empty).</summary>
    public IReadOnlyList<string?> Files => m_Files;

    /// <summary>The entry buttons, entry 0 first.</summary>
    public IReadOnlyList<Button> Entries => m_Entries;

    /// <summary>Lays out the shelf at <paramref name="at"/> in the details panel and binds it to the panel and its play button.</summary>
    public static ReplayShelf Build(World world, Placement details, Vector2 at, SelectedSongPanel panel, Button playButton)
    {
        var shelf = Layout.Group(world, details, "Replays", at);
        var heading = Layout.Label(world, shelf.Placement, "Heading", new Vector2(0, 22), string.Empty, 18, Layout.DimTextColour, 580);
        var entries = new Button[Shown];
        for (var i = 0; i < Shown; i++)
        {
            entries[i] = Layout.Button(world, shelf.Placement, $"Replay {i + 1}", new Vector2((i - 1) * 192, -14), string.Empty, new Vector2(184, 36), new Colour(0.22f, 0.26f, 0.42f));
        }

        return shelf.Add<ReplayShelf>(s =>
        {
            AuthoredFields.Set(s, "m_Panel", panel);
            AuthoredFields.Set(s, "m_PlayButton", playButton);
            AuthoredFields.Set(s, "m_Heading", heading);
            AuthoredFields.Set(s, "m_Entries", entries);
        });
    }

    protected override void OnCreated()
    {
        if (m_Panel is not null)
        {
            m_Panel.SongSelected += m_OnSelected;
        }

        for (var i = 0; i < m_Entries.Length && i < Shown; i++)
        {
            m_Entries[i].AddClickListener(m_OnClicks[i]);
        }

        Show(null);
    }

    protected override void OnActivated()
    {
        // Back at the chooser after a play: that play is now listed.
        if (m_Panel?.SelectedSong is { } song)
        {
            Show(song);
        }
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.TextOwner is not null)
        {
            return;
        }

        for (var i = 0; i < s_Keys.Length; i++)
        {
            if (input.WentDown(s_Keys[i]) && m_Files[i] is not null)
            {
                Watch(i);
                return;
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (m_Panel is not null)
        {
            m_Panel.SongSelected -= m_OnSelected;
        }
    }

    private void Show(CadvaneAsset? song)
    {
        Array.Clear(m_Files);
        var archive = RunRecords.Of(World)?.Archive;
        var hash = song is null || archive is null ? null : SongHash.Of(song);
        var recent = hash is null ? Array.Empty<PlayResult>() : archive!.Recent(hash, Shown);
        var best = hash is null ? null : archive!.Best(hash);
        if (m_Heading is not null)
        {
            m_Heading.Text = archive is null ? string.Empty
                : best is null ? "Replays: none yet"
                : $"Replays · best kept {Points(best)} {best.Rank} on {best.PlayedAt.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture)}";
        }

        for (var i = 0; i < m_Entries.Length; i++)
        {
            var entry = m_Entries[i];
            var play = i < recent.Count ? recent[i] : null;
            if (i < Shown)
            {
                m_Files[i] = play?.ReplayFile;
            }

            if (play?.ReplayFile is null)
            {
                entry.Owner.Deactivate();
                continue;
            }

            entry.Owner.Activate();
            if (entry.Owner.Placement.Children.Count > 0 && entry.Owner.Placement.Children[0].Owner.Get<TextLabel>() is { } caption)
            {
                caption.Text = $"{i + 1}: {Points(play)} {(play.Failed ? "failed" : play.Rank)} · {play.PlayedAt.ToLocalTime().ToString("MM-dd HH:mm", CultureInfo.InvariantCulture)}";
            }
        }
    }

    private void Watch(int index)
    {
        if (RunRecords.Of(World) is not { } records || m_Files[index] is not { } file || m_PlayButton is null)
        {
            return;
        }

        if (ReplayFile.Read(file, out var problem) is not { } replay)
        {
            Log.PlayerError(problem ?? $"Replay '{file}' cannot be read.", this);
            return;
        }

        // Refused before the song starts rather than played with nobody at the keys.
        if (m_Panel?.SelectedSong is { } song && ReplayMatch.Problem(replay, song, file) is { } other)
        {
            Log.PlayerError(other, this);
            return;
        }

        records.Watch(replay, file);

        // Watched at the rate, rules and mods it was played with, as a whole play.
        if (World.FindFirst<RhythmDirector>() is { } director)
        {
            director.Options = ReplayOptions.Of(replay);
        }

        m_PlayButton.Click();
    }

    private static string Points(PlayResult play) => Math.Round(play.Score).ToString("0", CultureInfo.InvariantCulture);
}
