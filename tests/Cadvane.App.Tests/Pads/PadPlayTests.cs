/*
 * Plays the game with a FakePad added to the world's input as a device. One test walks the menus
 * by pad to bind a lane, one compares a whole play on a pad with the same play on keys and with
 * its replay, and one plugs or pulls the pad in mid-song. Pad state reaches the game only when a
 * frame runs, so a press, release, plug or pull has to be followed by a tick. Bindings name a
 * control on any pad, which lets pads of different index use them.
 */
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Records;
using Cadvane.App.Settings;
using Cadvane.App.Tests.Content;
using Cadvane.App.Tests.Records;
using Cadvane.Engine.Input;
using Cadvane.Engine.Logging;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Tests.Pads;

/// <summary>A player on a pad, given to the game through the engine's device interface.</summary>
public sealed class PadPlayTests
{
    /// <summary>
    /// Position is the lane: the first control plays lane 1, and a chart with fewer lanes uses the
    /// front of the list.
    /// </summary>
    private static readonly PadControl[] s_LanePads =
    {
        PadControl.Left, PadControl.Down, PadControl.Up, PadControl.Right, PadControl.South,
        PadControl.East, PadControl.West, PadControl.North, PadControl.LeftShoulder, PadControl.RightShoulder,
    };

    [Fact]
    public void On_a_pad_from_the_main_menu_a_player_binds_lane_1_to_the_pad_s_left_beside_its_key_and_plays_on_it()
    {
        var rig = new ContentRig();
        var pad = new FakePad();
        rig.World.Input.AddDevice(pad);
        pad.Plug();
        rig.RunUntil(() => rig.Scene == SceneNames.MainMenu, 5);
        rig.Run(0.1);
        Tap(rig, pad, PadControl.South); // Start
        rig.Run(2.5);
        // Moves the focus on from the button selected when the panel opened, so these steps depend
        // on the order of the menu's buttons.
        Tap(rig, pad, PadControl.Down);
        Tap(rig, pad, PadControl.South); // Settings
        rig.RunUntil(() => rig.Scene == SceneNames.Settings, 1);
        rig.Run(0.05);
        Tap(rig, pad, PadControl.LeftStickDown);
        Tap(rig, pad, PadControl.South); // Key bindings
        var screen = rig.Find<KeyBindingsPanel>();
        Assert.True(screen.Owner.IsActive);

        Tap(rig, pad, PadControl.Down);
        Tap(rig, pad, PadControl.South); // Lane 1
        // Lanes count from 0 here, so lane 1 is 0, and -1 means that no lane is waiting for a
        // control.
        Assert.Equal(0, screen.CapturingLane);
        Tap(rig, pad, PadControl.Start);
        Assert.Equal(0, screen.CapturingLane); // Start is the pause button: refused
        Tap(rig, pad, PadControl.Left);

        Assert.Equal(-1, screen.CapturingLane);
        // One slot per lane of the four-lane layout: only the first is bound, and the dashes mark
        // lanes with no pad control.
        Assert.Equal("Pad.Left - - -", rig.World.Settings.GetText("PADS_4"));
        Assert.True(string.IsNullOrEmpty(rig.World.Settings.GetText("KEYS_4"))); // the keys keep their stored meaning
        Assert.Equal("Lane 1: D / Pad Left", rig.Button("Lane 1").Owner.GetInChildren<TextLabel>()!.Text);
        Tap(rig, pad, PadControl.East);
        Assert.False(screen.Owner.IsActive); // B leaves the screen as Escape does

        // The game plays lane 1 from D and from the pad's left alike.
        rig.World.Scenes.Load(SceneNames.Game);
        rig.Run(0.05);
        var input = rig.Find<RhythmStandardInput>();
        // The binding holds for any pad, while the next line asks with the control of this
        // particular pad: the lookup has to match the two.
        Assert.Equal(ControlId.OfPad(ControlId.AnyPad, PadControl.Left), input.TrackPadInput[0]);
        Assert.Equal(0, input.LaneOf(pad[PadControl.Left]));
        Assert.Equal(0, input.LaneOf(Key.D));
    }

    [Fact]
    public void A_sloppy_play_on_a_pad_is_judged_as_the_same_play_on_keys_and_its_replay_plays_back_the_same()
    {
        var onKeys = new JudgementLog();
        // Both runs create a SloppyPlayer afresh and rely on it making the same mistakes each
        // time; the device is the only thing meant to differ.
        var keyPlayer = new SloppyPlayer();
        var keysResult = new HeadlessPlay
        {
            SongName = BuiltInSongs.Easy,
            BeforeUpdate = world =>
            {
                onKeys.BeforeUpdate(world);
                keyPlayer.BeforeUpdate(world);
            },
        }.Run();

        // An index other than 0 shows that the stored bindings are not tied to the first pad.
        var pad = new FakePad(index: 2, name: "Dance Mat");
        var padPlayer = new SloppyPlayer(pad, s_LanePads);
        var onPad = new JudgementLog();
        var recorder = new PlayRecorder();
        var padResult = new HeadlessPlay(world =>
        {
            // A layout is stored for every lane count, so the chart finds one whatever its number
            // of lanes. This is done before the install, as is plugging in the pad.
            for (var lanes = 1; lanes <= LaneBindings.MaxLanes; lanes++)
            {
                PadBindings.Store(world.Settings, s_LanePads.Take(lanes).Select(c => ControlId.OfPad(ControlId.AnyPad, c)).ToArray());
            }

            world.Input.AddDevice(pad);
            pad.Plug();
            GameInstall.Install(world);
        })
        {
            SongName = BuiltInSongs.Easy,
            BeforeUpdate = world =>
            {
                onPad.BeforeUpdate(world);
                padPlayer.BeforeUpdate(world);
                recorder.BeforeUpdate(world);
            },
            AfterUpdate = recorder.AfterUpdate,
        }.Run();

        Assert.NotNull(keysResult);
        Assert.NotNull(padResult);
        // Shows that the game really polled the device throughout the song.
        Assert.True(pad.Polls > 1000);
        // The play must hold both misses and hits, or equal judgement lists would prove little.
        Assert.Contains(onPad.Judgements, j => j.Row == "Miss");
        Assert.Contains(onPad.Judgements, j => j.Row != "Miss");
        Assert.Equal(onKeys.Judgements, onPad.Judgements);
        Assert.Equal(keysResult.ResultLine(), padResult.ResultLine());

        // Recorded by lane, the pad play plays back on the lane keys to the same judgements.
        var replay = recorder.Last!.Replay;
        // The replay run has no pad: the driver presses lane keys, so the comparison also shows
        // that the recording does not depend on the device.
        var driver = new ReplayDriver(replay, "pad play");
        var watched = new JudgementLog();
        var again = new HeadlessPlay
        {
            SongName = BuiltInSongs.Easy,
            BeforeUpdate = world =>
            {
                watched.BeforeUpdate(world);
                driver.BeforeUpdate(world);
            },
        }.Run();

        Assert.True(driver.Matched);
        Assert.Equal(onPad.Judgements, watched.Judgements);
        Assert.Equal(padResult.ResultLine(), again!.ResultLine());
    }

    [Theory]
    [InlineData(true, "Pad 2 (Fake Pad) was plugged in; the song is paused.")]
    [InlineData(false, "Pad 2 (Fake Pad) was pulled out; the song is paused.")]
    public void A_pad_plugged_in_or_pulled_out_during_play_pauses_the_song_with_a_notice(bool plugging, string notice)
    {
        var rig = new ContentRig();
        var pad = new FakePad(index: 1);
        rig.World.Input.AddDevice(pad);
        // A pad can only be pulled out if it was in before the song. That earlier plugging must
        // not add a "Pad " warning during the load, since exactly one is accepted below.
        if (!plugging)
        {
            pad.Plug();
        }

        var said = new List<string>();
        rig.World.Log.LineWritten += line =>
        {
            if (line.Level == LogLevel.Warning)
            {
                said.Add(line.Message);
            }
        };
        rig.World.Scenes.Load(SceneNames.Game);
        // The launcher needs a manager that is ready, which takes some frames after the scene is
        // loaded.
        rig.RunUntil(() => SongLauncher.ReadyManager(rig.World) is not null, 5);
        SongLauncher.Play(SongLauncher.ReadyManager(rig.World)!, rig.Demo);
        rig.RunUntil(() => rig.Find<RhythmDirector>().IsPlaying, 2);
        rig.Run(1);
        var watch = rig.Find<PadWatch>();
        Assert.False(watch.pauseMenu!.IsActive);

        if (plugging)
        {
            pad.Plug();
        }
        else
        {
            pad.Pull();
        }

        // A single frame must be enough to notice the change, write the warning and open the pause
        // menu.
        rig.Tick();

        // Index 1 is shown to the player as "Pad 2", since the text counts pads from one.
        Assert.Equal(notice, Assert.Single(said, s => s.StartsWith("Pad ", StringComparison.Ordinal)));
        Assert.True(watch.pauseMenu.IsActive);
        Assert.Equal(plugging, rig.World.Input.IsPadConnected(1));

        // Start resumes, as Escape does.
        Tap(rig, pad, PadControl.Start);
        Assert.False(watch.pauseMenu.IsActive);
    }

    /// <summary>A pad control tapped: down for a frame, up the next.</summary>
    private static void Tap(ContentRig rig, FakePad pad, PadControl control)
    {
        pad.Press(control);
        // Without this tick the press and release would fall between two polls and the game would
        // see neither.
        rig.Tick();
        pad.Release(control);
        rig.Tick();
    }
}
