/*
 * Checks the audio offset from its entry points to the judging: keys pressed during a song, stored
 * settings, a replay, and the settings menu. Most tests run a whole song in HeadlessPlay and act
 * from its BeforeUpdate hook, which is called repeatedly, so flags and null checks keep an action
 * or a reading to one time. Settings hold whole milliseconds, while RhythmDirector.AudioOffset is
 * in seconds. The settings test has no song and steps a bare World by hand.
 */
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Offsets;
using Cadvane.App.Records;
using Cadvane.App.Settings;
using Cadvane.App.Tests.Records;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Time;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Tests.Offsets;

public class OffsetsInPlayTests
{
    [Fact]
    public void Keys_in_play_step_the_global_and_the_charts_offset_at_once_and_store_them()
    {
        var offsets = new List<double>();
        var pressed = false;
        var notice = string.Empty;
        var world = (World?)null;
        var first = new HeadlessPlay
        {
            SongName = BuiltInSongs.Easy,
            Autoplay = true,
            BeforeUpdate = w =>
            {
                world = w;
                var director = w.FindFirst<RhythmDirector>();
                // Waits until the song is two seconds in, so the keys meet a running timeline. The
                // flag is set before the taps, which run frames themselves, so the block is
                // entered once.
                if (!pressed && director is { IsPlaying: true } && director.TimelinePlayer!.Time > 2)
                {
                    pressed = true;
                    // Three taps of F8 put the global offset at +3 ms; Shift+F10 and F9 together
                    // leave the chart's own at +4 ms.
                    Tap(w, Key.F8);
                    Tap(w, Key.F8);
                    Tap(w, Key.F8);
                    w.Input.PressKey(Key.LeftShift);
                    Tap(w, Key.F10);
                    w.Input.ReleaseKey(Key.LeftShift);
                    Tap(w, Key.F9);
                    offsets.Add(director.AudioOffset);
                    notice = w.FindFirst<OffsetKeys>()!.label!.Text;
                }
            },
        }.Run();

        Assert.NotNull(first);
        // 3 ms global plus 4 ms for the chart is 7 ms, or 0.007 s. It is read from the director
        // right after the taps, which shows that the change needs no restart.
        Assert.Equal(0.007, offsets.Single(), 9);
        Assert.Equal(3, world!.Settings.GetInt(GameSettings.AudioOffset.Key));
        Assert.Equal(4, world.Settings.GetInt(GameSettings.ChartOffset.KeyOf(BuiltInSongs.Easy)));
        Assert.Equal("Audio offset +3 ms · this chart +4 ms · judged at +7 ms", notice);
    }

    [Theory]
    [InlineData(BuiltInSongs.Easy, 0.012)]
    [InlineData(BuiltInSongs.Hard, 0.005)]
    public void A_play_is_judged_with_the_global_offset_plus_its_charts(string song, double expected)
    {
        double? offset = null;
        var result = new HeadlessPlay(w =>
        {
            w.Settings.SetInt(GameSettings.AudioOffset.Key, 5);
            // The chart offset is stored under the easy song's key alone: that song gets 5 + 7 =
            // 12 ms, while the hard one gets only the global 5 ms.
            w.Settings.SetInt(GameSettings.ChartOffset.KeyOf(BuiltInSongs.Easy), 7);
            GameInstall.Install(w);
        })
        {
            SongName = song,
            Autoplay = true,
            BeforeUpdate = w => offset ??= w.FindFirst<RhythmDirector>() is { IsPlaying: true } d ? d.AudioOffset : null,
        }.Run();

        Assert.NotNull(result);
        Assert.Equal(expected, offset!.Value, 9);
        Assert.True(result.FullChain);
    }

    [Fact]
    public void A_replay_of_a_play_whose_offset_changed_midway_is_judged_note_for_note_the_same()
    {
        var player = new SloppyPlayer();
        var recorder = new PlayRecorder();
        var played = new JudgementLog();
        var changed = false;
        var result = new HeadlessPlay
        {
            SongName = BuiltInSongs.Easy,
            BeforeUpdate = w =>
            {
                // Order matters within an update: the player presses first, then the offset may
                // move, and the recorder comes last so that it sees the state they leave.
                played.BeforeUpdate(w);
                player.BeforeUpdate(w);
                if (!changed && w.FindFirst<RhythmDirector>() is { IsPlaying: true } d && d.TimelinePlayer!.Time > 10)
                {
                    changed = true;
                    w.Input.PressKey(Key.LeftShift);
                    for (var i = 0; i < 6; i++)
                    {
                        Tap(w, Key.F7);
                    }

                    w.Input.ReleaseKey(Key.LeftShift);
                }

                recorder.BeforeUpdate(w);
            },
            AfterUpdate = recorder.AfterUpdate,
        }.Run();

        Assert.NotNull(result);
        Assert.True(changed);
        var replay = recorder.Last!.Replay;
        // The replay states the offset the play began with, which is 0. The second run is given
        // nothing but the replay, so the change made after ten seconds must be accounted for in
        // it, or the later judgements would drift apart.
        Assert.Equal(0, replay.AudioOffsetMs);

        var driver = new ReplayDriver(replay, "midway");
        var watched = new JudgementLog();
        var again = new HeadlessPlay
        {
            SongName = BuiltInSongs.Easy,
            BeforeUpdate = w =>
            {
                watched.BeforeUpdate(w);
                driver.BeforeUpdate(w);
            },
        }.Run();

        Assert.NotNull(again);
        // Rows are compared in order, so one note judged differently fails the test even if the
        // final score came out the same.
        Assert.Equal(played.Judgements.Select(j => j.Row), watched.Judgements.Select(j => j.Row));
        Assert.Equal(result.ResultLine(), again.ResultLine());
    }

    [Fact]
    public void The_settings_take_a_typed_offset_and_step_it_by_one_ms()
    {
        var world = new World(new WorldOptions { Clock = new ManualClock(), RethrowFailures = true });
        world.Scenes.Register(SceneNames.Settings, SettingsScene.Build);
        world.Scenes.Load(SceneNames.Settings);
        world.RunFrame();
        world.RunFrame();
        var entry = world.FindFirst<AudioOffsetEntry>()!;
        Assert.Equal("Audio offset: < 0 ms >", entry.caption!.Text);

        // Eleven steps down reach the offset entry, so adding or removing a menu entry above it
        // changes this count. Enter opens typing, the keys spell -127, and Backspace leaves -12.
        foreach (var key in Enumerable.Repeat(Key.ArrowDown, 11).Concat(new[] { Key.Enter, Key.Minus, Key.Digit1, Key.Digit2, Key.Digit7, Key.Backspace }))
        {
            Press(world, key);
        }

        Assert.Equal("Audio offset: -12_ ms (Enter keeps)", entry.caption.Text);
        Press(world, Key.Enter);
        Assert.Equal(-12, world.Settings.GetInt(GameSettings.AudioOffset.Key));
        // Outside typing, an arrow steps the value by one and stores it at once: -12 becomes -11
        // with no Enter.
        Press(world, Key.ArrowRight);
        Assert.Equal("Audio offset: < -11 ms >", entry.caption.Text);
        Assert.Equal(-11, world.Settings.GetInt(GameSettings.AudioOffset.Key));

        foreach (var key in new[] { Key.Enter, Key.Digit9, Key.Digit9, Key.Digit9, Key.Enter })
        {
            Press(world, key);
        }

        // The typed 999 is beyond the allowed range and is stored as the limit instead of being
        // refused.
        Assert.Equal(OffsetSettings.Limit, world.Settings.GetInt(GameSettings.AudioOffset.Key));
    }

    // A press and release within one update, as a quick tap arrives.
    private static void Tap(World world, Key key)
    {
        // The frame runs while the key is down, and the release is left for whichever frame comes
        // next.
        world.Input.PressKey(key);
        world.RunFrame();
        world.Input.ReleaseKey(key);
    }

    private static void Press(World world, Key key)
    {
        // Unlike Tap, this also runs a frame after the release, so the same key can be pressed
        // again and count as new.
        world.Input.PressKey(key);
        world.RunFrame();
        world.Input.ReleaseKey(key);
        world.RunFrame();
    }
}
