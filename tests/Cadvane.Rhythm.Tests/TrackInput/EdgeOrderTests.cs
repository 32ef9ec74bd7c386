using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Tests.NoteKinds;
using Cadvane.Rhythm.Tests.Support;

namespace Cadvane.Rhythm.Tests.TrackInput;

/// <summary>
/// Real notes played through the track input with updates 1/16 s apart, while the player's edges
/// fall between updates and reach the input with their ages, as the desktop stamps them.
/// </summary>
public sealed class EdgeOrderTests
{
    private static readonly Key[] s_Keys = { Key.D, Key.F, Key.J, Key.K };

    [Fact]
    public void PressReleasePressInsideOneUpdateGivesTwoPressesEachJudgedAtItsOwnMoment()
    {
        var (kinds, edges) = Rig();

        // Ideal moments 1.125 and 1.1875; the update at 1.1875 finds all three edges, the first from 1.13.
        kinds.Play(120, (0, 1.0, 0.25, kinds.Tap(), 0), (0, 1.0625, 0.25, kinds.Tap(), 0));
        edges.Add((1.13, Key.D, true));
        edges.Add((1.15, Key.D, false));
        edges.Add((1.18, Key.D, true));
        Play(kinds, edges, 1.1875);

        Assert.Equal(2, kinds.Judgements.Count);
        Assert.Equal(1.0, kinds.Judgements[0].Note.RhythmClipData.ClipStart);
        Assert.Equal(1.0625, kinds.Judgements[1].Note.RhythmClipData.ClipStart);
        Assert.Equal(0.005, kinds.Judgements[0].Difference, 6);
        Assert.Equal(-0.0075, kinds.Judgements[1].Difference, 6);
        Assert.All(kinds.Judgements, j => Assert.False(j.Miss));
    }

    [Fact]
    public void ACounterNoteMashedAtThirtyPressesASecondCountsEveryPress()
    {
        var (kinds, edges) = Rig();
        const int presses = 40;
        kinds.Play(120, (0, 1, 2, kinds.Counter(), presses));
        var note = kinds.Note<CounterNote>(0, 1);
        var text = note.Owner.GetInChildren<TextLabel>()!;
        for (var i = 0; i < presses; i++)
        {
            var at = 1.26 + (i / 30.0);
            edges.Add((at, Key.D, true));
            edges.Add((at + 0.01, Key.D, false));
        }

        // About two presses reach each update (21 updates in all): none is merged away.
        Play(kinds, edges, 3.5);

        var judged = Assert.Single(kinds.Judgements);
        Assert.Equal((false, 0f), (judged.Miss, judged.Percentage));
        Assert.Equal("0", text.Text);
    }

    /// <summary>
    /// 20 ms buffers: a note's window opening between two updates takes a press made after it even
    /// when the update that reads the press comes before the one that opens the window; a press made
    /// before it, read only after that update (it reached the process while the frame ran), finds no note.
    /// </summary>
    [Theory]
    [InlineData(1.005, 1.015, false, -0.115)]
    [InlineData(1.0, 0.995, true, double.NaN)]
    [InlineData(1.0, 1.01, true, -0.115)]
    public void APressIsGivenTheNoteWhoseWindowHeldItsOwnMoment(double clipStart, double press, bool readLate, double difference)
    {
        var (kinds, edges) = Rig(bufferMs: 20);
        kinds.Play(120, (0, clipStart, 0.25, kinds.Tap(isMe: true), 0));
        edges.Add((press, Key.D, true));
        edges.Add((press + 0.03, Key.D, false));
        Play(kinds, edges, clipStart + 0.2, readLate);

        if (double.IsNaN(difference))
        {
            Assert.Empty(kinds.Judgements);
            return;
        }

        var judged = Assert.Single(kinds.Judgements);
        Assert.Equal((clipStart, false), (judged.Note.RhythmClipData.ClipStart, judged.Miss));
        Assert.Equal(difference, judged.Difference, 6);
    }

    /// <summary>The player's key, held across the bot's press of it, stays the player's: the bot's release does not let it go.</summary>
    [Fact]
    public void AKeyThePlayerHoldsWhenTheBotWouldPressItStaysHeldPastTheBotsRelease()
    {
        var (kinds, edges) = Rig(bufferMs: 20);
        kinds.Play(120, (0, 1.0, 0.4, kinds.Tap(), 0));
        var bot = new Autoplay(kinds.Rig.Director.SongAsset!, s_Keys);
        edges.Add((1.15, Key.D, true));
        edges.Add((1.3, Key.D, false));

        Play(kinds, edges, 1.26, bot: bot);
        Assert.True(kinds.World.Input.IsHeld(Key.D));
        var judged = Assert.Single(kinds.Judgements);
        Assert.Equal(-0.05, judged.Difference, 6);

        Play(kinds, edges, 1.34, bot: bot);
        Assert.False(kinds.World.Input.IsHeld(Key.D));
        Assert.Single(kinds.Judgements);
    }

    private static (NoteKindRig Kinds, List<(double Time, Key Key, bool Down)> Edges) Rig(int bufferMs = 0)
    {
        var kinds = new NoteKindRig(bufferMs);
        kinds.World.Create("Track Input").Add<RhythmStandardInput>(c =>
        {
            AuthoredFields.Set(c, "m_RhythmProcessor", kinds.Rig.Processor);
            AuthoredFields.Set(c, "m_TrackKeyInput", s_Keys);
        });
        return (kinds, new List<(double, Key, bool)>());
    }

    // Before each update, writes the edges that fell since the last one with how long ago they happened;
    // read late, the edges that fell before the last update (as if they came while it ran). Then the
    // bot, if any, writes its keys due by then, as the game's bot does after the window's input.
    private static void Play(NoteKindRig kinds, List<(double Time, Key Key, bool Down)> edges, double to, bool readLate = false, Autoplay? bot = null)
    {
        var input = kinds.World.Input;
        while (kinds.Rig.Player.Time < to - 1e-9)
        {
            var next = kinds.Rig.Player.Time + kinds.Buffer;
            var readBy = readLate ? kinds.Rig.Player.Time : next;
            while (edges.Count > 0 && edges[0].Time <= readBy + 1e-9)
            {
                var (time, key, down) = edges[0];
                edges.RemoveAt(0);
                if (down)
                {
                    input.PressKey(key, next - time);
                }
                else
                {
                    input.ReleaseKey(key, next - time);
                }
            }

            bot?.Apply(input, kinds.Rig.Player.LiveTime);
            kinds.Step();
        }
    }
}
