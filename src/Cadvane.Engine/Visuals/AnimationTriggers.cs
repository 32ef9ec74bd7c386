using Cadvane.Engine.Core;

namespace Cadvane.Engine.Visuals;

/// <summary>
/// Plays authored animations when their triggers fire, by name or by a name's identifier
/// (<see cref="IdOf"/>). The playing animation gives the <see cref="Scale"/> and <see cref="Alpha"/>
/// with which the desktop layer draws the object and its children; with nothing played they are 1.
/// A trigger no animation answers is counted and otherwise ignored. Firing allocates nothing.
/// </summary>
public sealed class AnimationTriggers : Component
{
    [Authored]
    private TriggeredAnimation[] m_Animations = Array.Empty<TriggeredAnimation>();

    private int[]? m_Ids;
    private TriggeredAnimation? m_Playing;
    private float m_Elapsed;

    public IReadOnlyList<TriggeredAnimation> Animations => m_Animations;

    /// <summary>The animation last started, playing or finished; none before the first.</summary>
    public TriggeredAnimation? Current => m_Playing;

    /// <summary>Scaled seconds since the current animation started.</summary>
    public float Elapsed => m_Elapsed;

    /// <summary>True while the current animation has time left.</summary>
    public bool IsPlaying => m_Playing is not null && m_Elapsed < m_Playing.Duration;

    public float Scale { get; private set; } = 1f;

    public float Alpha { get; private set; } = 1f;

    /// <summary>How many triggers have fired, answered or not.</summary>
    public int FireCount { get; private set; }

    /// <summary>The identifier of the last trigger fired; 0 before the first.</summary>
    public int LastFired { get; private set; }

    /// <summary>A trigger name's identifier: the same for the same name in every run (FNV-1a over its characters).</summary>
    public static int IdOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return unchecked((int)hash);
    }

    public void Fire(string trigger) => Fire(IdOf(trigger));

    /// <summary>Starts the animation of the trigger <paramref name="id"/> from its beginning, if there is one.</summary>
    public void Fire(int id)
    {
        FireCount++;
        LastFired = id;
        var ids = m_Ids ??= m_Animations.Select(a => IdOf(a.Trigger)).ToArray();
        for (var i = 0; i < ids.Length; i++)
        {
            if (ids[i] == id)
            {
                m_Playing = m_Animations[i];
                m_Elapsed = 0;
                Apply();
                return;
            }
        }
    }

    protected override void OnFrame()
    {
        if (!IsPlaying)
        {
            return;
        }

        m_Elapsed += World.Time.Delta;
        Apply();
    }

    private void Apply()
    {
        if (m_Playing is null)
        {
            return;
        }

        (Scale, Alpha) = m_Playing.Evaluate(m_Elapsed);
    }
}
