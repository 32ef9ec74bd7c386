using System.Globalization;

namespace Cadvane.Rhythm.Timeline;

/// <summary>
/// How the next play of a song runs: its rate (song seconds per second, audio stretched with its
/// pitch kept), and for practice the second it starts from and the second it loops back at. Only
/// the plain play (rate 1, no practice; also the default value) may set a best score.
/// </summary>
public readonly record struct PlayOptions
{
    public const float MinRate = 0.5f;

    public const float MaxRate = 2.0f;

    public const float RateStep = 0.05f;

    /// <summary>Seconds of song played before the practice start point, its notes left out.</summary>
    public const double LeadIn = 2.0;

    // Kept as the difference from 1, so that the default value is the plain play.
    private readonly float m_RateOffset;

    /// <summary>The plain play.</summary>
    public static PlayOptions Normal => new();

    /// <summary>Rounded to the nearest step within <see cref="MinRate"/>..<see cref="MaxRate"/>.</summary>
    public float Rate
    {
        get => 1 + m_RateOffset;
        init => m_RateOffset = SnapRate(value) - 1;
    }

    /// <summary>Song second practice starts at (notes before it are left out); null: not practice.</summary>
    public double? PracticeFrom { get; init; }

    /// <summary>Song second at which practice goes back to its start; null: no loop.</summary>
    public double? LoopTo { get; init; }

    /// <summary>The judgement rules by name; null: the game's own.</summary>
    public string? Rules { get; init; }

    public PlayMods Mods { get; init; }

    /// <summary>The seed the random lanes are shuffled with.</summary>
    public int Seed { get; init; }

    /// <summary>True: notes approach at a constant speed, the song's scroll changes not drawn (judging is the same either way).</summary>
    public bool ConstantScroll { get; init; }

    public bool IsPractice => PracticeFrom is { } from && double.IsFinite(from);

    public bool Loops => IsPractice && LoopTo is { } to && double.IsFinite(to) && to > PracticeFrom!.Value;

    /// <summary>Notes whose clips are over by this second are left out of the play.</summary>
    public double SkipNotesBefore => IsPractice ? PracticeFrom!.Value : double.NegativeInfinity;

    /// <summary>True for the play that may set the song's best score (the game's own rules).</summary>
    public bool IsRanked => KeepsBest && Rules is null;

    /// <summary>True for a play that keeps a best score: the song's, or under other rules that rule set's.</summary>
    public bool KeepsBest => !IsPractice && Rate == 1 && (Mods & PlayModNames.Unranked) == 0;

    /// <summary>The end panel's line for a play that sets no best score; empty for a ranked one.</summary>
    public string UnrankedNote => IsPractice ? "Practice: no best score"
        : Rate != 1 ? $"Rate {FormatRate(Rate)}: no best score"
        : (Mods & PlayModNames.Unranked) != 0 ? $"{PlayModNames.Titles(Mods & PlayModNames.Unranked)}: no best score"
        : Rules is not null ? $"Rules {Rules}: best kept per rule set"
        : string.Empty;

    /// <summary>Where the timeline starts: the lead-in before the practice point, else 0.</summary>
    public double StartTime => IsPractice ? Math.Max(0, PracticeFrom!.Value - LeadIn) : 0;

    /// <summary>A rate as players read it: "1.5x", "0.75x", "1x".</summary>
    public static string FormatRate(float rate) => rate.ToString("0.##", CultureInfo.InvariantCulture) + "x";

    public static float SnapRate(float rate)
    {
        if (!float.IsFinite(rate))
        {
            return 1;
        }

        var steps = MathF.Round(Math.Clamp(rate, MinRate, MaxRate) / RateStep);
        return MathF.Round(steps * RateStep * 100) / 100;
    }
}
