/*
 * Checks that a font named in a skin reaches the texts of the play, and that an unusable one drops
 * the whole skin for the default look with one message to the player. A test writes a skin into
 * its SkinFolder, chooses it in the FieldRig callback before the scene is built, and then reads
 * the rig's messages and labels. ShippedFont supplies real font bytes and CutFont a damaged file.
 */
using System.Buffers.Binary;
using Cadvane.App.Results;
using Cadvane.App.Skins;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;
using Cadvane.Testing;

namespace Cadvane.App.Tests.Skins;

/// <summary>A skin's font: its texts in play are drawn in it; one that cannot be used is the skin loader's one message and the default look.</summary>
public sealed class SkinFontTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's skins,
    /// and Dispose removes the folder afterwards.
    /// </summary>
    private readonly SkinFolder m_Folder = new();

    public void Dispose() => m_Folder.Dispose();

    private static byte[] ShippedFont => File.ReadAllBytes(Path.Combine(RepoPaths.Root, "assets", "fonts", "LiberationSans-Bold.ttf"));

    [Fact]
    public void TheSkinsFontIsChosenForThePanelsThePopUpsAndTheMarkersOfThePlay()
    {
        var folder = m_Folder.Write("lettered", "{ \"font\": \"fonts/Face.ttf\" }");
        // Write creates the skin's own folder but no subfolders, so the nested font is added by
        // hand, before the rig reads the skin.
        Directory.CreateDirectory(Path.Join(folder, "fonts"));
        File.WriteAllBytes(Path.Join(folder, "fonts", "Face.ttf"), ShippedFont);
        var rig = new FieldRig(m_Folder.Root, w => SkinCatalog.Choose(w, "lettered"));
        Assert.Empty(rig.PlayerMessages);
        var font = rig.Looks.Skin.Font!;
        Assert.Equal(Path.Join(folder, "fonts", "Face.ttf"), font.Path);

        rig.Start(4);
        var popUps = new List<SkinnedPopUp>();
        // Pop-ups come with the bot's first judgement, so the run goes on until there is one whose
        // label can be checked.
        rig.RunUntil(() => rig.World.CollectAll(popUps) > 0, 4);
        var feedback = rig.World.FindFirst<Cadvane.App.Content.Parts.JudgementFeedback>()!;
        var score = (TextLabel)Cadvane.Engine.Core.AuthoredFields.Get(ScoreManager.Instance!, "m_ScoreTmp")!;
        var texts = new[] { popUps[0].label!, feedback.judgementText!, feedback.chainText!, score, rig.World.FindFirst<PlayMarkers>()!.label! };
        // Same, not Equal: the texts must share the one font object the skin loaded.
        Assert.All(texts, t => Assert.Same(font, t.Font));

        // Texts outside the play (the keys hint, the pause button) keep the default.
        var labels = new List<TextLabel>();
        rig.World.CollectAll(labels);
        Assert.Contains(labels, l => l.Font is null);
    }

    [Fact]
    public void WithoutAFontEveryTextOfThePlayIsInTheDefaultOne()
    {
        var rig = new FieldRig(null);
        rig.Start(4);
        var popUps = new List<SkinnedPopUp>();
        // Waiting for a pop-up puts its label among those checked below.
        rig.RunUntil(() => rig.World.CollectAll(popUps) > 0, 4);
        var labels = new List<TextLabel>();
        rig.World.CollectAll(labels);
        Assert.All(labels, l => Assert.Null(l.Font));
    }

    public static TheoryData<string, string, string> BrokenFonts => new()
    {
        // the font entry, what the file named holds ("" none), the reason given
        { "\"Face.ttf\"", "junk", "the font 'Face.ttf' cannot be used: it is not a TrueType or OpenType font" },
        { "\"Face.otf\"", "cut", "the font 'Face.otf' cannot be used: the font is cut short" },
        { "\"Missing.ttf\"", "", "the font 'Missing.ttf' does not exist" },
        { "\"Face.woff\"", "font", "the font 'Face.woff' must be a TrueType or OpenType file (.ttf or .otf)" },
        { "\"../Face.ttf\"", "", "\"font\" must name a file inside the skin's folder" },
        { "3", "", "\"font\" must be a text" },
    };

    /// <summary>
    /// The entry is raw JSON, quotes included, which lets the last case pass a number. The .woff
    /// case holds a good font, so its extension alone is the reason for refusal.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFonts))]
    public void AFontThatCannotBeUsedIsOneMessageNamingTheSkinFileAndTheDefaultLook(string entry, string holds, string reason)
    {
        var bytes = holds switch
        {
            "junk" => "not a font"u8.ToArray(),
            "cut" => CutFont(),
            "font" => ShippedFont,
            _ => null,
        };
        // Without its quotes the entry doubles as the name of the file to write.
        var name = entry.Trim('"');
        var files = bytes is null ? [] : new[] { (name, bytes) };
        // The lane colour is valid on its own; the built-in skin expected below shows that a bad
        // font discards the rest of the skin too.
        var folder = m_Folder.Write("broken", $"{{ \"colours\": {{ \"lane\": \"#010203\" }}, \"font\": {entry} }}", files);
        var rig = new FieldRig(m_Folder.Root, w => SkinCatalog.Choose(w, "broken"));

        var message = Assert.Single(rig.PlayerMessages);
        Assert.StartsWith($"The skin 'broken' cannot be used: {Path.Join(folder, "skin.json")}: ", message, StringComparison.Ordinal);
        Assert.Contains(reason, message, StringComparison.Ordinal);
        Assert.Same(BuiltInSkins.Bars, rig.Looks.Skin);
        rig.Start(4);
        Assert.Null(rig.World.FindFirst<Cadvane.App.Content.Parts.JudgementFeedback>()!.judgementText!.Font);
    }

    /// <summary>
    /// Null means no problem was found. This is the counterpart of the broken cases: the check must
    /// let a real font through.
    /// </summary>
    [Fact]
    public void TheShippedFontPassesTheCheck() => Assert.Null(FontCheck.Problem(Path.Combine(RepoPaths.Root, "assets", "fonts", "LiberationSans-Bold.ttf")));

    /// <summary>An OpenType header whose one table lies past the end of the file.</summary>
    private static byte[] CutFont()
    {
        // A 12-byte header and one 16-byte table record make 28 bytes. The record puts its table
        // at offset 28, the very end of the file, with a length of 4096, so the data would have to
        // reach byte 4124. Font files are big-endian, hence the writers used.
        var bytes = new byte[12 + 16];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, 0x4F54544F);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), 1);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + 8), 28);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + 12), 4096);
        return bytes;
    }
}
