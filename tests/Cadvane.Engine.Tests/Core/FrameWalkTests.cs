/*
 * Plays frames in which components activate, deactivate, destroy or add one another, and compares
 * the journal of steps with the expected one. The constructor seats Stagehands A, B and C and
 * plays their first frame; Arrange then hangs a change on one of their hooks (InFirstFrame,
 * InFrame, InLate), and the test steps the runner and reads Stagehand.Journal. Further tests cover
 * a step that throws, component types that have only some of the steps, and copies of templates.
 * Both journals are static, so they must be cleared before the part that is compared.
 */
using Cadvane.Engine.Core;
using Cadvane.Engine.Hosting;
using Cadvane.Engine.Time;

namespace Cadvane.Engine.Tests.Core;

/// <summary>
/// Changes made while the world walks its components: each step reaches the components that are
/// due at the moment the walk comes to them, in registration order; a component registered
/// during a walk waits for the next one. "--" in a journal separates two frames.
/// </summary>
public sealed class FrameWalkTests
{
    private readonly World m_World;
    private readonly HeadlessRunner m_Runner;
    /// <summary>
    /// Stagehands by tag, filled by Join, so that Arrange can pick up the A, B and C seated by the
    /// constructor.
    /// </summary>
    private readonly Dictionary<string, Stagehand> m_Cast = new();
    /// <summary>
    /// Run before the second frame, after the "--" entry; stays null unless a change needs
    /// something done outside the walk.
    /// </summary>
    private Action? m_BetweenFrames;

    public FrameWalkTests()
    {
        // Static journals outlive the test instance, so leftovers of an earlier test go first.
        Stagehand.Journal.Clear();
        FrameOnly.Journal.Clear();
        (m_World, m_Runner) = TestWorld.Create();
        foreach (var tag in new[] { "A", "B", "C" })
        {
            Join(tag);
        }

        // Uses up the FirstFrame steps of A, B and C. With the journal cleared afterwards, the
        // expected lists can start at plain Frame entries.
        m_Runner.Step(0.016);
        Stagehand.Journal.Clear();
    }

    /// <summary>
    /// Pairs a change, whose text must equal a case label in Arrange, with the journal it should
    /// leave. Position in the walk decides the outcome: when C's frame activates A, the frame walk
    /// has already passed A, so A gets no Frame but does get Late. When A's frame activates B, the
    /// walk has yet to reach B, so B gets both. A new component gets neither Frame nor Late until
    /// it has had its FirstFrame.
    /// </summary>
    public static TheoryData<string, string[]> Changes => new()
    {
        { "a's frame deactivates b", new[] { "A.Frame", "B.Deactivated", "C.Frame", "A.Late", "C.Late" } },
        { "b's frame deactivates b", new[] { "A.Frame", "B.Frame", "B.Deactivated", "C.Frame", "A.Late", "C.Late" } },
        { "c's frame deactivates a", new[] { "A.Frame", "B.Frame", "C.Frame", "A.Deactivated", "B.Late", "C.Late" } },
        { "a's frame destroys b", new[] { "A.Frame", "B.Deactivated", "B.Destroyed", "C.Frame", "A.Late", "C.Late" } },
        { "b's frame destroys a", new[] { "A.Frame", "B.Frame", "A.Deactivated", "A.Destroyed", "C.Frame", "B.Late", "C.Late" } },
        { "a's frame destroys component b", new[] { "A.Frame", "B.Deactivated", "B.Destroyed", "C.Frame", "A.Late", "C.Late" } },
        { "a's late destroys b", new[] { "A.Frame", "B.Frame", "C.Frame", "A.Late", "B.Deactivated", "B.Destroyed", "C.Late" } },
        { "b's late deactivates a and c", new[] { "A.Frame", "B.Frame", "C.Frame", "A.Late", "B.Late", "A.Deactivated", "C.Deactivated" } },
        { "inactive b, a's frame activates b", new[] { "A.Frame", "B.Activated", "B.Frame", "C.Frame", "A.Late", "B.Late", "C.Late" } },
        { "inactive a, c's frame activates a", new[] { "B.Frame", "C.Frame", "A.Activated", "A.Late", "B.Late", "C.Late" } },
        { "a's frame deactivates b, c's frame activates b", new[] { "A.Frame", "B.Deactivated", "C.Frame", "B.Activated", "A.Late", "B.Late", "C.Late" } },
        { "b deactivated and activated again", new[] { "B.Deactivated", "B.Activated", "A.Frame", "B.Frame", "C.Frame", "A.Late", "B.Late", "C.Late" } },
        {
            "b's frame adds d",
            new[] { "A.Frame", "B.Frame", "D.Created", "D.Activated", "C.Frame", "A.Late", "B.Late", "C.Late", "--", "D.FirstFrame", "A.Frame", "B.Frame", "C.Frame", "D.Frame", "A.Late", "B.Late", "C.Late", "D.Late" }
        },
        {
            "new d and e, d's first frame deactivates e",
            new[] { "D.Created", "D.Activated", "E.Created", "E.Activated", "D.FirstFrame", "E.Deactivated", "A.Frame", "B.Frame", "C.Frame", "D.Frame", "A.Late", "B.Late", "C.Late", "D.Late" }
        },
        {
            "new d and inactive e, d's first frame activates e",
            new[] { "D.Created", "D.Activated", "E.Created", "D.FirstFrame", "E.Activated", "E.FirstFrame", "A.Frame", "B.Frame", "C.Frame", "D.Frame", "E.Frame", "A.Late", "B.Late", "C.Late", "D.Late", "E.Late" }
        },
        {
            "new inactive d and e, e's first frame activates d",
            new[] { "D.Created", "E.Created", "E.Activated", "E.FirstFrame", "D.Activated", "A.Frame", "B.Frame", "C.Frame", "E.Frame", "A.Late", "B.Late", "C.Late", "E.Late", "--", "D.FirstFrame", "A.Frame", "B.Frame", "C.Frame", "D.Frame", "E.Frame", "A.Late", "B.Late", "C.Late", "D.Late", "E.Late" }
        },
        {
            "new d, d's first frame adds e",
            new[] { "D.Created", "D.Activated", "D.FirstFrame", "E.Created", "E.Activated", "A.Frame", "B.Frame", "C.Frame", "D.Frame", "A.Late", "B.Late", "C.Late", "D.Late", "--", "E.FirstFrame", "A.Frame", "B.Frame", "C.Frame", "D.Frame", "E.Frame", "A.Late", "B.Late", "C.Late", "D.Late", "E.Late" }
        },
        {
            "new d, d's first frame deactivates d, next frame activates it",
            new[] { "D.Created", "D.Activated", "D.FirstFrame", "D.Deactivated", "A.Frame", "B.Frame", "C.Frame", "A.Late", "B.Late", "C.Late", "--", "D.Activated", "A.Frame", "B.Frame", "C.Frame", "D.Frame", "A.Late", "B.Late", "C.Late", "D.Late" }
        },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangesDuringTheWalkReachTheComponentsDueWhenTheWalkComesToThem(string change, string[] expected)
    {
        // Must come before the first Step: it sets the hooks and may already write entries, such
        // as "D.Created", that belong to the expected journal.
        var frames = Arrange(change);
        for (var i = 0; i < frames; i++)
        {
            if (i > 0)
            {
                // Added before the hook runs, so what happens between frames is listed with the
                // later frame: "--", then "D.Activated".
                Stagehand.Journal.Add("--");
                m_BetweenFrames?.Invoke();
            }

            m_Runner.Step(0.016);
        }

        Assert.Equal(expected, Stagehand.Journal);
    }

    [Fact]
    public void AFailingStepIsLoggedAndTheWalkGoesOn()
    {
        // A separate world with its own two Stagehands. The one from the constructor is not
        // stepped here, so A, B and C of that world add nothing to the shared journal.
        var world = new World(new WorldOptions { Clock = new ManualClock() });
        var runner = new HeadlessRunner(world);
        Stagehand.Journal.Clear();
        var a = world.Create("a").Add<Stagehand>(s => s.Tag = "A");
        world.Create("b").Add<Stagehand>(s => s.Tag = "B");
        // Gets FirstFrame out of the way before the hook that throws is set.
        runner.Step(0.016);
        Stagehand.Journal.Clear();
        a.InFrame = () => throw new InvalidOperationException("boom");

        runner.Step(0.016);

        // "A.Frame" is written although the hook throws, B still gets its frame, and A is not
        // dropped from the late walk of the same frame.
        Assert.Equal(new[] { "A.Frame", "B.Frame", "A.Late", "B.Late" }, Stagehand.Journal);
        // The exception does not leave Step; its message is found in the world's log instead.
        Assert.Contains(world.Log.Lines, l => l.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void EachStepReachesTheTypesThatHaveOneIncludingInheritedOnes()
    {
        // Four components on one object, added in this order. A, B and C are stepped too, but they
        // write to Stagehand.Journal and so do not show up in the list below.
        var obj = m_World.Create("kinds");
        obj.Add<Idle>();
        obj.Add<LateOnly>();
        obj.Add<InheritsFrame>();
        obj.Add<FrameOnly>();
        m_Runner.Step(0.016);
        m_Runner.Step(0.016);

        // The second line is the second frame: FirstFrame entries do not come back, Idle has
        // nothing more to write, and InheritsFrame is stepped through the method it inherits.
        // Within a step the order is that of the Add calls.
        Assert.Equal(
            new[]
            {
                "Idle.FirstFrame", "InheritsFrame.FirstFrame", "FrameOnly.FirstFrame", "InheritsFrame.Frame", "FrameOnly.Frame", "LateOnly.Late",
                "InheritsFrame.Frame", "FrameOnly.Frame", "LateOnly.Late",
            },
            FrameOnly.Journal);
    }

    [Fact]
    public void CopiesWaitingInactiveAndTemplatesGetNoSteps()
    {
        var template = m_World.CreateTemplate("template");
        template.Add<Stagehand>(s => s.Tag = "T");
        var copy = m_World.Copy(template, default, System.Numerics.Quaternion.Identity);
        // The copy starts with the template's tag "T", so it is renamed to tell its entries from
        // any the template might write.
        copy.Get<Stagehand>()!.Tag = "K";
        // Spends the copy's FirstFrame, which is why "K.FirstFrame" is missing from the expected
        // list.
        m_Runner.Step(0.016);
        copy.Deactivate();
        // Drops the entries of the copy's creation, its first frame and its deactivation.
        Stagehand.Journal.Clear();

        m_Runner.Step(0.016);
        copy.Activate();
        m_Runner.Step(0.016);

        // The first six entries are the frame with the copy inactive. After "K.Activated" the copy
        // is stepped last, behind A, B and C, which were registered before it.
        Assert.Equal(
            new[] { "A.Frame", "B.Frame", "C.Frame", "A.Late", "B.Late", "C.Late", "K.Activated", "A.Frame", "B.Frame", "C.Frame", "K.Frame", "A.Late", "B.Late", "C.Late", "K.Late" },
            Stagehand.Journal);
    }

    /// <summary>
    /// Creates an object named after the tag in lower case, puts a Stagehand on it and records it
    /// in m_Cast. It is also called from hooks, in the middle of a walk.
    /// </summary>
    private Stagehand Join(string tag, bool active = true)
    {
        var obj = m_World.Create(tag.ToLowerInvariant());
        if (!active)
        {
            // Done before the component is added, so the Stagehand writes "Created" but no
            // "Activated" until its owner is switched on.
            obj.Deactivate();
        }

        // The tag is set in the callback rather than after Add, because "Created" and "Activated"
        // are written during Add and already need it.
        var hand = obj.Add<Stagehand>(s => s.Tag = tag);
        m_Cast[tag] = hand;
        return hand;
    }

    /// <summary>Sets the change up; returns how many frames to play (<see cref="m_BetweenFrames"/> runs between them).</summary>
    private int Arrange(string change)
    {
        Stagehand a = m_Cast["A"], b = m_Cast["B"], c = m_Cast["C"];
        // Hooks set here fire later, inside Step, whereas direct calls take effect at once and
        // write to the journal right away.
        switch (change)
        {
            case "a's frame deactivates b":
                a.InFrame = b.Owner.Deactivate;
                return 1;
            case "b's frame deactivates b":
                b.InFrame = b.Owner.Deactivate;
                return 1;
            case "c's frame deactivates a":
                c.InFrame = a.Owner.Deactivate;
                return 1;
            case "a's frame destroys b":
                a.InFrame = b.Owner.Destroy;
                return 1;
            case "b's frame destroys a":
                b.InFrame = a.Owner.Destroy;
                return 1;
            case "a's frame destroys component b":
                // Destroys the component and leaves its owner alive; the expected journal equals
                // the one for destroying the whole object.
                a.InFrame = () => m_World.Destroy(b);
                return 1;
            case "a's late destroys b":
                a.InLate = b.Owner.Destroy;
                return 1;
            case "b's late deactivates a and c":
                b.InLate = () =>
                {
                    a.Owner.Deactivate();
                    c.Owner.Deactivate();
                };
                return 1;
            case "inactive b, a's frame activates b":
                b.Owner.Deactivate();
                // Drops "B.Deactivated", which belongs to the setup and not to the frame under
                // test.
                Stagehand.Journal.Clear();
                a.InFrame = b.Owner.Activate;
                return 1;
            case "inactive a, c's frame activates a":
                a.Owner.Deactivate();
                Stagehand.Journal.Clear();
                c.InFrame = a.Owner.Activate;
                return 1;
            case "a's frame deactivates b, c's frame activates b":
                a.InFrame = b.Owner.Deactivate;
                c.InFrame = b.Owner.Activate;
                return 1;
            case "b deactivated and activated again":
                b.Owner.Deactivate();
                // No clearing here: both entries are part of the expected journal, and B must keep
                // its place between A and C.
                b.Owner.Activate();
                return 1;
            case "b's frame adds d":
                b.InFrame = () => Join("D");
                // Two frames, since D joins during the first and gets FirstFrame, Frame and Late
                // only in the second.
                return 2;
            case "new d and e, d's first frame deactivates e":
                return Rearrange(active: true, dDeactivatesE: true);
            case "new d and inactive e, d's first frame activates e":
                return Rearrange(active: false, dDeactivatesE: false);
            case "new inactive d and e, e's first frame activates d":
                var d = Join("D", active: false);
                // D was registered before E, so the first-frame walk has passed D when E activates
                // it. D therefore waits for the second frame and has no Frame or Late in the
                // first.
                Join("E").InFirstFrame = d.Owner.Activate;
                return 2;
            case "new d, d's first frame adds e":
                Join("D").InFirstFrame = () => Join("E");
                return 2;
            case "new d, d's first frame deactivates d, next frame activates it":
                var self = Join("D");
                self.InFirstFrame = self.Owner.Deactivate;
                // D has already had its FirstFrame, so the second frame gives it Frame and Late
                // without repeating that step.
                m_BetweenFrames = self.Owner.Activate;
                return 2;
            default:
                throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// Registers D before E, so D's first frame settles E's state before the walk reaches E. A
    /// deactivated E gets no FirstFrame; an activated one gets it in the same walk, and one frame
    /// is enough to show either.
    /// </summary>
    private int Rearrange(bool active, bool dDeactivatesE)
    {
        var d = Join("D");
        var e = Join("E", active);
        d.InFirstFrame = dDeactivatesE ? e.Owner.Deactivate : e.Owner.Activate;
        return 1;
    }
}
