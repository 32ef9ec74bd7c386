/*
 * Tests the life of a pop-up: taken from the pool at a lane's end point, moved by its offset one
 * frame later, then returned to the pool when its lifetime in scaled time is over. Most tests take
 * copies through the Pop helper and step the runner; one plays a song and judges notes, so that
 * the pop-ups come from scoring. Copies are reused, so trigger counts carry over from one use to
 * the next, and the tests recognise a reused copy by object identity.
 */
using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Effects;
using Cadvane.Rhythm.Services;
using Cadvane.Rhythm.Tests.Scoring;
using Cadvane.Rhythm.Tests.Support;

namespace Cadvane.Rhythm.Tests.Effects;

public sealed class AccuracyPopUpTests
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so eight frames make exactly 0.5 s and the frame
    /// counts below do not drift.
    /// </summary>
    private const double Frame = 1.0 / 16;

    private static readonly int s_Pop = AnimationTriggers.IdOf("Pop");

    [Fact]
    public void APopUpShowsAtTheLanesEndForAFrameThenRisesAndGoesBackToThePoolAfterItsLifeTime()
    {
        var rig = new SongRig();
        var template = PopUpTemplate(rig.World, new Vector3(0, 1, 0));

        var copy = Pop(rig, template, lane: 2);

        Assert.True(copy.IsActive);
        AssertAt(new Vector3(2, 0, 0), copy);
        // The animation fires as the copy is taken, before a frame runs.
        Assert.Equal((1, s_Pop), Fired(copy));

        rig.Runner.Step(Frame);
        AssertAt(new Vector3(2, 1, 0), copy);

        // The lifetime starts after the offset frame, so these seven frames leave one of its eight
        // to go.
        rig.Runner.Steps(7, Frame);
        Assert.True(PoolManager.HasObject(copy));
        rig.Runner.Step(Frame); // half a second after the offset
        Assert.False(copy.IsSelfActive);
        Assert.False(PoolManager.HasObject(copy));
        Assert.Same(PoolManager.Instance.Placement, copy.Placement.Parent);

        var again = Pop(rig, template, lane: 0);

        Assert.Same(copy, again);
        AssertAt(new Vector3(0, 0, 0), again);
        // The component is the same one, so its count goes on from the first use; 2 means one
        // firing per use.
        Assert.Equal((2, s_Pop), Fired(again));
        rig.Runner.Step(Frame);
        AssertAt(new Vector3(0, 1, 0), again); // offset once, from the new spawn point
        rig.Runner.Steps(8, Frame);
        Assert.False(again.IsSelfActive);
    }

    [Fact]
    public void EachJudgementShowsItsRowsPopUpAtTheJudgedLanesEndPoint()
    {
        // The template is named after its row, so the shown copy's name tells which row was
        // chosen.
        var score = new ScoreRig(pops: row => PopUpTemplate(World.Current, new Vector3(0, 1, 0), name: row));
        var rig = score.Song;
        rig.Director.PlaySong(score.SongOf(4));

        rig.PlayTo(1);
        Note(rig, 1).Judge(0, 2); // Perfect on lane 0
        var perfect = Showing(rig);
        Assert.Equal("Perfect", perfect.Name);
        AssertAt(new Vector3(0, 0, 0), perfect);
        rig.PlayBuffers(1);
        AssertAt(new Vector3(0, 1, 0), perfect);

        rig.PlayTo(2);
        // A second has passed since the first judgement, longer than the half-second lifetime, so
        // the copy is free for the next one.
        Assert.False(perfect.IsSelfActive);
        Note(rig, 2).Judge(0, 3); // Perfect on lane 1: the same copy again
        Assert.Same(perfect, Showing(rig));
        AssertAt(new Vector3(1, 0, 0), perfect);

        rig.PlayTo(3);
        Note(rig, 3).Miss(); // lane 2
        var miss = Showing(rig);
        Assert.Equal("Miss", miss.Name);
        AssertAt(new Vector3(2, 0, 0), miss);
        // Miss has its own template and so its own copy, whose count starts at 1 although the
        // Perfect copy has already been used twice.
        Assert.Equal((1, s_Pop), Fired(miss));
    }

    [Fact]
    public void PopUpsInQuickSuccessionUseTwoCopiesAndComeBackMostRecentlyReturnedFirst()
    {
        var rig = new SongRig();
        var template = PopUpTemplate(rig.World, Vector3.Zero);

        var first = Pop(rig, template, lane: 0);
        // Taking the two a frame apart makes first go back to the pool a frame before second.
        rig.Runner.Step(Frame);
        var second = Pop(rig, template, lane: 1);
        Assert.NotSame(first, second);

        rig.Runner.Steps(10, Frame);
        Assert.False(first.IsSelfActive);
        Assert.False(second.IsSelfActive);

        // Second came back last, so it is handed out before first.
        Assert.Same(second, Pop(rig, template, lane: 3));
        Assert.Same(first, Pop(rig, template, lane: 3));
        Assert.Equal((2, s_Pop), Fired(first));
    }

    /// <summary>
    /// Frames shown are 1 + lifetime / (frame * time scale): 0.5 s gives 1 + 8 = 9, 0.25 s gives 1
    /// + 4 = 5, and 0.5 s at half speed gives 1 + 16 = 17.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 9)]
    [InlineData(0.25f, 1f, 5)]
    [InlineData(0.5f, 0.5f, 17)]
    public void TheLifeTimeIsScaledTimeAfterTheFirstFrame(float lifeTime, float timeScale, int framesShown)
    {
        var rig = new SongRig();
        rig.World.Time.TimeScale = timeScale;
        var copy = Pop(rig, PopUpTemplate(rig.World, Vector3.Zero, lifeTime), lane: 0);

        rig.Runner.Steps(framesShown - 1, Frame);
        Assert.True(copy.IsActive);
        rig.Runner.Step(Frame);
        Assert.False(copy.IsSelfActive);
    }

    [Fact]
    public void AtTimeScaleZeroPopUpsStayUntilTimeRunsAgain()
    {
        var rig = new SongRig();
        var copy = Pop(rig, PopUpTemplate(rig.World, new Vector3(0, 1, 0)), lane: 1);
        rig.Runner.Step(Frame);

        rig.World.Time.TimeScale = 0;
        // No scaled time passes in these 200 frames, so the lifetime stands still, and the offset
        // must not be added again.
        rig.Runner.Steps(200, Frame);
        Assert.True(copy.IsActive);
        AssertAt(new Vector3(1, 1, 0), copy);

        rig.World.Time.TimeScale = 1;
        // The frame before the stop was the offset frame, so the whole lifetime of eight frames is
        // still to come: seven here and the last one below.
        rig.Runner.Steps(7, Frame);
        Assert.True(copy.IsActive);
        rig.Runner.Step(Frame);
        Assert.False(copy.IsSelfActive);
    }

    [Fact]
    public void TheLifeTimeIsReadOnceWhenTheCopyIsMade()
    {
        var rig = new SongRig();
        var template = PopUpTemplate(rig.World, Vector3.Zero);
        var copy = Pop(rig, template, lane: 0);
        // Set on a copy that already exists, 3 s changes neither this use nor the next: both still
        // end in the ninth frame. To count, a lifetime has to be authored before the copy is made.
        AuthoredFields.Set(copy.Get<AccuracyPopUp>()!, "m_LifeTime", 3f);

        rig.Runner.Steps(9, Frame);
        Assert.False(copy.IsSelfActive);

        Assert.Same(copy, Pop(rig, template, lane: 0));
        rig.Runner.Steps(9, Frame);
        Assert.False(copy.IsSelfActive);
    }

    [Fact]
    public void APopUpWithoutAnimationStillComesAndGoes()
    {
        var rig = new SongRig();
        var template = rig.World.CreateTemplate("Plain Pop-up");
        // Without AnimationTriggers there is nothing to fire, and lifetime and pooling must not
        // depend on it. The lifetime is not set either, so the nine frames below rely on the
        // component's default.
        template.Add<AccuracyPopUp>();

        var copy = Pop(rig, template, lane: 0);
        rig.Runner.Steps(9, Frame);

        Assert.False(copy.IsSelfActive);
        Assert.Same(copy, Pop(rig, template, lane: 0));
    }

    /// <summary>A pop-up template with a "Pop" animation, the way each accuracy row carries one.</summary>
    internal static SceneObject PopUpTemplate(World world, Vector3 offset, float lifeTime = 0.5f, string name = "Perfect")
    {
        var template = world.CreateTemplate(name);
        template.Add<AnimationTriggers>(a =>
            AuthoredFields.Set(a, "m_Animations", new[] { new TriggeredAnimation("Pop", 0.2f, fromScale: 1.5f) }));
        template.Add<AccuracyPopUp>(p =>
        {
            AuthoredFields.Set(p, "m_SpawnPosOffset", offset);
            AuthoredFields.Set(p, "m_LifeTime", lifeTime);
        });
        return template;
    }

    /// <summary>Takes a pop-up from the pool at a lane's end point, as a judgement on that lane does.</summary>
    private static SceneObject Pop(SongRig rig, SceneObject template, int lane) =>
        PoolManager.Instantiate(template, rig.Lanes[lane].EndPoint!.Position, Quaternion.Identity);

    /// <summary>
    /// Finds a live note by its clip's start. Single throws when none or several match, so the song
    /// must not have two live notes with the same start.
    /// </summary>
    private static ProbeNote Note(SongRig rig, double start) => rig.LiveNotes().Single(n => n.RhythmClipData.ClipStart == start);

    /// <summary>The pop-up now shown (the test shows one at a time).</summary>
    private static SceneObject Showing(SongRig rig) => Assert.IsType<AccuracyPopUp>(rig.World.FindFirst<AccuracyPopUp>()).Owner;

    private static (int Count, int Last) Fired(SceneObject copy)
    {
        var triggers = copy.Get<AnimationTriggers>()!;
        return (triggers.FireCount, triggers.LastFired);
    }

    private static void AssertAt(Vector3 expected, SceneObject copy) =>
        Assert.True(Vector3.Distance(expected, copy.Placement.Position) < 1e-5f, $"expected {expected}, at {copy.Placement.Position}");
}
