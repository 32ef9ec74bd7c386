using Cadvane.App.Ads;
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Settings;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Time;
using Cadvane.Engine.Timeline;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Ads;

/// <summary>
/// The shipped game's scenes headless, opened at the game scene as a play asked for by name is:
/// the built-in songs and a silent three-second song of one tap, which <see cref="StartShortSong"/>
/// starts from the chooser as soon as it is ready. Real time moves in 10 ms frames; a 48 kHz device
/// takes 10 ms buffers as they fall due. With <c>consentAnswered</c> the stored answer is yes.
/// </summary>
internal sealed class GamePlaysRig
{
    public const string ShortSongName = "Short Break";
    public const double Frame = 0.01;

    private readonly ManualClock m_Real = new();
    private readonly List<Button> m_Buttons = new();
    private double m_Audible;

    public GamePlaysRig(bool consentAnswered)
    {
        World = new World(new WorldOptions { Clock = m_Real, RethrowFailures = true });
        Device = new ManualAudioDevice(48000, 480);
        World.Audio.UseDevice(Device);
        if (consentAnswered)
        {
            World.Settings.SetInt(GameSettings.GdprConsent.Key, 1);
            World.Settings.SetInt(GameSettings.CcpaConsent.Key, 1);
        }

        var kit = NoteKit.Create(World);
        ShortSong = Song(kit);
        Content = GameContent.Create(World, new[] { ShortSong });
        GameContent.RegisterScenes(World, Content);
        Ads = (LocalAdvertising)World.Advertising;
        World.Scenes.Load(SceneNames.Game);
        Step();
    }

    public World World { get; }

    public ManualAudioDevice Device { get; }

    public GameContent Content { get; }

    public CadvaneAsset ShortSong { get; }

    public LocalAdvertising Ads { get; }

    public RhythmGameManager Game => World.FindFirst<RhythmGameManager>() ?? throw new InvalidOperationException("No game manager in " + World.Scenes.Active.Name);

    /// <summary>A song's timeline runs on the director.</summary>
    public bool SongRuns => World.FindFirst<RhythmDirector>() is { IsPlaying: true } d && d.TimelinePlayer?.State == TimelinePlayState.Playing;

    public bool EndPanelUp => Game.EndScorePanel!.Owner.IsActive;

    public bool ChooserUp => Game.SongChooser.Owner.IsActive;

    /// <summary>The consent dialog of the game scene, shown or not.</summary>
    public SceneObject ConsentDialog => World.FindFirst<MyGDPRsettings>()!.gdprPopup;

    public void Step()
    {
        m_Real.Advance(Frame);
        m_Audible += Frame;
        Device.TakeBuffersDue(m_Audible);
        World.RunFrame();
    }

    /// <summary>Steps until <paramref name="done"/>, checking <paramref name="eachFrame"/> after every frame; fails past <paramref name="limit"/> seconds.</summary>
    public void RunUntil(Func<bool> done, double limit = 20, Action? eachFrame = null)
    {
        for (var t = 0.0; !done(); t += Frame)
        {
            Assert.True(t < limit, $"Not done after {limit} s in {World.Scenes.Active.Name}.");
            Step();
            eachFrame?.Invoke();
        }
    }

    /// <summary>As a play asked for by name: once the chooser is ready, the short song is picked and played.</summary>
    public void StartShortSong()
    {
        RunUntil(() => SongLauncher.ReadyManager(World) is not null);
        SongLauncher.Play(Game, ShortSong);
        Assert.True(SongRuns);
    }

    /// <summary>Steps the song to its end panel, checking <paramref name="eachFrame"/> after every frame.</summary>
    public void PlayToEndPanel(Action? eachFrame = null) => RunUntil(() => EndPanelUp, eachFrame: eachFrame);

    /// <summary>The end panel's next button: back to the chooser.</summary>
    public void Next()
    {
        World.CollectAll(m_Buttons);
        Assert.True(m_Buttons.Single(b => b.Owner.Name == "Next" && b.Owner.IsActive).Click());
        Assert.True(ChooserUp);
    }

    private static CadvaneAsset Song(NoteKit kit)
    {
        var audio = AudioClip.FromSamples(ShortSongName, new float[3 * 48000], 1, 48000);
        var song = new CadvaneAsset { Name = ShortSongName };
        AuthoredFields.Set(song, "m_Bpm", 120f);
        AuthoredFields.Set(song, "m_FullName", ShortSongName);
        AuthoredFields.Set(song, "m_AudioClip", audio);
        song.AddTrack<AudioTrack>("Music").AddClip(new AudioClipContent(audio), 0, audio.Length);
        song.AddTrack(new RhythmTrack(0) { Name = "Lane 0" }).AddClip(new RhythmClip(kit.Tap), 1.3, 0.4);
        return song;
    }
}
