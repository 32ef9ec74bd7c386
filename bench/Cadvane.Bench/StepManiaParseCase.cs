using System.Globalization;
using System.Text;
using Cadvane.App.Library.StepMania;

namespace Cadvane.Bench;

/// <summary>
/// A 4-panel step chart of 10,000 notes made in memory for <see cref="ParseRun"/>: sixteenth-note taps with a hold (of two sixteenths) every eighth note, a
/// tempo change every 16 measures and a stop every 8.
/// </summary>
internal static class StepManiaParseCase
{
    private const int c_Notes = 10_000;
    private const int c_RowsPerMeasure = 16;

    public static ParseRun.ParseCase Make() => new("step chart (.sm), 4 panels", "bench/chart.sm", Build(), StepManiaReader.Read);

    private static string Build()
    {
        var measures = c_Notes / c_RowsPerMeasure;
        var bpms = new StringBuilder("0=140");
        var stops = new StringBuilder();
        for (var m = 16; m < measures; m += 16)
        {
            bpms.Append(CultureInfo.InvariantCulture, $",{m * 4}={(m % 32 == 0 ? 140 : 175)}");
        }

        for (var m = 8; m < measures; m += 8)
        {
            stops.Append(CultureInfo.InvariantCulture, $"{(stops.Length > 0 ? "," : "")}{(m * 4) + 1}=0.125");
        }

        var text = new StringBuilder();
        text.Append("#TITLE:Bench;\n#ARTIST:Bench;\n#MUSIC:bench.ogg;\n#OFFSET:-0.050;\n");
        text.Append(CultureInfo.InvariantCulture, $"#BPMS:{bpms};\n#STOPS:{stops};\n#NOTES:\n     dance-single:\n     :\n     Hard:\n     9:\n     0,0,0,0,0:\n");
        var row = new char[4];
        for (var m = 0; m < measures; m++)
        {
            if (m > 0)
            {
                text.Append(CultureInfo.InvariantCulture, $",  // measure {m + 1}\n");
            }

            for (var r = 0; r < c_RowsPerMeasure; r++)
            {
                Array.Fill(row, '0');
                var n = (m * c_RowsPerMeasure) + r;
                var lane = n % 4;

                // Every eighth note is a hold on lane 1, ended two rows later beside the tap on lane 3.
                row[lane] = n % 8 == 0 ? '2' : '1';
                if (n % 8 == 2)
                {
                    row[0] = '3';
                }

                text.Append(row).Append('\n');
            }
        }

        text.Append(";\n");
        return text.ToString();
    }
}
