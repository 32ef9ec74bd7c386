/*
 * Plays whole songs through SkinSoundRig and looks in the mixed stream for the sounds a skin
 * should give. PlaySong returns the positions of the presses, the position of the miss and the
 * stream; Onsets finds where sounds begin, and the samples there are compared with known levels
 * times Gain. The skins and their WAV files are written into a SkinFolder before the rig is built.
 * One test skips the rig and asks SkinHitSounds for its clips directly, and the last mixes a
 * beatmap's own samples with the skin's.
 */
using Cadvane.App.Settings;
using Cadvane.App.Skins;
using Cadvane.App.Sound;
using Cadvane.App.Tests.Sound;
using Cadvane.Engine.Core;

namespace Cadvane.App.Tests.Skins;

/// <summary>A skin's own hit and miss sounds, mixed at the press (or the miss) in the shipped game; a bad file is one message and the built-in click.</summary>
public sealed class SkinHitSoundTests : IDisposable
{
    /// <summary>
    /// The first sample of the built-in click before Gain; finding it at a press shows that the
    /// click played and not a skin's sound.
    /// </summary>
    private const float c_Click = 0.5f;

    // Distinctive openings: a hit sound and a miss sound no other sound of the game starts with.
    private static readonly float[] s_Tone = [0.375f, -0.125f, 0.25f, .. Enumerable.Repeat(0.0625f, 97)];
    /// <summary>
    /// The same three levels as s_Tone in another order, so the first sample already tells the two
    /// apart.
    /// </summary>
    private static readonly float[] s_Other = [0.125f, 0.25f, -0.375f, .. Enumerable.Repeat(0.03125f, 97)];
    /// <summary>
    /// Starts below zero, unlike the hit sounds, so a hit sound played at the miss would fail on
    /// its first sample.
    /// </summary>
    private static readonly float[] s_Miss = [-0.25f, 0.5f, .. Enumerable.Repeat(-0.015625f, 98)];

    private readonly SkinFolder m_Folder = new();

    public void Dispose() => m_Folder.Dispose();

    [Fact]
    public void TheSkinsHitSoundIsMixedAtEachPressAndItsMissSoundAtTheMissAtTheSetVolume()
    {
        m_Folder.Write("tone", "{ \"name\": \"Tone\", \"sounds\": { \"hit\": \"hit.wav\", \"miss\": \"sfx/miss.wav\" } }", ("hit.wav", Wav(s_Tone)));
        // The miss sound lies in a subfolder, which Write does not create, so both are made here
        // before the rig loads the skin.
        Directory.CreateDirectory(Path.Join(m_Folder.Root, "tone", "sfx"));
        File.WriteAllBytes(Path.Join(m_Folder.Root, "tone", "sfx", "miss.wav"), Wav(s_Miss));
        var rig = new SkinSoundRig(m_Folder.Root, "tone");

        var (presses, miss, stream) = rig.PlaySong();

        Assert.Empty(rig.PlayerMessages);
        var onsets = SkinSoundRig.Onsets(stream);
        // One onset for each press and one more for the miss, which comes last and is checked
        // through onsets[^1].
        Assert.Equal(presses.Length + 1, onsets.Count);
        for (var i = 0; i < presses.Length; i++)
        {
            // The onset may be one sample off the press, so the opening is compared from the onset
            // found and not from the press.
            Assert.InRange(onsets[i], presses[i] - 1, presses[i] + 1);
            AssertOpening(s_Tone, stream, onsets[i]);
        }

        Assert.InRange(onsets[^1], miss - 1, miss + 1);
        AssertOpening(s_Miss, stream, onsets[^1]);
    }

    public static TheoryData<string, string?, string> BadFiles => new()
    {
        { "missing.wav", null, "the file does not exist" },
        { "broken.wav", "RIFF\u0010\0\0\0WAVEfmt broken", "it could not be decoded" },
        { "../outside.wav", "outside", "it must be a file inside the skin's folder" },
        { "/outside.wav", null, "it must be a file inside the skin's folder" },
        { "link.wav", "link", "it must be a file inside the skin's folder" },
        { "big.wav", "big", "too large" },
    };

    /// <summary>
    /// The content is a keyword for the switch below, text to write as it stands, or null for no
    /// file. The skin is otherwise valid, so its name and looks must survive the bad sound.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AHitSoundFileThatCannotBeHadIsOneMessageNamingItAndTheClickWhileTheSkinsLooksStay(string name, string? content, string problem)
    {
        var folder = m_Folder.Write("bad", $"{{ \"name\": \"Bad\", \"arrows\": true, \"sounds\": {{ \"hit\": \"{name}\" }} }}");
        var outside = Path.Join(m_Folder.Root, "outside.wav");
        // A good WAV just outside the skin's folder: in the "../outside.wav" and link cases the
        // target exists and decodes, so the refusal must come from where it lies.
        File.WriteAllBytes(outside, Wav(s_Tone));
        // The keywords come before the case that takes any other text. Null matches none of the
        // cases, so nothing is written for it.
        switch (content)
        {
            case "link":
                File.CreateSymbolicLink(Path.Join(folder, name), outside);
                break;
            case "big":
                // One byte over the limit, the smallest size that must be refused.
                File.WriteAllBytes(Path.Join(folder, name), new byte[SkinHitSounds.FileLimit + 1]);
                break;
            case "outside":
                break;
            case { } text:
                File.WriteAllText(Path.Join(folder, name), text);
                break;
        }

        var rig = new SkinSoundRig(m_Folder.Root, "bad");
        var (presses, _, stream) = rig.PlaySong();

        var message = Assert.Single(rig.PlayerMessages);
        Assert.StartsWith($"{Path.Join(folder, "skin.json")}: \"sounds.hit\": the sound file '{name}': {problem}", message, StringComparison.Ordinal);
        Assert.EndsWith("; the built-in hit sound plays instead", message, StringComparison.Ordinal);
        Assert.Equal("Bad", rig.World.FindFirst<FieldLooks>()!.Skin.Name);
        var onsets = SkinSoundRig.Onsets(stream);
        // No extra onset here: this skin names no miss sound, so the miss adds nothing to the
        // stream.
        Assert.Equal(presses.Length, onsets.Count);
        for (var i = 0; i < presses.Length; i++)
        {
            Assert.InRange(onsets[i], presses[i] - 1, presses[i] + 1);
            Assert.Equal(c_Click * SkinSoundRig.Gain, stream[onsets[i]], 5);
        }
    }

    [Fact]
    public void AWholeSongWithOneSkinThenTheNextWithAnotherSoundsEachSkinFromItsOwnPlay()
    {
        m_Folder.Write("tone", "{ \"sounds\": { \"hit\": \"hit.wav\" } }", ("hit.wav", Wav(s_Tone)));
        m_Folder.Write("other", "{ \"sounds\": { \"hit\": \"HIT.WAV\" } }", ("HIT.WAV", Wav(s_Other)));
        var rig = new SkinSoundRig(m_Folder.Root, "tone");

        // One rig plays three songs in a row, with the skin changed between them. A sound kept
        // from the play before would show as the wrong opening; "bars" comes last to show that the
        // click returns after two skins with sounds.
        foreach (var (skin, opening) in new[] { ("tone", s_Tone), ("other", s_Other), ("bars", null) })
        {
            SkinCatalog.Choose(rig.World, skin);
            var (presses, _, stream) = rig.PlaySong();

            var onsets = SkinSoundRig.Onsets(stream);
            Assert.Equal(presses.Length, onsets.Count);
            for (var i = 0; i < presses.Length; i++)
            {
                Assert.InRange(onsets[i], presses[i] - 1, presses[i] + 1);
                if (opening is null)
                {
                    Assert.Equal(c_Click * SkinSoundRig.Gain, stream[onsets[i]], 5);
                }
                else
                {
                    AssertOpening(opening, stream, onsets[i]);
                }
            }
        }

        Assert.Empty(rig.PlayerMessages);
    }

    [Fact]
    public void AnOggSoundIsDecodedOnceForEveryEntryNamingItAndABadMissSoundIsOneMessageAndSilence()
    {
        // "tone.ogg" and "./tone.ogg" spell the same file in two ways; the Same check below needs
        // both to lead to one decoded clip.
        var folder = m_Folder.Write("ogg", "{ \"sounds\": { \"hit\": \"tone.ogg\", \"finish\": \"./tone.ogg\", \"miss\": \"gone.ogg\" } }");
        File.Copy(Path.Join(Cadvane.Testing.RepoPaths.Root, "tests", "Cadvane.Engine.Tests", "Audio", "Fixtures", "tone.ogg"), Path.Join(folder, "tone.ogg"));
        // Reading reports no problem although "gone.ogg" does not exist: an absent sound file does
        // not make the skin unusable. It surfaces as a message in the log of the world passed to
        // Settle.
        var skin = SkinReader.Read(folder, out var problem);
        Assert.Null(problem);
        var world = new World(new WorldOptions { RethrowFailures = true });

        var sounds = SkinHitSounds.For(skin!, new BuiltInHitSound());
        sounds.Settle(world);

        var hit = sounds.ClipFor(null!);
        Assert.NotNull(hit);
        Assert.Equal((2, 22050), (hit.Channels, hit.SampleRate));
        Assert.True(hit.FrameCount > 0);
        Assert.Same(hit, sounds.AdditionFor(HitSoundKind.Finish, null!));
        // The skin has no whistle entry, so there is no clip and no message for it; the absent
        // miss file also gives no clip but accounts for the single message.
        Assert.Null(sounds.AdditionFor(HitSoundKind.Whistle, null!));
        Assert.Null(sounds.MissFor(null!));
        var message = Assert.Single(world.Log.Lines, l => l.ForPlayer).Message;
        Assert.Equal($"{Path.Join(folder, "skin.json")}: \"sounds.miss\": the sound file 'gone.ogg': the file does not exist; it plays nothing", message);
    }

    // Normal set throughout, index 1, full volume; the folder has only a clap of its own.
    private const string c_Beatmap = """
        osu file format v14

        [General]
        AudioFilename: audio.wav
        SampleSet: Normal
        Mode: 3

        [Metadata]
        Title:Skinned
        Version:One

        [Difficulty]
        CircleSize:1
        OverallDifficulty:5

        [TimingPoints]
        0,500,4,1,1,100,1,0

        [HitObjects]
        256,192,1000,1,0,0:0:0:0:
        256,192,1500,1,2,0:0:0:0:
        256,192,2000,1,8,0:0:0:0:
        256,192,2500,1,0,0:0:0:0:
        """;

    /// <summary>
    /// Each level is a different power of two, so a first sample shows which sounds were added up.
    /// Hit and whistle make 0.375, hit and the chart's clap 0.28125; the skin's clap would have
    /// made 0.3125. They are also exact in 16 bits.
    /// </summary>
    private const float c_Hit = 0.25f;
    private const float c_Whistle = 0.125f;
    private const float c_SkinClap = 0.0625f;
    private const float c_ChartClap = 0.03125f;

    /// <summary>The first sample of each press: the chart's sounds where its folder has them, else the skin's; preferring the skin's, its hit sound alone.</summary>
    public static TheoryData<int, float[]> ChartCases => new()
    {
        { 0, [c_Hit, c_Hit + c_Whistle, c_Hit + c_ChartClap] },
        { 1, [c_Hit, c_Hit, c_Hit] },
    };

    /// <summary>
    /// Four note times go in but three levels are expected, as the last note is not among the
    /// presses. The first note has no addition, the second a whistle and the third a clap. The
    /// chart's folder has a clap, so the skin's stands in for the whistle alone unless the skin is
    /// preferred.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChartCases))]
    public void ABeatmapsNotesSoundTheSkinsHitSoundAndAdditionsWhereTheirFolderHasNone(int preferSkin, float[] expected)
    {
        using var songs = new SampleFolder();
        // A raw string takes the line endings of its source file; removing the carriage returns
        // gives the same beatmap on every checkout.
        songs.Text("skinned.osu", c_Beatmap.Replace("\r", string.Empty, StringComparison.Ordinal));
        // The song itself is silent, so the samples at the onsets hold the hit sounds and nothing
        // else.
        songs.Wav("audio.wav", 0, 4 * SampleFolder.Rate);
        songs.Wav("normal-hitclap.wav", c_ChartClap, 50);
        m_Folder.Write(
            "kit",
            "{ \"sounds\": { \"hit\": \"hit.wav\", \"whistle\": \"whistle.ogg\", \"clap\": \"clap.wav\" } }",
            ("hit.wav", Wav(Enumerable.Repeat(c_Hit, 50).ToArray())),
            ("whistle.ogg", Wav(Enumerable.Repeat(c_Whistle, 50).ToArray())),
            ("clap.wav", Wav(Enumerable.Repeat(c_SkinClap, 50).ToArray())));
        var rig = new SkinSoundRig(m_Folder.Root, "kit", songs.Root, w => GameSettings.PreferSkinHitSound.Store(w.Settings, preferSkin != 0));

        var (presses, _, stream) = rig.PlaySong("Skinned [One]", [1.0, 1.5, 2.0, 2.5]);

        Assert.Empty(rig.PlayerMessages);
        var onsets = SkinSoundRig.Onsets(stream);
        Assert.Equal(presses.Length, onsets.Count);
        for (var i = 0; i < presses.Length; i++)
        {
            Assert.InRange(onsets[i], presses[i] - 1, presses[i] + 1);
            Assert.Equal(expected[i] * SkinSoundRig.Gain, stream[onsets[i]], 5);
        }
    }

    // A mono 16-bit WAV of these samples (exact for multiples of 1/32768).
    private static byte[] Wav(float[] samples) =>
        Cadvane.Testing.TestWav.Pcm16(SampleFolder.Rate, 1, samples.Length, (f, _) => (short)Math.Round(samples[f] * 32768));

    /// <summary>
    /// Compares the first three samples at an onset, enough to cover the distinctive openings. The
    /// sound must have at least three samples and the stream at least two after the onset.
    /// </summary>
    private static void AssertOpening(float[] sound, float[] stream, int at)
    {
        for (var k = 0; k < 3; k++)
        {
            Assert.Equal(sound[k] * SkinSoundRig.Gain, stream[at + k], 5);
        }
    }
}
