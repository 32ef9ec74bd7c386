using System.Numerics;
using Cadvane.App.Ads;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Content;

/// <summary>The game scene's panels: song chooser, end panel, pause menu, welcome banner and consent dialog.</summary>
internal sealed class GameScreens
{
    private static readonly Colour s_Grey = new(0.3f, 0.3f, 0.38f);

    public SongChooserPanel Chooser { get; private set; } = null!;

    public Button PlayButton { get; private set; } = null!;

    public Library.SongBrowser Browser { get; private set; } = null!;

    public EndScorePanel EndPanel { get; private set; } = null!;

    /// <summary>The chooser's way back to the main menu.</summary>
    public Button BackButton { get; private set; } = null!;

    public TextLabel EndTitle { get; private set; } = null!;

    public Button NextButton { get; private set; } = null!;

    /// <summary>The end panel's retry after a cleared song; gives way to <see cref="RetryFailed"/> on game over.</summary>
    public Button RetryCleared { get; private set; } = null!;

    public Button RetryFailed { get; private set; } = null!;

    public SceneObject ClearedBadge { get; private set; } = null!;

    public SceneObject FailedBadge { get; private set; } = null!;

    public SceneObject PauseMenu { get; private set; } = null!;

    public Button ResumeButton { get; private set; } = null!;

    public Button RestartButton { get; private set; } = null!;

    public Button MenuButton { get; private set; } = null!;

    public SceneObject Welcome { get; private set; } = null!;

    public SceneObject Consent { get; private set; } = null!;

    public void BuildChooser(World world, Placement canvas, GameContent content, ScoreSettings settings)
    {
        var chooser = Layout.Box(world, canvas, "Song Chooser", Vector2.Zero, new Vector2(1280, 720), Layout.ScreenColour).Owner;
        Layout.Label(world, chooser.Placement, "Heading", new Vector2(-300, 255), "Choose a Song", 38, width: 500);
        // A list sits at its first entry's centre; its visible area runs down from that entry's top.
        var list = Layout.Group(world, chooser.Placement, "Song List", new Vector2(-300, 220 - 36));
        list.Add<ScreenRect>(r => r.Size = new Vector2(500, 440));
        list.Add<ScrollList>(s =>
        {
            AuthoredFields.Set(s, "m_ItemHeight", 72f);
            AuthoredFields.Set(s, "m_Spacing", 10f);
            AuthoredFields.Set(s, "m_VisibleHeight", 440f);
        });

        var details = Layout.Group(world, chooser.Placement, "Song Details", new Vector2(270, 0));
        // The selected song's background or banner, dimmed behind its details.
        var picture = Layout.Box(world, details.Placement, "Song Picture", new Vector2(0, 60), new Vector2(600, 340), Colour.White);
        var title = Layout.Label(world, details.Placement, "Title", new Vector2(0, 240), string.Empty, 40, Layout.AccentColour, 560);
        var artist = Layout.Label(world, details.Placement, "Artist", new Vector2(0, 190), string.Empty, 28, Layout.DimTextColour, 560);
        Layout.Label(world, details.Placement, "Length Heading", new Vector2(-140, 156), "Length", 20, Layout.DimTextColour, 260);
        Layout.Label(world, details.Placement, "Difficulty Heading", new Vector2(140, 156), "Difficulty", 20, Layout.DimTextColour, 260);
        var time = Layout.Label(world, details.Placement, "Length", new Vector2(-140, 124), string.Empty, 24, width: 260);
        var difficulty = Layout.Label(world, details.Placement, "Difficulty", new Vector2(140, 124), string.Empty, 24, width: 260);
        // The local best on the left of the details, the server's board beside it on the right.
        Layout.Label(world, details.Placement, "Best Heading", new Vector2(-120, 93), "Best", 20, Layout.DimTextColour, 300);
        var best = ScoreBlock(world, details.Placement, "Best", new Vector2(-120, -30), settings);
        PlayButton = Layout.Button(world, details.Placement, "Play", new Vector2(0, -240), "Play", new Vector2(280, 70), new Colour(0.2f, 0.6f, 0.35f));

        // The preview plays from outside the chooser, so closing the chooser does not silence it by itself.
        var preview = world.Create("Preview").Add<AudioSource>(a => AuthoredFields.Set(a, "m_Volume", 0.7f));
        var selected = details.Add<SelectedSongPanel>(p =>
        {
            AuthoredFields.Set(p, "m_TitleTmp", title);
            AuthoredFields.Set(p, "m_ArtistTmp", artist);
            AuthoredFields.Set(p, "m_TimeTmp", time);
            AuthoredFields.Set(p, "m_Difficulty", difficulty);
            AuthoredFields.Set(p, "m_HighScoreUi", best);
            AuthoredFields.Set(p, "m_PlaySongButton", PlayButton);
            AuthoredFields.Set(p, "m_AudioSource", preview);
        });
        details.Add<Library.SongPictureView>(v =>
        {
            AuthoredFields.Set(v, "m_Panel", selected);
            AuthoredFields.Set(v, "m_Picture", picture);
        });
        Online.OnlineBoardPanel.Build(world, details.Placement, new Vector2(201, 62), selected, 8);

        // Replays: the song's kept plays under its details, each a button that watches it.
        Records.ReplayShelf.Build(world, details.Placement, new Vector2(0, -318), selected, PlayButton);

        // Rate and practice for the next play, either side of the play button.
        Practice.PlayOptionsControls.Build(world, details.Placement, selected, -240);

        // Above the play row, so it never covers the rate and practice buttons either side of Play.
        var reason = Layout.Label(world, details.Placement, "Cannot Play", new Vector2(0, -189), string.Empty, 20, new Colour(1f, 0.55f, 0.5f), 560);
        details.Add<Library.UnplayableSongGate>(g =>
        {
            AuthoredFields.Set(g, "m_Panel", selected);
            AuthoredFields.Set(g, "m_PlayButton", PlayButton);
            AuthoredFields.Set(g, "m_Reason", reason);
            g.Content = content;
        });
        // The chooser is the game scene's one menu: adverts and the consent dialog open over it only.
        chooser.Add<MenuScreen>();
        Chooser = chooser.Add<SongChooserPanel>(c =>
        {
            AuthoredFields.Set(c, "m_SongButtonTemplate", content.SongButtonTemplate);
            AuthoredFields.Set(c, "m_ScrollViewContent", list.Placement);
            AuthoredFields.Set(c, "m_SelectedSongPanel", selected);
        });

        // Finding a song: search as you type, the order, the count, a scrollbar and the way back.
        BackButton = Layout.Button(world, chooser.Placement, "Back", new Vector2(-570, 318), "Back", new Vector2(120, 52), s_Grey);
        var search = Layout.Label(world, chooser.Placement, "Search", new Vector2(-300, -252), string.Empty, 24, Layout.AccentColour, 500);
        var count = Layout.Label(world, chooser.Placement, "Song Count", new Vector2(-300, -284), string.Empty, 20, Layout.DimTextColour, 500);
        var sort = Layout.Label(world, chooser.Placement, "Sort", new Vector2(-300, -312), string.Empty, 20, Layout.DimTextColour, 500);
        Layout.Box(world, chooser.Placement, "Scroll Track", new Vector2(-38, 0), new Vector2(6, 440), new Colour(1f, 1f, 1f, 0.08f));
        var thumb = Layout.Box(world, chooser.Placement, "Scroll Thumb", new Vector2(-38, 190), new Vector2(6, 60), Layout.DimTextColour);
        Browser = chooser.Add<Library.SongBrowser>(b =>
        {
            AuthoredFields.Set(b, "m_Chooser", Chooser);
            AuthoredFields.Set(b, "m_List", list.Get<ScrollList>());
            AuthoredFields.Set(b, "m_SearchLabel", search);
            AuthoredFields.Set(b, "m_CountLabel", count);
            AuthoredFields.Set(b, "m_SortLabel", sort);
            AuthoredFields.Set(b, "m_PlayButton", PlayButton);
            AuthoredFields.Set(b, "m_BackButton", BackButton);
            AuthoredFields.Set(b, "m_ScrollThumb", thumb);
            b.Content = content;
            b.Loader = content.Library;
        });
        // The selected chart's notes over time, and its rating, along the top.
        var graph = Layout.Group(world, chooser.Placement, "Note Density", new Vector2(-250, 318));
        var bars = new Image[48];
        for (var i = 0; i < bars.Length; i++)
        {
            bars[i] = Layout.Box(world, graph.Placement, $"Bar {i}", new Vector2(-235 + (i * 8.5f), 0), new Vector2(6, 1), Layout.DimTextColour);
        }

        var rating = Layout.Label(world, graph.Placement, "Rating", new Vector2(280, 0), string.Empty, 22, Layout.AccentColour, 140);
        graph.Add<Library.NoteDensityGraph>(g =>
        {
            AuthoredFields.Set(g, "m_Panel", selected);
            AuthoredFields.Set(g, "m_Bars", bars);
            AuthoredFields.Set(g, "m_Rating", rating);
        });
        chooser.Deactivate();
    }

    /// <summary>The accuracy labels of the end panel's two records, its new-best marker and the fail meter's course.</summary>
    public Results.EndSummary EndSummary { get; private set; } = null!;

    /// <summary>
    /// The end panel: opaque over the whole screen, so nothing of the play shows through. The two
    /// records (each with its accuracy beside its score), the new-best marker between their
    /// headings, the hit-error graph, the fail meter's course under it beside the no-best-score
    /// line, and the two buttons at the foot.
    /// </summary>
    public void BuildEndPanel(World world, Placement canvas, ScoreSettings settings)
    {
        var end = Layout.Box(world, canvas, "End Panel", Vector2.Zero, new Vector2(1280, 720), Layout.ScreenColour).Owner;
        end.Add<PointerStop>();
        EndTitle = Layout.Label(world, end.Placement, "Title", new Vector2(0, 315), "Song Complete", 40, Layout.AccentColour, 700);
        ClearedBadge = Badge(world, end.Placement, "Cleared", "CLEAR", new Colour(0.3f, 0.8f, 0.45f));
        FailedBadge = Badge(world, end.Placement, "Failed", "FAILED", new Colour(0.85f, 0.3f, 0.3f));
        FailedBadge.Deactivate();
        Layout.Label(world, end.Placement, "Score Heading", new Vector2(-300, 155), "This play", 26, Layout.DimTextColour, 300);
        Layout.Label(world, end.Placement, "Best Heading", new Vector2(300, 155), "Best", 26, Layout.DimTextColour, 300);
        var marker = Layout.Label(world, end.Placement, "Best Marker", new Vector2(0, 155), string.Empty, 22, Layout.AccentColour, 260);
        var score = ScoreBlock(world, end.Placement, "Score", new Vector2(-300, 28), settings, out var playAccuracy);
        var best = ScoreBlock(world, end.Placement, "Best", new Vector2(300, 28), settings, out var bestAccuracy);
        NextButton = Layout.Button(world, end.Placement, "Next", new Vector2(160, -312), "Next Song", new Vector2(260, 60), new Colour(0.2f, 0.6f, 0.35f));
        RetryCleared = Layout.Button(world, end.Placement, "Play Again", new Vector2(-160, -312), "Play Again", new Vector2(260, 60));
        RetryFailed = Layout.Button(world, end.Placement, "Try Again", new Vector2(-160, -312), "Try Again", new Vector2(260, 60), new Colour(0.75f, 0.3f, 0.3f));
        RetryFailed.Owner.Deactivate();
        // The play's timing: each judgement's offset over the song, with its mean and spread.
        HitError.HitErrorScreens.BuildGraph(world, end.Placement, settings);
        CourseColumns = BuildCourse(world, end.Placement);

        EndPanel = end.Add<EndScorePanel>(e =>
        {
            AuthoredFields.Set(e, "m_ScoreUi", score);
            AuthoredFields.Set(e, "m_HighScoreUi", best);
            AuthoredFields.Set(e, "m_NextButton", NextButton);

            // Practice and other rates: the line saying no best score was kept, beside the course, clear of the graph.
            var noBest = Layout.Label(world, end.Placement, "No Best Score", new Vector2(420, 205), string.Empty, 22, Layout.AccentColour, 360);
            noBest.Owner.Deactivate();
            AuthoredFields.Set(e, "m_NoBestScoreText", noBest);
        });
        EndSummary = end.Add<Results.EndSummary>(r =>
        {
            r.playAccuracy = playAccuracy;
            r.bestAccuracy = bestAccuracy;
            r.bestMarker = marker;
        });

        // Between songs the game may show one of its own adverts, paced by the settings; asked for here, it opens over the next menu.
        end.Add<MyOnEnebleShowAds>();
        end.Deactivate();
    }

    /// <summary>The columns of the end panel's fail-meter course, for a recorder that runs while the panel is hidden.</summary>
    public Image[] CourseColumns { get; private set; } = Array.Empty<Image>();

    /// <summary>The height of a full column of the course.</summary>
    public const float CourseHeight = 48;

    /// <summary>The fail meter's course: a strip of columns under the hit-error graph, its heading to the left.</summary>
    private static Image[] BuildCourse(World world, Placement panel)
    {
        const int c_Columns = 60;
        const float c_Width = 600;
        const float c_Height = CourseHeight;
        var strip = Layout.Group(world, panel, "Fail Meter Course", new Vector2(HitError.HitErrorScreens.GraphCentre.X, -250));
        Layout.Box(world, strip.Placement, "Backing", Vector2.Zero, new Vector2(c_Width + 6, c_Height + 6), new Colour(0.02f, 0.02f, 0.05f));
        Layout.Label(world, strip.Placement, "Heading", new Vector2(-(c_Width / 2) - 55, 0), "danger", 14, new Colour(1f, 0.5f, 0.45f), 100);
        var columns = new Image[c_Columns];
        var step = c_Width / c_Columns;
        for (var i = 0; i < c_Columns; i++)
        {
            columns[i] = Layout.Box(world, strip.Placement, "Column", new Vector2(-(c_Width / 2) + ((i + 0.5f) * step), 0), new Vector2(step - 2, 1), Colour.Clear);
        }

        return columns;
    }

    public void BuildPauseMenu(World world, Placement canvas)
    {
        PauseMenu = Layout.Box(world, canvas, "Pause Menu", Vector2.Zero, new Vector2(1280, 720), new Colour(0, 0, 0, 0.6f)).Owner;
        Layout.Box(world, PauseMenu.Placement, "Frame", Vector2.Zero, new Vector2(460, 400), Layout.ScreenColour);
        Layout.Label(world, PauseMenu.Placement, "Heading", new Vector2(0, 140), "Paused", 44, width: 200);
        ResumeButton = Layout.Button(world, PauseMenu.Placement, "Resume", new Vector2(0, 50), "Resume", colour: new Colour(0.2f, 0.6f, 0.35f));
        RestartButton = Layout.Button(world, PauseMenu.Placement, "Restart", new Vector2(0, -40), "Restart");
        MenuButton = Layout.Button(world, PauseMenu.Placement, "Main Menu", new Vector2(0, -130), "Main Menu", colour: s_Grey);
        PauseMenu.Deactivate();
    }

    public void BuildWelcome(World world, Placement canvas)
    {
        // At the top right, clear of the chooser's buttons and graph; a song's start hides it (the game scene binds that).
        Welcome = Layout.Box(world, canvas, "Welcome", new Vector2(380, 322), new Vector2(500, 44), new Colour(0.15f, 0.25f, 0.5f, 0.95f)).Owner;
        Layout.Label(world, Welcome.Placement, "Text", Vector2.Zero, "Pick a song and press Play!", 24, width: 480);
        Welcome.Add<Shell.MyWelcomeMenuDisable>();
        Welcome.Deactivate();
    }

    /// <summary>The consent dialog, drawn over the game scene's screens; its glue shows it over the chooser until it was answered once.</summary>
    public MyGDPRsettings BuildConsent(World world, Placement canvas)
    {
        Consent = Layout.Box(world, canvas, "Consent Dialog", Vector2.Zero, new Vector2(1280, 720), new Colour(0, 0, 0, 0.7f)).Owner;
        Consent.Add<PointerStop>(); // the chooser beneath takes no clicks until the dialog is answered
        Layout.Box(world, Consent.Placement, "Frame", Vector2.Zero, new Vector2(720, 360), Layout.ScreenColour);
        Layout.Label(world, Consent.Placement, "Heading", new Vector2(0, 120), "Your privacy", 40);
        Layout.Label(world, Consent.Placement, "Line 1", new Vector2(0, 60), "Between songs Cadvane shows its own song adverts.", 24, Layout.DimTextColour, 680);
        Layout.Label(world, Consent.Placement, "Line 2", new Vector2(0, 25), "May we tailor them to what you play? Nothing leaves this computer.", 24, Layout.DimTextColour, 680);
        var yes = Layout.Button(world, Consent.Placement, "Yes", new Vector2(-170, -60), "Yes", new Vector2(220, 60), new Colour(0.2f, 0.6f, 0.35f));
        var no = Layout.Button(world, Consent.Placement, "No", new Vector2(170, -60), "No", new Vector2(220, 60), s_Grey);
        var more = Layout.Button(world, Consent.Placement, "Learn More", new Vector2(0, -135), "Learn more", new Vector2(220, 48), s_Grey);

        // Under the dialog: what the player must know while it is up, such as a link that did not open.
        Notices.NoticeArea.Build(world, Consent.Placement, new Vector2(0, -215), new Vector2(1200, 44), Notices.PlayerMessages.MaxNotices);
        var glue = world.Create("Consent").Add<MyGDPRsettings>(g =>
        {
            g.gdprPopup = Consent;
            g.privacyLink = GameContent.PrivacyLink;
        });
        yes.OnClick.Bind(glue, nameof(MyGDPRsettings.OnYesPressed));
        no.OnClick.Bind(glue, nameof(MyGDPRsettings.OnNoPressed));
        more.OnClick.Bind(glue, nameof(MyGDPRsettings.OnLeanrMorePessed));
        return glue;
    }

    /// <summary>A score record: score, rank icon, longest chain and one count per judgement.</summary>
    public static HighScoreUI ScoreBlock(World world, Placement parent, string name, Vector2 at, ScoreSettings settings) =>
        ScoreBlock(world, parent, name, at, settings, out _, withAccuracy: false);

    /// <summary>As <see cref="ScoreBlock(World, Placement, string, Vector2, ScoreSettings)"/>, with a label for the accuracy beside the score.</summary>
    public static HighScoreUI ScoreBlock(World world, Placement parent, string name, Vector2 at, ScoreSettings settings, out TextLabel? accuracy, bool withAccuracy = true)
    {
        var block = Layout.Group(world, parent, name, at);
        var score = withAccuracy
            ? Layout.Label(world, block.Placement, "Score", new Vector2(-105, 80), "0", 40, width: 230)
            : Layout.Label(world, block.Placement, "Score", new Vector2(-50, 80), "0", 40, width: 300);
        accuracy = withAccuracy ? Layout.Label(world, block.Placement, "Accuracy", new Vector2(60, 80), string.Empty, 24, Layout.AccentColour, 100) : null;
        var rank = Layout.Box(world, block.Placement, "Rank", new Vector2(150, 80), new Vector2(64, 64), Layout.AccentColour);
        RankLetter(world, rank, 40);
        Layout.Label(world, block.Placement, "Max Chain Heading", new Vector2(-80, 30), "Max chain", 22, Layout.DimTextColour, 160);
        var chain = Layout.Label(world, block.Placement, "Max Chain", new Vector2(80, 30), "0", 26, width: 160);
        var rows = settings.OrderedAccuracyTable;
        var counts = new AccuracyCountUI[rows.Count];
        for (var i = 0; i < rows.Count; i++)
        {
            var y = -10 - (i * 30);
            var icon = Layout.Box(world, block.Placement, rows[i].name, new Vector2(-100, y), new Vector2(130, 26), new Colour(0.25f, 0.28f, 0.4f), rows[i].icon);
            Layout.Label(world, icon.Placement, "Name", Vector2.Zero, rows[i].name, 20, width: 130);
            var count = Layout.Label(world, block.Placement, "Count", new Vector2(80, y), "0", 21, width: 160);
            counts[i] = icon.Owner.Add<AccuracyCountUI>(c =>
            {
                AuthoredFields.Set(c, "m_AccuracyImage", icon);
                AuthoredFields.Set(c, "m_CountTmp", count);
            });
        }

        return block.Add<HighScoreUI>(h =>
        {
            AuthoredFields.Set(h, "m_ScoreTmp", score);
            AuthoredFields.Set(h, "m_RankImage", rank);
            AuthoredFields.Set(h, "m_MaxChainTmp", chain);
            AuthoredFields.Set(h, "m_AccuracyUi", counts);
        });
    }

    /// <summary>The grade's name written over a rank image.</summary>
    public static void RankLetter(World world, Image rank, float fontSize)
    {
        var width = rank.Owner.Get<ScreenRect>()?.Size.X ?? 64;
        var letter = Layout.Label(world, rank.Placement, "Grade", Vector2.Zero, string.Empty, fontSize, Colour.Black, width);
        rank.Owner.Add<RankLetter>(r =>
        {
            r.image = rank;
            r.label = letter;
        });
    }

    private static SceneObject Badge(World world, Placement parent, string name, string text, Colour colour)
    {
        var badge = Layout.Box(world, parent, name, new Vector2(0, 205), new Vector2(220, 48), colour);
        Layout.Label(world, badge.Placement, "Text", Vector2.Zero, text, 28, Colour.White, 220);
        return badge.Owner;
    }
}
