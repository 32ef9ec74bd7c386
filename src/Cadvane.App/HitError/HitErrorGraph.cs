using System.Globalization;
using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.HitError;

/// <summary>
/// The end panel's picture of a play's timing: every timed judgement as a point, its song time
/// across and its offset up (late above the line at 0, the window's edge at the top and bottom),
/// each miss as a faint red line at its time, and the mean and standard deviation in ms. Drawn
/// afresh whenever the panel opens; its points are kept for the next play.
/// </summary>
public sealed class HitErrorGraph : Component
{
    [Authored]
    public HitErrorRecorder? recorder;

    /// <summary>The layer the points are made under, centred on the graph.</summary>
    [Authored]
    public Placement? pointLayer;

    /// <summary>The layer the miss lines are made under, behind the points.</summary>
    [Authored]
    public Placement? missLayer;

    [Authored]
    public Vector2 size = new(600, 90);

    [Authored]
    public TextLabel? meanLabel;

    [Authored]
    public TextLabel? spreadLabel;

    [Authored]
    public TextLabel? rangeLabel;

    [Authored]
    public float pointSize = 5;

    private readonly List<Image> m_Points = new();
    private readonly List<Image> m_Misses = new();

    /// <summary>Points shown by the last refresh, in judgement order: their place from the graph's centre.</summary>
    public IReadOnlyList<Image> Points => m_Points.Where(p => p.Owner.IsSelfActive).ToArray();

    /// <summary>Miss lines shown by the last refresh.</summary>
    public IReadOnlyList<Image> Misses => m_Misses.Where(p => p.Owner.IsSelfActive).ToArray();

    protected override void OnActivated() => Refresh();

    /// <summary>Draws the current play of the recorder.</summary>
    public void Refresh()
    {
        recorder ??= World.FindFirst<HitErrorRecorder>();
        if (!IsLive(recorder) || pointLayer is null || missLayer is null)
        {
            return;
        }

        var notes = recorder.Notes;
        var window = recorder.Window;
        var length = recorder.SongLength;
        foreach (var note in notes)
        {
            length = Math.Max(length, note.SongTime);
        }

        length = Math.Max(length, 1);
        var points = 0;
        var misses = 0;
        var half = size / 2;
        foreach (var note in notes)
        {
            var x = (float)((note.SongTime / length * size.X) - half.X);
            if (note.Miss)
            {
                var line = Take(m_Misses, missLayer, misses++, "Miss", new Vector2(2, size.Y), HitBands.MissColour.WithAlpha(0.45f));
                line.Placement.LocalPosition = new Vector3(x, 0, 0);
            }
            else if (note.Timed)
            {
                var y = (float)Math.Clamp(note.Offset / window, -1, 1) * (half.Y - (pointSize / 2));
                var point = Take(m_Points, pointLayer, points++, "Point", new Vector2(pointSize, pointSize), Colour.White);
                point.Placement.LocalPosition = new Vector3(x, y, 0);
            }
        }

        Hide(m_Points, points);
        Hide(m_Misses, misses);

        var summary = recorder.Summarise();
        if (meanLabel is not null)
        {
            meanLabel.Text = summary.Timed == 0 ? "Mean –" : string.Create(CultureInfo.InvariantCulture, $"Mean {summary.MeanMs:+0.0;-0.0;0.0} ms");
        }

        if (spreadLabel is not null)
        {
            spreadLabel.Text = summary.Timed == 0 ? "Spread –" : string.Create(CultureInfo.InvariantCulture, $"SD {summary.StandardDeviationMs:0.0} ms");
        }

        if (rangeLabel is not null)
        {
            rangeLabel.Text = string.Create(CultureInfo.InvariantCulture, $"±{window * 1000:0} ms");
        }
    }

    private Image Take(List<Image> pool, Placement layer, int index, string name, Vector2 extent, Colour colour)
    {
        if (index == pool.Count)
        {
            var obj = World.Create(name, layer);
            obj.Add<ScreenRect>(r => r.Size = extent);
            pool.Add(obj.Add<Image>(i => i.Colour = colour));
        }

        var image = pool[index];
        image.Owner.Activate();
        return image;
    }

    private static void Hide(List<Image> pool, int from)
    {
        for (var i = from; i < pool.Count; i++)
        {
            pool[i].Owner.Deactivate();
        }
    }
}
