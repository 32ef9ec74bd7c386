using Cadvane.App.Shell;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Time;
using Cadvane.Engine.Timeline;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Effects;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Setup;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Shell;

/// <summary>
/// The app as a player meets it, with a main menu ("MainMenu") and a game scene ("Game"). The game
/// scene carries the fail meter and what the shell leaves to content:
/// - one lane receiver for every lane binds a miss to the meter's miss handler and a hit to its hit handler;
/// - on game over the restart button of the play screen gives way to the end panel's, and the
///   cleared picture to the failed one; a song receiver puts the meter in the middle and undoes
///   that look at every song's start (title text back, both swaps undone);
/// - the pause menu's restart and menu buttons release the audio pause before they load;
/// - the chooser's play button shows the pause button, so every song can be paused.
/// Songs, the score tables and the song button template are made once and kept across loads.
/// Real time moves in updates given by the test; a 48 kHz device takes 10 ms buffers as they fall due.
/// </summary>
internal sealed class ShellRig : RealTimeRig
{
    public const int Rate = 48000;
    public const int BufferFrames = 480;
    public const float DirectorNoteSpeed = 2;
    public const string CompletedTitle = "Song Complete";
    public const int NotesPerSong = 12;

    public static readonly Key[] LaneKeys = { Key.D, Key.F, Key.J, Key.K };

    private readonly KeyScript m_Presses = new();

    public ShellRig(int? storedDifficulty = null, string firstScene = "Game")
        : base(Rate, BufferFrames)
    {
        if (storedDifficulty is { } level)
        {
            World.Settings.SetInt("DIFFY", level);
        }

        Settings = TapContent.Settings("A", 90);
        Tone = AudioClip.FromSamples("Tone", Enumerable.Repeat(0.25f, Rate * 8).ToArray(), 1, Rate);
        var tap = TapContent.TapDefinition(World);
        Songs = new[] { MakeSong("First Light", tap), MakeSong("Second Wind", tap) };
        ButtonTemplate = TapContent.SongButtonTemplate(World);

        World.Scenes.Register("MainMenu", BuildMenu);
        World.Scenes.Register("Game", BuildGame);
        World.Scenes.Load(firstScene);
        Tick(0.001);
    }

    public ScoreSettings Settings { get; }

    public AudioClip Tone { get; }

    /// <summary>Twelve taps each, lanes in turn, ideal moments every half second from 1 s, over 8 s of audio.</summary>
    public CadvaneAsset[] Songs { get; }

    public SceneObject ButtonTemplate { get; }

    /// <summary>Every judgement of the current play, in order: true for a miss.</summary>
    public List<bool> Judged { get; } = new();

    /// <summary>Which notes of a song (by their order in time) the player hits; the rest are left to pass.</summary>
    public Func<int, bool> Hits { get; set; } = _ => false;

    public double Heard { get; private set; }

    // The menu scene's pieces, found again after every load.
    public MyMainMenuManager? Menu { get; private set; }

    public AudioSource? MenuMusic { get; private set; }

    // The game scene's pieces, found again after every load.
    public Playfield Field { get; private set; } = null!;

    public RhythmGameManager Game { get; private set; } = null!;

    public MyGameManager Shell { get; private set; } = null!;

    public Slider Meter { get; private set; } = null!;

    public AudioSource FailSound { get; private set; } = null!;

    public TextLabel Timer { get; private set; } = null!;

    public Button PauseButton { get; private set; } = null!;

    public SceneObject PauseMenu { get; private set; } = null!;

    public Button ResumeButton { get; private set; } = null!;

    public Button RestartFromPause { get; private set; } = null!;

    public Button MenuFromPause { get; private set; } = null!;

    public SceneObject Welcome { get; private set; } = null!;

    public SongChooserPanel Chooser { get; private set; } = null!;

    public ScrollList List { get; private set; } = null!;

    public Button PlayButton { get; private set; } = null!;

    public EndScorePanel EndPanel { get; private set; } = null!;

    public TextLabel EndTitle { get; private set; } = null!;

    public Button NextButton { get; private set; } = null!;

    public Button RestartButton { get; private set; } = null!;

    public Button HudRestart { get; private set; } = null!;

    public SceneObject ClearedPicture { get; private set; } = null!;

    public SceneObject FailedPicture { get; private set; } = null!;

    public TimelinePlayer Player => Field.Player;

    public RhythmDirector Director => Field.Director;

    public int Misses => Judged.Count(m => m);

    public static double Ideal(int note) => 1.0 + (0.5 * note);

    /// <summary>Selects the song at <paramref name="index"/> in the chooser and presses play.</summary>
    public void Play(int index)
    {
        var entry = List.Placement.Children[index].Owner.Get<Button>()!;
        Assert.True(entry.Click());
        Assert.True(PlayButton.Click());
    }

    /// <summary>Runs until the song has ended or failed (the end panel is open).</summary>
    public void PlayOut() => RunUntil(() => EndPanel.Owner.IsActive);

    /// <summary>Song time is heard while the timeline plays; the player's presses fall due on it.</summary>
    protected override void OnTime(double dt)
    {
        if (Field is not null && Player.IsAlive && Player.State == TimelinePlayState.Playing)
        {
            Heard += dt;
        }
    }

    protected override void BeforeFrame(double dt) => m_Presses.Apply(World.Input, Heard);

    private CadvaneAsset MakeSong(string title, NoteDefinition tap) =>
        TapContent.Song(title, tap, Tone, 8, Enumerable.Range(0, NotesPerSong).Select(k => (k % 4, Ideal(k))));

    /// <summary>At every song's start: the player's presses for the notes <see cref="Hits"/> picks, on the song clock.</summary>
    private void ScriptPresses()
    {
        Heard = 0;
        Judged.Clear();
        m_Presses.Clear();
        for (var k = 0; k < NotesPerSong; k++)
        {
            if (Hits(k))
            {
                m_Presses.Add(Ideal(k), LaneKeys[k % 4], true);
                m_Presses.Add(Ideal(k) + 1e-4, LaneKeys[k % 4], false);
            }
        }
    }

    private void BuildMenu(World world)
    {
        MenuMusic = world.Create("Music").Add<AudioSource>(a => AuthoredFields.Set(a, "m_Clip", Tone));
        var overlay = world.Create("Overlay").Add<Image>();
        var panel = world.Create("Menu");
        var indicators = new[] { world.Create("Easy"), world.Create("Normal"), world.Create("Hard") };
        Menu = world.Create("Menu Manager").Add<MyMainMenuManager>(m =>
        {
            m.img = overlay;
            m.MainMenuPanel = panel;
            m.MenuPanel = panel;
            m.MenuSelect = panel;
            m.mainMenuAudio = MenuMusic;
            m.diffyImages = indicators;
        });
    }

    private void BuildGame(World world)
    {
        Field = Playfield.Build(world, 4, authorDirector: d => AuthoredFields.Set(d, "m_NoteSpeed", DirectorNoteSpeed));
        world.Create("Track Input").Add<RhythmStandardInput>(i =>
        {
            AuthoredFields.Set(i, "m_RhythmProcessor", Field.Processor);
            AuthoredFields.Set(i, "m_TrackKeyInput", LaneKeys);
        });
        world.Create("Score Manager").Add<ScoreManager>(m => AuthoredFields.Set(m, "m_ScoreSettings", Settings));

        var canvas = world.Create("Canvas").Placement;
        Timer = world.Create("Timer", canvas).Add<TextLabel>();
        Meter = world.Create("Fail Meter", canvas).Add<Slider>();
        PauseButton = world.Create("Pause Button", canvas).Add<Button>();
        PauseButton.Owner.Deactivate();
        HudRestart = world.Create("Restart Song", canvas).Add<Button>();
        PauseMenu = world.Create("Pause Menu", canvas);
        ResumeButton = world.Create("Resume", PauseMenu.Placement).Add<Button>();
        RestartFromPause = world.Create("Restart", PauseMenu.Placement).Add<Button>();
        MenuFromPause = world.Create("Main Menu", PauseMenu.Placement).Add<Button>();
        PauseMenu.Deactivate();
        Welcome = world.Create("Welcome", canvas);
        Welcome.Add<MyWelcomeMenuDisable>();
        Welcome.Deactivate();

        BuildChooser(world, canvas);
        BuildEndPanel(world, canvas);

        var shellObject = world.Create("Shell");
        FailSound = shellObject.Add<AudioSource>(a => AuthoredFields.Set(a, "m_Clip", Tone));
        Shell = shellObject.Add<MyGameManager>(m =>
        {
            m.scoreSlider = Meter;
            m.restartButtonToHide = HudRestart.Owner;
            m.restartButtonToSHow = RestartButton.Owner;
            m.gameOverTitle = EndTitle;
            m.gameoverImageToShow = FailedPicture;
            m.gameoverImageTohide = ClearedPicture;
        });
        var title = shellObject.Add<MyTextRestore>(r => r.label = EndTitle);

        Game = world.Create("Game Manager").Add<RhythmGameManager>(g =>
        {
            AuthoredFields.Set(g, "m_Songs", Songs);
            AuthoredFields.Set(g, "m_SongChooser", Chooser);
            AuthoredFields.Set(g, "m_EndScorePanel", EndPanel);
            AuthoredFields.Set(g, "m_PauseMenu", PauseMenu);
            AuthoredFields.Set(g, "m_WelcomeMenu", Welcome);
            AuthoredFields.Set(g, "m_RhythmDirector", Field.Director);
            AuthoredFields.Set(g, "m_TimerTmp", Timer);
            AuthoredFields.Set(g, "m_PauseButton", PauseButton);
            AuthoredFields.Set(g, "m_ResumeButton", ResumeButton);
        });

        // The pause menu's ways out release the pause before they load.
        RestartFromPause.OnClick.Bind(Game, nameof(RhythmGameManager.QuitGame)).Bind(Shell, nameof(MyGameManager.RestartScene));
        MenuFromPause.OnClick.Bind(Game, nameof(RhythmGameManager.QuitGame)).Bind(Shell, nameof(MyGameManager.GoToMAinMenu));
        RestartButton.OnClick.Bind(Shell, nameof(MyGameManager.RestartScene));
        HudRestart.OnClick.Bind(Shell, nameof(MyGameManager.RestartScene));

        // The fail meter hears every lane's notes, once per note.
        world.Create("Fail Meter Feed").Add<TrackNoteEventReceiver>(r =>
        {
            ((AuthoredEvent)AuthoredFields.Get(r, "m_OnNoteTriggeredMiss")!).Bind(Shell, nameof(MyGameManager.MyMissedMethod));
            ((AuthoredEvent)AuthoredFields.Get(r, "m_OnNoteTriggered")!).Bind(Shell, nameof(MyGameManager.MyTriggerdMethod));
        });

        // Every song starts with the meter in the middle and the end panel's completed look.
        world.Create("Song Start").Add<SongEventReceiver>(r =>
            ((AuthoredEvent)AuthoredFields.Get(r, "m_OnSongStart")!)
                .Bind(Shell, nameof(MyGameManager.SetSliderInMiddle))
                .Bind(title, nameof(MyTextRestore.RestoreText))
                .Bind(HudRestart.Owner, nameof(SceneObject.Activate))
                .Bind(RestartButton.Owner, nameof(SceneObject.Deactivate))
                .Bind(ClearedPicture, nameof(SceneObject.Activate))
                .Bind(FailedPicture, nameof(SceneObject.Deactivate)));

        Field.Director.OnSongPlay += ScriptPresses;
        Field.Processor.OnNoteTriggerEvent += e => Judged.Add(e.Miss);
    }

    private void BuildChooser(World world, Placement canvas)
    {
        var chooser = world.Create("Song Chooser", canvas);
        List = world.Create("List", chooser.Placement).Add<ScrollList>();
        var details = world.Create("Details", chooser.Placement);
        var labels = Enumerable.Range(0, 4).Select(i => world.Create($"Detail {i}", details.Placement).Add<TextLabel>()).ToArray();
        var best = ScoreBlock(world, details.Placement, "Best");
        PlayButton = world.Create("Play", details.Placement).Add<Button>();
        PlayButton.OnClick.Bind(PauseButton.Owner, nameof(SceneObject.Activate));
        var preview = world.Create("Preview", canvas).Add<AudioSource>();
        var selected = details.Add<SelectedSongPanel>(p =>
        {
            AuthoredFields.Set(p, "m_TitleTmp", labels[0]);
            AuthoredFields.Set(p, "m_ArtistTmp", labels[1]);
            AuthoredFields.Set(p, "m_TimeTmp", labels[2]);
            AuthoredFields.Set(p, "m_Difficulty", labels[3]);
            AuthoredFields.Set(p, "m_HighScoreUi", best);
            AuthoredFields.Set(p, "m_PlaySongButton", PlayButton);
            AuthoredFields.Set(p, "m_AudioSource", preview);
        });
        Chooser = chooser.Add<SongChooserPanel>(c =>
        {
            AuthoredFields.Set(c, "m_SongButtonTemplate", ButtonTemplate.Get<SongButton>());
            AuthoredFields.Set(c, "m_ScrollViewContent", List.Placement);
            AuthoredFields.Set(c, "m_SelectedSongPanel", selected);
        });
        chooser.Deactivate();
    }

    private void BuildEndPanel(World world, Placement canvas)
    {
        var end = world.Create("End Panel", canvas);
        EndTitle = world.Create("Title", end.Placement).Add<TextLabel>(t => t.Text = CompletedTitle);
        ClearedPicture = world.Create("Cleared", end.Placement);
        FailedPicture = world.Create("Failed", end.Placement);
        FailedPicture.Deactivate();
        var score = ScoreBlock(world, end.Placement, "Score");
        var best = ScoreBlock(world, end.Placement, "Best");
        NextButton = world.Create("Next", end.Placement).Add<Button>();
        RestartButton = world.Create("Restart", end.Placement).Add<Button>();
        RestartButton.Owner.Deactivate();
        EndPanel = end.Add<EndScorePanel>(e =>
        {
            AuthoredFields.Set(e, "m_ScoreUi", score);
            AuthoredFields.Set(e, "m_HighScoreUi", best);
            AuthoredFields.Set(e, "m_NextButton", NextButton);
        });
        end.Deactivate();
    }

    private static HighScoreUI ScoreBlock(World world, Placement parent, string name)
    {
        var block = world.Create(name, parent);
        var score = world.Create("Score", block.Placement).Add<TextLabel>();
        var rank = world.Create("Rank", block.Placement).Add<Image>();
        var chain = world.Create("Max Chain", block.Placement).Add<TextLabel>();
        return block.Add<HighScoreUI>(h =>
        {
            AuthoredFields.Set(h, "m_ScoreTmp", score);
            AuthoredFields.Set(h, "m_RankImage", rank);
            AuthoredFields.Set(h, "m_MaxChainTmp", chain);
        });
    }
}
