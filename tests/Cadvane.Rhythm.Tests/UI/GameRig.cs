using System.Globalization;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Time;
using Cadvane.Engine.Timeline;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Setup;
using Cadvane.Rhythm.Tests.Scoring;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.Rhythm.Tests.UI;

/// <summary>
/// The game scene as a player meets it, registered as "Game" so that it can be loaded again:
/// the playfield with the track input on the lane keys, a score manager on the example tables,
/// the timer, a pause button with its pause menu (resume, end song, quit), the song chooser with
/// its list and details panel, the end panel and the game manager. Real time moves in updates
/// given by the test; a 48 kHz device takes 10 ms buffers as they fall due.
/// Content is made once and kept across scene loads: the songs (with their best records), the
/// score settings and the song button template.
/// The scene carries what the flow leaves to content: the pause button starts hidden and the
/// chooser's play button shows it, so every song can be paused; the preview's audio source sits
/// outside the chooser, so it can start while the chooser is still being opened.
/// </summary>
internal sealed class GameRig : RealTimeRig
{
    public const int Rate = 48000;
    public const int BufferFrames = 480;
    public const float PreviewLength = 0.5f;

    public static readonly Key[] LaneKeys = { Key.D, Key.F, Key.J, Key.K };

    private Autoplay? m_Autoplay;

    public GameRig(bool withSongs = true)
        : base(Rate, BufferFrames)
    {
        // Scores are shown with the reader's separators; the tests read them as the invariant culture writes them.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        Settings = ScoringKit.Settings();
        var tapTemplate = World.CreateTemplate("Tap Note");
        tapTemplate.Add<TapNote>(n => AuthoredFields.Set(n, "isMe", true));
        var tap = Playfield.Definition("Tap", tapTemplate);
        Tone = AudioClip.FromSamples("Tone", Enumerable.Repeat(0.25f, Rate * 8).ToArray(), 1, Rate);

        // Eight taps, lanes in turn, ideal moments every half second from 1 s; 8 s of audio.
        First = MakeSong("First Light", "Ana", 3, tap, 8, Enumerable.Range(0, 8).Select(k => (k % 4, 1.0 + (0.5 * k))));

        // Two early taps and a last one ending at 3:05.25.
        Second = MakeSong("Second Wind", "Ben", 7, tap, 8, new[] { (0, 1.0), (1, 2.0), (2, 185.15) });
        Songs = withSongs ? new[] { First, Second } : Array.Empty<CadvaneAsset>();

        ButtonTemplate = World.CreateTemplate("Song Button");
        var name = World.Create("Name", ButtonTemplate.Placement).Add<TextLabel>();
        var button = ButtonTemplate.Add<Button>();
        ButtonTemplate.Add<SongButton>(b =>
        {
            AuthoredFields.Set(b, "m_SongName", name);
            AuthoredFields.Set(b, "m_Button", button);
        });

        World.Scenes.Register("Game", Build);
        World.Scenes.Load("Game");
        Tick(0.001);
    }

    public ScoreSettings Settings { get; }

    public AudioClip Tone { get; }

    public CadvaneAsset First { get; }

    public CadvaneAsset Second { get; }

    public CadvaneAsset[] Songs { get; }

    public SceneObject ButtonTemplate { get; }

    /// <summary>When set, every song started is played perfectly by keys.</summary>
    public bool AutoplayOn { get; set; }

    /// <summary>Every judgement of the current play: the note's lane and whether it was a miss.</summary>
    public List<(int Lane, bool Miss)> Judged { get; } = new();

    // The scene's pieces, found again after every load.
    public Playfield Field { get; private set; } = null!;

    public ScoreManager Scores { get; private set; } = null!;

    public RhythmGameManager Game { get; private set; } = null!;

    public TextLabel Timer { get; private set; } = null!;

    public Button PauseButton { get; private set; } = null!;

    public SceneObject PauseMenu { get; private set; } = null!;

    public Button ResumeButton { get; private set; } = null!;

    public Button EndSongButton { get; private set; } = null!;

    public Button QuitButton { get; private set; } = null!;

    public SceneObject Welcome { get; private set; } = null!;

    public SongChooserPanel Chooser { get; private set; } = null!;

    public ScrollList List { get; private set; } = null!;

    public TextLabel Title { get; private set; } = null!;

    public TextLabel Artist { get; private set; } = null!;

    public TextLabel Length { get; private set; } = null!;

    public TextLabel Difficulty { get; private set; } = null!;

    public ScoreBlock ChooserBest { get; private set; } = null!;

    public Button PlayButton { get; private set; } = null!;

    public AudioSource Preview { get; private set; } = null!;

    public EndScorePanel EndPanel { get; private set; } = null!;

    public ScoreBlock EndScore { get; private set; } = null!;

    public ScoreBlock EndBest { get; private set; } = null!;

    public Button NextButton { get; private set; } = null!;

    public TimelinePlayer Player => Field?.Player!;

    public RhythmDirector Director => Field.Director;

    public SongButton[] SongButtons =>
        List.Placement.Children.Select(c => c.Owner.Get<SongButton>()!).ToArray();

    /// <summary>The song time heard: real time while the timeline plays.</summary>
    public double Heard { get; private set; }

    /// <summary>Selects the song at <paramref name="index"/> in the list and presses play.</summary>
    public void Play(int index)
    {
        Assert.True(SongButtons[index].Owner.Get<Button>()!.Click());
        Assert.True(PlayButton.Click());
    }

    /// <summary>Runs updates until the director has ended the song.</summary>
    public void PlayToEnd(double dt = 0.001)
    {
        while (Director.IsPlaying)
        {
            Tick(dt);
        }
    }

    protected override void OnTime(double dt)
    {
        if (Field is not null && Player.State == TimelinePlayState.Playing)
        {
            Heard += dt;
        }
    }

    /// <summary>When on, the autoplay writes its keys before every frame.</summary>
    protected override void BeforeFrame(double dt) => m_Autoplay?.Apply(World.Input, Heard);

    private CadvaneAsset MakeSong(string title, string author, int difficulty, NoteDefinition tap, double audioLength, IEnumerable<(int Lane, double Ideal)> notes)
    {
        var song = new CadvaneAsset { Name = title };
        AuthoredFields.Set(song, "m_Bpm", 120f);
        AuthoredFields.Set(song, "m_FullName", title);
        AuthoredFields.Set(song, "m_Authour", author);
        AuthoredFields.Set(song, "m_Dificulty", difficulty);
        AuthoredFields.Set(song, "m_AudioClip", Tone);
        var music = song.AddTrack<AudioTrack>("Music");
        music.AddClip(new AudioClipContent(Tone), 0, audioLength);
        var lanes = Enumerable.Range(0, 4).Select(i => song.AddTrack(new RhythmTrack(i) { Name = $"Lane {i}" })).ToArray();
        foreach (var (lane, ideal) in notes)
        {
            lanes[lane].AddClip(new RhythmClip(tap), ideal - 0.1, 0.2);
        }

        return song;
    }

    private void Build(World world)
    {
        Field = Playfield.Build(world, 4);
        world.Create("Track Input").Add<RhythmStandardInput>(i =>
        {
            AuthoredFields.Set(i, "m_RhythmProcessor", Field.Processor);
            AuthoredFields.Set(i, "m_TrackKeyInput", LaneKeys);
        });
        Scores = world.Create("Score Manager").Add<ScoreManager>(m => AuthoredFields.Set(m, "m_ScoreSettings", Settings));

        var canvas = world.Create("Canvas").Placement;
        Timer = world.Create("Timer", canvas).Add<TextLabel>();
        PauseButton = world.Create("Pause Button", canvas).Add<Button>();
        PauseButton.Owner.Deactivate();
        PauseMenu = world.Create("Pause Menu", canvas);
        ResumeButton = world.Create("Resume", PauseMenu.Placement).Add<Button>();
        EndSongButton = world.Create("End Song", PauseMenu.Placement).Add<Button>();
        QuitButton = world.Create("Quit", PauseMenu.Placement).Add<Button>();
        PauseMenu.Deactivate();

        Welcome = world.Create("Welcome", canvas);
        Welcome.Deactivate();
        var chooser = world.Create("Song Chooser", canvas);
        List = world.Create("List", chooser.Placement).Add<ScrollList>();
        var details = world.Create("Details", chooser.Placement);
        Title = world.Create("Title", details.Placement).Add<TextLabel>();
        Artist = world.Create("Artist", details.Placement).Add<TextLabel>();
        Length = world.Create("Length", details.Placement).Add<TextLabel>();
        Difficulty = world.Create("Difficulty", details.Placement).Add<TextLabel>();
        ChooserBest = ScoreBlock.Build(world, details.Placement, "Best");
        PlayButton = world.Create("Play", details.Placement).Add<Button>();
        PlayButton.OnClick.Bind(PauseButton.Owner, nameof(SceneObject.Activate));
        Preview = world.Create("Preview", canvas).Add<AudioSource>();
        var selected = details.Add<SelectedSongPanel>(p =>
        {
            AuthoredFields.Set(p, "m_TitleTmp", Title);
            AuthoredFields.Set(p, "m_ArtistTmp", Artist);
            AuthoredFields.Set(p, "m_TimeTmp", Length);
            AuthoredFields.Set(p, "m_HighScoreUi", ChooserBest.Ui);
            AuthoredFields.Set(p, "m_Difficulty", Difficulty);
            AuthoredFields.Set(p, "m_PlaySongButton", PlayButton);
            AuthoredFields.Set(p, "m_AudioSource", Preview);
            AuthoredFields.Set(p, "m_PreviewLength", PreviewLength);
        });
        Chooser = chooser.Add<SongChooserPanel>(c =>
        {
            AuthoredFields.Set(c, "m_SongButtonTemplate", ButtonTemplate.Get<SongButton>());
            AuthoredFields.Set(c, "m_ScrollViewContent", List.Placement);
            AuthoredFields.Set(c, "m_SelectedSongPanel", selected);
        });
        chooser.Deactivate();

        var end = world.Create("End Panel", canvas);
        EndScore = ScoreBlock.Build(world, end.Placement, "Score");
        EndBest = ScoreBlock.Build(world, end.Placement, "Best");
        NextButton = world.Create("Next", end.Placement).Add<Button>();
        EndPanel = end.Add<EndScorePanel>(e =>
        {
            AuthoredFields.Set(e, "m_ScoreUi", EndScore.Ui);
            AuthoredFields.Set(e, "m_HighScoreUi", EndBest.Ui);
            AuthoredFields.Set(e, "m_NextButton", NextButton);
        });
        end.Deactivate();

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
            AuthoredFields.Set(g, "m_EndSongButton", EndSongButton);
            AuthoredFields.Set(g, "m_QuitButton", QuitButton);
        });

        Field.Director.OnSongPlay += () =>
        {
            Heard = 0;
            Judged.Clear();
            m_Autoplay = AutoplayOn ? new Autoplay(Field.Director.SongAsset!, LaneKeys) : null;
        };
        Field.Processor.OnNoteTriggerEvent += e => Judged.Add((e.Note?.RhythmClipData.TrackID ?? -1, e.Miss));
    }
}
