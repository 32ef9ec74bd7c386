/*
 * Counts a chart's notes into equal stretches of its length and sizes one bar for each. Everything
 * is redone in Show, which runs whenever the panel announces a selected song, from OnCreated until
 * OnDestroyed.
 */
using System.Globalization;
using System.Numerics;
using Cadvane.App.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Library;

/// <summary>
/// The selected chart's notes over time as a row of bars (each the notes of one stretch of the
/// song, the tallest the densest), with its rating beside them in the rating's colour.
/// </summary>
public sealed class NoteDensityGraph : Component
{
    /// <summary>How tall the tallest bar is.</summary>
    public const float Height = 36;

    [Authored]
    private SelectedSongPanel m_Panel = null!;

    [Authored]
    private Image[] m_Bars = Array.Empty<Image>();

    [Authored]
    private TextLabel m_Rating = null!;

    /// <summary>
    /// One slot per bar, cleared and refilled at each selection, so a list taken from Counts
    /// changes with it.
    /// </summary>
    private int[] m_Counts = Array.Empty<int>();
    private Dictionary<string, double>? m_BuiltIn;
    private Action<CadvaneAsset>? m_OnSelected;

    /// <summary>Notes per bar of the chart shown, first bar first.</summary>
    public IReadOnlyList<int> Counts => m_Counts;

    protected override void OnCreated()
    {
        m_Counts = new int[m_Bars.Length];
        // Kept so that OnDestroyed removes the very delegate that was added.
        m_OnSelected = Show;
        m_Panel.SongSelected += m_OnSelected;
    }

    protected override void OnDestroyed()
    {
        if (m_OnSelected is not null)
        {
            m_Panel.SongSelected -= m_OnSelected;
        }
    }

    private void Show(CadvaneAsset song)
    {
        Array.Clear(m_Counts);
        // The floor avoids dividing by zero for a song without length.
        var length = Math.Max(song.Duration, 0.001);
        var lanes = song.RhythmClips;
        for (var l = 0; l < lanes.Count; l++)
        {
            for (var c = 0; c < lanes[l].Count; c++)
            {
                // With 40 bars and a 120 s song, a note at 30 s falls in bar 10. One at 120 s
                // gives 40, which the clamp puts in the last bar, 39.
                var at = (int)(lanes[l][c].Start / length * m_Counts.Length);
                m_Counts[Math.Clamp(at, 0, m_Counts.Length - 1)]++;
            }
        }

        // At least 1, so a chart without notes divides safely. Max throws on an empty array, so
        // there must be a bar.
        var most = Math.Max(1, m_Counts.Max());
        for (var i = 0; i < m_Bars.Length; i++)
        {
            var height = Math.Max(1f, Height * m_Counts[i] / most);
            var bar = m_Bars[i];
            if (bar.Owner.Get<ScreenRect>() is { } rect)
            {
                rect.Size = new Vector2(rect.Size.X, height);
            }

            var at = bar.Owner.Placement.LocalPosition;
            // Shifts a bar by half of what it lacks in height: 9 tall moves to -13.5, so bars
            // placed by their centre share the edge at -18.
            bar.Owner.Placement.LocalPosition = new Vector3(at.X, (height - Height) / 2, 0);
        }

        var rating = song is LibrarySong library ? library.Entry.Rating : BuiltIn(song);
        // Built only to get the rating's colour, hence the empty texts.
        var facts = new Search.SongFacts { Name = string.Empty, Haystack = string.Empty, Rating = rating };
        m_Rating.Text = string.Create(CultureInfo.InvariantCulture, $"{rating:0.00} stars");
        m_Rating.Colour = facts.RatingColour;
    }

    private double BuiltIn(CadvaneAsset song)
    {
        // Rated once, at the first built-in song shown; names must be unique or ToDictionary
        // throws. An unknown name rates 0.
        m_BuiltIn ??= BuiltInSongs.Definitions().ToDictionary(d => d.Name, d => ChartRating.Of(d));
        return m_BuiltIn.GetValueOrDefault(song.FullName ?? song.Name);
    }
}
