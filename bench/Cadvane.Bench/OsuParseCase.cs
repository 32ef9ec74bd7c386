using System.Globalization;
using System.Text;
using Cadvane.App.Library.Osu;

namespace Cadvane.Bench;

/// <summary>
/// A 4-key beatmap of 10,000 notes made in memory for <see cref="ParseRun"/>: a note every quarter
/// beat walking across the columns, every fifth a hold of one beat, the tempo changing every 2,500
/// notes with a speed change beside each.
/// </summary>
internal static class OsuParseCase
{
    public const int Notes = 10_000;
    private static readonly double[] s_Bpms = { 150, 180, 120, 165 };

    public static ParseRun.ParseCase Make()
    {
        var text = new StringBuilder();
        text.Append("osu file format v14\n\n[General]\nAudioFilename: audio.mp3\nAudioLeadIn: 0\nPreviewTime: 30000\nMode: 3\n\n")
            .Append("[Metadata]\nTitle:Parse Bench\nTitleUnicode:Parse Bench\nArtist:Cadvane\nCreator:bench\nVersion:4K Bench\n\n")
            .Append("[Difficulty]\nHPDrainRate:8\nCircleSize:4\nOverallDifficulty:8\nApproachRate:5\n\n")
            .Append("[Events]\n//Background and Video events\n//Break Periods\n\n[TimingPoints]\n");

        // Tempo points first: each part of the chart keeps one tempo.
        var perPart = Notes / s_Bpms.Length;
        var starts = new double[s_Bpms.Length];
        var time = 1000.0;
        for (var part = 0; part < s_Bpms.Length; part++)
        {
            starts[part] = time;
            var beat = 60000 / s_Bpms[part];
            text.Append(CultureInfo.InvariantCulture, $"{time:0.###},{beat:R},4,2,0,60,1,0\n")
                .Append(CultureInfo.InvariantCulture, $"{time:0.###},-{80 + (10 * part)},4,2,0,60,0,0\n");
            time += perPart * beat / 4;
        }

        text.Append("\n[HitObjects]\n");
        for (var i = 0; i < Notes; i++)
        {
            var part = i / perPart;
            var beat = 60000 / s_Bpms[part];
            var at = Math.Round(starts[part] + ((i % perPart) * beat / 4));
            var x = 64 + (128 * (i % 4));
            if (i % 5 == 4)
            {
                text.Append(CultureInfo.InvariantCulture, $"{x},192,{at},128,0,{Math.Round(at + beat)}:0:0:0:0:\n");
            }
            else
            {
                text.Append(CultureInfo.InvariantCulture, $"{x},192,{at},1,0,0:0:0:0:\n");
            }
        }

        return new ParseRun.ParseCase("osu 4K, 10000 notes, 4 tempos", "/bench/parse.osu", text.ToString(), OsuManiaReader.Read);
    }
}
