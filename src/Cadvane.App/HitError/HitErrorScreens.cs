using System.Numerics;
using Cadvane.App.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.HitError;

/// <summary>The hit-error views of the game scene: the recorder with the bar under the hit line, and the end panel's graph.</summary>
public static class HitErrorScreens
{
    /// <summary>Where the bar sits on the canvas: just under the lanes' lower ends.</summary>
    public static readonly Vector2 BarCentre = new(0, -338);

    public const float BarHalfWidth = 180;
    public const float BarHeight = 14;
    public const int TickCount = 48;

    /// <summary>Where the graph sits on the end panel, and its size.</summary>
    public static readonly Vector2 GraphCentre = new(-90, -167);

    public static readonly Vector2 GraphSize = new(600, 84);

    private static readonly Colour s_Backing = new(0.02f, 0.02f, 0.05f, 0.9f);

    /// <summary>The recorder of the scene's judgements and the bar under the hit line; returns the recorder.</summary>
    public static HitErrorRecorder BuildBar(World world, Placement canvas, RhythmDirector director, ScoreSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        var recorder = world.Create("Hit Errors").Add<HitErrorRecorder>(r =>
        {
            r.director = director;
            r.scoreSettings = settings;
        });

        var strip = Layout.Group(world, canvas, "Hit Error Bar", BarCentre);
        // An opaque floor first: notes that pass the hit line unplayed slide under it, never over the bar.
        Layout.Box(world, strip.Placement, "Floor", new Vector2(0, -4), new Vector2((2 * BarHalfWidth) + 170, BarHeight + 34), Layout.ScreenColour);
        Layout.Box(world, strip.Placement, "Backing", Vector2.Zero, new Vector2((2 * BarHalfWidth) + 8, BarHeight + 8), s_Backing);
        foreach (var (row, reach, colour) in HitBands.Of(settings))
        {
            Layout.Box(world, strip.Placement, row.name, Vector2.Zero, new Vector2(2 * BarHalfWidth * reach, BarHeight), Shade(colour, 0.75f));
        }

        Layout.Box(world, strip.Placement, "Centre", Vector2.Zero, new Vector2(2, BarHeight + 4), new Colour(0.1f, 0.1f, 0.15f));
        Layout.Label(world, strip.Placement, "Early", new Vector2(-BarHalfWidth - 38, 0), "EARLY", 14, Layout.DimTextColour, 64);
        Layout.Label(world, strip.Placement, "Late", new Vector2(BarHalfWidth + 34, 0), "LATE", 14, Layout.DimTextColour, 64);
        var ticks = new Image[TickCount];
        for (var i = 0; i < ticks.Length; i++)
        {
            ticks[i] = Layout.Box(world, strip.Placement, "Tick", Vector2.Zero, new Vector2(3, BarHeight + 12), Colour.Clear);
        }

        world.Create("Hit Error Bar View").Add<HitErrorBar>(b =>
        {
            b.recorder = recorder;
            b.strip = strip;
            b.ticks = ticks;
            b.halfWidth = BarHalfWidth;
        });
        return recorder;
    }

    /// <summary>The graph of a play's offsets with its mean and spread, placed in the end panel's lower free strip.</summary>
    public static HitErrorGraph BuildGraph(World world, Placement panel, ScoreSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        var graph = Layout.Group(world, panel, "Hit Error Graph", GraphCentre);
        Layout.Box(world, graph.Placement, "Backing", Vector2.Zero, GraphSize + new Vector2(6, 6), s_Backing);
        foreach (var (row, reach, colour) in HitBands.Of(settings))
        {
            Layout.Box(world, graph.Placement, row.name, Vector2.Zero, new Vector2(GraphSize.X, GraphSize.Y * reach), Shade(colour, 0.45f));
        }

        Layout.Box(world, graph.Placement, "Zero", Vector2.Zero, new Vector2(GraphSize.X, 2), new Colour(0.1f, 0.1f, 0.15f));
        var misses = Layout.Group(world, graph.Placement, "Misses");
        var points = Layout.Group(world, graph.Placement, "Points");
        var range = Layout.Label(world, graph.Placement, "Range", new Vector2(-(GraphSize.X / 2) - 55, 0), string.Empty, 16, Layout.DimTextColour, 100);
        Layout.Label(world, graph.Placement, "Late", new Vector2(-(GraphSize.X / 2) - 55, 28), "late", 14, Layout.DimTextColour, 100);
        Layout.Label(world, graph.Placement, "Early", new Vector2(-(GraphSize.X / 2) - 55, -28), "early", 14, Layout.DimTextColour, 100);
        var mean = Layout.Label(world, graph.Placement, "Mean", new Vector2((GraphSize.X / 2) + 145, 18), string.Empty, 22, width: 260);
        var spread = Layout.Label(world, graph.Placement, "Spread", new Vector2((GraphSize.X / 2) + 145, -18), string.Empty, 22, width: 260);
        return graph.Add<HitErrorGraph>(g =>
        {
            g.pointLayer = points.Placement;
            g.missLayer = misses.Placement;
            g.size = GraphSize;
            g.meanLabel = mean;
            g.spreadLabel = spread;
            g.rangeLabel = range;
        });
    }

    /// <summary>A band's colour: the row's, darkened towards the panel so ticks and points stand out.</summary>
    public static Colour Shade(Colour colour, float brightness) => new(colour.R * brightness, colour.G * brightness, colour.B * brightness);
}
