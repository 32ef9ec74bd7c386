using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Settings;

/// <summary>
/// The key bindings screen: a key count (1 to 10, Left/Right), that set's lanes with their keys,
/// and a way back. Choosing a lane waits for the next key: a key already in the set (or one the game
/// keeps for itself) is refused with the reason, Escape cancels, any other key is stored at once.
/// A pad button, direction or stick pushed past its threshold is stored as the lane's pad control,
/// beside its key ("PADS_&lt;n&gt;"); the lane then plays from either.
/// </summary>
public sealed class KeyBindingsPanel : Component
{
    [Authored]
    public KeyboardMenu? menu;

    [Authored]
    public Button? countEntry;

    [Authored]
    public TextLabel? countCaption;

    [Authored]
    public Button[] lanes = Array.Empty<Button>();

    [Authored]
    public TextLabel[] laneCaptions = Array.Empty<TextLabel>();

    [Authored]
    public TextLabel? message;

    /// <summary>The screen's title, which names this screen while it is open.</summary>
    [Authored]
    public TextLabel? title;

    [Authored]
    public int laneCount = 4;

    private static readonly Key[] s_AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private readonly HashSet<int> m_Warned = new();
    private Key[] m_Keys = Array.Empty<Key>();
    private ControlId[] m_Pads = Array.Empty<ControlId>();
    private SettingsMenu? m_Return;
    private bool m_Wired;
    private int m_CaptureFrame = -1;

    /// <summary>The lane (0-based) waiting for its new key, or -1.</summary>
    public int CapturingLane { get; private set; } = -1;

    /// <summary>The keys of the set shown, lane 0 first.</summary>
    public IReadOnlyList<Key> Keys => m_Keys;

    /// <summary>The pad controls of the set shown, lane 0 first (<see cref="ControlId.None"/> where a lane has none).</summary>
    public IReadOnlyList<ControlId> Pads => m_Pads;

    /// <summary>Shows the screen; Back returns to <paramref name="from"/>.</summary>
    public void Open(SettingsMenu? from)
    {
        m_Return = from;
        Owner.Activate();
        Wire();
        SetTitle("KEY BINDINGS");
        Say("Choose a lane, then press its new key.");
        Refresh();
    }

    public void Close()
    {
        EndCapture();
        Owner.Deactivate();
        SetTitle("SETTINGS");
        if (IsLive(m_Return))
        {
            m_Return.Owner.Activate();
        }
    }

    /// <summary>Enter on the key count: one more lane, round to one after ten.</summary>
    public void NextCount() => ShowCount(laneCount >= LaneBindings.MaxLanes ? 1 : laneCount + 1);

    /// <summary>The count shown goes back to the game's own keys.</summary>
    public void ResetKeys()
    {
        LaneBindings.Reset(World.Settings, laneCount);
        PadBindings.Reset(World.Settings, laneCount);
        Refresh();
        Say($"The {laneCount}-key set is back to {string.Join(' ', m_Keys.Select(LaneBindings.DisplayName))}.");
    }

    /// <summary>Waits for the new key of <paramref name="lane"/> (0-based).</summary>
    public void BeginCapture(int lane)
    {
        if (lane < 0 || lane >= m_Keys.Length)
        {
            return;
        }

        CapturingLane = lane;
        m_CaptureFrame = World.Time.FrameCount;
        if (IsLive(menu))
        {
            menu.Suspended = true;
        }

        Caption(lane, $"Lane {lane + 1}: press a key");
        Say($"Press the new key for lane {lane + 1} (Escape cancels).");
    }

    protected override void OnCreated()
    {
        if (IsLive(menu))
        {
            menu.Stepped += OnStepped;
        }
    }

    protected override void OnActivated() => Wire();

    protected override void OnDestroyed()
    {
        if (IsLive(menu))
        {
            menu.Stepped -= OnStepped;
        }
    }

    protected override void OnFrame()
    {
        // The key that chose the lane is not its new key.
        if (CapturingLane < 0 || m_CaptureFrame == World.Time.FrameCount)
        {
            return;
        }

        var input = World.Input;
        if (input.WentDown(Key.Escape))
        {
            var lane = CapturingLane;
            EndCapture();
            Say($"Lane {lane + 1} keeps {LaneBindings.DisplayName(m_Keys[lane])}.");
            return;
        }

        foreach (var key in s_AllKeys)
        {
            if (input.WentDown(key))
            {
                Bind(key);
                return;
            }
        }

        var edges = input.Edges;
        for (var i = 0; i < edges.Length; i++)
        {
            if (edges[i].Down && edges[i].Control.IsPad)
            {
                BindPad(edges[i].Control.OnAnyPad);
                return;
            }
        }
    }

    private void BindPad(ControlId control)
    {
        var lane = CapturingLane;
        if (PadBindings.Refusal(m_Pads, lane, control) is { } refusal)
        {
            Say($"{refusal}. Press another key for lane {lane + 1} (Escape cancels).");
            return;
        }

        var pads = (ControlId[])m_Pads.Clone();
        pads[lane] = control;
        PadBindings.Store(World.Settings, pads);
        m_Pads = pads;
        EndCapture();
        Say($"Lane {lane + 1} is now {PadBindings.DisplayName(control)}, beside {LaneBindings.DisplayName(m_Keys[lane])}.");
    }

    private void Bind(Key key)
    {
        var lane = CapturingLane;
        if (LaneBindings.Refusal(m_Keys, lane, key) is { } refusal)
        {
            // Still waiting: another key may be pressed, or Escape.
            Say($"{refusal}. Press another key for lane {lane + 1} (Escape cancels).");
            return;
        }

        var keys = (Key[])m_Keys.Clone();
        keys[lane] = key;
        LaneBindings.Store(World.Settings, keys);
        m_Keys = keys;
        EndCapture();
        Say($"Lane {lane + 1} is now {LaneBindings.DisplayName(key)}.");
    }

    private void EndCapture()
    {
        var lane = CapturingLane;
        CapturingLane = -1;
        if (IsLive(menu))
        {
            menu.Suspended = false;
        }

        if (lane >= 0 && lane < m_Keys.Length)
        {
            Caption(lane, LaneText(lane));
        }
    }

    private void OnStepped(Button entry, int direction)
    {
        if (entry == countEntry && CapturingLane < 0)
        {
            ShowCount(Math.Clamp(laneCount + direction, 1, LaneBindings.MaxLanes));
        }
    }

    private void ShowCount(int count)
    {
        laneCount = count;
        Refresh();
    }

    // Reads the set for the count shown and lays out its lanes.
    private void Refresh()
    {
        laneCount = Math.Clamp(laneCount, 1, LaneBindings.MaxLanes);
        m_Keys = LaneBindings.Read(World.Settings, laneCount, out var problem);
        if (problem is not null && m_Warned.Add(laneCount))
        {
            Log.Warning(problem, this);
        }

        m_Pads = PadBindings.Read(World.Settings, laneCount, out var padProblem);
        if (padProblem is not null && m_Warned.Add(-laneCount))
        {
            Log.Warning(padProblem, this);
        }

        if (IsLive(countCaption))
        {
            countCaption.Text = $"Keys: < {laneCount} >";
        }

        for (var i = 0; i < lanes.Length; i++)
        {
            if (!IsLive(lanes[i]))
            {
                continue;
            }

            lanes[i].Owner.SetActiveSelf(i < laneCount);
            if (i < laneCount)
            {
                Caption(i, LaneText(i));
            }
        }

        if (IsLive(menu))
        {
            menu.ShowFocus();
        }
    }

    private string LaneText(int lane) =>
        lane < m_Pads.Length && !m_Pads[lane].IsNone
            ? $"Lane {lane + 1}: {LaneBindings.DisplayName(m_Keys[lane])} / {PadBindings.DisplayName(m_Pads[lane])}"
            : $"Lane {lane + 1}: {LaneBindings.DisplayName(m_Keys[lane])}";

    private void Caption(int lane, string text)
    {
        if (lane < laneCaptions.Length && IsLive(laneCaptions[lane]))
        {
            laneCaptions[lane].Text = text;
        }
    }

    private void SetTitle(string text)
    {
        if (IsLive(title))
        {
            title.Text = text;
        }
    }

    private void Say(string text)
    {
        if (IsLive(message))
        {
            message.Text = text;
        }
    }

    // Each lane's button starts its capture, whether clicked or chosen with Enter.
    private void Wire()
    {
        if (m_Wired)
        {
            return;
        }

        m_Wired = true;
        for (var i = 0; i < lanes.Length; i++)
        {
            var lane = i;
            if (IsLive(lanes[i]))
            {
                lanes[i].AddClickListener(() => BeginCapture(lane));
            }
        }
    }
}
