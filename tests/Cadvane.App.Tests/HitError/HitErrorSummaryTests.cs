using Cadvane.App.HitError;

namespace Cadvane.App.Tests.HitError;

/// <summary>A play's timing figures against figures worked out by hand.</summary>
public sealed class HitErrorSummaryTests
{
    /// <summary>Offsets in ms of the timed hits; the mean and population deviation worked out by hand.</summary>
    public static TheoryData<double[], double, double> Plays => new()
    {
        // Mean 20 / 4 = 5; deviations -35, 15, -15, 35; squares 2900 / 4 = 725.
        { new[] { -30.0, 20, -10, 40 }, 5, Math.Sqrt(725) },
        { new[] { 12.0 }, 12, 0 },
        { new[] { -8.0, -8, -8 }, -8, 0 },
        // Mean -1; deviations -1, 1, -3, 3; squares 20 / 4 = 5.
        { new[] { -2.0, 0, -4, 2 }, -1, Math.Sqrt(5) },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void MeanAndSpreadCoverTheTimedHitsOnly(double[] offsetsMs, double meanMs, double deviationMs)
    {
        var notes = new List<JudgedNote>();
        foreach (var ms in offsetsMs)
        {
            notes.Add(new JudgedNote(notes.Count, ms / 1000, Timed: true, Miss: false, AccuracyId: 0));
        }

        // Misses and untimed results (a counter's) are counted but carry no offset.
        notes.Add(new JudgedNote(50, 0, Timed: false, Miss: true, AccuracyId: 3));
        notes.Add(new JudgedNote(51, 0.5, Timed: false, Miss: false, AccuracyId: 1));

        var summary = HitErrorSummary.Of(notes.ToArray(), 4);

        Assert.Equal(offsetsMs.Length, summary.Timed);
        Assert.Equal(meanMs, summary.MeanMs, 9);
        Assert.Equal(deviationMs, summary.StandardDeviationMs, 9);
        Assert.Equal(new[] { offsetsMs.Length, 1, 0, 1 }, summary.Counts);
    }

    [Fact]
    public void APlayWithoutTimedHitsHasNoMeanOrSpreadAndIgnoresUnknownRows()
    {
        var notes = new[]
        {
            new JudgedNote(1, 0, Timed: false, Miss: true, AccuracyId: 2),
            new JudgedNote(2, 0, Timed: false, Miss: true, AccuracyId: -1),
            new JudgedNote(3, 0, Timed: false, Miss: true, AccuracyId: 7),
        };

        var summary = HitErrorSummary.Of(notes, 3);

        Assert.Equal(0, summary.Timed);
        Assert.True(double.IsNaN(summary.MeanMs) && double.IsNaN(summary.StandardDeviationMs));
        Assert.Equal(new[] { 0, 0, 1 }, summary.Counts);
    }
}
