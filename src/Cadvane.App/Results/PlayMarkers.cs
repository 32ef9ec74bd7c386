using System.Text;
using Cadvane.App.Records;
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

    /// <summary>The dark plate under the line: shown while the line says something.</summary>
    [Authored]
    public SceneObject? plate;

    private readonly Action m_OnSongPlay;

    public PlayMarkers()
    {
        m_OnSongPlay = Show;
    }

    /// <summary>
    /// Set while a replay plays instead of the player: followed from the run's records (a replay
    /// given on the command line, or one the player chose to watch) when they are attached.
    /// </summary>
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
        if (RunRecords.Of(World) is { } records)
        {
            Replay = Replaying(records);
        }

        if (IsLive(label) && IsLive(director))
        {
            label.Text = Text(director.CurrentOptions, Replay);
            if (IsLive(plate))
            {
                plate.SetActiveSelf(label.Text.Length > 0);
            }
        }
    }

    /// <summary>Whether a replay plays the current song: one given to the run, until it is over or refused, or one being watched.</summary>
    public static bool Replaying(RunRecords records)
    {
        ArgumentNullException.ThrowIfNull(records);
        return records.Driver is { Done: false, Refused: false } || records.Watching is { Done: false, Refused: false };
    }

    // A replay refused at its start, or over, leaves the line as soon as the records say so; nothing is written otherwise.
    protected override void OnFrame()
    {
        if (RunRecords.Of(World) is { } records && Replaying(records) != Replay)
        {
            Show();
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
