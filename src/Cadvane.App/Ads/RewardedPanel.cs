using System.Globalization;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Ads;

/// <summary>
/// The game's own rewarded video: a short panel counting down in real time. Watched to the end it
/// reports success; skipped, it reports failure. Either way it hides itself first.
/// </summary>
public sealed class RewardedPanel : Component
{
    private TextLabel m_Title = null!;
    private TextLabel m_Countdown = null!;
    private Button m_Skip = null!;
    private Action<bool>? m_Completed;
    private double m_ShownAt;
    private double m_Seconds;
    private int m_ShownCountdown = -1;

    public bool IsShowing => IsAlive && Owner.IsSelfActive;

    public TextLabel Title => m_Title;

    public TextLabel Countdown => m_Countdown;

    public Button SkipButton => m_Skip;

    public double SecondsLeft => Math.Max(0.0, m_Seconds - (World.Time.RealTimeSinceStartup - m_ShownAt));

    /// <summary>Starts the countdown of <paramref name="seconds"/>; <paramref name="completed"/> runs once with the outcome.</summary>
    public void Show(HouseAdvert advert, double seconds, Action<bool> completed)
    {
        m_Completed = completed;
        m_Title.Text = advert.Title;
        m_ShownAt = World.Time.RealTimeSinceStartup;
        m_Seconds = seconds;
        m_ShownCountdown = -1;
        ShowCountdown();
        Owner.Activate();
    }

    internal void Bind(TextLabel title, TextLabel countdown, Button skip)
    {
        m_Title = title;
        m_Countdown = countdown;
        m_Skip = skip;
        skip.AddClickListener(() => Finish(false));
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
        if (completed is null)
        {
            return;
        }

        m_Completed = null;
        Owner.Deactivate();
        completed(watched);
    }
}
