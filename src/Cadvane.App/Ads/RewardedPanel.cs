using System.Globalization;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Ads;

/// <summary>
/// The game's own rewarded video: a short panel counting down in real time. Asked for, it waits
/// until its overlay lets it open (over a menu, never over a play); put off by a play, it waits
/// again and counts from the start. Watched to the end it reports success; skipped, it reports
/// failure. Either way it hides itself first.
/// </summary>
public sealed class RewardedPanel : Component
{
    private TextLabel m_Title = null!;
    private TextLabel m_Countdown = null!;
    private Button m_Skip = null!;
    private Action<bool>? m_Completed;
    private HouseAdvert? m_Advert;
    private double m_ShownAt;
    private double m_Seconds;
    private int m_ShownCountdown = -1;

    public bool IsShowing => IsAlive && Owner.IsSelfActive;

    /// <summary>Asked for and not shown yet: it opens at the next menu.</summary>
    public bool IsWaiting { get; private set; }

    public TextLabel Title => m_Title;

    public TextLabel Countdown => m_Countdown;

    public Button SkipButton => m_Skip;

    public double SecondsLeft => Math.Max(0.0, m_Seconds - (World.Time.RealTimeSinceStartup - m_ShownAt));

    /// <summary>Asks for a countdown of <paramref name="seconds"/> once its overlay opens it; <paramref name="completed"/> runs once with the outcome.</summary>
    public void Show(HouseAdvert advert, double seconds, Action<bool> completed)
    {
        m_Completed = completed;
        m_Advert = advert;
        m_Seconds = seconds;
        IsWaiting = true;
    }

    internal void Bind(TextLabel title, TextLabel countdown, Button skip)
    {
        m_Title = title;
        m_Countdown = countdown;
        m_Skip = skip;
        skip.AddClickListener(() => Finish(false));
    }

    /// <summary>Puts the waiting video on screen, whole: its texts are set before it shows.</summary>
    internal void Open()
    {
        if (!IsWaiting || m_Advert is null)
        {
            return;
        }

        IsWaiting = false;
        m_Title.Text = m_Advert.Title;
        m_ShownAt = World.Time.RealTimeSinceStartup;
        m_ShownCountdown = -1;
        ShowCountdown();
        Owner.Activate();
        Log.Info($"Rewarded video shown: '{m_Advert.Title}'.", this);
    }

    /// <summary>Takes the video off the screen unfinished; it opens again, from the start, at the next menu.</summary>
    internal void PutOff()
    {
        if (!IsShowing)
        {
            return;
        }

        Owner.Deactivate();
        IsWaiting = true;
        Log.Info($"Rewarded video put off until the next menu: '{m_Advert?.Title}'.", this);
    }

    protected override void OnFrame()
    {
        if (SecondsLeft <= 0)
        {
            Finish(true);
            return;
        }

        ShowCountdown();
    }

    private void ShowCountdown()
    {
        var whole = (int)Math.Ceiling(SecondsLeft);
        if (whole != m_ShownCountdown)
        {
            m_ShownCountdown = whole;
            m_Countdown.SetFormatted("Reward in ", whole, default, CultureInfo.InvariantCulture);
        }
    }

    private void Finish(bool watched)
    {
        var completed = m_Completed;
        if (completed is null || !IsShowing)
        {
            return;
        }

        m_Completed = null;
        Owner.Deactivate();
        Log.Info($"Rewarded video closed: '{m_Advert?.Title}'.", this);
        completed(watched);
    }
}
