using System.Numerics;
using Cadvane.App.Settings;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.HitError;

/// <summary>
/// The strip under the hit line while a song plays: a tick for every timed judgement at its
/// offset (late to the right, the window's edge at the strip's ends), fading out over
/// <see cref="fadeSeconds"/> of game time. The ticks are a fixed set of images reused oldest first,
/// so a judgement allocates nothing. Shown at each song's start when the stored
/// <see cref="GameSettings.HitErrorBar"/> is 1.
/// </summary>
public sealed class HitErrorBar : Component
{
    [Authored]
    public HitErrorRecorder? recorder;

    /// <summary>What is shown or hidden with the setting: the strip, its bands and ticks.</summary>
    [Authored]
    public SceneObject? strip;

    [Authored]
    public Image[] ticks = Array.Empty<Image>();

    /// <summary>Reference pixels from the centre to either end of the strip.</summary>
    [Authored]
    public float halfWidth = 180;

    [Authored]
    public float fadeSeconds = 2;

    [Authored]
    public Colour tickColour = Colour.White;

    private readonly Action<JudgedNote> m_OnJudged;
    private readonly Action m_OnRestart;
    private float[] m_Ages = Array.Empty<float>();
    private int m_Next;
    private int m_WarnedValue = int.MinValue;

    public HitErrorBar()
    {
        m_OnJudged = Show;
        m_OnRestart = Restart;
    }

    /// <summary>The age of each tick in seconds; at or past the fade it is not shown.</summary>
    public ReadOnlySpan<float> Ages => m_Ages;

    protected override void OnCreated()
    {
        m_Ages = new float[ticks.Length];
        Array.Fill(m_Ages, float.PositiveInfinity);
        for (var i = 0; i < ticks.Length; i++)
        {
            ticks[i].Colour = tickColour.WithAlpha(0);
        }
    }

    protected override void OnFirstFrame()
    {
        if (IsLive(recorder))
        {
            recorder.OnJudged += m_OnJudged;
            recorder.OnRestart += m_OnRestart;
        }
    }

    protected override void OnDestroyed()
    {
        if (IsLive(recorder))
        {
            recorder.OnJudged -= m_OnJudged;
            recorder.OnRestart -= m_OnRestart;
        }
    }

    protected override void OnFrame()
    {
        var dt = World.Time.Delta;
        for (var i = 0; i < ticks.Length; i++)
        {
            if (float.IsPositiveInfinity(m_Ages[i]))
            {
                continue;
            }

            m_Ages[i] += dt;
            var left = 1f - (m_Ages[i] / fadeSeconds);
            if (left <= 0f)
            {
                m_Ages[i] = float.PositiveInfinity;
                left = 0f;
            }

            ticks[i].Colour = tickColour.WithAlpha(left);
        }
    }

    private void Restart()
    {
        var value = GameSettings.HitErrorBar.ReadStored(World.Settings);
        if (value is not (0 or 1) && value != m_WarnedValue)
        {
            m_WarnedValue = value;
            Log.Warning($"The setting {GameSettings.HitErrorBar.Key} is {value}; it takes 0 (hidden) or 1 (shown), so the hit-error bar is shown.", this);
        }

        strip?.SetActiveSelf(value != 0);
        for (var i = 0; i < ticks.Length; i++)
        {
            m_Ages[i] = float.PositiveInfinity;
            ticks[i].Colour = tickColour.WithAlpha(0);
        }
    }

    private void Show(JudgedNote note)
    {
        if (!note.Timed || ticks.Length == 0 || !IsLive(recorder))
        {
            return;
        }

        var x = (float)Math.Clamp(note.Offset / recorder.Window, -1, 1) * halfWidth;
        var tick = ticks[m_Next];
        tick.Placement.LocalPosition = new Vector3(x, 0, 0);
        tick.Colour = tickColour;
        m_Ages[m_Next] = 0;
        m_Next = (m_Next + 1) % ticks.Length;
    }
}
