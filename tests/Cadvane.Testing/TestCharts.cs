using System.Globalization;

namespace Cadvane.Testing;

/// <summary>Small chart files for tests and benchmarks: a StepMania song of one four-lane chart.</summary>
public static class TestCharts
{
    /// <summary>One tap on each of the four lanes in turn: one measure of quarter notes.</summary>
    public const string FourTaps = "1000\n0100\n0010\n0001\n";

    /// <summary>
    /// A StepMania song at 120 BPM with one dance-single chart of <paramref name="rows"/> (measures
    /// parted by ",\n"); <paramref name="tags"/> are further header lines ("#ARTIST:Test;\n").
    /// </summary>
    public static string StepMania(string title, string music, string rows = FourTaps, string difficulty = "Beginner", int meter = 1, string tags = "") =>
        string.Create(CultureInfo.InvariantCulture, $"#TITLE:{title};\n{tags}#MUSIC:{music};\n#OFFSET:0;\n#BPMS:0.000=120.000;\n#NOTES:\n     dance-single:\n     :\n     {difficulty}:\n     {meter}:\n     0,0,0,0,0:\n{rows};\n");

    /// <summary>A song folder: <paramref name="chart"/> as song.sm and <paramref name="seconds"/> of a quiet tone as song.wav.</summary>
    public static void SongFolder(string folder, string chart, double seconds)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "song.sm"), chart);
        TestWav.Write(Path.Combine(folder, "song.wav"), TestWav.Tone(22050, (int)(seconds * 22050), 0.06, 2000));
    }
}
