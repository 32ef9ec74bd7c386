namespace Cadvane.App.Library.Osu;

/// <summary>
/// What a beatmap file says, as read line by line and before it is checked as a whole: the values
/// of its key/value sections (null when absent) with the lines they are on, its tempo points and
/// its notes.
/// </summary>
internal sealed class OsuBeatmap
{
    public int FormatVersion { get; set; }

    public string? AudioFile { get; set; }

    public int AudioFileLine { get; set; }

    /// <summary>Milliseconds; negative when the beatmap has no preview point.</summary>
    public double PreviewTime { get; set; } = -1;

    /// <summary>Null when absent or not a number (then <see cref="ModeLine"/> is where it is).</summary>
    public int? Mode { get; set; }

    public int ModeLine { get; set; }

    /// <summary>The [General] sample set (1 normal, 2 soft, 3 drum), for the timing points that give none.</summary>
    public int SampleSet { get; set; } = 1;

    public string? Title { get; set; }

    public string? TitleUnicode { get; set; }

    public string? Artist { get; set; }

    public string? ArtistUnicode { get; set; }

    public string? Creator { get; set; }

    public string? Source { get; set; }

    /// <summary>Search words, separated by spaces.</summary>
    public string? Tags { get; set; }

    /// <summary>The background picture's file name, from the events.</summary>
    public string? Background { get; set; }

    /// <summary>The chart's own name among the song's beatmaps.</summary>
    public string? Version { get; set; }

    public double? CircleSize { get; set; }

    public int CircleSizeLine { get; set; }

    public int CircleSizeColumn { get; set; }

    /// <summary>The format's default when a file gives none.</summary>
    public double OverallDifficulty { get; set; } = 5;

    /// <summary>How far a slider travels in a beat at the normal speed, in hundreds of the playfield's units.</summary>
    public double SliderMultiplier { get; set; } = 1.4;

    /// <summary>The lines of the section headers the checks point at (0 when the section is absent).</summary>
    public int GeneralLine { get; set; }

    public int DifficultyLine { get; set; }

    public int TimingPointsLine { get; set; }

    public int HitObjectsLine { get; set; }

    public List<OsuTimingPoint> TimingPoints { get; } = new();

    public List<OsuHitObject> HitObjects { get; } = new();

    /// <summary>Every timing point's scroll speed in the order written (a tempo point's is 1).</summary>
    public List<OsuSpeedPoint> SpeedPoints { get; } = new();

    public List<OsuSlider> Sliders { get; } = new();

    /// <summary>Every timing point's sample set, index and volume, in the order written.</summary>
    public List<OsuSamplePoint> SamplePoints { get; } = new();
}
