using Cadvane.App.Library;
using Cadvane.App.Library.Osu;
using Cadvane.App.Library.StepMania;
using Cadvane.App.Sound;

namespace Cadvane.App.Tests.Sound;

public sealed class ChartSampleLoaderTests
{
    /// <summary>A note's sound → its layers as "name, named?, gain, falls back?" (no name: the default straight away).</summary>
    public static TheoryData<NoteSound, string[]> Lookups => new()
    {
        // A key sound is its file; a step chart gives no volume.
        { new NoteSound("kick.wav"), ["kick.wav named 1 default"] },
        // Index 1: no number after the name; the addition set gives the additions' names.
        { new NoteSound(null, "soft", "drum", 1, 70, 0), ["soft-hitnormal 0.7 default"] },
        { new NoteSound(null, "soft", "drum", 1, 70, 2 | 8), ["soft-hitnormal 0.7 default", "drum-hitwhistle 0.7", "drum-hitclap 0.7"] },
        { new NoteSound(null, "normal", "normal", 3, 100, 4), ["normal-hitnormal3 1 default", "normal-hitfinish3 1"] },
        // Index 0: the beatmap's folder is not asked; the default at the note's volume.
        { new NoteSound(null, "drum", "drum", 0, 30, 8), ["- 0.3 default"] },
        // A custom file plays alone, at the note's volume.
        { new NoteSound("boom.ogg", "soft", "soft", 2, 50, 8), ["boom.ogg named 0.5 default"] },
        // No volume known: full.
        { new NoteSound(null, "soft", null, 1, 0, 0), ["soft-hitnormal 1 default"] },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_notes_sound_is_looked_up_as_its_set_addition_index_and_custom_file_name(NoteSound sound, string[] expected)
    {
        var layers = ChartSampleNames.For(sound).Select(r =>
            $"{r.Name ?? "-"}{(r.Named ? " named" : string.Empty)} {r.Gain.ToString(System.Globalization.CultureInfo.InvariantCulture)}{(r.FallsBack ? " default" : string.Empty)}");
        Assert.Equal(expected, layers);
    }

    [Fact]
    public void Beatmap_samples_are_found_as_wav_or_ogg_in_any_case_each_file_decoded_once_and_an_absent_one_is_the_default_quietly()
    {
        using var folder = new SampleFolder();
        folder.Wav("Soft-HitNormal.WAV", 0.5f, 10);
        folder.Wav("soft-hitwhistle.ogg", 0.25f, 10);
        var path = folder.Text("map.osu", """
            osu file format v14

            [General]
            AudioFilename: a.wav
            SampleSet: Soft
            Mode: 3

            [Difficulty]
            CircleSize:2

            [TimingPoints]
            0,500,4,0,1,80,1,0

            [HitObjects]
            64,192,1000,1,2,0:0:0:0:
            64,192,1500,1,0,0:0:0:0:
            320,192,2000,1,8,0:0:0:0:
            320,192,2500,1,0,2:0:4:0:
            """);
        var chart = StepReader(path, osu: true);

        var samples = ChartSampleLoader.Load(chart, folder.Root)!;

        Assert.Empty(samples.Problems);
        var byTime = chart.Lanes.SelectMany(l => l).OrderBy(c => c.Start).Select(c => samples.For(c.Sound).ToArray()).ToArray();
        // A WAV's content is found under its name in another case, and ".ogg" is tried after ".wav" (a WAV's content, as content tells the format).
        Assert.Equal(["Soft-HitNormal 0.8", "soft-hitwhistle 0.8"], Describe(byTime[0]));
        Assert.Equal(["Soft-HitNormal 0.8"], Describe(byTime[1]));
        // No clap file: the skin's clap plays there (the built-in sound has none: nothing); the normal sound is there.
        Assert.Equal(["Soft-HitNormal 0.8", "skin's clap 0.8"], Describe(byTime[2]));
        // soft-hitnormal4 is in no form in the folder: the default, with no message.
        Assert.Equal(["default 0.8"], Describe(byTime[3]));
        Assert.Same(byTime[0][0].Clip, byTime[1][0].Clip);
        Assert.Equal((10 + 10) * sizeof(float), samples.DecodedBytes);
    }

    [Fact]
    public void Key_sounds_are_the_files_the_notes_name_and_a_missing_broken_or_refused_one_is_one_message_and_the_default()
    {
        using var folder = new SampleFolder();
        folder.Wav("kick.wav", 0.5f, 10);
        folder.Bytes("snare.wav", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        var path = folder.Text("keys.ssc",
            "#TITLE:Keys;\n#MUSIC:;\n#KEYSOUNDS:kick.wav,snare.wav,gone.wav,../out.wav;\n#BPMS:0=120;\n#NOTEDATA:;\n#STEPSTYPE:dance-single;\n#DIFFICULTY:Hard;\n#NOTES:\n"
            + "1[0]000\n01[1]00\n001[2]0\n0001[3]\n1[0]000\n01[1]00\n1[9]000\n1000\n;\n");
        var chart = StepReader(path, osu: false);

        var samples = ChartSampleLoader.Load(chart, folder.Root)!;

        var byTime = chart.Lanes.SelectMany(l => l).OrderBy(c => c.Start).Select(c => Describe(samples.For(c.Sound).ToArray())).ToArray();
        Assert.Equal([["kick 1"], ["default 1"], ["default 1"], ["default 1"], ["kick 1"], ["default 1"], [], []], byTime);
        Assert.Equal(3, samples.Problems.Count);
        Assert.StartsWith($"{path}: hit sound file 'snare.wav': it could not be decoded: ", samples.Problems[0], StringComparison.Ordinal);
        Assert.Equal($"{path}: hit sound file 'gone.wav': the file does not exist; the default hit sound plays instead", samples.Problems[1]);
        Assert.StartsWith($"{path}: hit sound file '../out.wav': refused: ", samples.Problems[2], StringComparison.Ordinal);
    }

    [Fact]
    public void Samples_past_the_memory_budget_are_one_message_each_and_the_default()
    {
        using var folder = new SampleFolder();
        folder.Wav("a.wav", 0.5f, 100);
        folder.Wav("b.wav", 0.5f, 100);
        var path = folder.Text("keys.sm", "#TITLE:Keys;\n#MUSIC:;\n#KEYSOUNDS:a.wav,b.wav;\n#BPMS:0=120;\n#NOTES:dance-single::Hard:1::\n1[0]000\n01[1]00\n1[1]000\n0000\n;\n");
        var chart = StepReader(path, osu: false);

        var samples = ChartSampleLoader.Load(chart, folder.Root, decodedLimit: 600)!;

        Assert.Equal(400, samples.DecodedBytes);
        Assert.Equal([$"{path}: hit sound file 'b.wav': the chart's sounds would take more than 600 bytes decoded; the default hit sound plays instead"], samples.Problems);
    }

    [Fact]
    public void The_corpus_beatmaps_read_in_place_sound_the_default_where_their_folder_has_no_samples_and_name_a_custom_file_that_is_not_there()
    {
        var folder = Path.Combine(Cadvane.Testing.RepoPaths.SharedCorpus, "osu");
        foreach (var path in Directory.GetFiles(folder, "*.osu").Order(StringComparer.Ordinal))
        {
            var chart = StepReader(path, osu: true);

            var samples = ChartSampleLoader.Load(chart, folder)!;

            // One note of this beatmap gives its hit sample a sixth part: its fifth, "0", is a custom file.
            var expected = Path.GetFileName(path) == "mania-last-object-not-latest.osu"
                ? new[] { $"{path}: hit sound file '0': the file does not exist; the default hit sound plays instead" }
                : Array.Empty<string>();
            Assert.Equal(expected, samples.Problems);
            Assert.Equal(0, samples.DecodedBytes);
            Assert.All(chart.Lanes.SelectMany(l => l), c => Assert.All(samples.For(c.Sound).ToArray(), l => Assert.Null(l.Clip)));
        }
    }

    private static SongDefinition StepReader(string path, bool osu)
    {
        var text = File.ReadAllText(path);
        var read = osu ? OsuManiaReader.Read(path, text) : StepManiaReader.Read(path, text);
        Assert.DoesNotContain(read.Problems, p => p.IsError);
        return Assert.Single(read.Charts);
    }

    private static string[] Describe(HitSoundLayer[] layers) =>
        layers.Select(l => $"{l.Clip?.Name ?? (l.Kind == HitSoundKind.Normal ? "default" : $"skin's {l.Kind.ToString().ToLowerInvariant()}")} {l.Gain.ToString(System.Globalization.CultureInfo.InvariantCulture)}").ToArray();
}
