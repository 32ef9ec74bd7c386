/*
 * Plays the calibration scene through its input, labels and stored settings. PressAlong times the
 * Space presses against the timeline's live time, and Type sends the menu keys; both move the rig
 * on through Tick. The label, image and component helpers collect from the world anew on each
 * call, so they see what the scene shows at that moment. The audio step has to come before the
 * silent one, because the test reaches the second through the first one's buttons.
 */
using System.Runtime.CompilerServices;
using Cadvane.App.Calibration;
using Cadvane.App.Content;
using Cadvane.App.Offsets;
using Cadvane.App.Settings;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Time;
using Cadvane.Engine.Timeline;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Tests.Calibration;

/// <summary>
/// The calibration scene played with the keyboard alone, on a manual clock and device in 1 ms
/// updates: the player presses every beat a fixed time late, sees each offset and the median,
/// applies it, goes on to the silent step, applies that, and leaves.
/// </summary>
public sealed class CalibrationSceneTests
{
    private readonly RealTimeRig m_Rig = new(48000, 1024);

    private World m_World => m_Rig.World;

    private ManualAudioDevice m_Device => m_Rig.Device;

    /// <summary>
    /// The last value is the scene that Escape must lead to: Settings when that scene is
    /// registered, MainMenu when it is not. The two rows also swap the signs of the offsets, so
    /// early and late medians are both stored and shown.
    /// </summary>
    [Theory]
    [InlineData(25, -10, true, "Settings")]
    [InlineData(-40, 60, false, "MainMenu")]
    public void BothStepsMeasureTheLatePressesStoreTheMediansAndGoBack(int audioMs, int visualMs, bool settingsMenu, string back)
    {
        m_World.Scenes.Register("MainMenu", _ => { });
        if (settingsMenu)
        {
            m_World.Scenes.Register("Settings", _ => { });
        }

        m_World.Scenes.Register(SceneNames.Calibration, CalibrationScene.Build);
        m_World.Scenes.Load(SceneNames.Calibration);
        Tick();
        var screen = m_World.FindFirst<CalibrationScreen>()!;

        var loudest = PressAlong(screen, audioMs);
        Assert.True(loudest > 0.1f, "the clicks are heard");
        Assert.Equal($"Median {audioMs:+0;-0} ms", Label("Median"));
        Assert.StartsWith("Spread (IQR) ", Label("Spread"), StringComparison.Ordinal);
        Assert.Equal("Presses 20 / 20", Label("Count"));
        var ticks = Ticks();
        Assert.Equal(20, ticks.Count(t => t.Owner.IsActive));
        // A press lands on a 1 ms update, so a mark may sit up to about 1 ms from the exact
        // offset; the tolerance is that much in pixels.
        Assert.All(ticks, t => Assert.Equal(audioMs * CalibrationScene.PixelsPerMs, t.Owner.Placement.LocalPosition.X, 1.01f * CalibrationScene.PixelsPerMs));

        Type(Key.Enter);
        Assert.Equal(audioMs, m_World.Settings.GetInt(GameSettings.AudioOffset.Key));
        Assert.Equal($"Audio offset set to {audioMs:+0;-0} ms.", Label("Status"));

        // The two keys move the focus from the apply button to the one that goes on, which Enter
        // then presses.
        Type(Key.ArrowRight);
        Type(Key.Tab);
        Type(Key.Enter);
        Assert.Equal(1, screen.Step);
        Assert.True(screen.IsRunning);
        // The marks of the first step must be hidden again before the second one collects its own.
        Assert.DoesNotContain(Ticks(), t => t.Owner.IsActive);

        loudest = PressAlong(screen, visualMs);
        // Exactly zero, not just quiet: no click may sound in the visual step.
        Assert.Equal(0f, loudest);
        Assert.Equal($"Median {visualMs:+0;-0} ms", Label("Median"));
        Type(Key.Enter);
        Assert.Equal(visualMs, m_World.Settings.GetInt(GameSettings.VisualOffset.Key));
        // Applying the second median must leave the first stored offset as it was.
        Assert.Equal(audioMs, m_World.Settings.GetInt(GameSettings.AudioOffset.Key));

        Type(Key.Escape);
        Tick();
        Assert.Equal(back, m_World.Scenes.Active.Name);
    }

    [Fact]
    public void ARunWithoutPressesAppliesNothingAndAgainStartsOver()
    {
        m_World.Scenes.Register(SceneNames.Calibration, CalibrationScene.Build);
        m_World.Scenes.Load(SceneNames.Calibration);
        Tick();
        var screen = m_World.FindFirst<CalibrationScreen>()!;
        RunUntil(() => !screen.IsRunning, 20);

        Type(Key.Enter);
        // HasKey tells an offset that was never stored from one stored as 0.
        Assert.False(m_World.Settings.HasKey(GameSettings.AudioOffset.Key));
        Assert.StartsWith("No presses", Label("Status"), StringComparison.Ordinal);
        // Two moves to the left reach the button that starts the run over, still at the first
        // step.
        Type(Key.ArrowLeft);
        Type(Key.ArrowLeft);
        Type(Key.Enter);
        Assert.True(screen.IsRunning);
        Assert.Equal(0, screen.Step);
    }

    // Presses Space late by the given milliseconds on every counted beat (the song time as
    // played, the press landing in the next 1 ms update); returns the loudest sample the device took meanwhile.
    private float PressAlong(CalibrationScreen screen, int lateMs)
    {
        var player = m_World.FindFirst<TimelinePlayer>()!;
        var loudest = 0f;
        for (var beat = 0; beat < ClickTrack.Beats; beat++)
        {
            var due = ClickTrack.FirstBeat + (beat * ClickTrack.Period) + (lateMs / 1000.0);
            // Stops one update early, because the Tick after PressKey adds the last millisecond.
            // For 25 ms late, the loop ends at 24 ms after the beat and the press is seen at 25.
            // The 1e-9 absorbs rounding in the summed time, which could otherwise cost a whole
            // update. Loudness is taken only after the first click is due.
            RunUntil(() => player.LiveTime >= due - 0.001 - 1e-9, 5, () => loudest = player.LiveTime > ClickTrack.FirstClick ? Math.Max(loudest, Loudness()) : loudest);
            m_World.Input.PressKey(Key.Space);
            Tick();
            m_World.Input.ReleaseKey(Key.Space);
        }

        RunUntil(() => !screen.IsRunning, 5);
        return loudest;
    }

    /// <summary>
    /// The peak of the last buffer only. A buffer of 1,024 frames lasts about 21 ms, so checking at
    /// each 1 ms update sees the same one several times, which does not change a maximum.
    /// </summary>
    private float Loudness()
    {
        var peak = 0f;
        foreach (var s in m_Device.LastBuffer)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    private string Label(string name) => All<TextLabel>().Single(l => l.Owner.Name == name).Text;

    private Image[] Ticks() => All<Image>().Where(i => i.Owner.Name.StartsWith("Tick ", StringComparison.Ordinal)).ToArray();

    private List<T> All<T>()
        where T : Component
    {
        var all = new List<T>();
        m_World.CollectAll(all);
        return all;
    }

    /// <summary>
    /// The update after the release lets the scene see the key up, so typing the same key twice
    /// counts as two presses.
    /// </summary>
    private void Type(Key key)
    {
        m_World.Input.PressKey(key);
        Tick();
        m_World.Input.ReleaseKey(key);
        Tick();
    }

    /// <summary>
    /// Passes on the text of the caller's condition, so a timeout can name what was waited for and
    /// not just "done". The action runs after each Tick and sees the updated state.
    /// </summary>
    private void RunUntil(Func<bool> done, double limit, Action? each = null, [CallerArgumentExpression(nameof(done))] string condition = "") =>
        Updates.RunUntil(done, limit, 0.001, _ => { Tick(); each?.Invoke(); }, condition: condition);

    private void Tick() => m_Rig.Tick();
}
