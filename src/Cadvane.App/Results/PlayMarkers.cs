using System.Text;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Results;

/// <summary>
/// A line in play naming what makes this play other than a plain one: its rate, practice (and
/// loop), a replay being watched, and that it keeps no best score. Written at each song's start;
/// empty for a plain play.
/// </summary>
public sealed class PlayMarkers : Component
{
    [Authored]
    public RhythmDirector? director;

    [Authored]
    public TextLabel? label;

    private readonly Action m_OnSongPlay;

    public PlayMarkers()
    {
        m_OnSongPlay = Show;
    }

    /// <summary>Set while a replay plays instead of the player (a driver sets it).</summary>
    public bool Replay { get; set; }

    /// <summary>The line for <paramref name="options"/>: "RATE 1.5x · PRACTICE · REPLAY · NO BEST SCORE".</summary>
    public static string Text(PlayOptions options, bool replay)
    {
        var text = new StringBuilder();
        void Add(string part) => text.Append(text.Length > 0 ? " · " : string.Empty).Append(part);
        if (options.Rate != 1)
        {
            Add($"RATE {PlayOptions.FormatRate(options.Rate)}");
        }

        if (options.IsPractice)
        {
            Add(options.Loops ? "PRACTICE LOOP" : "PRACTICE");
        }

        if (replay)
        {
            Add("REPLAY");
        }

        if (!options.IsRanked)
        {
            Add("NO BEST SCORE");
        }

        return text.ToString();
    }

    public void Show()
    {
        if (IsLive(label) && IsLive(director))
        {
            label.Text = Text(director.CurrentOptions, Replay);
        }
    }

    protected override void OnCreated()
    {
        if (IsLive(director))
        {
            director.OnSongPlay += m_OnSongPlay;
        }
    }

    protected override void OnDestroyed()
    {
        if (IsLive(director))
        {
            director.OnSongPlay -= m_OnSongPlay;
        }
    }
}
