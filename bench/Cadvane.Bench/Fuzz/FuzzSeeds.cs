/*
 * Supplies the charts a fuzz starts from, as pairs of a name and raw bytes. One source is a set of
 * small charts written out here as text and encoded on each call, which needs nothing on disk. The
 * other is a corpus folder found by walking up from the running program to the solution, and it
 * may be absent, so callers must handle null. No state is kept between calls.
 */
using System.Text;

namespace Cadvane.Bench.Fuzz;

/// <summary>Small charts of every format with every feature the readers know, and the real charts of the shared corpus.</summary>
internal static class FuzzSeeds
{
    /// <summary>
    /// The numbers within a chart depend on each other, so change them together. In song.json, 8
    /// beats at 120 bpm last 4 seconds, hence the second tempo entry at start 4, beat 8. In the
    /// .osu chart, CircleSize 4 splits the 512-wide field into four columns, so x of 64, 192, 320
    /// and 448 fall in columns 0 to 3.
    /// </summary>
    public static IReadOnlyList<FuzzSeed> BuiltIn() =>
    [
        Text("songs/gimmick/gimmick.ssc",
            "#VERSION:0.83;\n#TITLE:Gimmick;\n#ARTIST:Band;\n#MUSIC:g.ogg;\n#OFFSET:-0.05;\n#BPMS:0=120,8=60,12=240;\n#STOPS:2=0.5;\n"
            + "#KEYSOUNDS:kick.wav,snare.wav;\n#NOTEDATA:;\n#STEPSTYPE:dance-single;\n#DIFFICULTY:Hard;\n#METER:9;\n#DELAYS:1=0.25;\n"
            + "#WARPS:4=1,5=0.5;\n#FAKES:6=1;\n#SCROLLS:0=1,3=0,4=-1,6=2;\n#SPEEDS:0=1=0=0,8=2=1=1;\n#NOTES2:\n1[0]000\n0200\n0010\n0300\n,\n"
            + "4000\nM001\n3F00\nL000\n,\n1000\n0100\n0010\n0001\n;\n#NOTEDATA:;\n#STEPSTYPE:dance-double;\n#DIFFICULTY:Easy;\n#NOTES:\n"
            + "10000000\n00000001\n02000000\n03000000\n;\n"),
        Text("songs/old/old.sm",
            "#TITLE:Old;\n#TITLETRANSLIT:Old;\n#MUSIC:old.ogg;\n#OFFSET:0.01;\n#BPMS:0.000=155.000,\n16.000=310.000;\n#STOPS:4=0.18,8=0.2;\n"
            + "#NOTES:\n     dance-single:\n     :\n     Hard:\n     8:\n     0,0,0,0,0:\n1000\n0100\n0010\n0001\n,\n2002\n0000\n3003\n0000\n,\n"
            + "4000\n0000\n0000\n3000\n;\n#NOTES:pump-single::Easy:2::\n10000\n00001\n;\n"),
        Text("songs/beat/beat.osu",
            "osu file format v14\n\n[General]\nAudioFilename: audio.mp3\nPreviewTime: 1000\nMode: 3\n\n[Metadata]\nTitle:Beat\nTitleUnicode:ビート\n"
            + "Artist:Band\nCreator:me\nVersion:Hard\n\n[Difficulty]\nCircleSize:4\nOverallDifficulty:8\nSliderMultiplier:1.4\n\n[TimingPoints]\n"
            + "0,500,4,2,0,100,1,0\n2000,-50,4,2,0,100,0,0\n4000,250,4,2,0,100,1,0\n\n[HitObjects]\n64,192,1000,1,0,0:0:0:0:\n"
            + "192,192,1500,128,0,2000:0:0:0:0:\n320,192,2500,2,0,B|330:200,2,70,0|0|0,0:0|0:0|0:0,0:0:0:0:\n256,192,3000,12,0,3500,0:0:0:0:\n"
            + "448,192,4500,1,2,1:2:0:40:kick.wav\n"),
        Text("songs/own/song.json",
            "{\n  \"format\": 1,\n  \"title\": \"Own\",\n  \"artist\": \"Band\",\n  \"difficulty\": 3,\n  \"audio\": \"own.ogg\",\n  \"bpm\": 120,\n"
            + "  \"preview_start\": 1.5,\n  \"tempo\": [ { \"start\": 0, \"beat\": 0, \"bpm\": 120 }, { \"start\": 4, \"beat\": 8, \"bpm\": 60 } ],\n"
            + "  \"best\": { \"score\": 1000, \"chain\": 3, \"accuracy\": [0, 0, 1] },\n  \"lanes\": [\n"
            + "    { \"clips\": [ { \"start\": 1.0, \"duration\": 0.4, \"kind\": \"tap\" }, { \"start\": 2.0, \"duration\": 1.5, \"kind\": \"hold\" } ] },\n"
            + "    { \"clips\": [ { \"start\": 1.5, \"duration\": 1.0, \"kind\": \"counter\", \"count\": 3 }, { \"start\": 3.0, \"duration\": 0.4, \"kind\": \"swipe_left\" } ] }\n"
            + "  ]\n}\n"),
    ];

    /// <summary>The chart files of the shared corpus (../shared/corpus beside the repository), or null when it is not there.</summary>
    public static IReadOnlyList<FuzzSeed>? Corpus()
    {
        // Starts from the program's own folder, so the working directory doesn't matter.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        // Parent is null above the root, which ends the walk when no folder holds the solution.
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Cadvane.sln")))
        {
            folder = folder.Parent;
        }

        var corpus = folder is null ? null : Path.Combine(folder.FullName, "..", "shared", "corpus");
        if (corpus is null || !Directory.Exists(corpus))
        {
            // Null means no corpus folder; a folder without charts gives an empty list instead.
            return null;
        }

        // GetFiles promises no order, so the full paths are sorted ordinally to keep each seed's
        // position stable. Only the file name is kept, so every song.json becomes
        // "songs/corpus/song.json". ToArray reads all files at once, and a failed read throws from
        // here.
        return Directory.GetFiles(corpus, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".sm", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ssc", StringComparison.OrdinalIgnoreCase)
                || f.EndsWith(".osu", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(f) == "song.json")
            .Order(StringComparer.Ordinal)
            .Select(f => new FuzzSeed("songs/corpus/" + Path.GetFileName(f), File.ReadAllBytes(f)))
            .ToArray();
    }

    /// <summary>
    /// GetBytes adds no byte order mark; "ビート" becomes nine bytes.
    /// </summary>
    private static FuzzSeed Text(string name, string text) => new(name, Encoding.UTF8.GetBytes(text));
}
