using System.Globalization;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Results;

/// <summary>
/// What the end panel adds to the two records when it opens: each record's accuracy in percent,
/// a "New best" marker with the gain over the best the song had when the play started (or how far
/// the play fell short of it), and the fail meter's course.
/// </summary>
public sealed class EndSummary : Component
{
    [Authored]
    public RhythmDirector? director;

    [Authored]
    public TextLabel? playAccuracy;

    [Authored]
    public TextLabel? bestAccuracy;

    [Authored]
    public TextLabel? bestMarker;

    [Authored]
    public FailMeterCourse? course;

    private readonly Action m_OnSongPlay;
    private float? m_PreviousBest;
    private IReadOnlyList<int>? m_PreviousBestCounts;

    public EndSummary()
    {
        m_OnSongPlay = Remember;
    }

    /// <summary>The marker as the panel shows it: "New best! +120", "Best 3,400 (-120)", or empty.</summary>
    public static string MarkerText(float score, float? previousBest, bool ranked)
    {
        if (!ranked)
        {
            return string.Empty;
        }

        if (previousBest is not { } best)
        {
            return "New best!";
        }

        var difference = score - best;
        return difference > 0
            ? string.Create(CultureInfo.InvariantCulture, $"New best! +{difference:#,0}")
            : string.Create(CultureInfo.InvariantCulture, $"Best {best:#,0} ({difference:+#,0;-#,0;±0})");
    }

    /// <summary>Follows <paramref name="played"/>'s songs, and shows <paramref name="failCourse"/> when the panel opens.</summary>
    public void Watch(RhythmDirector played, FailMeterCourse? failCourse)
    {
        ArgumentNullException.ThrowIfNull(played);
        if (IsLive(director))
        {
            director.OnSongPlay -= m_OnSongPlay;
        }

        director = played;
        course = failCourse;
        played.OnSongPlay += m_OnSongPlay;
    }

    protected override void OnActivated()
    {
        var scores = ScoreManager.Instance;
        if (scores?.ScoreSettings is not { } settings || !IsLive(director))
        {
            return;
        }

        var play = scores.GetScoreData();
        Say(playAccuracy, Percent(play.NoteAccuracyIDCounts, settings));
        var best = director.SongAsset?.HighScore;
        var ranked = director.CurrentOptions.IsRanked;
        var shownBest = ranked && (m_PreviousBest is null || play.FullScore >= m_PreviousBest) ? play.NoteAccuracyIDCounts : best?.NoteAccuracyIDCounts ?? m_PreviousBestCounts;
        Say(bestAccuracy, shownBest is null ? string.Empty : Percent(shownBest, settings));
        Say(bestMarker, MarkerText(play.FullScore, m_PreviousBest, ranked));
        if (IsLive(course))
        {
            course.Show();
        }
    }

    protected override void OnDestroyed()
    {
        if (IsLive(director))
        {
            director.OnSongPlay -= m_OnSongPlay;
        }
    }

    // Nothing for a record without a judged note (no best yet).
    private static string Percent(IReadOnlyList<int> counts, ScoreSettings settings) =>
        counts.Sum() == 0 ? string.Empty : PlayAccuracy.Text(PlayAccuracy.Percent(counts, settings)) + " %";

    private static void Say(TextLabel? label, string text)
    {
        if (IsLive(label))
        {
            label.Text = text;
        }
    }

    private void Remember()
    {
        var best = director?.SongAsset?.HighScore;
        m_PreviousBest = best is { } b && b.NoteAccuracyIDHistogram.Count > 0 ? b.FullScore : null;
        m_PreviousBestCounts = best?.NoteAccuracyIDCounts;
    }
}
