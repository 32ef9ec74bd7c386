using Cadvane.App.Settings;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Notes;

namespace Cadvane.App.Sound;

/// <summary>
/// A hit sound for every judged press (not for misses or releases), mixed into the output stream at
/// the frame where the press happened: the song clock at the press (its key edge's age taken off),
/// plus the output latency, as a frame of the buffer mixed next. So it reaches the stream within one
/// buffer of the press, and presses keep their spacing in what is heard. Allocates nothing.
/// </summary>
public sealed class HitSoundPlayer : Component
{
    [Authored]
    public RhythmProcessor? processor;

    private readonly Action<NoteTriggerEventData> m_OnJudged;
    private RhythmProcessor? m_Subscribed;
    private float m_Volume = SoundSettings.Gain(GameSettings.HitSoundVolume.Default);

    public HitSoundPlayer()
    {
        m_OnJudged = Play;
    }

    /// <summary>Where the clips come from; the built-in click unless a skin or chart gives its own.</summary>
    public IHitSoundProvider Sounds { get; set; } = new BuiltInHitSound();

    /// <summary>The hit sound's own volume (0 to 1) under the effects and master volumes.</summary>
    public float Volume
    {
        get => m_Volume;
        set => m_Volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    protected override void OnFirstFrame()
    {
        Volume = SoundSettings.Gain(GameSettings.HitSoundVolume.Read(World.Settings, World.Log));
        if (IsLive(processor))
        {
            m_Subscribed = processor;
            processor.OnNoteTriggerEvent += m_OnJudged;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_Subscribed is not null)
        {
            m_Subscribed.OnNoteTriggerEvent -= m_OnJudged;
        }
    }

    private void Play(NoteTriggerEventData judgement)
    {
        if (judgement.Miss || judgement.InputEventData is not { Release: false } || m_Volume <= 0)
        {
            return;
        }

        var clip = Sounds.ClipFor(judgement);
        if (clip is null)
        {
            return;
        }

        var audio = World.Audio;
        audio.PlayEffectAt(clip, m_Volume, audio.StreamTimeNow - World.Input.HandledAge);
    }
}
