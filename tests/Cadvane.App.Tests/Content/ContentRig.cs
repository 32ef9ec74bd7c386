using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Library;
using Cadvane.App.Shell;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Time;
using Cadvane.Engine.Timeline;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Content;

/// <summary>
/// The game as it ships, run headless: the run's content and the three authored scenes from
/// "Startup", real time in 1 ms updates on a manual clock, and a 48 kHz device taking 1,024-frame
/// buffers as they fall due. While a song plays, the autoplay's presses are written into the input
/// before each update as the song is heard, and every judgement is recorded with the fail meter
/// just after it.
/// </summary>
internal sealed class ContentRig : RealTimeRig
{
    public const int Rate = 48000;
    public const int BufferFrames = 1024;

    private readonly List<Button> m_Buttons = new();
    private readonly KeyScript m_Actions = new();
    private RhythmDirector? m_Hooked;
    private bool m_Playing;

    /// <param name="library">The song library installed with the content, as the shipped game does; none when null.</param>
    public ContentRig(SongLibraryOptions? library = null)
        : base(Rate, BufferFrames)
    {
        if (library is null)
        {
            Content = GameContent.Create(World);
            GameContent.RegisterScenes(World, Content);
        }
        else
        {
            Content = GameInstall.Content(World, library);
        }

        World.Scenes.Load(SceneNames.Startup);
        Tick();
    }

    public GameContent Content { get; }

    public CadvaneAsset Demo => Content.Songs[0];

    /// <summary>Whether the autoplay plays the next song; <see cref="Skip"/> drops the presses of chosen notes.</summary>
    public bool Autoplay { get; set; }

    /// <summary>Picks actions (in time order, two per press) the autoplay leaves out.</summary>
    public Func<int, bool> Skip { get; set; } = _ => false;

    /// <summary>True: the meter is put back in the middle after each judgement, so every step it takes is seen unclamped.</summary>
    public bool HoldMeterInMiddle { get; set; }

    /// <summary>The song time heard since the current song started.</summary>
    public double Heard { get; private set; }

    /// <summary>Every judgement of the current play: the note, miss flag, percentage, and the meter before and after.</summary>
    public List<(Note Note, bool Miss, float Percentage, float Before, float After)> Judged { get; } = new();

    public string Scene => World.Scenes.Active.Name;

    public T Find<T>()
        where T : Component => World.FindFirst<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in {Scene}.");

    /// <summary>The live button named <paramref name="name"/> in the scene; it must be shown.</summary>
    public Button Button(string name)
    {
        World.CollectAll(m_Buttons);
        return m_Buttons.Single(b => b.Owner.Name == name && b.Owner.IsActive);
    }

    /// <summary>The game manager's pause button, shown or not.</summary>
    public Button PauseButton => (Button)AuthoredFields.Get(Find<RhythmGameManager>(), "m_PauseButton")!;

    public void Click(string name) => Assert.True(Button(name).Click(), $"'{name}' did not take the click.");

    protected override double WaitLimit => 120;

    protected override string Where => $"in {Scene}";

    /// <summary>Song time is heard while the song plays unpaused; the autoplay's presses fall due on it.</summary>
    protected override void OnTime(double dt)
    {
        Hook();
        m_Playing = m_Hooked is { IsPlaying: true } d && d.TimelinePlayer?.State == TimelinePlayState.Playing && !World.Audio.Paused;
        if (m_Playing)
        {
            Heard += dt;
        }
    }

    protected override void BeforeFrame(double dt)
    {
        if (m_Playing)
        {
            m_Actions.Apply(World.Input, Heard);
        }
    }

    /// <summary>From start-up through the menus into the game scene, answering the consent dialog.</summary>
    public void GoToGame()
    {
        RunUntil(() => Scene == SceneNames.MainMenu, 5);
        Run(0.1);
        Click("Start");
        Run(2.5);
        Click("Play");
        Run(2.5);
        Click("Free Play");
        Run(2.5);
        Click("Play Songs");
        RunUntil(() => Scene == SceneNames.Game, 1);
        Run(0.1);
        Click("Yes");
        Run(0.1);
    }

    /// <summary>Picks the song at <paramref name="index"/> in the chooser, presses play and runs until the end panel opens.</summary>
    public void PlayOut(int index = 0)
    {
        var chooser = Find<SongChooserPanel>();
        var list = chooser.Owner.Placement.Children.Single(c => c.Owner.Name == "Song List");
        Assert.True(list.Children[index].Owner.Get<Button>()!.Click());
        Click("Play");
        RunUntil(() => Find<RhythmGameManager>().EndScorePanel!.Owner.IsActive);
    }

    private void Hook()
    {
        var director = World.FindFirst<RhythmDirector>();
        if (director is null || ReferenceEquals(director, m_Hooked))
        {
            return;
        }

        m_Hooked = director;
        var meter = World.FindFirst<MyGameManager>()!.scoreSlider!;
        var before = meter.Value;
        director.OnSongPlay += () =>
        {
            Heard = 0;
            Judged.Clear();
            before = meter.Value;
            var script = new Autoplay(director.SongAsset!, GameContent.LaneKeys(director.SongAsset!.RhythmTrackCount)).Actions;
            m_Actions.Load(Autoplay ? script.Where((_, i) => !Skip(i)).Select(a => (a.Time, a.Key, a.Down)) : []);
        };
        director.RhythmProcessor!.OnNoteTriggerEvent += e =>
        {
            Judged.Add((e.Note, e.Miss, e.DspTimeDifferencePercentage, before, meter.Value));
            if (HoldMeterInMiddle)
            {
                meter.Value = 0.5f;
            }

            before = meter.Value;
        };
    }
}
