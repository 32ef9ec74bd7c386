using System.Numerics;
using Cadvane.App.Content;
using Cadvane.App.Library.Search;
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
    /// <summary>The stored setting that remembers the selected song's name.</summary>
    public const string SelectedKey = "ChooserSong";

    /// <summary>The stored setting that remembers the order.</summary>
    public const string SortKey = "ChooserSort";

    private const int c_PageRows = 5;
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
    private int m_ContentCount = -1;
    private float m_ThumbFor = -1;
    private bool m_Restored;
    private bool m_Dirty = true;
    private bool m_OrderDirty = true;
    private int[] m_Rank = Array.Empty<int>();
    private readonly List<int> m_Order = new();
    private readonly Dictionary<Placement, int> m_ButtonOf = new();
    private bool m_CountedScan;
    private string? m_ShownCount;

    /// <summary>The run's content, whose songs are offered.</summary>
    public GameContent? Content { get; set; }

    /// <summary>The library still being scanned, if any; pumped every frame until it is done.</summary>
    public SongLibraryLoader? Loader { get; set; }

    /// <summary>What is typed in the search box.</summary>
    public string Query => m_Query.ToString();

    public SongSort Sort => m_Sort;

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
        m_SortLabel.Text = $"Sort: {SortName(sort)} (F6)";
        if (World.Settings is { } settings)
        {
            settings.SetInt(SortKey, (int)sort);
        }

        m_Dirty = m_OrderDirty = true;
        Apply();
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
        if (World.Settings is { } settings)
        {
            var sort = settings.GetInt(SortKey, 0);
            m_Sort = Enum.IsDefined((SongSort)sort) ? (SongSort)sort : SongSort.Found;
        }

        m_SortLabel.Text = $"Sort: {SortName(m_Sort)} (F6)";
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

        if (input.WentDown(Key.Escape))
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

        if (input.WentDown(Key.ArrowDown))
        {
            Move(1);
        }
        else if (input.WentDown(Key.ArrowUp))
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
        else if (input.WentDown(Key.F6))
        {
            SetSort((SongSort)(((int)m_Sort + 1) % (Enum.GetValues<SongSort>().Length)));
        }
        else if ((input.WentDown(Key.Enter) || input.WentDown(Key.KeypadEnter)) && m_PlayButton.Owner.IsActive)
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
        var buttons = m_Chooser.Buttons;
        for (var i = m_Facts.Count; i < songs.Length; i++)
        {
            var facts = songs[i] is LibrarySong library ? SongFacts.Of(library.Entry) : BuiltIn(songs[i]);
            var (plays, rank, rankName) = Records().GetValueOrDefault(facts.Name, (0, int.MaxValue, string.Empty));
            facts.Played = plays;
            facts.BestRank = rank;
            facts.BestRankName = rankName;
            m_Facts.Add(facts);
            if (i < buttons.Count && Details(buttons[i]) is { } details)
            {
                details.Text = facts.Line;
                details.Colour = facts.RatingColour;
            }
        }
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

        var buttons = m_Chooser.Buttons;
        var count = Math.Min(buttons.Count, m_Facts.Count);
        if (m_OrderDirty || m_Order.Count != count)
        {
            m_OrderDirty = false;
            var order = SortedOrder(count);
            m_Order.Clear();
            m_Order.AddRange(order);
            if (m_Rank.Length < buttons.Count)
            {
                m_Rank = new int[buttons.Count];
            }

            Array.Fill(m_Rank, int.MaxValue);
            for (var p = 0; p < m_Order.Count; p++)
            {
                m_Rank[m_Order[p]] = p;
            }

            for (var b = m_ButtonOf.Count; b < buttons.Count; b++)
            {
                m_ButtonOf[buttons[b].Owner.Placement] = b;
            }

            var rank = m_Rank;
            var buttonOf = m_ButtonOf;
            m_List.Placement.OrderChildren(p => buttonOf.TryGetValue(p, out var b) ? rank[b] : int.MaxValue);
        }

        m_Shown.Clear();
        foreach (var i in m_Order)
        {
            var keep = m_Search.Matches(m_Facts[i]) && (manager.Songs[i] is not LibrarySong { IsRetired: true });
            if (keep)
            {
                m_Shown.Add(i);
            }

            if (buttons[i].Owner.IsSelfActive != keep)
            {
                buttons[i].Owner.SetActiveSelf(keep);
            }
        }

        m_List.Layout();
        m_ShownCount = null;
        m_Highlighted = -1;
    }

    // The indices of the first count songs in the order chosen, sorted by one array of keys.
    private int[] SortedOrder(int count)
    {
        var order = new int[count];
        for (var i = 0; i < count; i++)
        {
            order[i] = i;
        }

        if (m_Sort is SongSort.Title or SongSort.Artist or SongSort.Creator or SongSort.Pack)
        {
            var keys = new string[count];
            for (var i = 0; i < count; i++)
            {
                var f = m_Facts[i];
                keys[i] = m_Sort switch
                {
                    SongSort.Title => f.Title,
                    SongSort.Artist => f.Artist,
                    SongSort.Creator => f.Creator,
                    _ => $"{TextFold.Fold(f.Pack)}\n{f.Title}",
                };
            }

            Array.Sort(keys, order, StringComparer.Ordinal);
        }
        else if (m_Sort != SongSort.Found)
        {
            var keys = new double[count];
            for (var i = 0; i < count; i++)
            {
                var f = m_Facts[i];
                keys[i] = m_Sort switch
                {
                    SongSort.Bpm => f.BpmMax,
                    SongSort.Length => f.Length,
                    SongSort.Difficulty => f.Rating,
                    SongSort.DateAdded => -f.AddedAt,
                    _ => f.BestRank,
                };
            }

            Array.Sort(keys, order);
        }

        return order;
    }

    private void Highlight()
    {
        var selected = m_Chooser.SelectedIndex;
        if (selected == m_Highlighted)
        {
            return;
        }

        var buttons = m_Chooser.Buttons;
        if ((uint)m_Highlighted < (uint)buttons.Count && buttons[m_Highlighted].Owner.Get<Image>() is { } before)
        {
            before.Colour = Layout.ButtonColour;
        }

        if ((uint)selected < (uint)buttons.Count && buttons[selected].Owner.Get<Image>() is { } now)
        {
            now.Colour = s_Selected;
            if (m_Chooser.RhythmGameManager is { } manager && selected < manager.Songs.Length)
            {
                Log.Info($"Selected '{manager.Songs[selected].FullName}'.", this);
            }

            Remember(selected);
            KeepInView(selected);
        }

        m_Highlighted = selected;
    }

    private void Remember(int index)
    {
        if (m_Restored && World.Settings is { } settings && m_Chooser.RhythmGameManager is { } manager && index < manager.Songs.Length)
        {
            var name = manager.Songs[index].FullName ?? manager.Songs[index].Name;
            if (settings.GetText(SelectedKey) != name)
            {
                settings.SetText(SelectedKey, name);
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

        var wanted = World.Settings?.GetText(SelectedKey) ?? string.Empty;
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
        var text = m_Shown.Count == m_Facts.Count ? $"{m_Facts.Count} songs{scanning}" : $"{m_Shown.Count} of {m_Facts.Count} songs{scanning}";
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
