/*
 * Checks that stored keys and scroll speed reach actual play, with the demo song run by simulated
 * key presses, by autoplay or headless. StartDemo writes the settings first, then loads the Game
 * scene and returns once the director is playing, since the stored values must be there before the
 * scene reads them. The tests then look at judgements, note speed, the stored value and log lines.
 */
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Settings;
using Cadvane.App.Tests.Content;
using Cadvane.Engine.Input;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Tests.Settings;

/// <summary>"First Steps" played with the player's own keys and scroll speed.</summary>
public class StoredKeysInPlayTests
{
    [Theory]
    [InlineData(Key.E, false)]
    [InlineData(Key.D, true)]
    public void With_lane_1_rebound_to_E_pressing_E_at_its_first_note_hits_it_and_the_old_key_D_does_nothing(Key pressed, bool missed)
    {
        var rig = StartDemo(settings => settings.SetText("KEYS_4", "E F J K"));
        // The first clip of track 0, which is the lane the captions call lane 1.
        var first = rig.Demo.RhythmClips[0][0];

        rig.RunUntil(() => rig.Heard >= first.Start, 30);
        rig.World.Input.PressKey(pressed);
        rig.Run(0.05);
        rig.World.Input.ReleaseKey(pressed);
        // With D pressed nothing hits the note, so its judgement comes only when it has gone by as
        // a miss; the wait covers both cases.
        rig.RunUntil(() => rig.Judged.Exists(j => j.Note.RhythmClipData.TrackID == 0), 10);

        Assert.Equal(missed, rig.Judged.First(j => j.Note.RhythmClipData.TrackID == 0).Miss);
    }

    [Fact]
    public void The_bot_plays_a_song_perfectly_on_the_stored_keys()
    {
        // Null leaves the store untouched and so plays on the default keys. The set is stored
        // before the game is installed in the world.
        HeadlessResult? Play(string? keys) => new HeadlessPlay(world =>
        {
            if (keys is not null)
            {
                world.Settings.SetText("KEYS_4", keys);
            }

            GameInstall.Install(world);
        })
        { SongName = DemoSong.Name, Autoplay = true }.Run();

        var usual = Play(null)!;
        var rebound = Play("Q W O P")!;

        // The run on default keys is the yardstick, so no score has to be written here and a
        // change to the song does not break the test.
        Assert.Equal(usual.Score, rebound.Score);
        Assert.Equal(usual.Rows, rebound.Rows);
        Assert.Equal(usual.MaxChain, rebound.MaxChain);
        Assert.False(rebound.Failed);
    }

    [Fact]
    public void The_stored_scroll_speed_scales_the_note_speed_and_F3_F4_change_it_during_play_with_a_short_label()
    {
        // The speed at the default setting of 10 tenths, measured so that the factors below are
        // relative: 20 tenths is twice as fast.
        var plain = StartDemo(_ => { }).Find<RhythmDirector>().NoteSpeed;
        var rig = StartDemo(settings => settings.SetInt(GameSettings.ScrollSpeedTenths.Key, 20));
        var director = rig.Find<RhythmDirector>();
        Assert.Equal(plain * 2, director.NoteSpeed, 4);

        SettingsMenuTests.Press(rig, Key.F4);
        var label = rig.Find<ScrollSpeedKeys>().label!;
        Assert.Equal(plain * 2.1f, director.NoteSpeed, 4);
        Assert.Equal(21, rig.World.Settings.GetInt(GameSettings.ScrollSpeedTenths.Key));
        Assert.True(label.Owner.IsActive);
        Assert.Equal("Scroll speed 2.1x", label.Text);

        SettingsMenuTests.Press(rig, Key.F3);
        SettingsMenuTests.Press(rig, Key.F3);
        // One F4 went from 20 to 21 tenths, and two F3 go down to 19, hence 1.9.
        Assert.Equal(plain * 1.9f, director.NoteSpeed, 4);
        // Longer than the label stays up after the last change, while the song goes on.
        rig.Run(1.6);
        Assert.False(label.Owner.IsActive);
        Assert.True(director.IsPlaying);
    }

    [Theory]
    [InlineData(99, 40)]
    [InlineData(1, 5)]
    public void A_stored_scroll_speed_out_of_range_is_clamped_with_one_warning_naming_it(int stored, int used)
    {
        var warnings = new List<string>();
        var rig = StartDemo(settings => settings.SetInt(GameSettings.ScrollSpeedTenths.Key, stored), warnings);

        Assert.Equal(used, rig.Find<ScrollSpeedKeys>().Tenths);
        // The warning quotes the stored number, such as 99, and not the 40 it was clamped to.
        Assert.Single(warnings, w => w.Contains($"\"SCROLL_SPEED\" is {stored}"));
    }

    [Fact]
    public void The_end_of_a_play_is_one_log_line_with_the_song_its_score_and_its_judgements()
    {
        var rig = new ContentRig { Autoplay = true };
        rig.GoToGame();
        var lines = new List<string>();
        // Listens only from here, after the game has been reached, so the lines logged on the way
        // there are not collected.
        rig.World.Log.LineWritten += line => lines.Add(line.Message);
        rig.PlayOut();

        var result = Assert.Single(lines, l => l.StartsWith("Play of ", StringComparison.Ordinal));
        Assert.Matches(@"^Play of 'First Steps' ended: score [1-9]\d*; Perfect \d+, .*Miss 0; longest chain \d+; accuracy=\d+\.\d\d\.$", result);
    }

    /// <summary>
    /// The log listener is added before the settings are written and the scene loads, so warnings
    /// raised during either are caught. A caller that passes no list ignores them.
    /// </summary>
    private static ContentRig StartDemo(Action<Engine.Settings.StoredSettings> settle, List<string>? warnings = null)
    {
        var rig = new ContentRig();
        rig.World.Log.LineWritten += line =>
        {
            if (line.Level == LogLevel.Warning)
            {
                warnings?.Add(line.Message);
            }
        };
        settle(rig.World.Settings);
        rig.World.Scenes.Load(SceneNames.Game);
        // There is no manager to play with until the scene has made one ready, so the song can be
        // started only after this wait.
        rig.RunUntil(() => SongLauncher.ReadyManager(rig.World) is not null, 5);
        SongLauncher.Play(SongLauncher.ReadyManager(rig.World)!, rig.Demo);
        rig.RunUntil(() => rig.Find<RhythmDirector>().IsPlaying, 2);
        return rig;
    }
}
