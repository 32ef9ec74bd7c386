/*
 * Carries one int, string, float and engine object for a clip, with no setters after construction;
 * RhythmClipData passes on the clip's own instance by reference, so its readers share it.
 */
using Cadvane.Engine.Core;

namespace Cadvane.Rhythm.Timeline;

/// <summary>Per-clip parameters a note kind may read (a counter note's press count, for one).</summary>
public class RhythmClipParameters
{
    [Authored]
    private int m_IntParameter;

    [Authored]
    private string? m_StringParameter;

    [Authored]
    private float m_FloatParameter;

    [Authored]
    private EngineObject? m_ObjectReferenceParameter;

    /// <summary>
    /// Leaves the numbers at 0 and the references null, which a reader cannot tell from values
    /// deliberately set so; RhythmClip falls back to this when given no parameters.
    /// </summary>
    public RhythmClipParameters()
    {
    }

    public RhythmClipParameters(int intParameter, string? stringParameter = null, float floatParameter = 0, EngineObject? objectReferenceParameter = null)
    {
        m_IntParameter = intParameter;
        m_StringParameter = stringParameter;
        m_FloatParameter = floatParameter;
        m_ObjectReferenceParameter = objectReferenceParameter;
    }

    public int IntParameter => m_IntParameter;

    public string? StringParameter => m_StringParameter;

    public float FloatParameter => m_FloatParameter;

    public EngineObject? ObjectReferenceParameter => m_ObjectReferenceParameter;
}
