using System.Numerics;
using Cadvane.App.Content;
using Cadvane.App.Library.Search;
using Cadvane.App.Settings;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Library;

/// <summary>
/// The chooser's finding and keyboard: songs found while the library is still being scanned join
/// the list; typing searches (see <see cref="SearchQuery"/>); F6 changes the order; the arrows,
/// Page Up/Down and Home/End move the selection through the songs shown, Enter plays it, F2
/// picks one at random, Esc clears the search and then goes back to the menu. The selected entry
/// is highlighted and kept in view, and it is remembered across plays, scene loads and restarts.
/// Each entry shows the song's key count, tempo, length, chart name, rating and best rank.
/// </summary>
public sealed class SongBrowser : Component
{
    private const int c_PageRows = 5;

    /// <summary>Songs the list takes in per frame at most (facts learnt), so a large library never holds a frame up.</summary>
    public const int SongsPerFrame = 150;
    private const int c_MaxQuery = 200;

    private static readonly Colour s_Selected = new(0.85f, 0.55f, 0.15f);

    [Authored]
    private SongChooserPanel m_Chooser = null!;

    [Authored]
    private ScrollList m_List = null!;

    [Authored]
    private TextLabel m_SearchLabel = null!;

    [Authored]
    private TextLabel m_CountLabel = null!;

    [Authored]
    private TextLabel m_SortLabel = null!;

    [Authored]
    private Button m_PlayButton = null!;

    [Authored]
    private Button m_BackButton = null!;

    [Authored]
    private Image? m_ScrollThumb;

    private readonly List<CadvaneAsset> m_Offered = new();
    private readonly HashSet<CadvaneAsset> m_Known = new();
    private readonly List<SongFacts> m_Facts = new();
    private readonly List<int> m_Shown = new();
    private readonly System.Text.StringBuilder m_Query = new();
    private readonly Random m_Random = new();
    private Dictionary<string, double>? m_BuiltInRatings;
    private Dictionary<string, (int Plays, int Rank, string Name)>? m_Records;
    private SearchQuery m_Search = SearchQuery.Parse(null);
    private SongSort m_Sort;
    private int m_Highlighted = -1;
    private int m_Coloured = -1;
    private int m_ContentCount = -1;
    private float m_ThumbFor = -1;
    private bool m_Restored;
    private bool m_Dirty = true;
    private bool m_OrderDirty = true;
    private readonly List<int> m_Order = new();
    private readonly SortOrders m_Orders = new();
    private readonly SongGroups m_Groups = new();
    private bool[] m_Matches = Array.Empty<bool>();
    private string?[] m_Lines = Array.Empty<string?>();
    private bool m_Grouped;
    private bool m_CountedScan;
    private string? m_ShownCount;

    /// <summary>The run's content, whose songs are offered.</summary>
    public GameContent? Content { get; set; }

    /// <summary>The library still being scanned, if any; pumped every frame until it is done.</summary>
    public SongLibraryLoader? Loader { get; set; }

    /// <summary>What is typed in the search box.</summary>
    public string Query => m_Query.ToString();

    public SongSort Sort => m_Sort;

    /// <summary>Whether the list shows one entry per song, its charts picked by Left and Right.</summary>
    public bool Grouped => m_Grouped;

    /// <summary>The songs' charts side by side.</summary>
    public SongGroups Groups => m_Groups;

    /// <summary>Indices into the game manager's songs of the songs shown, in the order shown.</summary>
    public IReadOnlyList<int> Shown => m_Shown;

    /// <summary>The facts of the song at <paramref name="index"/> of the game manager's songs.</summary>
    public SongFacts FactsOf(int index) => m_Facts[index];

    /// <summary>Replaces the search with <paramref name="text"/>.</summary>
    public void SetQuery(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        m_Query.Clear().Append(text.AsSpan(0, Math.Min(text.Length, c_MaxQuery)));
        QueryChanged();
    }

    public void SetSort(SongSort sort)
    {
        m_Sort = sort;
        m_SortLabel.Text = SortText();
        if (World.Settings is { } settings)
        {
            settings.SetInt(GameSettings.ChooserSort.Key, (int)sort);
        }

        m_Dirty = m_OrderDirty = true;
        Apply();
    }

    /// <summary>Shows one entry per song (its charts side by side) or one per chart.</summary>
    public void SetGrouped(bool grouped)
    {
        m_Grouped = grouped;
        m_SortLabel.Text = SortText();
        if (World.Settings is { } settings)
        {
            GameSettings.ChooserGrouped.Store(settings, grouped);
        }

        if (grouped && (uint)m_Chooser.SelectedIndex < (uint)m_Facts.Count)
        {
            PickShown(m_Chooser.SelectedIndex);
        }

        m_Dirty = true;
        Apply();
    }

    /// <summary>In the grouped list, selects the chart <paramref name="steps"/> harder (easier when negative) of the selected song.</summary>
    public void PickBeside(int steps)
    {
        var selected = m_Chooser.SelectedIndex;
        if (!m_Grouped || (uint)selected >= (uint)m_Facts.Count)
        {
            return;
        }

        var to = m_Groups.Beside(selected, steps);
        if (to != selected)
        {
            PickShown(to);
            m_Chooser.Select(to);
            Apply();
        }
    }

    /// <summary>Moves the selection by <paramref name="steps"/> among the songs shown.</summary>
    public void Move(int steps)
    {
        if (m_Shown.Count == 0)
        {
            return;
        }

        var at = m_Shown.IndexOf(m_Chooser.SelectedIndex);
        var to = at < 0 ? (steps > 0 ? 0 : m_Shown.Count - 1) : Math.Clamp(at + steps, 0, m_Shown.Count - 1);
        if (to != at)
        {
            m_Chooser.Select(m_Shown[to]);
        }
    }

    protected override void OnCreated()
    {
        m_Chooser.ListGrew += () => m_Dirty = m_OrderDirty = true;
        m_Chooser.RowBound += ShowRow;
        if (World.Settings is { } settings)
        {
            var sort = GameSettings.ChooserSort.ReadStored(settings);
            m_Sort = Enum.IsDefined((SongSort)sort) ? (SongSort)sort : SongSort.Found;
            m_Grouped = GameSettings.ChooserGrouped.ReadStored(settings) == 1;
        }

        m_SortLabel.Text = SortText();
        m_SearchLabel.Text = "Type to search";
    }

    protected override void OnActivated() => m_Dirty = true;

    protected override void OnDeactivated()
    {
        if (ReferenceEquals(World.Input.TextOwner, this))
        {
            World.Input.TextOwner = null;
        }
    }

    protected override void OnFrame()
    {
        if (Loader is { IsFinished: false } loader)
        {
            loader.Pump(Log, SongLibraryProgress.SongsPerFrame);
        }

        var manager = m_Chooser.RhythmGameManager;
        if (manager is null)
        {
            return;
        }

        if (Content is { } content && content.Songs.Count != m_ContentCount)
        {
            Offer(content, manager);
        }

        if (m_Facts.Count < manager.Songs.Length)
        {
            Learn(manager.Songs);
        }

        if (Loader is null or { IsFinished: true } && m_Facts.Count == manager.Songs.Length)
        {
            m_Orders.Prepare(m_Facts, m_Facts.Count);
        }

        Restore(manager);
        Keys();
        if (m_Dirty)
        {
            Apply();
        }

        Highlight();
        ShowCount();
        FollowScroll();
    }

    private void Keys()
    {
        var input = World.Input;
        var typed = input.Typed;
        var changed = false;
        foreach (var c in typed)
        {
            if (m_Query.Length < c_MaxQuery)
            {
                m_Query.Append(c);
                changed = true;
            }
        }

        if (input.WentDown(Key.Backspace) && m_Query.Length > 0)
        {
            m_Query.Length -= char.IsLowSurrogate(m_Query[^1]) && m_Query.Length > 1 ? 2 : 1;
            changed = true;
        }

        if (PadMenu.KeyOrPad(input, Key.Escape))
        {
            if (m_Query.Length > 0)
            {
                m_Query.Clear();
                changed = true;
            }
            else if (m_BackButton.Owner.IsActive)
            {
                m_BackButton.Click();
                return;
            }
        }

        if (changed)
        {
            QueryChanged();
        }

        if (PadMenu.KeyOrPad(input, Key.ArrowDown))
        {
            Move(1);
        }
        else if (PadMenu.KeyOrPad(input, Key.ArrowUp))
        {
            Move(-1);
        }
        else if (input.WentDown(Key.PageDown))
        {
            Move(c_PageRows);
        }
        else if (input.WentDown(Key.PageUp))
        {
            Move(-c_PageRows);
        }
        else if (input.WentDown(Key.Home))
        {
            Move(-m_Shown.Count);
        }
        else if (input.WentDown(Key.End))
        {
            Move(m_Shown.Count);
        }
        else if (input.WentDown(Key.F2) && m_Shown.Count > 0)
        {
            m_Chooser.Select(m_Shown[m_Random.Next(m_Shown.Count)]);
        }
        else if (input.WentDown(Key.F7))
        {
            SetGrouped(!m_Grouped);
        }
        else if (m_Grouped && input.WentDown(Key.ArrowRight))
        {
            PickBeside(1);
        }
        else if (m_Grouped && input.WentDown(Key.ArrowLeft))
        {
            PickBeside(-1);
        }
        else if (input.WentDown(Key.F6))
        {
            SetSort((SongSort)(((int)m_Sort + 1) % (Enum.GetValues<SongSort>().Length)));
        }
        else if ((PadMenu.KeyOrPad(input, Key.Enter) || input.WentDown(Key.KeypadEnter)) && m_PlayButton.Owner.IsActive)
        {
            m_PlayButton.Click();
        }
    }

    private void QueryChanged()
    {
        var text = m_Query.ToString();
        m_Search = SearchQuery.Parse(text);
        m_SearchLabel.Text = text.Length == 0 ? "Type to search" : $"Search: {text}";
        World.Input.TextOwner = text.Length == 0 ? null : this;
        m_Dirty = true;
        Apply();
        Log.Info($"Search \"{text}\": {m_Shown.Count} of {m_Facts.Count} songs shown.", this);
    }

    // Takes in the songs the content gained: each one is offered once, after those offered before.
    private void Offer(GameContent content, RhythmGameManager manager)
    {
        m_ContentCount = content.Songs.Count;
        if (m_Offered.Count == 0)
        {
            foreach (var song in manager.Songs)
            {
                m_Offered.Add(song);
                m_Known.Add(song);
            }
        }

        var before = m_Offered.Count;
        var keeper = World.FindFirst<Rhythm.Scoring.BestScoreKeeper>();
        foreach (var song in content.Songs)
        {
            if (m_Known.Add(song))
            {
                m_Offered.Add(song);
                keeper?.Keep(song);
            }
        }

        if (m_Offered.Count > before)
        {
            manager.OfferSongs(m_Offered.ToArray());
            m_Chooser.PopulateScrollView();
            m_Dirty = m_OrderDirty = true;
        }
    }

    private void Learn(CadvaneAsset[] songs)
    {
        var end = Math.Min(songs.Length, m_Facts.Count + SongsPerFrame);
        m_Dirty = true;
        for (var i = m_Facts.Count; i < end; i++)
        {
            var facts = songs[i] is LibrarySong library ? SongFacts.Of(library.Entry) : BuiltIn(songs[i]);
            var (plays, rank, rankName) = Records().GetValueOrDefault(facts.Name, (0, int.MaxValue, string.Empty));
            facts.Played = plays;
            facts.BestRank = rank;
            facts.BestRankName = rankName;
            m_Facts.Add(facts);
            m_Groups.Add(i, facts);
        }

        // The rows in view show what was learnt (a new chart of a song listed changes that song's line).
        m_Chooser.Rebind();
    }

    // The kept plays by song name, read once: how many, and the best rank (0 the best) of a play not failed.
    private Dictionary<string, (int Plays, int Rank, string Name)> Records()
    {
        if (m_Records is not null)
        {
            return m_Records;
        }

        m_Records = new Dictionary<string, (int, int, string)>(StringComparer.Ordinal);
        var archive = Cadvane.App.Records.RunRecords.Of(World)?.Archive;
        if (archive is null)
        {
            return m_Records;
        }

        var ranks = Content?.ScoreSettings.OrderedRankTable;
        foreach (var play in archive.All())
        {
            var (plays, rank, name) = m_Records.GetValueOrDefault(play.SongName, (0, int.MaxValue, string.Empty));
            var place = int.MaxValue;
            for (var r = 0; ranks is not null && r < ranks.Count; r++)
            {
                if (ranks[r].name == play.Rank)
                {
                    // The table runs from the lowest rank up.
                    place = ranks.Count - 1 - r;
                }
            }

            m_Records[play.SongName] = play.Failed || place >= rank ? (plays + 1, rank, name) : (plays + 1, place, play.Rank);
        }

        return m_Records;
    }

    private SongFacts BuiltIn(CadvaneAsset song)
    {
        m_BuiltInRatings ??= BuiltInSongs.Definitions().ToDictionary(d => d.Name, d => ChartRating.Of(d));
        var name = song.FullName ?? song.Name;
        var folded = TextFold.Fold(name) + "\n" + TextFold.Fold(song.Authour);
        return new SongFacts
        {
            Name = name,
            Title = TextFold.Fold(name),
            Artist = TextFold.Fold(song.Authour),
            Creator = TextFold.Fold(song.Authour),
            Haystack = folded,
            Keys = song.RhythmTrackCount,
            BpmMin = song.Bpm,
            BpmMax = song.Bpm,
            Length = song.Duration,
            Rating = m_BuiltInRatings.GetValueOrDefault(name),
        };
    }

    // Shows the songs the search keeps, in the order chosen. The list is put in order only when the
    // order or the songs change; a search only shows and hides entries, which keep their order.
    private void Apply()
    {
        m_Dirty = false;
        var manager = m_Chooser.RhythmGameManager;
        if (manager is null)
        {
            return;
        }

        var count = m_Facts.Count;
        if (m_OrderDirty || m_Order.Count != count)
        {
            m_OrderDirty = false;
            var order = m_Orders.Of(m_Sort, m_Facts, count);
            m_Order.Clear();
            m_Order.AddRange(order);
        }

        if (m_Matches.Length < m_Order.Count)
        {
            m_Matches = new bool[Math.Max(m_Order.Count, manager.Songs.Length)];
        }

        foreach (var i in m_Order)
        {
            m_Matches[i] = m_Search.Matches(m_Facts[i]) && (manager.Songs[i] is not LibrarySong { IsRetired: true });
        }

        m_Shown.Clear();
        foreach (var i in m_Order)
        {
            if (m_Matches[i] && (!m_Grouped || ShowsForSong(i)))
            {
                m_Shown.Add(i);
            }
        }

        m_Chooser.Show(m_Shown);
        m_ShownCount = null;
        m_Highlighted = -1;
    }

    // In the grouped list a song shows its picked chart, or, when the search hides that one, its easiest chart the search keeps.
    private bool ShowsForSong(int index)
    {
        var group = m_Groups.GroupOf(index);
        var picked = m_Groups.Picked(group);
        if (picked == index || (picked < m_Order.Count && m_Matches[picked]))
        {
            return picked == index;
        }

        foreach (var member in m_Groups.Members(group))
        {
            if (member < m_Order.Count && m_Matches[member])
            {
                return member == index;
            }
        }

        return false;
    }

    // Makes index the chart its song shows, and its song's entries say so.
    private void PickShown(int index)
    {
        if (m_Groups.Pick(index))
        {
            foreach (var member in m_Groups.Members(m_Groups.GroupOf(index)))
            {
                ShowLine(member);
            }

            m_Dirty = true;
        }
    }

    private void ShowLine(int index)
    {
        if (m_Chooser.RowOf(index) is { } row)
        {
            ShowRow(row);
        }
    }

    // A row bound to a song shows its line, its rating's colour and whether it is the one selected.
    private void ShowRow(SongButton row)
    {
        var index = row.Index;
        if (Details(row) is { } details)
        {
            var text = (uint)index >= (uint)m_Facts.Count ? string.Empty
                : m_Grouped && m_Groups.IsPicked(index) ? m_Groups.Line(m_Groups.GroupOf(index)) : LineOf(index);
            if (details.Text != text)
            {
                details.Text = text;
            }

            if ((uint)index < (uint)m_Facts.Count && details.Colour != m_Facts[index].RatingColour)
            {
                details.Colour = m_Facts[index].RatingColour;
            }
        }

        if (row.Owner.Get<Image>() is { } image)
        {
            var colour = index == m_Coloured ? s_Selected : Layout.ButtonColour;
            if (image.Colour != colour)
            {
                image.Colour = colour;
            }
        }
    }

    // A chart's line, made once: rows scrolled back into view show it again without making it anew.
    private string LineOf(int index)
    {
        if (m_Lines.Length < m_Facts.Count)
        {
            Array.Resize(ref m_Lines, Math.Max(m_Facts.Count, m_Lines.Length * 2));
        }

        return m_Lines[index] ??= m_Facts[index].Line;
    }

    private string SortText() => m_Grouped ? $"Sort: {SortName(m_Sort)} (F6) · by song (F7)" : $"Sort: {SortName(m_Sort)} (F6)";

    private void Highlight()
    {
        var selected = m_Chooser.SelectedIndex;
        if (selected == m_Highlighted)
        {
            return;
        }

        if (m_Grouped && (uint)selected < (uint)m_Facts.Count && !m_Groups.IsPicked(selected))
        {
            // A chart selected otherwise (remembered from before, at random) becomes the one its song shows.
            PickShown(selected);
            Apply();
        }

        if ((uint)selected < (uint)m_Facts.Count)
        {
            var before = m_Coloured;
            m_Coloured = selected;
            if (m_Chooser.RowOf(before) is { } unselected)
            {
                ShowRow(unselected);
            }

            if (m_Chooser.RhythmGameManager is { } manager && selected < manager.Songs.Length)
            {
                Log.Info($"Selected '{manager.Songs[selected].FullName}'.", this);
            }

            Remember(selected);
            KeepInView(selected);
            if (m_Chooser.RowOf(selected) is { } row)
            {
                ShowRow(row);
            }
        }

        m_Highlighted = selected;
    }

    private void Remember(int index)
    {
        if (m_Restored && World.Settings is { } settings && m_Chooser.RhythmGameManager is { } manager && index < manager.Songs.Length)
        {
            var name = manager.Songs[index].FullName ?? manager.Songs[index].Name;
            if (GameSettings.ChooserSong.Read(settings) != name)
            {
                GameSettings.ChooserSong.Store(settings, name);
            }
        }
    }

    // Selects the song remembered from before, once it is listed (the scan may find it late).
    private void Restore(RhythmGameManager manager)
    {
        if (m_Restored)
        {
            return;
        }

        var wanted = World.Settings is { } stored ? GameSettings.ChooserSong.Read(stored) : string.Empty;
        if (wanted.Length == 0 || m_Chooser.SelectedIndex != 0 || m_Query.Length > 0)
        {
            m_Restored = wanted.Length == 0 || m_Chooser.SelectedIndex != 0 || m_Query.Length > 0 || Loader is null or { IsFinished: true };
            if (m_Restored)
            {
                return;
            }
        }

        var songs = manager.Songs;
        for (var i = 0; i < songs.Length; i++)
        {
            if ((songs[i].FullName ?? songs[i].Name) == wanted)
            {
                m_Restored = true;
                if (i != m_Chooser.SelectedIndex)
                {
                    m_Chooser.Select(i);
                }

                return;
            }
        }

        m_Restored = Loader is null or { IsFinished: true };
    }

    private void KeepInView(int index)
    {
        var slot = m_Shown.IndexOf(index);
        if (slot < 0)
        {
            return;
        }

        var step = m_List.ItemHeight + m_List.Spacing;
        var top = slot * step;
        var offset = m_List.ScrollOffset;
        if (top < offset)
        {
            m_List.ScrollBy(top - offset);
        }
        else if (top + m_List.ItemHeight > offset + m_List.VisibleHeight)
        {
            m_List.ScrollBy(top + m_List.ItemHeight - m_List.VisibleHeight - offset);
        }
    }

    private void ShowCount()
    {
        var running = Loader is { IsFinished: false };
        if (m_ShownCount is not null && !running && !m_CountedScan)
        {
            return;
        }

        m_CountedScan = running;
        var scanning = Loader is { IsFinished: false } loader
            ? $" · scanning {(int)(loader.Progress * 100)}%"
            : string.Empty;
        var text = m_Grouped ? $"{m_Shown.Count} of {m_Groups.Count} songs, {m_Facts.Count} charts{scanning}"
            : m_Shown.Count == m_Facts.Count ? $"{m_Facts.Count} songs{scanning}" : $"{m_Shown.Count} of {m_Facts.Count} songs{scanning}";
        if (text != m_ShownCount)
        {
            m_CountLabel.Text = text;
            m_ShownCount = text;
        }
    }

    private void FollowScroll()
    {
        if (m_ScrollThumb is null)
        {
            return;
        }

        var range = Math.Max(0, m_List.ContentHeight - m_List.VisibleHeight);
        var at = range <= 0 ? 0 : m_List.ScrollOffset / range;
        if (at == m_ThumbFor)
        {
            return;
        }

        m_ThumbFor = at;
        var rect = m_ScrollThumb.Owner.Get<ScreenRect>();
        var track = m_List.VisibleHeight - (rect?.Size.Y ?? 40);
        m_ScrollThumb.Owner.Placement.LocalPosition = new Vector3(m_ScrollThumb.Owner.Placement.LocalPosition.X, (track / 2) - (at * track), 0);
    }

    private static TextLabel? Details(SongButton button)
    {
        var children = button.Owner.Placement.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Owner.Name == "Details")
            {
                return children[i].Owner.Get<TextLabel>();
            }
        }

        return null;
    }

    private static string SortName(SongSort sort) => sort switch
    {
        SongSort.Found => "as found",
        SongSort.Bpm => "BPM",
        SongSort.DateAdded => "date added",
        SongSort.BestRank => "best rank",
        _ => sort.ToString().ToLowerInvariant(),
    };
}
