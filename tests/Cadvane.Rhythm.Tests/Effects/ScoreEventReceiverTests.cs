/*
 * Tests how ScoreEventReceiver turns a score manager's changes into authored events. A Tally bound
 * to those events notes one word for each event heard, and Drain returns the words since the last
 * call, which ties them to one judgement or one song. Judge feeds the manager directly, while the
 * test of two songs plays real notes through the director. Receivers are created and given one
 * frame before a song is set or played.
 */
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Effects;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Tests.Scoring;
using Cadvane.Rhythm.Tests.Support;

namespace Cadvane.Rhythm.Tests.Effects;

/// <summary>
/// The percentage thresholds are shares of what the song can yield: with 4 notes, a chain of 50 %
/// is met at the second note, and a score of 50 % at 200 of 400 points.
/// </summary>
public sealed class ScoreEventReceiverTests
{
    /// <summary>
    /// Judgements (P perfect 100, G good 50, B bad 10 and breaking, M miss) on a song of
    /// <c>notes</c> notes; per judgement the super events it fired: C chain, S score, - none.
    /// </summary>
    [Theory]
    [InlineData("chain 10", 10, -1f, -1f, -1f, 20, "PPPPPPPPPPP", "- - - - - - - - - C -")]
    [InlineData("chain 10, re-armed by a break", 10, -1f, -1f, -1f, 30, "PPPPPPPPPPBPPPPPPPPPP", "- - - - - - - - - C - - - - - - - - - - C")]
    [InlineData("chain 10 and 50 % met together", 10, -1f, 50f, -1f, 20, "PPPPPPPPPPP", "- - - - - - - - - C -")]
    [InlineData("chain 50 % alone", -1, -1f, 50f, -1f, 4, "GGGG", "- C - -")]
    [InlineData("score 300, re-armed by a break", -1, 300f, -1f, -1f, 8, "PPPPBP", "- - S - S -")]
    [InlineData("score 50 %", -1, -1f, -1f, 50f, 4, "PPPP", "- S - -")]
    [InlineData("a miss re-arms both", 2, 100f, -1f, -1f, 8, "PPMPP", "S C S - C")]
    [InlineData("thresholds of 0 never fire", 0, 0f, 0f, 0f, 4, "PPPP", "- - - -")]
    public void SuperEventsFireOnceUntilTheChainBreaks(string name, int chain, float score, float chainPercent, float scorePercent, int notes, string judgements, string expected)
    {
        _ = name;
        var rig = new ScoreRig();
        var tally = Receiver(rig, r =>
        {
            AuthoredFields.Set(r, "m_SuperChainThreshold", chain);
            AuthoredFields.Set(r, "m_SuperScoreThreshold", score);
            AuthoredFields.Set(r, "m_SuperChainPercentageThreshold", chainPercent);
            AuthoredFields.Set(r, "m_SuperScorePercentageThreshold", scorePercent);
        });
        // The length of the song matters only to the percentage rows: 50 % of 20 notes is a chain
        // of 10, which coincides with the absolute threshold and must still give a single event.
        rig.Manager.SetSong(rig.SongOf(notes));

        var fired = new List<string>();
        foreach (var judgement in judgements)
        {
            // A breaking judgement re-arms before the score is compared. With a threshold of 300,
            // the B after four P brings 410 points, so the score event fires again on the B
            // itself.
            Judge(rig.Manager, judgement);
            var words = tally.Drain().Replace("SUPER-SCORE", "S", StringComparison.Ordinal).Replace("SUPER-CHAIN", "C", StringComparison.Ordinal);
            // Removing the space keeps one token per judgement even if both super events fire on
            // it, so tokens and judgements stay aligned.
            fired.Add(words.Length == 0 ? "-" : words.Replace(" ", string.Empty, StringComparison.Ordinal));
        }

        Assert.Equal(expected, string.Join(' ', fired));
    }

    [Fact]
    public void ChainAndScoreEventsAreForwarded()
    {
        var rig = new ScoreRig();
        var forwarded = rig.World.Create("Chain Effects").Add<Tally>();
        rig.World.Create("Chain Receiver").Add<ScoreEventReceiver>(r =>
        {
            forwarded.Listen(r, "m_OnBreakChain", nameof(Tally.ChainBroke));
            forwarded.Listen(r, "m_OnContinueChain", nameof(Tally.ChainGrew));
            forwarded.Listen(r, "m_OnScoreChange", nameof(Tally.ScoreChanged));
        });
        rig.Song.Runner.Step(0.016);
        rig.Manager.SetSong(rig.SongOf(4));

        foreach (var judgement in "PGM")
        {
            Judge(rig.Manager, judgement);
        }

        // The chain event precedes the score event for each judgement, and a miss still reports a
        // score change after the break.
        Assert.Equal("chain score chain score break score", forwarded.Drain());
    }

    [Fact]
    public void TwoPerfectSongsInARowEachHearTheirSuperChainOnce()
    {
        var rig = new ScoreRig();
        // Three of four notes, so the last note of each song also checks that the event isn't
        // repeated.
        var tally = Receiver(rig, r => AuthoredFields.Set(r, "m_SuperChainThreshold", 3));
        var heard = new List<string>();

        for (var play = 0; play < 2; play++)
        {
            // Four taps, each pressed on its beat, and the song plays out to its end.
            rig.Song.Director.PlaySong(rig.SongOf(4));
            for (var note = 0; note < 4; note++)
            {
                rig.Song.PlayTo(1.0 + note);
                // Start times are small whole numbers, which doubles hold exactly, so comparing
                // with == finds the note.
                rig.Song.LiveNotes().Single(n => n.RhythmClipData.ClipStart == 1.0 + note).Judge(0, 0);
            }

            rig.Song.PlayTo(10);
            Assert.False(rig.Song.Director.IsPlaying);
            // Draining after each song keeps the two apart; a receiver still spent from the first
            // would leave the second entry empty.
            heard.Add(tally.Drain());
        }

        Assert.Equal(new[] { "SUPER-CHAIN", "SUPER-CHAIN" }, heard);
        // A chain carried over from the first song would have reached 8.
        Assert.Equal(4, rig.Manager.GetMaxChain());
    }

    [Fact]
    public void AReceiverWithoutAScoreManagerIsReportedByTheRegistryAndDoesNothing()
    {
        var rig = new SongRig();
        rig.World.Create("Score Effects").Add<ScoreEventReceiver>();

        rig.Runner.Steps(2, 0.016);
        // Playing a song with a note shows that the receiver stays quiet without a manager; the
        // predicate below lets other log lines pass but wants this one exactly once.
        rig.Director.PlaySong(rig.Song(120, (0, 0.5, 0.5)));

        Assert.Single(rig.World.Log.Lines, l => l.Message.Contains("<ScoreManager> ID \"0\" doesn't exist", StringComparison.Ordinal));
    }

    /// <summary>
    /// Binds the super events to a new tally, lets the caller set thresholds in the same callback,
    /// then runs one frame so that the receiver has been through an update before judging starts.
    /// </summary>
    private static Tally Receiver(ScoreRig rig, Action<ScoreEventReceiver> author)
    {
        var tally = rig.World.Create("Super Effects").Add<Tally>();
        rig.World.Create("Score Receiver").Add<ScoreEventReceiver>(r =>
        {
            tally.Listen(r, "m_OnSuperChain", nameof(Tally.SuperChain));
            tally.Listen(r, "m_OnSuperScore", nameof(Tally.SuperScore));
            author(r);
        });
        rig.Song.Runner.Step(0.016);
        return tally;
    }

    private static void Judge(ScoreManager manager, char judgement)
    {
        // The offsets are percentages picked to fall in the P, G and B bands; any other letter, M
        // included, counts as a miss.
        var (offset, miss) = judgement switch
        {
            'P' => (5f, false),
            'G' => (30f, false),
            'B' => (60f, false),
            _ => (100f, true),
        };
        manager.AddNoteAccuracyScore(null, offset, miss);
    }
}
