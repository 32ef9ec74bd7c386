using System.Globalization;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Ads;

/// <summary>
/// The game's own full-screen advert for one of its songs. Asked for, it waits until its overlay
/// lets it open (over a menu, never over a play); put off by a play, it waits again for the next
/// menu. Its close button opens up once the minimum display time has passed in real time, so a
/// paused game still lets it close; closing hides the panel and tells everyone who asked for it.
/// </summary>
public sealed class InterstitialPanel : Component
{
    private readonly List<Action> m_Closed = new();
    private readonly List<Action> m_Calling = new();
    private TextLabel m_Title = null!;
    private TextLabel m_Artist = null!;
    private TextLabel m_Line = null!;
    private Button m_Close = null!;
    private TextLabel m_CloseLabel = null!;
    private HouseAdvert? m_Advert;
    private double m_ShownAt;
    private double m_MinimumSeconds;
    private int m_ShownCountdown = -1;

    public bool IsShowing => IsAlive && Owner.IsSelfActive;

    /// <summary>Asked for and not shown yet: it opens at the next menu.</summary>
    public bool IsWaiting { get; private set; }

    public TextLabel Title => m_Title;

    public TextLabel Artist => m_Artist;

    public TextLabel Line => m_Line;

    public Button CloseButton => m_Close;

    public TextLabel CloseLabel => m_CloseLabel;

    /// <summary>Real seconds left before the panel may be closed; 0 once it may.</summary>
    public double SecondsUntilClosable => Math.Max(0.0, m_MinimumSeconds - (World.Time.RealTimeSinceStartup - m_ShownAt));

    /// <summary>
    /// Asks for <paramref name="advert"/>, shown for at least <paramref name="minimumSeconds"/> of real
    /// time once its overlay opens it; <paramref name="closed"/> runs once it is closed. Asked while
    /// an advert is up or waiting, that one serves both requests.
    /// </summary>
    public void Show(HouseAdvert advert, double minimumSeconds, Action closed)
    {
        AddClosed(closed);
        if (IsShowing || IsWaiting)
        {
            return;
        }

        m_Advert = advert;
        m_MinimumSeconds = minimumSeconds;
        IsWaiting = true;
    }

    /// <summary>Lets one more caller hear when the panel that is up (or waiting) now is closed.</summary>
    public void AddClosed(Action closed) => m_Closed.Add(closed);

    internal void Bind(TextLabel title, TextLabel artist, TextLabel line, Button close, TextLabel closeLabel)
    {
        m_Title = title;
        m_Artist = artist;
        m_Line = line;
        m_Close = close;
        m_CloseLabel = closeLabel;
        close.AddClickListener(OnCloseClicked);
    }

    /// <summary>Puts the waiting advert on screen, whole: its texts and close button are set before it shows.</summary>
    internal void Open()
    {
        if (!IsWaiting || m_Advert is null)
        {
            return;
        }

        IsWaiting = false;
        m_Title.Text = m_Advert.Title;
        m_Artist.Text = m_Advert.Artist;
        m_Line.Text = m_Advert.Line;
        m_ShownAt = World.Time.RealTimeSinceStartup;
        m_ShownCountdown = -1;
        Refresh();
        Owner.Activate();
        Log.Info($"Advert shown: '{m_Advert.Title}'.", this);
    }

    /// <summary>Takes the advert off the screen unanswered; it opens again, from the start, at the next menu.</summary>
    internal void PutOff()
    {
        if (!IsShowing)
        {
            return;
        }

        Owner.Deactivate();
        IsWaiting = true;
        Log.Info($"Advert put off until the next menu: '{m_Advert?.Title}'.", this);
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        var remaining = SecondsUntilClosable;
        var whole = remaining > 0 ? (int)Math.Ceiling(remaining) : 0;
        if (whole == m_ShownCountdown)
        {
            return;
        }

        m_ShownCountdown = whole;
        m_Close.Interactable = whole == 0;
        if (whole == 0)
        {
            m_CloseLabel.Text = "Close";
        }
        else
        {
            m_CloseLabel.SetFormatted("Close in ", whole, default, CultureInfo.InvariantCulture);
        }
    }

    private void OnCloseClicked()
    {
        if (!IsShowing || SecondsUntilClosable > 0)
        {
            return;
        }

        Owner.Deactivate();
        Log.Info($"Advert closed: '{m_Advert?.Title}'.", this);
        m_Calling.AddRange(m_Closed);
        m_Closed.Clear();
        foreach (var closed in m_Calling)
        {
            try
            {
                closed();
            }
            catch (Exception ex) when (!World.RethrowFailures)
            {
                Log.Error($"Closing the advert '{Name}' failed: {ex.Message}", this);
            }
        }

        m_Calling.Clear();
    }
}
