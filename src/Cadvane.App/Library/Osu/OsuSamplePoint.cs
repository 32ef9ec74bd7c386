namespace Cadvane.App.Library.Osu;

/// <summary>A timing point's sounds: from <paramref name="Time"/> ms, the sample set (1 normal, 2 soft, 3 drum), custom index and volume.</summary>
internal readonly record struct OsuSamplePoint(double Time, int SampleSet, int Index, int Volume);
