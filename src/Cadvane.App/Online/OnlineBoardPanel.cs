using System.Globalization;
using Cadvane.App.Records;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Online;

/// <summary>
/// The chooser's online leaderboard, beside the local best: for the selected chart under the rule
/// set of the next play, the server's top 50 (place, name, score, accuracy) a page at a time (Tab
/// turns the page) and the player's own best and place. Asked for once the selection has settled,
/// in the background; kept per chart by the session. Without a server it shows nothing; when the
/// server cannot be reached, "Offline". Nothing here waits for the server or allocates while the
/// board shown stays the same.
/// </summary>
public sealed class OnlineBoardPanel : Component
{
    /// <summary>Seconds a selection must stay before its board is asked for.</summary>
    public const double Settle = 0.35;

    /// <summary>Seconds between looks at the session for a board still to come or out of date.</summary>
    public const double Poll = 0.5;

    public const string OfflineText = "Online: Offline";

    private const int c_MaxName = 12;

    [Authored]
    private SelectedSongPanel? m_Panel;

    [Authored]
    private TextLabel? m_Heading;

    [Authored]
    private TextLabel[] m_Places = Array.Empty<TextLabel>();

    [Authored]
    private TextLabel[] m_Names = Array.Empty<TextLabel>();

    [Authored]
    private TextLabel[] m_Scores = Array.Empty<TextLabel>();

    [Authored]
    private TextLabel[] m_Accuracies = Array.Empty<TextLabel>();

    [Authored]
    private TextLabel? m_Own;

    private readonly Action<CadvaneAsset> m_OnSelected;
    private CadvaneAsset? m_Pending;
    private double m_SettleAt;
    private double m_NextPoll;
    private BoardRequest? m_Key;
    private string m_SongName = string.Empty;
    private string? m_Rules;
    private RhythmDirector? m_Director;
    private OnlineBoard? m_Shown;
    private OnlineSession? m_Session;
    private int m_Version;
    private int m_Page;
    private bool m_Blank;

    public OnlineBoardPanel() => m_OnSelected = Selected;

    /// <summary>The rows shown at once.</summary>
    public int PageSize => m_Names.Length;

    /// <summary>The board shown; null while none has come (or without a server).</summary>
    public OnlineBoard? Shown => m_Shown;

    /// <summary>The heading as shown: "Online · top 50", "Online: Offline", or empty without a server.</summary>
    public string HeadingText => m_Heading?.Text ?? string.Empty;

    /// <summary>Lays out the board at <paramref name="at"/> in the details panel, <paramref name="rows"/> rows a page.</summary>
    public static OnlineBoardPanel Build(World world, Placement details, System.Numerics.Vector2 at, SelectedSongPanel panel, int rows)
    {
        ArgumentNullException.ThrowIfNull(world);
        var board = Content.Layout.Group(world, details, "Online Board", at);
        const float c_Font = 15;
        const float c_Step = 23;
        var heading = Content.Layout.Label(world, board.Placement, "Heading", new System.Numerics.Vector2(0, 28), string.Empty, 18, Content.Layout.DimTextColour, 268);
        var places = new TextLabel[rows];
        var names = new TextLabel[rows];
        var scores = new TextLabel[rows];
        var accuracies = new TextLabel[rows];
        for (var i = 0; i < rows; i++)
        {
            var row = Content.Layout.Group(world, board.Placement, $"Row {i + 1}", new System.Numerics.Vector2(0, -(i * c_Step)));
            places[i] = Content.Layout.Label(world, row.Placement, "Place", new System.Numerics.Vector2(-120, 0), string.Empty, c_Font, Content.Layout.DimTextColour, 28);
            names[i] = Content.Layout.Label(world, row.Placement, "Name", new System.Numerics.Vector2(-51, 0), string.Empty, c_Font, width: 108);
            scores[i] = Content.Layout.Label(world, row.Placement, "Score", new System.Numerics.Vector2(40, 0), string.Empty, c_Font, width: 72);
            accuracies[i] = Content.Layout.Label(world, row.Placement, "Accuracy", new System.Numerics.Vector2(107, 0), string.Empty, c_Font, Content.Layout.AccentColour, 58);
        }

        var own = Content.Layout.Label(world, board.Placement, "Own", new System.Numerics.Vector2(0, -(rows * c_Step) - 8), string.Empty, 16, Content.Layout.AccentColour, 268);
        return board.Add<OnlineBoardPanel>(p =>
        {
            AuthoredFields.Set(p, "m_Panel", panel);
            AuthoredFields.Set(p, "m_Heading", heading);
            AuthoredFields.Set(p, "m_Places", places);
            AuthoredFields.Set(p, "m_Names", names);
            AuthoredFields.Set(p, "m_Scores", scores);
            AuthoredFields.Set(p, "m_Accuracies", accuracies);
            AuthoredFields.Set(p, "m_Own", own);
        });
    }

    protected override void OnCreated()
    {
        if (m_Panel is not null)
        {
            m_Panel.SongSelected += m_OnSelected;
        }

        Blank(string.Empty);
    }

    protected override void OnActivated()
    {
        // Back at the chooser (after a play, or with other rules chosen): ask again for the selected chart.
        if (m_Panel?.SelectedSong is { } song)
        {
            Selected(song);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_Panel is not null)
        {
            m_Panel.SongSelected -= m_OnSelected;
        }
    }

    protected override void OnFrame()
    {
        var session = RunRecords.Of(World)?.Online;
        if (!ReferenceEquals(session, m_Session))
        {
            m_Session = session;
            m_Key = null;
            m_Shown = null;
            m_Pending ??= m_Panel?.SelectedSong;
            m_SettleAt = World.Time.UnscaledTime;
            Blank(string.Empty);
        }

        if (session is null)
        {
            return;
        }

        var now = World.Time.UnscaledTime;

        // Other rules chosen for the next play: their board instead.
        if (m_Director is null || !IsLive(m_Director))
        {
            m_Director = World.FindFirst<RhythmDirector>();
        }

        var rules = m_Director?.Options.Rules;
        if (!ReferenceEquals(rules, m_Rules))
        {
            m_Rules = rules;
            if (m_Pending is null && m_Panel?.SelectedSong is { } selected)
            {
                Selected(selected);
            }
        }

        if (m_Pending is { } song && now >= m_SettleAt)
        {
            m_Pending = null;
            m_Key = KeyOf(song);
            m_SongName = song.Name;
            m_Shown = null;
            m_Page = 0;
            m_NextPoll = now;
            Blank(m_Key is null ? string.Empty : "Online: asking the server...");
        }

        if (m_Key is not null && (now >= m_NextPoll || session.BoardVersion != m_Version))
        {
            m_NextPoll = now + Poll;
            m_Version = session.BoardVersion;
            if (session.Board(m_Key) is { } board && !ReferenceEquals(board, m_Shown))
            {
                m_Shown = board;
                Show();
                Log.Info(board.Offline ? $"Online board of '{m_SongName}': offline."
                    : string.Create(CultureInfo.InvariantCulture, $"Online board of '{m_SongName}': {board.Top.Count} ranked{(board.Top.Count > 0 ? $", first {board.Top[0].Name} {Points(board.Top[0].Score)}" : string.Empty)}."), this);
            }
        }

        if (m_Shown is { Offline: false, Top.Count: > 0 } shown && World.Input.WentDown(Key.Tab) && World.Input.TextOwner is null && PageSize > 0)
        {
            m_Page = (m_Page + 1) * PageSize < shown.Top.Count ? m_Page + 1 : 0;
            Show();
        }
    }

    /// <summary>Shows <paramref name="board"/> from its first page, as if the server had sent it.</summary>
    public void Present(OnlineBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        m_Shown = board;
        m_Page = 0;
        Show();
    }

    private void Selected(CadvaneAsset song)
    {
        m_Pending = song;
        m_SettleAt = (IsLive(this) ? World.Time.UnscaledTime : 0) + Settle;
    }

    private BoardRequest? KeyOf(CadvaneAsset song)
    {
        if (OnlineRuleSet.Of(m_Rules) is not { } ruleSet)
        {
            return null;
        }

        return OnlineSession.BoardKey(SongHash.Of(song), ruleSet, Math.Clamp(song.RhythmTrackCount, 1, 10));
    }

    private void Show()
    {
        if (m_Shown is not { } board)
        {
            return;
        }

        if (board.Offline)
        {
            Blank(OfflineText);
            return;
        }

        var first = m_Page * PageSize;
        Say(m_Heading, board.Top.Count == 0 ? "Online: no ranked plays yet"
            : board.Top.Count <= PageSize ? $"Online · top {board.Top.Count}"
            : string.Create(CultureInfo.InvariantCulture, $"Online · {first + 1}-{Math.Min(first + PageSize, board.Top.Count)} of {board.Top.Count} · Tab"));
        for (var i = 0; i < PageSize; i++)
        {
            var entry = first + i < board.Top.Count ? board.Top[first + i] : null;
            Say(m_Places[i], entry is null ? string.Empty : string.Create(CultureInfo.InvariantCulture, $"{entry.Place}."));
            Say(m_Names[i], entry is null ? string.Empty : entry.Name.Length > c_MaxName ? entry.Name[..(c_MaxName - 1)] + ".." : entry.Name);
            Say(m_Scores[i], entry is null ? string.Empty : Points(entry.Score));
            Say(m_Accuracies[i], entry is null ? string.Empty : Percent(entry.Accuracy));
        }

        Say(m_Own, board.Own is { } own
            ? string.Create(CultureInfo.InvariantCulture, $"You: #{own.Place} · {Points(own.Score)} · {Percent(own.Accuracy)}")
            : m_Session is { LoggedIn: true } ? "You: no ranked play here yet" : "Log in (Settings, Online) to rank");
        m_Blank = false;
    }

    private void Blank(string heading)
    {
        Say(m_Heading, heading);
        if (m_Blank)
        {
            return;
        }

        for (var i = 0; i < m_Names.Length; i++)
        {
            Say(m_Places[i], string.Empty);
            Say(m_Names[i], string.Empty);
            Say(m_Scores[i], string.Empty);
            Say(m_Accuracies[i], string.Empty);
        }

        Say(m_Own, string.Empty);
        m_Blank = true;
    }

    private static void Say(TextLabel? label, string text)
    {
        if (label is not null && !string.Equals(label.Text, text, StringComparison.Ordinal))
        {
            label.Text = text;
        }
    }

    private static string Points(float score) => Math.Round(score).ToString("0", CultureInfo.InvariantCulture);

    private static string Percent(float? accuracy) => accuracy is { } a ? a.ToString("0.00", CultureInfo.InvariantCulture) + "%" : "-";
}
