/*
 * Checks that a chosen skin decides how notes, lanes and judgement pop-ups are drawn, and that a
 * broken or absent skin leaves the built-in bars with one message. A test writes skin.json and its
 * pictures into a SkinFolder, chooses the skin in the FieldRig callback before the scene is built,
 * and reads the drawn shapes back from the rig. Note looks are checked while the bot plays, as
 * notes come and go. The last test asks SkinCatalog for its names without a rig.
 */
using Cadvane.App.Skins;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Notes;

namespace Cadvane.App.Tests.Skins;

/// <summary>What the drawer is given for notes and lanes comes from the chosen skin; a skin that cannot be used is one message and the default.</summary>
public sealed class SkinLookTests : IDisposable
{
    /// <summary>
    /// The values are unusual, so that a look left at its default would not match. Counter has a
    /// colour but no size, and sizes are fractions of the lane width.
    /// </summary>
    private const string c_Skin = """
        {
          "name": "Test",
          "arrows": true,
          "lanes": { "4": ["#102030", "#405060", "#708090", "#A0B0C0"] },
          "colours": { "swipe": "#11FF22", "counter": "#3344FFCC", "lane": "#010203" },
          "sizes": { "note": 0.5, "hold": 0.25 },
          "images": { "note": "note.png", "holdBody": "body.png" }
        }
        """;

    /// <summary>
    /// Made anew for each test case by xUnit and deleted in Dispose, so skins do not leak from one
    /// case into the next.
    /// </summary>
    private readonly SkinFolder m_Folder = new();

    public void Dispose() => m_Folder.Dispose();

    [Fact]
    public void EveryNoteKindAndEveryLaneIsDrawnAsTheChosenSkinSays()
    {
        m_Folder.Write("test", c_Skin, ("note.png", SkinFolder.Png), ("body.png", SkinFolder.Png));
        var rig = new FieldRig(m_Folder.Root, w => SkinCatalog.Choose(w, "test"));
        var skin = rig.Looks.Skin;
        Assert.Equal("Test", skin.Name);
        Assert.Empty(rig.PlayerMessages);

        rig.Start(4);
        var seen = new HashSet<NoteLookKind>();
        var notes = new List<Note>();
        // The checks run inside the condition, once a frame, on the notes in the world at that
        // moment. The run ends when the four kinds of look have been seen, or fails after 12 s.
        rig.RunUntil(
            () =>
            {
                rig.World.CollectAll(notes);
                foreach (var note in notes)
                {
                    var dress = note.Owner.Get<SkinnedNote>()!;
                    var lane = note.RhythmClipData.TrackID;
                    // Swipe and counter notes have a colour of their own in any lane; taps and
                    // holds take their lane's. Hex pairs become fractions of 255, and the fourth
                    // pair of the counter colour is its alpha.
                    var expected = dress.kind switch
                    {
                        NoteLookKind.Swipe => new Colour(0x11 / 255f, 1f, 0x22 / 255f),
                        NoteLookKind.Counter => new Colour(0x33 / 255f, 0x44 / 255f, 1f, 0xCC / 255f),
                        _ => skin.LaneNoteColour(lane, 4),
                    };
                    Assert.Equal(expected, dress.head!.Colour);
                    // The counter's 0.45 is its default, as the skin sets no size for it; the
                    // others take the skin's 0.5. At a lane width of 1.6 that is 0.72 and 0.8.
                    Assert.Equal((dress.kind == NoteLookKind.Counter ? 0.45f : 0.5f) * rig.Looks.LaneWidth, dress.head.Size.X, 4);
                    // The two pictures have the same bytes, so the path is what tells the head's
                    // from the body's.
                    Assert.EndsWith("note.png", dress.head.Sprite!.Path, StringComparison.Ordinal);
                    // The arrow setting is checked for taps and holds alone, whose head turns with
                    // their lane.
                    if (dress.kind is NoteLookKind.Tap or NoteLookKind.Hold)
                    {
                        Assert.Equal(ShapeKind.Arrow, dress.head.Kind);
                        Assert.Equal(skin.ArrowTurn(lane, 4), dress.head.Rotation);
                    }

                    if (dress.kind == NoteLookKind.Hold)
                    {
                        Assert.Equal(expected, dress.tail!.Colour);
                        Assert.Equal(0.25f * rig.Looks.LaneWidth, dress.body!.Width, 4);
                        Assert.EndsWith("body.png", dress.body.Sprite!.Path, StringComparison.Ordinal);
                    }

                    seen.Add(dress.kind);
                }

                return seen.Count == 4;
            },
            12);

        // Lanes: the strip in the skin's lane colour, the receptors arrows turned left, down, up, right.
        for (var i = 0; i < 4; i++)
        {
            var looks = rig.LaneLooks(i);
            Assert.Equal(new Colour(1 / 255f, 2 / 255f, 3 / 255f), looks.band!.EndColour);
            Assert.Equal(ShapeKind.Arrow, looks.glow!.Kind);
            // Turns are anticlockwise degrees from up, so left is 90 and right 270.
            Assert.Equal(new[] { 90f, 180f, 0f, 270f }[i], looks.glow.Rotation);
        }
    }

    [Fact]
    public void AJudgementPopUpShowsTheSkinsPictureForItWhenTheSkinHasOne()
    {
        // The skin writes "Perfect" while the pop-up's judgement is "perfect", so the picture must
        // be found whatever the case.
        m_Folder.Write("popups", "{ \"images\": { \"popups\": { \"Perfect\": \"p.png\" } } }", ("p.png", SkinFolder.Png));
        var rig = new FieldRig(m_Folder.Root, w => SkinCatalog.Choose(w, "popups"));
        rig.Start(4);
        var popUps = new List<SkinnedPopUp>();
        rig.RunUntil(() => rig.World.CollectAll(popUps) > 0, 4);

        var popUp = Assert.Single(popUps);
        Assert.Equal("perfect", popUp.judgement);
        Assert.True(popUp.picture!.Owner.IsActive);
        Assert.EndsWith("p.png", popUp.picture.Sprite!.Path, StringComparison.Ordinal);
        // The text is hidden by an alpha of 0, so that it does not show over the picture.
        Assert.Equal(0f, popUp.label!.Colour.A);
    }

    public static TheoryData<string, string, string> BrokenSkins => new()
    {
        { "{ \"lanes\": { \"4\": [\"#fff\"", "", "not valid JSON" },
        { "{ \"lanes\": { \"4\": 3 } }", "", "\"lanes.4\" must be a list of 4 colours" },
        { "{ \"arrows\": \"yes\" }", "", "\"arrows\" must be true or false" },
        { "{ \"colours\": { \"lane\": \"navy\" } }", "", "\"colours.lane\" must be a colour" },
        { "{ \"images\": { \"note\": \"note.png\" } }", "note.png", "the picture 'note.png' cannot be used: it is not a PNG picture" },
        { "{ \"images\": { \"receptor\": \"../outside.png\" } }", "", "\"images.receptor\" must name a file inside the skin's folder" },
        { "{ \"images\": { \"hitLight\": \"missing.png\" } }", "", "the picture 'missing.png' does not exist" },
        { "{ \"sounds\": { \"hit\": 5 } }", "", "\"sounds.hit\" must be a text" },
        { "{ \"sounds\": { \"clap\": \"\" } }", "", "\"sounds.clap\" must name a sound file" },
    };

    /// <summary>
    /// The second value names a file to fill with bytes that are no picture; empty means no file is
    /// written. A sound entry of the wrong type or with no name counts as a broken skin, like a bad
    /// colour or picture.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenSkins))]
    public void ABrokenSkinIsOneMessageNamingItsFileAndTheDefaultLook(string json, string junkFile, string reason)
    {
        var files = junkFile.Length == 0 ? [] : new[] { (junkFile, "not a picture"u8.ToArray()) };
        var folder = m_Folder.Write("broken", json, files);
        var rig = new FieldRig(m_Folder.Root, w => SkinCatalog.Choose(w, "broken"));

        var message = Assert.Single(rig.PlayerMessages);
        Assert.StartsWith($"The skin 'broken' cannot be used: {Path.Join(folder, "skin.json")}: ", message, StringComparison.Ordinal);
        Assert.Contains(reason, message, StringComparison.Ordinal);
        Assert.EndsWith("; the default look is used.", message, StringComparison.Ordinal);
        // The whole skin is dropped, not just the bad entry: in the "arrows" and picture cases
        // alike, the lanes below have the built-in colour and box receptors.
        Assert.Same(BuiltInSkins.Bars, rig.Looks.Skin);
        Assert.Equal(BuiltInSkins.Bars.LaneNoteColour(1, 4), rig.LaneLooks(1).LaneColour);
        Assert.Equal(ShapeKind.Box, rig.LaneLooks(1).glow!.Kind);
    }

    [Fact]
    public void AChosenSkinThatIsGoneIsOneMessageAndTheDefault()
    {
        var rig = new FieldRig(m_Folder.Root, w => SkinCatalog.Choose(w, "gone"));

        // With no skin file to blame, the message names the skins folder searched instead.
        Assert.Equal($"The skin 'gone' is not in {m_Folder.Root}; the default look is used.", Assert.Single(rig.PlayerMessages));
        Assert.Same(BuiltInSkins.Bars, rig.Looks.Skin);
    }

    [Fact]
    public void TheCatalogListsTheBuiltInSkinsThenTheUsersFoldersWithASkinFile()
    {
        // Written in reverse order, so the expected list shows that the user's skins are sorted by
        // name. The folder without skin.json must be left out.
        m_Folder.Write("zebra", "{}");
        m_Folder.Write("alpha", "{}");
        Directory.CreateDirectory(Path.Join(m_Folder.Root, "no-skin-file"));

        Assert.Equal(new[] { "bars", "arrows", "alpha", "zebra" }, new SkinCatalog(m_Folder.Root).Names());
        // A skins folder that does not exist is no error: the built-in skins are still listed.
        Assert.Equal(new[] { "bars", "arrows" }, new SkinCatalog(Path.Join(m_Folder.Root, "absent")).Names());
    }
}
