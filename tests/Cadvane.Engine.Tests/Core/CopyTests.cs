/*
 * Checks what world.Copy does with a template tree: references inside it are remapped to the
 * copies, references outside it stay shared, and runtime state is not carried over. The first test
 * authors two linked Probes, copies them, then fires the copied event and reads the outcome from
 * the static Probe.Journal. The second covers the refusals of AuthoredFields and AuthoredEvent.
 */
using System.Numerics;
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Tests.Core;

public sealed class CopyTests
{
    /// <summary>
    /// The journal is static and xUnit builds a new instance per test, so entries of an earlier
    /// test are dropped here.
    /// </summary>
    public CopyTests() => Probe.Journal.Clear();

    [Fact]
    public void CopyRemapsReferencesInsideSharesOutsideAndConstructsComponentsFresh()
    {
        var (world, _) = TestWorld.Create();
        var outside = world.Create("outside");
        var outsideProbe = outside.Add<Probe>();

        var template = world.CreateTemplate("note");
        var head = world.Create("head", template.Placement);
        head.Placement.LocalPosition = new(0, 1, 0);
        var rootProbe = template.Add<Probe>();
        var headProbe = head.Add<Probe>();
        AuthoredFields.Set(rootProbe, "m_Tag", "R");
        AuthoredFields.Set(rootProbe, "m_Target", head);
        AuthoredFields.Set(rootProbe, "m_Numbers", new[] { 1f, 2f });
        rootProbe.Peer = outsideProbe;
        AuthoredFields.Set(headProbe, "m_Tag", "H");
        headProbe.Peer = rootProbe;
        // One binding points inside the template and one outside, so a single Fire shows both
        // rules.
        rootProbe.OnPoke.Bind(headProbe, nameof(Probe.Poke)).Bind(outsideProbe, nameof(Probe.Poke));
        rootProbe.RuntimeCounter = 7;
        rootProbe.Poked += () => { };
        // The filter skips entries from outsideProbe, which is on a live object.
        Assert.Empty(Probe.Journal.Where(j => j.StartsWith('R') || j.StartsWith('H'))); // templates never run

        var copy = world.Copy(template, new Vector3(3, 0, 0), Quaternion.Identity);

        var copyRoot = copy.Get<Probe>()!;
        var copyHead = copy.Placement.Children.Single().Owner;
        var copyHeadProbe = copyHead.Get<Probe>()!;
        Assert.NotSame(rootProbe, copyRoot);
        Assert.Equal("R", copyRoot.Tag);
        Assert.Same(copyHead, copyRoot.Target);
        Assert.Same(outsideProbe, copyRoot.Peer);
        Assert.Same(copyRoot, copyHeadProbe.Peer);
        Assert.Equal(new[] { 1f, 2f }, copyRoot.Numbers);
        Assert.NotSame(rootProbe.Numbers, copyRoot.Numbers);
        Assert.Equal(0, copyRoot.RuntimeCounter);
        Assert.False(copyRoot.HasPokedSubscribers);
        // The root copy stands at (3, 0, 0) and the head keeps its local (0, 1, 0), which gives
        // (3, 1, 0).
        Assert.Equal(new Vector3(3, 1, 0), copyHead.Placement.Position);
        Assert.Contains("R.Created", Probe.Journal);
        Assert.Contains("H.Created", Probe.Journal);

        Probe.Journal.Clear();
        // Tagged only after the copy was made: "O.Poke" then proves that the copied binding calls
        // the very same outside probe.
        AuthoredFields.Set(outsideProbe, "m_Tag", "O");
        copyRoot.Fire();
        Assert.Equal(new[] { "H.Poke", "O.Poke" }, Probe.Journal);
        Assert.Same(copyHeadProbe, copyRoot.OnPoke.Bindings[0].Target);
        Assert.NotSame(rootProbe.OnPoke, copyRoot.OnPoke);
    }

    [Fact]
    public void AuthoredSettingsRejectUnknownNamesAndWrongTypes()
    {
        var (world, _) = TestWorld.Create();
        var probe = world.Create("p").Add<Probe>();
        Assert.Throws<ArgumentException>(() => AuthoredFields.Set(probe, "m_Nope", 1));
        Assert.Throws<ArgumentException>(() => AuthoredFields.Set(probe, "m_Target", "text"));
        Assert.Throws<ArgumentException>(() => new AuthoredEvent().Bind(probe, "NoSuchOperation"));
    }
}
