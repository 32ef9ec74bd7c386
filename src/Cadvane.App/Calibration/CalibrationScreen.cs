/*
 * Drives the calibration scene frame by frame, in one of two states told apart by `m_Running`.
 * `StartStep` clears the shared `OffsetCalibration`, resets the labels and plays the click
 * timeline from 0. While that runs, `OnFrame` goes to `RunFrame`, which moves the marker, feeds
 * presses to the run and calls `Finish` at its end. `Finish` stops playback and shows the buttons,
 * and from then on `OnFrame` goes to `ChooseFrame`, where Apply, Again or Next is chosen. Apply
 * stores a result but stays on the step; Again and Next start a new run or leave.
 */
using System.Globalization;
using System.Numerics;
using Cadvane.App.Content;
using Cadvane.App.Offsets;
using Cadvane.App.Settings;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Settings;
using Cadvane.Engine.Timeline;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Calibration;

/// <summary>
/// Runs the calibration scene: plays a step's beats on the audio clock, turns each press into its
/// offset exactly as a song judges a press (the clip's time when the key went down, output latency
/// included), shows it as it comes, and offers the median to store. Step 1 measures against the
/// clicks and stores "AUDIO_OFFSET_MS"; step 2 against the marker alone and stores "VISUAL_OFFSET_MS".
/// </summary>
public sealed class CalibrationScreen : Component
{

    /// <summary>
    /// Seconds the marker stays lit from the start of each beat, out of a 0.6 s period at 100 BPM.
    /// </summary>
    private const double c_Flash = 0.1;
    /// <summary>
    /// Sections for positive, negative and zero: 12 gives "+12 ms", -7 gives "-7 ms" and 0 gives "0
    /// ms" without a sign.
    /// </summary>
    private const string c_MsFormat = "+0' ms';-0' ms';0' ms'";

    /// <summary>
    /// The authored references may be null, so the code checks each before use; without a player no
    /// run advances, and only leaving the scene still works.
    /// </summary>
    [Authored]
    private TimelinePlayer? m_Player;

    [Authored]
    private AudioSource? m_Source;

    [Authored]
    private TextLabel? m_StepLabel;

    [Authored]
    private TextLabel? m_HelpLabel;

    [Authored]
    private Image? m_Marker;

    /// <summary>
    /// One tick per kept press, indexed in press order; presses beyond the array's length still
    /// count but draw no tick.
    /// </summary>
    [Authored]
    private Image[]? m_Ticks;

    [Authored]
    private TextLabel? m_CountLabel;

    [Authored]
    private TextLabel? m_LastLabel;

    [Authored]
    private TextLabel? m_MedianLabel;

    [Authored]
    private TextLabel? m_SpreadLabel;

    [Authored]
    private TextLabel? m_StatusLabel;

    [Authored]
    private SceneObject? m_Choices;

    /// <summary>
    /// Order matters: Apply, Again, Next. Listeners are attached only when there are exactly three.
    /// </summary>
    [Authored]
    private Button[]? m_Buttons;

    // Space and every key that plays a lane in any layout.
    private static readonly Key[] s_TapKeys = BuildTapKeys();

    /// <summary>
    /// Both steps reuse this one instance, so starting a step discards the presses of the one
    /// before.
    /// </summary>
    private readonly OffsetCalibration m_Run = new(ClickTrack.FirstBeat, ClickTrack.Period, ClickTrack.Beats);
    private int m_Step;
    private bool m_Running;
    /// <summary>
    /// Index into `m_Buttons` of the button Enter will click; each step starts it at 0, Apply.
    /// </summary>
    private int m_Focus;
    private bool m_CountInShown;

    /// <summary>0: against the clicks (audio offset); 1: against the marker (visual offset).</summary>
    public int Step => m_Step;

    public bool IsRunning => m_Running;

    public OffsetCalibration Run => m_Run;

    /// <summary>The stored setting this step's result goes to.</summary>
    public IntSetting Setting => m_Step == 0 ? GameSettings.AudioOffset : GameSettings.VisualOffset;

    /// <summary>Starts step <paramref name="step"/> (0 or 1) from its first click.</summary>
    public void StartStep(int step)
    {
        // Out-of-range steps are clamped, as the rest of the class treats 0 as audio and anything
        // else as visual.
        m_Step = Math.Clamp(step, 0, 1);
        m_Run.Clear();
        m_Running = true;
        m_Focus = 0;
        ShowStep();
        if (m_Player is null)
        {
            return;
        }

        if (m_Source is not null)
        {
            // Step 2 mutes the source rather than skipping the clicks: the same timeline still has
            // to play, because its time drives the marker and dates the presses.
            m_Source.Volume = m_Step == 0 ? 1f : 0f;
        }

        m_Player.Stop();
        m_Player.RebuildGraph();
        // Back to 0 before playing, so that Again repeats the whole count-in; the first counted
        // beat is then due at 3.0 s.
        m_Player.Time = 0;
        m_Player.Play();
        m_CountInShown = false;
    }

    /// <summary>Stores the proposed offset under this step's key.</summary>
    public void Apply()
    {
        // The median still moves with each press during a run, so nothing is stored until `Finish`
        // has ended it.
        if (m_Running)
        {
            return;
        }

        if (m_Run.Count == 0)
        {
            SetText(m_StatusLabel, "No presses were counted: nothing to apply. Choose Again to try once more.");
            return;
        }

        OffsetSettings.Store(World.Settings, Setting, m_Run.ProposedMs);
        // Read back from the settings, so the message shows the value they now hold rather than
        // the one proposed.
        var stored = World.Settings.GetInt(Setting.Key);
        SetText(m_StatusLabel, string.Create(CultureInfo.InvariantCulture, $"{(m_Step == 0 ? "Audio" : "Visual")} offset set to {stored:+0;-0;0} ms."));
    }

    public void Again() => StartStep(m_Step);

    /// <summary>Step 1 goes on to step 2; step 2 is the last, so it goes back.</summary>
    public void Next()
    {
        if (m_Step == 0)
        {
            StartStep(1);
        }
        else
        {
            Leave();
        }
    }

    /// <summary>Back to the settings menu, or the main menu when the game has none.</summary>
    public void Leave()
    {
        m_Player?.Stop();
        World.Scenes.Load(World.Scenes.IndexOf(SceneNames.Settings) >= 0 ? SceneNames.Settings : SceneNames.MainMenu);
    }

    protected override void OnFirstFrame()
    {
        if (m_Buttons is { Length: 3 })
        {
            m_Buttons[0].AddClickListener(Apply);
            m_Buttons[1].AddClickListener(Again);
            m_Buttons[2].AddClickListener(Next);
        }

        StartStep(0);
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        // Leaving is checked before either state, so it works in mid-run too, and the return keeps
        // the same frame from also counting a press or clicking a button.
        if (PadMenu.KeyOrPad(input, Key.Escape) || input.WentDown(Key.Backspace))
        {
            Leave();
            return;
        }

        if (m_Running)
        {
            RunFrame(input);
        }
        else
        {
            ChooseFrame(input);
        }
    }

    /// <summary>
    /// Stops playback when the screen goes away by a route other than `Leave`.
    /// </summary>
    protected override void OnDestroyed() => m_Player?.Stop();

    private void RunFrame(InputSnapshot input)
    {
        var player = m_Player;
        if (player is null)
        {
            return;
        }

        ShowMarker(player.Time);
        if (!m_CountInShown && player.Time >= ClickTrack.FirstClick)
        {
            // Once per step, as the first count-in beat sounds (or flashes).
            m_CountInShown = true;
            Log.Info(string.Create(
                CultureInfo.InvariantCulture,
                $"Calibration step {m_Step + 1} of 2 ({(m_Step == 0 ? "clicks" : "silent marker")}): counting in {ClickTrack.CountIn} beats, then {ClickTrack.Beats} beats at {ClickTrack.Bpm} BPM."));
        }

        for (var i = 0; i < s_TapKeys.Length; i++)
        {
            var key = s_TapKeys[i];
            if (!input.WentDown(key))
            {
                continue;
            }

            // The key's edge age takes the time back to when it went down, so the frame rate does
            // not add to the offset. With beats from 3.0 s, a press at 2.75 s counts as -250 ms on
            // the first beat, while one at 2.6 s rounds to the beat before it and is refused,
            // leaving the display as it was.
            if (m_Run.Press(player.LiveTimeAgo(input.EdgeAge(key))))
            {
                ShowPress(m_Run.Count - 1);
            }

            // One press per frame, however many keys went down together.
            break;
        }

        // Ends on the twentieth kept press, when playback stops by itself, or half a period after
        // the last beat (14.4 + 0.3 = 14.7 s), past which no press could count.
        if (m_Run.IsFull || player.State != TimelinePlayState.Playing || player.Time >= m_Run.LastBeat + (ClickTrack.Period * 0.5))
        {
            Finish();
        }
    }

    private void ChooseFrame(InputSnapshot input)
    {
        // An empty array is turned away here, because the wrap-around below divides by its length.
        // The tap keys do nothing in this state, so a press just after the run cannot choose a
        // button.
        if (m_Buttons is not { Length: > 0 } buttons)
        {
            return;
        }

        if (PadMenu.KeyOrPad(input, Key.ArrowRight) || input.WentDown(Key.Tab) || PadMenu.KeyOrPad(input, Key.ArrowDown))
        {
            m_Focus = (m_Focus + 1) % buttons.Length;
            ShowFocus();
        }
        else if (PadMenu.KeyOrPad(input, Key.ArrowLeft) || PadMenu.KeyOrPad(input, Key.ArrowUp))
        {
            // Adding the length first keeps the remainder from going negative: from 0 with three
            // buttons, (0 + 3 - 1) % 3 = 2.
            m_Focus = (m_Focus + buttons.Length - 1) % buttons.Length;
            ShowFocus();
        }
        else if (PadMenu.KeyOrPad(input, Key.Enter) || input.WentDown(Key.KeypadEnter))
        {
            buttons[m_Focus].Click();
        }
    }

    private void Finish()
    {
        m_Running = false;
        m_Player?.Stop();
        // Playback may have stopped in mid-flash; a time before the first click always gives the
        // unlit colour.
        ShowMarker(double.NegativeInfinity);
        var ms = (int)Math.Round(m_Run.Spread * 1000);
        m_MedianLabel?.SetFormatted("Median ", m_Run.ProposedMs, c_MsFormat, CultureInfo.InvariantCulture);
        m_SpreadLabel?.SetFormatted("Spread (IQR) ", ms, "0' ms'", CultureInfo.InvariantCulture);
        var current = OffsetSettings.AudioMs(World.Settings, Log);
        if (m_Step == 1)
        {
            current = OffsetSettings.VisualMs(World.Settings, Log);
        }

        SetText(m_StatusLabel, m_Run.Count == 0
            ? "No presses were counted. Choose Again to try once more."
            : string.Create(CultureInfo.InvariantCulture, $"Apply stores the median as the {(m_Step == 0 ? "audio" : "visual")} offset (now {current:+0;-0;0} ms)."));
        m_Choices?.Activate();
        ShowFocus();
    }

    private void ShowStep()
    {
        SetText(m_StepLabel, m_Step == 0 ? "Step 1 of 2: audio offset" : "Step 2 of 2: visual offset");
        // The counts in these texts, and the "/ 20" in the press counter, are written out by hand,
        // so they must change together with `ClickTrack.CountIn` and `ClickTrack.Beats`.
        SetText(m_HelpLabel, m_Step == 0
            ? "Listen: press Space (or a lane key) on every click. Four high clicks count in, then 20 beats."
            : "No sound: press Space (or a lane key) each time the square flashes white. Four grey flashes count in.");
        m_Marker?.Owner.SetActiveSelf(m_Step == 1);
        ShowMarker(double.NegativeInfinity);
        if (m_Ticks is not null)
        {
            foreach (var tick in m_Ticks)
            {
                tick.Owner.Deactivate();
            }
        }

        m_CountLabel?.SetFormatted("Presses ", 0, "0' / 20'", CultureInfo.InvariantCulture);
        SetText(m_LastLabel, string.Empty);
        SetText(m_MedianLabel, string.Empty);
        SetText(m_SpreadLabel, string.Empty);
        SetText(m_StatusLabel, string.Empty);
        m_Choices?.Deactivate();
    }

    private void ShowPress(int index)
    {
        var ms = (int)Math.Round(m_Run.Offset(index) * 1000);
        m_CountLabel?.SetFormatted("Presses ", m_Run.Count, "0' / 20'", CultureInfo.InvariantCulture);
        m_LastLabel?.SetFormatted("Last press ", ms, c_MsFormat, CultureInfo.InvariantCulture);
        if (m_Ticks is not null && index < m_Ticks.Length)
        {
            var tick = m_Ticks[index];
            // Only the tick's place is limited, to 320 either side of the centre; the label and
            // the median keep the full offset.
            var x = Math.Clamp(ms * CalibrationScene.PixelsPerMs, -320f, 320f);
            tick.Owner.Placement.LocalPosition = new Vector3(x, 0, 0);
            tick.Owner.Activate();
        }
    }

    private void ShowMarker(double time)
    {
        if (m_Marker is null)
        {
            return;
        }

        var since = time - ClickTrack.FirstClick;
        var beat = Math.Floor(since / ClickTrack.Period);
        // At 3.05 s, `since` is 2.45 and `beat` is 4, the first counted beat, begun 0.05 s ago, so
        // the marker is lit in `MarkerOn`. Beats 0 to 3 use the count-in colour, and from beat 24
        // on it stays dark.
        var flashing = beat >= 0 && beat < ClickTrack.CountIn + ClickTrack.Beats && since - (beat * ClickTrack.Period) < c_Flash;
        m_Marker.Colour = !flashing ? CalibrationScene.MarkerOff : beat < ClickTrack.CountIn ? CalibrationScene.MarkerCountIn : CalibrationScene.MarkerOn;
    }

    private void ShowFocus()
    {
        if (m_Buttons is null)
        {
            return;
        }

        for (var i = 0; i < m_Buttons.Length; i++)
        {
            var image = m_Buttons[i].Owner.Get<Image>();
            if (image is not null)
            {
                image.Colour = i == m_Focus ? CalibrationScene.FocusColour : Layout.ButtonColour;
            }
        }
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static Key[] BuildTapKeys()
    {
        // Space comes first, so it wins when several keys go down in one frame. Lane sets share
        // keys, so duplicates are dropped, which leaves eleven keys.
        var keys = new List<Key> { Key.Space };
        for (var lanes = 1; lanes <= DefaultLaneKeys.MaxLanes; lanes++)
        {
            foreach (var key in DefaultLaneKeys.For(lanes))
            {
                if (!keys.Contains(key))
                {
                    keys.Add(key);
                }
            }
        }

        return keys.ToArray();
    }
}
