/*
 * Plays generated songs of chosen lane counts in the shipped game scene and checks the lanes
 * shown, their keys and the judged counts. The first test goes through HeadlessPlay, and the rest
 * through SeamRig, which steps its own world frame by frame. A rig's constructor returns only when
 * the scene has a ready manager. Start then launches a song by name, AssertField checks the field,
 * and PlayToEnd runs frames until the song stops and returns the best-row count.
 */
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Time;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Content;

/// <summary>Songs of one to ten lanes in the shipped game scene: the lanes shown, their keys, and the bot's play.</summary>
public sealed class LaneCountTests
{
    /// <summary>
    /// Each row holds the lane count, the keys from left to right, the expected x of each lane and
    /// the hint text. Four lanes stand 1.6 apart, 6.4 units in all; seven stand 10/7 apart and ten
    /// stand 1 apart, both 10 units in all. The positions are symmetric about 0.
    /// </summary>
    public static TheoryData<int, Key[], float[], string> Fields => new()
    {
        { 1, new[] { Key.Space }, new[] { 0f }, "Lane Space" },
        { 4, new[] { Key.D, Key.F, Key.J, Key.K }, new[] { -2.4f, -0.8f, 0.8f, 2.4f }, "Lanes D F J K" },
        { 7, new[] { Key.S, Key.D, Key.F, Key.Space, Key.J, Key.K, Key.L }, new[] { -30f, -20f, -10f, 0f, 10f, 20f, 30f }.Select(x => x / 7).ToArray(), "Lanes S D F Space J K L" },
        { 10, new[] { Key.A, Key.S, Key.D, Key.F, Key.V, Key.N, Key.J, Key.K, Key.L, Key.Semicolon }, new[] { -4.5f, -3.5f, -2.5f, -1.5f, -0.5f, 0.5f, 1.5f, 2.5f, 3.5f, 4.5f }, "Lanes A S D F V N J K L ;" },
    };

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(10)]
    public void TheBotPlaysASongOfAnyLaneCountPerfectlyWithNothingComplainedAbout(int lanes)
    {
        // OnProblem gathers the messages reported during the play, so the empty list at the end
        // covers the whole run.
        var problems = new List<string>();
        var play = new HeadlessPlay(world => LaneSongs.Install(world, lanes))
        {
            SongName = LaneSongs.Name(lanes),
            Autoplay = true,
            OnProblem = l => problems.Add(l.Message),
        };

        var result = play.Run();

        Assert.True(result is not null, play.Error);
        // The expected count comes from the song builder: 8 notes for one lane, 20 for seven, 26
        // for ten.
        Assert.Equal(LaneSongs.Notes(lanes), result.Notes);
        // Row 0 is the best accuracy, so its value equals the note count only if no note was
        // judged lower.
        Assert.Equal(result.Notes, result.Rows[0].Value);
        Assert.True(result.FullChain);
        Assert.Empty(problems);
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void ASongStartShowsItsLanesCentredWithTheirKeysAndHidesTheRest(int lanes, Key[] keys, float[] xs, string hint)
    {
        var game = new SeamRig(lanes);

        game.Start(LaneSongs.Name(lanes));

        game.AssertField(keys, xs, hint);
    }

    /// <summary>A seven-lane song played through, then the next song, on four lanes, from the end panel's next button.</summary>
    [Fact]
    public void AfterASevenLaneSongTheNextFourLaneSongShowsFourLanesOnDFJK()
    {
        // Both songs are installed in one world and the same manager plays them, so lanes five to
        // seven, shown for the first song, must be hidden again for the second.
        var game = new SeamRig(7, 4);
        game.Start(LaneSongs.Name(7));
        Assert.Equal(LaneSongs.Notes(7), game.PlayToEnd());

        game.Manager.EndScorePanel!.Next();
        game.Start(LaneSongs.Name(4));

        game.AssertField(new[] { Key.D, Key.F, Key.J, Key.K }, new[] { -2.4f, -0.8f, 0.8f, 2.4f }, "Lanes D F J K");
        Assert.Equal(LaneSongs.Notes(4), game.PlayToEnd());
    }

    [Fact]
    public void ASongOfMoreThanTenLanesIsPlayedOnTenWithOneWarningNamingIt()
    {
        var game = new SeamRig(11);

        game.Start(LaneSongs.Name(11));

        Assert.Equal(10, game.Layout.LaneCount);
        // The ordinal match on lower-case "lanes" skips lines that merely name the song, which is
        // spelt "11 Lanes". Single fails on a repeated warning as well as on a missing one.
        var warning = Assert.Single(game.Log, l => l.Contains("lanes", StringComparison.Ordinal));
        Assert.Equal("The song '11 Lanes' has 11 lanes; only the first 10 are played.", warning);
    }

    /// <summary>The shipped game scene with lane songs, the bot playing, frames of 1 ms on a manual clock.</summary>
    private sealed class SeamRig
    {
        private readonly ManualClock m_Clock = new();
        private readonly World m_World;
        private readonly AutoplayDriver m_Bot = new();

        public SeamRig(params int[] laneCounts)
        {
            m_World = new World(new WorldOptions { Clock = m_Clock, RethrowFailures = true });
            // The silent device runs on the same manual clock as the world, so song time moves
            // only when Update advances it.
            m_World.Audio.UseDevice(new SilentAudioDevice(m_Clock));
            LaneSongs.Install(m_World, laneCounts);
            m_World.Scenes.Load(SceneNames.Game);
            RhythmGameManager? manager = null;
            // Loading takes frames to complete, so the rig keeps updating until the launcher
            // reports a manager that can take a song.
            while (manager is null)
            {
                Update();
                manager = SongLauncher.ReadyManager(m_World);
            }

            Manager = manager;
        }

        public RhythmGameManager Manager { get; }

        public LaneLayout Layout => m_World.FindFirst<LaneLayout>()!;

        public IEnumerable<string> Log => m_World.Log.Lines.Select(l => l.Message);

        public void Start(string song)
        {
            // The one frame after Play lets the scene act on the new song before a test looks at
            // the field.
            SongLauncher.Play(Manager, SongLauncher.Find(Manager.Songs, song)!);
            Update();
        }

        /// <summary>Plays the song to its end; the count of notes judged with the best row, with no others judged.</summary>
        public int PlayToEnd()
        {
            while (Manager.RhythmDirector.IsPlaying)
            {
                Update();
            }

            // The counts are indexed by accuracy row with the best first. They are read after the
            // director has stopped, when the song's notes have been judged.
            var counts = ScoreManager.Instance!.GetScoreData().NoteAccuracyIDCounts;
            Assert.All(counts.Skip(1), c => Assert.Equal(0, c));
            return counts[0];
        }

        public void AssertField(Key[] keys, float[] xs, string hint)
        {
            // The scene holds MaxLanes track objects whatever the song, and unused ones are
            // inactive. With four positions, lanes 0 to 3 must be active and the others not.
            var lanes = Manager.RhythmDirector.TrackObjects!;
            Assert.Equal(GameContent.MaxLanes, lanes.Length);
            Assert.Equal(xs.Length, Layout.LaneCount);
            for (var i = 0; i < lanes.Length; i++)
            {
                Assert.Equal(i < xs.Length, lanes[i].Owner.IsActive);
            }

            var shown = lanes.Take(xs.Length).ToArray();
            // Positions are compared within 1e-4 because values such as 10/7 are not exact in
            // floating point.
            Assert.Equal(xs, shown.Select(l => l.EndPoint!.Position.X), (a, b) => Math.Abs(a - b) < 1e-4f);

            // Neighbouring touch areas meet without overlapping.
            var spacing = xs.Length > 1 ? xs[1] - xs[0] : 1.6f;
            // The collider must be as wide as the distance between lanes, for example -0.8 -
            // (-2.4) = 1.6 for four lanes. A single lane has no neighbour to measure from, so 1.6
            // is given outright.
            Assert.All(shown, l => Assert.Equal(spacing, l.TouchCollider3D!.Size.X, 4));

            // The keys the scene's input listens to and the keys GameContent reports for this lane
            // count must both match, or the hint and the play would disagree.
            Assert.Equal(keys, m_World.FindFirst<RhythmStandardInput>()!.TrackKeyInput);
            Assert.Equal(keys, GameContent.LaneKeys(xs.Length));
            Assert.Equal(hint, Labels().Single(t => t.Owner.Name == "Keys").Text);
        }

        private List<TextLabel> Labels()
        {
            var labels = new List<TextLabel>();
            m_World.CollectAll(labels);
            return labels;
        }

        private void Update()
        {
            // The clock moves first so that the bot and the frame work at the same time, and the
            // bot acts before the frame so that this frame sees its input.
            m_Clock.Advance(HeadlessPlay.UpdateStep);
            m_Bot.BeforeUpdate(m_World);
            m_World.RunFrame();
        }
    }
}
