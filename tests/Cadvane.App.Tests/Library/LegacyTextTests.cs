/*
 * Checks how chart files that are not plain UTF-8 are decoded. Each test builds the bytes itself,
 * and a helper writes them to a temporary file and reads that through ChartFile, so the whole path
 * from disk to parsed title is covered.
 */
using System.Text;
using Cadvane.App.Library;

namespace Cadvane.App.Tests.Library;

public class LegacyTextTests
{
    // Texts saved in an older encoding, with the one the rule must pick.
    [Theory]
    [InlineData("ねこなべ", 932, "Shift-JIS")]
    [InlineData("猫鍋 (Nekonabe)", 932, "Shift-JIS")]
    [InlineData("カタカナ 歌 ｶﾅ", 932, "Shift-JIS")]
    [InlineData("Pokémon Café", 1252, "Windows-1252")]
    [InlineData("Ñandú “Angel”", 1252, "Windows-1252")]
    [InlineData("Señorita Über Größe", 1252, "Windows-1252")]
    public void A_chart_that_is_not_utf8_is_read_in_the_encoding_the_rule_picks_with_one_warning(string title, int codePage, string name)
    {
        // The provider is asked directly because .NET does not offer these code pages by default;
        // nothing needs registering for the whole process.
        var bytes = CodePagesEncodingProvider.Instance.GetEncoding(codePage)!.GetBytes($"#TITLE:{title};\n#MUSIC:a.ogg;\n#BPMS:0=120;\n#NOTES:dance-single::Hard:1::\n1000\n;\n");
        var result = Read(bytes);
        var chart = Assert.Single(result.Charts);
        Assert.Equal(title, chart.Title);
        var warning = Assert.Single(result.Problems);
        Assert.EndsWith($"warning: the file is not UTF-8; it is read as {name}", warning.ToString(), StringComparison.Ordinal);
        // The warning is found both on the read result and first among the chart's own warnings.
        Assert.Equal(warning, chart.Warnings[0]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Utf16_with_a_byte_order_mark_is_read_and_utf8_needs_no_warning(bool bigEndian)
    {
        var text = "osu file format v14\n[General]\nAudioFilename: a.mp3\nMode: 3\n[Metadata]\nTitle:夜 Drive\n[Difficulty]\nCircleSize:4\n[TimingPoints]\n0,500,4,2,0,100,1,0\n[HitObjects]\n64,192,1000,1,0,0:0:0:0:\n";
        // GetBytes never writes the byte order mark, so the preamble is put in front by hand.
        var wide = Read([.. new UnicodeEncoding(bigEndian, true).GetPreamble(), .. new UnicodeEncoding(bigEndian, false).GetBytes(text)], "a.osu");
        Assert.Equal("夜 Drive", Assert.Single(wide.Charts).Title);
        Assert.Contains("read as UTF-16", Assert.Single(wide.Problems).Message, StringComparison.Ordinal);
        Assert.Empty(Read(Encoding.UTF8.GetBytes(text), "a.osu").Problems);

        // A mark, then an odd byte out: refused, not guessed at.
        var broken = Read([0xFF, 0xFE, 0x41, 0x00, 0x42], "a.osu");
        // FF FE marks little-endian text and 41 00 is the letter A; the lone 42 is half a code
        // unit.
        Assert.Contains("not UTF-16 text", Assert.Single(broken.Problems).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The name must carry the extension that fits the bytes. The folder is deleted even when
    /// reading throws.
    /// </summary>
    private static SongReadResult Read(byte[] bytes, string name = "a.sm")
    {
        var folder = Directory.CreateTempSubdirectory("cadvane-legacy-");
        try
        {
            var path = Path.Combine(folder.FullName, name);
            File.WriteAllBytes(path, bytes);
            return ChartFile.Read(path);
        }
        finally
        {
            folder.Delete(true);
        }
    }
}
