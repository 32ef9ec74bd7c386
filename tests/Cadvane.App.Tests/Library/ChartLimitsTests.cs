/*
 * Checks that chart readers refuse values out of bounds and keep their output bounded when a file
 * repeats itself thousands of times. The first test sends small charts in three formats through
 * one helper, which picks the reader by file name, and expects no chart and an error at the
 * offending line. The second calls the readers directly with generated text to check name
 * numbering and the cap on listed problems.
 */
using Cadvane.App.Library;
using Cadvane.App.Library.Osu;
using Cadvane.App.Library.SongJson;
using Cadvane.App.Library.StepMania;

namespace Cadvane.App.Tests.Library;

public class ChartLimitsTests
{
    private const string c_Osu = "osu file format v14\n[General]\nAudioFilename: a.mp3\nMode: 3\n[Difficulty]\nCircleSize:4\n[TimingPoints]\n{0}\n[HitObjects]\n{1}\n";

    // Values beyond finite, sane bounds refuse the chart at the line that holds them.
    [Theory]
    [InlineData("song.sm", "#BPMS:0=120,\n4=1e-300;\n#NOTES:dance-single::Hard:1::\n1000\n;", 2, "outside 0.001 to 100,000 BPM")]
    [InlineData("song.sm", "#BPMS:0=1e9;\n#NOTES:dance-single::Hard:1::\n1000\n;", 1, "outside 0.001 to 100,000 BPM")]
    [InlineData("song.sm", "#BPMS:0=120;\n#STOPS:0=1,\n1=100000;\n#NOTES:dance-single::Hard:1::\n1000\n;", 3, "stop of 100000 s")]
    [InlineData("song.sm", "#BPMS:0=120;\n#OFFSET:1e12;\n#NOTES:dance-single::Hard:1::\n1000\n;", 2, "24 hours")]
    [InlineData("song.sm", "#BPMS:0=120;\n#WARPS:1=1e300;\n#NOTES:dance-single::Hard:1::\n1000\n;", 2, "beats a song may hold")]
    [InlineData("song.sm", "#BPMS:0=120;\n#SPEEDS:0=1=0=0,\n4=5000=1=0;\n#NOTES:dance-single::Hard:1::\n1000\n;", 3, "a ratio of 5000")]
    [InlineData("song.sm", "#BPMS:0=120;\n#SCROLLS:0=1,\n4=-1e6;\n#NOTES:dance-single::Hard:1::\n1000\n;", 3, "scroll factor -1000000")]
    [InlineData("song.sm", "#BPMS:0=0.001;\n#NOTES:dance-single::Hard:1::\n1000\n,\n0100\n;", 5, "the note at 240000 s")]
    [InlineData("a.osu", "0,1e-300,4,2,0,100,1,0|64,192,1000,1,0,0:0:0:0:", 8, "tempo outside 0.001")]
    [InlineData("a.osu", "0,500,4,2,0,100,1,0|64,192,1e11,1,0,0:0:0:0:", 10, "the hit object at 100000000 s")]
    [InlineData("a.osu", "0,500,4,2,0,100,1,0|64,192,1000,128,0,1e300:0:0:0:0:", 10, "the hold's end")]
    [InlineData("song.json", "{\"format\":1,\"title\":\"t\",\"audio\":\"a.ogg\",\"bpm\":1e300,\"lanes\":[{\"clips\":[]}]}", 1, "outside 0.001")]
    [InlineData("song.json", "{\"format\":1,\"title\":\"t\",\"audio\":\"a.ogg\",\"bpm\":120,\n\"lanes\":[{\"clips\":[{\"start\":1e9,\"duration\":0.4,\"kind\":\"tap\"}]}]}", 2, "24 hours")]
    public void Values_beyond_the_limits_refuse_the_chart_at_their_line(string file, string text, int line, string message)
    {
        var result = Read(file, text);
        Assert.Empty(result.Charts);
        // The first error is the value's; a beatmap may add what it then lacks.
        var error = result.Problems.First(p => p.IsError);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Many_charts_of_one_name_get_numbered_names_and_many_problems_are_counted_in_one_line()
    {
        var charts = string.Concat(Enumerable.Repeat("#NOTES:dance-single::Hard:1::\n1000\n;\n", 3000));
        var result = StepManiaReader.Read("songs/many.sm", "#BPMS:0=120;\n" + charts + string.Concat(Enumerable.Repeat("#NOTEDATA:;\n", 500)));
        // Distinct names for all 3000 show that no numbered name collides with another, and the
        // last one's number shows that they are numbered in file order.
        Assert.Equal(3000, result.Charts.Select(c => c.ChartName).Distinct().Count());
        Assert.Equal("dance-single Hard 3000", result.Charts[^1].ChartName);

        // 500 empty blocks: the first problems listed, then one line for the rest.
        Assert.Equal(ChartLimits.MaxProblems + 1, result.Problems.Count);
        // The summary line comes on top of the limit: 200 listed and 300 counted make up the 500
        // empty blocks, so the repeated chart names add no problem of their own.
        Assert.Equal("songs/many.sm: error: 300 more problems (300 errors) are not listed", result.Problems[^1].ToString());

        // A one-line song file of many unknown keys: each listed one still at its column.
        var text = "{" + string.Concat(Enumerable.Range(0, 5000).Select(i => $"\"k{i}\":1,")) + "\"format\":1}";
        var json = SongFile.Read("songs/x/song.json", text);
        Assert.True(json.HasErrors);
        Assert.Equal(ChartLimits.MaxProblems + 1, json.Problems.Count);
        // Keys count from k0, so problem 199 belongs to k199; the added 1 turns the string index
        // into a column counted from 1.
        Assert.Equal((1, text.IndexOf("\"k199\"", StringComparison.Ordinal) + 1), (json.Problems[199].Line, json.Problems[199].Column));
    }

    /// <summary>
    /// A beatmap case packs its timing points and hit objects into one string, split at the bar, so
    /// its text must hold exactly that separator; the other formats pass their text whole.
    /// </summary>
    private static SongReadResult Read(string file, string text) => file switch
    {
        "a.osu" => OsuManiaReader.Read("songs/a.osu", c_Osu.Replace("{0}", text.Split('|')[0], StringComparison.Ordinal).Replace("{1}", text.Split('|')[1], StringComparison.Ordinal)),
        "song.json" => SongFile.Read("songs/x/song.json", text),
        _ => StepManiaReader.Read("songs/song.sm", text),
    };
}
