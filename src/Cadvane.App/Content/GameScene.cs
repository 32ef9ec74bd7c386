using System.Numerics;
using Cadvane.App.Ads;
using Cadvane.App.Offsets;
using Cadvane.App.Shell;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Physics;
using Cadvane.Engine.Timeline;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Effects;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Content;

/// <summary>
/// The game scene. Vertical lanes in the world's XY plane, notes falling from the top to the hit
/// line at y 0, seen by an orthographic main camera; each lane has a touch collider on the touch
/// layer. Ten lanes are built; each song's start shows as many as the song has, centred, with
/// their keys. The canvas carries the play screen (score, multiplier, chain, rank bar, timer,
/// fail meter, pause button) and the panels. The fail meter hears every note once; each song's
/// start puts the meter and the end panel's cleared look back.
/// </summary>
internal static class GameScene
{
    public const int TouchLayer = 8;
    public const int LaneCount = DefaultLaneKeys.MaxLanes;

    /// <summary>The lanes shown before the first song starts.</summary>
    public const int ShownLanes = 4;
    public const float LaneSpacing = 1.6f;
    public const float LaneLength = 11f;

    public static void Build(World world, GameContent content)
    {
        world.Create("Clock").Add<DspTime>();
        var lanes = BuildLanes(world);
        var camera = world.Create("Main Camera");
        camera.Placement.Position = new Vector3(0, 4.5f, -10);
        camera.Add<Camera>(c =>
        {
            c.IsMain = true;
            c.Projection = CameraProjection.Orthographic;
            c.OrthographicSize = 6;
        });

        var sources = new[] { world.Create("Music Source 0").Add<AudioSource>(), world.Create("Music Source 1").Add<AudioSource>() };
        var directorObject = world.Create("Director");
        var player = directorObject.Add<TimelinePlayer>();
        var processor = directorObject.Add<RhythmProcessor>();
        var director = directorObject.Add<RhythmDirector>(d =>
        {
            AuthoredFields.Set(d, "m_TimelinePlayer", player);
            AuthoredFields.Set(d, "m_RhythmProcessor", processor);
            AuthoredFields.Set(d, "m_TrackObjects", lanes);
            AuthoredFields.Set(d, "m_AudioSources", sources);
            AuthoredFields.Set(d, "m_ScaleNoteSpeedToBpm", true);
            AuthoredFields.Set(d, "m_NoteSpeed", 0.06f);
            AuthoredFields.Set(d, "m_SpawnTimeRange", new Vector2(4, 2));
        });

        // One key per built lane; each song's start hands over the keys for its own lane count.
        var trackInput = world.Create("Track Input").Add<RhythmStandardInput>(i =>
        {
            AuthoredFields.Set(i, "m_RhythmProcessor", processor);
            AuthoredFields.Set(i, "m_TrackKeyInput", DefaultLaneKeys.For(LaneCount));
            AuthoredFields.Set(i, "m_TouchInputMask", LayerMask.FromLayers(TouchLayer));
        });

        var canvas = Layout.Canvas(world);
        var hud = BuildHud(world, canvas, content, director);
        var layout = world.Create("Lane Layout").Add<LaneLayout>(l =>
        {
            l.director = director;
            l.trackInput = trackInput;
            l.keysHint = hud.KeysHint;
            l.laneSpacing = LaneSpacing;
            l.defaultLaneCount = ShownLanes;
        });
        // Every judgement's timing: a fading tick on a strip under the hit line, and the end panel's graph.
        HitError.HitErrorScreens.BuildBar(world, canvas, director, content.ScoreSettings);

        // The player's scroll speed: applied at the start, F3/F4 change it during play with a short label.
        var speedLabel = Layout.Label(world, canvas, "Scroll Speed", new Vector2(0, 300), "", 30, Layout.AccentColour, 500);
        world.Create("Scroll Speed Keys").Add<Settings.ScrollSpeedKeys>(k =>
        {
            k.director = director;
            k.label = speedLabel;
        });

        // In play: what makes this play other than a plain one (rate, practice, no best score); under the panels, so the end panel covers it.
        var markers = Layout.Label(world, canvas, "Play Markers", new Vector2(470, -70), string.Empty, 20, Layout.AccentColour, 300);
        world.Create("Play Markers").Add<Results.PlayMarkers>(m =>
        {
            m.director = director;
            m.label = markers;
        });

        var screens = new GameScreens();
        screens.BuildChooser(world, canvas, content, content.ScoreSettings);
        screens.BuildEndPanel(world, canvas, content.ScoreSettings);
        // The fail meter's course, recorded while the song plays, shown on the end panel.
        screens.EndSummary.Watch(director, world.Create("Fail Meter Course").Add<Results.FailMeterCourse>(c =>
        {
            c.director = director;
            c.meter = hud.FailMeter;
            c.columns = screens.CourseColumns;
            c.height = GameScreens.CourseHeight;
        }));
        // Each play's result as one log line when the end panel opens.
        screens.EndPanel.Owner.Add<PlayResultLine>(r => r.director = director);
        screens.BuildPauseMenu(world, canvas);
        screens.BuildWelcome(world, canvas);

        var game = world.Create("Game Manager").Add<RhythmGameManager>(g =>
        {
            AuthoredFields.Set(g, "m_Songs", content.Songs.ToArray());
            AuthoredFields.Set(g, "m_SongChooser", screens.Chooser);
            AuthoredFields.Set(g, "m_EndScorePanel", screens.EndPanel);
            AuthoredFields.Set(g, "m_PauseMenu", screens.PauseMenu);
            AuthoredFields.Set(g, "m_WelcomeMenu", screens.Welcome);
            AuthoredFields.Set(g, "m_RhythmDirector", director);
            AuthoredFields.Set(g, "m_TimerTmp", hud.Timer);
            AuthoredFields.Set(g, "m_PauseButton", hud.PauseButton);
            AuthoredFields.Set(g, "m_ResumeButton", screens.ResumeButton);
        });
        world.Create("Pause Key").Add<PauseKey>(k =>
        {
            k.game = game;
            k.pauseButton = hud.PauseButton;
            k.pauseMenu = screens.PauseMenu;
        });
        // A hit sound on every judged press, at the press's place in the output stream.
        world.Create("Hit Sounds").Add<Sound.HitSoundPlayer>(h =>
        {
            h.processor = processor;
            h.Sounds = content.HitSounds;
        });
        // Stored audio and visual offsets, handed to the director at every play.
        world.Create("Play Offsets").Add<PlayOffsets>(o => AuthoredFields.Set(o, "m_RhythmDirector", director));
        // Songs that play in silence keep no best score.
        world.Create("Best Scores").Add<BestScoreKeeper>(k => AuthoredFields.Set(k, "m_Songs", content.Songs.Where(s => content.SilenceNote(s) is null).ToArray()));

        var shellObject = world.Create("Shell");
        shellObject.Add<AudioSource>(a =>
        {
            AuthoredFields.Set(a, "m_Clip", content.FailSound);
            a.Bus = AudioBus.Effects;
        });
        var shell = shellObject.Add<MyGameManager>(m =>
        {
            m.scoreSlider = hud.FailMeter;
            m.restartButtonToHide = screens.RetryCleared.Owner;
            m.restartButtonToSHow = screens.RetryFailed.Owner;
            m.gameOverTitle = screens.EndTitle;
            m.gameoverImageToShow = screens.FailedBadge;
            m.gameoverImageTohide = screens.ClearedBadge;
        });
        var title = shellObject.Add<MyTextRestore>(r => r.label = screens.EndTitle);

        // Every song can be paused: playing shows the pause button; the game manager hides it at the end.
        screens.PlayButton.OnClick.Bind(hud.PauseButton.Owner, nameof(SceneObject.Activate));

        // The pause menu's ways out release the audio pause before they load.
        screens.RestartButton.OnClick.Bind(game, nameof(RhythmGameManager.QuitGame)).Bind(shell, nameof(MyGameManager.RestartScene));
        screens.MenuButton.OnClick.Bind(game, nameof(RhythmGameManager.QuitGame)).Bind(shell, nameof(MyGameManager.GoToMAinMenu));
        screens.BackButton.OnClick.Bind(shell, nameof(MyGameManager.GoToMAinMenu));
        screens.RetryCleared.OnClick.Bind(shell, nameof(MyGameManager.RestartScene));
        screens.RetryFailed.OnClick.Bind(shell, nameof(MyGameManager.RestartScene));

        // The fail meter hears every lane's notes, once per note: one receiver for all lanes.
        world.Create("Fail Meter Feed").Add<TrackNoteEventReceiver>(r =>
        {
            AuthoredFields.Set(r, "m_TrackID", -1);
            ((AuthoredEvent)AuthoredFields.Get(r, "m_OnNoteTriggeredMiss")!).Bind(shell, nameof(MyGameManager.MyMissedMethod));
            ((AuthoredEvent)AuthoredFields.Get(r, "m_OnNoteTriggered")!).Bind(shell, nameof(MyGameManager.MyTriggerdMethod));
        });

        // Each lane flashes a ring on its hit line for every note hit there.
        for (var i = 0; i < lanes.Length; i++)
        {
            var lane = lanes[i];
            var spawner = world.Create($"Hit Effect {i}").Add<PooledObjectSpawner>(p =>
            {
                AuthoredFields.Set(p, "m_Template", content.HitEffect);
                AuthoredFields.Set(p, "m_SpawnPosition", lane.EndPoint);
            });
            world.Create($"Lane {i} Hits").Add<TrackNoteEventReceiver>(r =>
            {
                AuthoredFields.Set(r, "m_TrackObject", lane);
                ((AuthoredEvent)AuthoredFields.Get(r, "m_OnNoteTriggered")!).Bind(spawner, nameof(PooledObjectSpawner.Spawn));
            });
        }

        // Every song starts on its own lanes, with the meter in the middle and the end panel's cleared look.
        world.Create("Song Start").Add<SongEventReceiver>(r =>
            ((AuthoredEvent)AuthoredFields.Get(r, "m_OnSongStart")!)
                .Bind(layout, nameof(LaneLayout.ShowSongLanes))
                .Bind(screens.Welcome, nameof(SceneObject.Deactivate))
                .Bind(shell, nameof(MyGameManager.SetSliderInMiddle))
                .Bind(title, nameof(MyTextRestore.RestoreText))
                .Bind(screens.RetryCleared.Owner, nameof(SceneObject.Activate))
                .Bind(screens.RetryFailed.Owner, nameof(SceneObject.Deactivate))
                .Bind(screens.ClearedBadge, nameof(SceneObject.Activate))
                .Bind(screens.FailedBadge, nameof(SceneObject.Deactivate)));

        world.Create("Adverts").Add<MyAdsSettings>(a =>
        {
            a.AdsIntervalTime = 60;
            a.AdsFrequency = 2;
        });
        screens.BuildConsent(world, canvas);
    }

    private static TrackObject[] BuildLanes(World world)
    {
        var lanes = new TrackObject[LaneCount];
        for (var i = 0; i < LaneCount; i++)
        {
            var lane = world.Create($"Lane {i}");
            lane.Layer = TouchLayer;
            lane.Placement.Position = new Vector3(i * LaneSpacing, 0, 0);
            var start = world.Create("Start", lane.Placement);
            start.Placement.LocalPosition = new Vector3(0, LaneLength, 0);
            var end = world.Create("End", lane.Placement);
            end.Placement.LocalPosition = Vector3.Zero;
            var touch = lane.Add<BoxCollider3D>(c =>
            {
                c.Center = new Vector3(0, (LaneLength / 2) - 1, 0);
                c.Size = new Vector3(LaneSpacing, LaneLength + 2, 1);
            });
            lanes[i] = lane.Add<TrackObject>(t =>
            {
                AuthoredFields.Set(t, "m_StartPoint", start.Placement);
                AuthoredFields.Set(t, "m_EndPoint", end.Placement);
                AuthoredFields.Set(t, "m_TouchCollider3D", touch);
            });
        }

        return lanes;
    }

    private static Hud BuildHud(World world, Placement canvas, GameContent content, RhythmDirector director)
    {
        var hud = new Hud();
        var left = Layout.Box(world, canvas, "Score Panel", new Vector2(-470, 220), new Vector2(300, 220), Layout.PanelColour).Owner.Placement;
        Layout.Label(world, left, "Score Heading", new Vector2(0, 95), "SCORE", 20, Layout.DimTextColour, 280);
        var score = Layout.Label(world, left, "Score", new Vector2(0, 52), "0", 40, width: 280);
        var multiplier = Layout.Label(world, left, "Multiplier", new Vector2(0, 8), "x1", 24, Layout.AccentColour, 280);
        Layout.Label(world, left, "Chain Heading", new Vector2(0, -35), "CHAIN", 22, Layout.DimTextColour, 280);
        var chain = Layout.Label(world, left, "Chain", new Vector2(0, -75), "0", 34, width: 280);

        var right = Layout.Box(world, canvas, "Status Panel", new Vector2(470, 110), new Vector2(300, 300), Layout.PanelColour).Owner.Placement;
        Layout.Label(world, right, "Rank Heading", new Vector2(0, 120), "RANK", 22, Layout.DimTextColour, 280);
        var rankBar = Layout.Group(world, right, "Rank Bar", new Vector2(-30, 80));
        rankBar.Add<ScreenRect>(r => r.Size = new Vector2(200, 22));
        var rankSlider = rankBar.Add<Slider>();
        // The grade's colour, from red to green, as a strip under the bar.
        var fill = Layout.Box(world, rankBar.Placement, "Fill", new Vector2(0, -20), new Vector2(200, 5), Colour.White);
        var rankIcon = Layout.Box(world, right, "Rank Icon", new Vector2(110, 80), new Vector2(56, 56), Layout.AccentColour);
        GameScreens.RankLetter(world, rankIcon, 34);
        var rank = world.Create("Rank", right.Owner.Placement).Add<RankSlider>(r =>
        {
            AuthoredFields.Set(r, "m_Slider", rankSlider);
            AuthoredFields.Set(r, "m_RankImage", rankIcon);
            AuthoredFields.Set(r, "m_SliderFill", fill);
            AuthoredFields.Set(r, "m_SliderGradient", ColourGradient.Between(new Colour(0.9f, 0.4f, 0.3f), new Colour(0.4f, 1f, 0.5f)));
        });
        Layout.Label(world, right, "Timer Heading", new Vector2(0, 25), "TIME", 22, Layout.DimTextColour, 280);
        hud.Timer = Layout.Label(world, right, "Timer", new Vector2(0, -13), "00:00.000", 32, width: 280);
        Layout.Label(world, right, "Meter Heading", new Vector2(0, -65), "DANGER", 22, new Colour(1f, 0.5f, 0.45f), 280);
        var meter = Layout.Group(world, right, "Fail Meter", new Vector2(0, -100));
        meter.Add<ScreenRect>(r => r.Size = new Vector2(240, 22));
        hud.FailMeter = meter.Add<Slider>(s => AuthoredFields.Set(s, "m_Value", 0.5f));

        hud.PauseButton = Layout.Button(world, canvas, "Pause Button", new Vector2(580, 310), "II", new Vector2(80, 64));
        hud.PauseButton.Owner.Deactivate();
        hud.KeysHint = Layout.Label(world, canvas, "Keys", new Vector2(-470, -296), DefaultLaneKeys.HintFor(ShownLanes), 18, Layout.DimTextColour, 300);
        Layout.Label(world, canvas, "More Keys", new Vector2(-470, -322), "Swipe arrows · Pause Esc", 18, Layout.DimTextColour, 300);

        world.Create("Score Manager").Add<ScoreManager>(m =>
        {
            AuthoredFields.Set(m, "m_RhythmDirector", director);
            AuthoredFields.Set(m, "m_ScoreSettings", content.ScoreSettings);
            AuthoredFields.Set(m, "m_ScoreTmp", score);
            AuthoredFields.Set(m, "m_ScoreMultiplierTmp", multiplier);
            AuthoredFields.Set(m, "m_ChainTmp", chain);
            AuthoredFields.Set(m, "m_RankSlider", rank);
        });
        return hud;
    }

    private sealed class Hud
    {
        public TextLabel Timer { get; set; } = null!;

        public Slider FailMeter { get; set; } = null!;

        public Button PauseButton { get; set; } = null!;

        public TextLabel KeysHint { get; set; } = null!;
    }
}
