/*
 * Tests a line whose points are stored relative to the object it hangs under, and how those points
 * survive resizing and copying. One test builds a line under a moved parent and changes its point
 * count. The other fills a template, copies it through the world and edits the copy, so storage
 * shared between the two would show up in the template's values.
 */
using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.Engine.Tests.Visuals;

public sealed class LineStripTests
{
    [Fact]
    public void PointsLiveInTheParentsSpaceAndKeepTheirValuesWhenTheCountStays()
    {
        var (world, _) = TestWorld.Create();
        var note = world.Create("note");
        note.Placement.Position = new Vector3(10, 0, 0);
        var line = world.Create("line", note.Placement).Add<LineStrip>();

        line.PointCount = 2;
        line.SetPoint(0, new Vector3(0, 1, 0));
        line.SetPoint(1, new Vector3(0, 5, 0));
        // Setting the same count again must not clear the points just written.
        line.PointCount = 2;

        Assert.Equal(new Vector3(0, 5, 0), line.GetPoint(1));
        // The stored (0, 5, 0) plus the parent's (10, 0, 0).
        Assert.Equal(new Vector3(10, 5, 0), line.GetWorldPoint(1));
        line.PointCount = 3;
        Assert.Equal(new Vector3(0, 1, 0), line.GetPoint(0));
        // Growing from 2 to 3 keeps the old points and starts the new one at zero.
        Assert.Equal(Vector3.Zero, line.GetPoint(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPoint(3, Vector3.One));
    }

    [Fact]
    public void AuthoredColoursAndPointsCarryIntoCopiesWhichOwnTheirPoints()
    {
        var (world, _) = TestWorld.Create();
        var template = world.CreateTemplate("hold");
        var line = template.Add<LineStrip>(l =>
        {
            AuthoredFields.Set(l, "m_StartColour", new Colour(0.2f, 0.4f, 0.6f, 0.8f));
            l.EndColour = Colour.Green;
            l.PointCount = 2;
            l.SetPoint(1, Vector3.UnitY);
        });

        var copy = world.Copy(template, Vector3.Zero, Quaternion.Identity).Get<LineStrip>()!;
        copy.SetPoint(1, Vector3.UnitX);
        copy.StartColour = Colour.Red;

        Assert.Equal(new Colour(0.2f, 0.4f, 0.6f, 0.8f), line.StartColour);
        Assert.Equal(Colour.Red, copy.StartColour);
        Assert.Equal(Colour.Green, copy.EndColour);
        Assert.Equal(Vector3.UnitY, line.GetPoint(1));
        Assert.Equal(Vector3.UnitX, copy.GetPoint(1));
    }
}
