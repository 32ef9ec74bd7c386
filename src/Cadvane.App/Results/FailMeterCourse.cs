using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Results;

/// <summary>
/// The fail meter's course over the song, for the end panel: the meter's highest value in each of
/// a fixed number of stretches of the song, shown as columns whose height is that value (full
/// height: the meter full). Starts afresh at each song's start; a frame allocates nothing.
/// </summary>
public sealed class FailMeterCourse : Component
{
    [Authored]
    public RhythmDirector? director;

    [Authored]
    public Slider? meter;

    [Authored]
    public Image[] columns = Array.Empty<Image>();

    /// <summary>The columns' full height in reference pixels.</summary>
    [Authored]
    public float height = 50;

    private readonly Action m_OnSongPlay;
    private float[] m_Peaks = Array.Empty<float>();
    private int m_Reached = -1;

    public FailMeterCourse()
    {
        m_OnSongPlay = Restart;
    }

    /// <summary>The highest meter value of each stretch so far (0 to 1); stretches not reached are 0.</summary>
    public ReadOnlySpan<float> Peaks => m_Peaks;

    /// <summary>Shows the course on the columns.</summary>
    public void Show()
    {
        for (var i = 0; i < columns.Length && i < m_Peaks.Length; i++)
        {
            var column = columns[i];
            if (!IsLive(column) || column.Owner.Get<ScreenRect>() is not { } rect)
            {
                continue;
            }

            var value = i <= m_Reached ? m_Peaks[i] : 0;
            var h = MathF.Max(1, value * height);
            rect.Size = new System.Numerics.Vector2(rect.Size.X, h);
            var at = column.Owner.Placement.LocalPosition;
            column.Owner.Placement.LocalPosition = new System.Numerics.Vector3(at.X, (h - height) / 2, at.Z);
            column.Colour = value >= 0.8f ? new Colour(0.95f, 0.35f, 0.3f) : value >= 0.5f ? new Colour(0.95f, 0.7f, 0.3f) : new Colour(0.4f, 0.8f, 0.5f);
        }
    }

    protected override void OnFirstFrame()
    {
        m_Peaks = new float[columns.Length];
        if (IsLive(director))
        {
            director.OnSongPlay += m_OnSongPlay;
        }
    }

    protected override void OnFrame()
    {
        if (!IsLive(director) || !director.IsPlaying || !IsLive(meter) || m_Peaks.Length == 0)
        {
            return;
        }

        var length = director.SongAsset?.Duration ?? 0;
        var time = director.TimelinePlayer?.Time ?? 0;
        if (length <= 0)
        {
            return;
        }

        var i = Math.Clamp((int)(time / length * m_Peaks.Length), 0, m_Peaks.Length - 1);
        m_Peaks[i] = MathF.Max(m_Peaks[i], Math.Clamp(meter.Value, 0f, 1f));
        m_Reached = Math.Max(m_Reached, i);
    }

    protected override void OnDestroyed()
    {
        if (IsLive(director))
        {
            director.OnSongPlay -= m_OnSongPlay;
        }
    }

    private void Restart()
    {
        Array.Clear(m_Peaks);
        m_Reached = -1;
    }
}
