using Cadvane.App.Settings;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Notes;

namespace Cadvane.App.Sound;

/// <summary>
/// A hit sound for every judged press (not for releases), mixed into the output stream at the frame
/// where the press happened: the song clock at the press (its key edge's age taken off), plus the
/// output latency, as a frame of the buffer mixed next. So it reaches the stream within one buffer
/// of the press, and presses keep their spacing in what is heard. A note the chart gives a sound of
/// its own (a beatmap's hit samples, a step chart's key sound) sounds that, each layer at its own
/// gain, unless the player prefers the skin's sound. A miss sounds only a skin's miss sound, if it
/// has one. Each song's start settles the sounds (a skin's still decoding are waited for).
/// Allocates nothing.
/// </summary>
public sealed class HitSoundPlayer : Component
{
    [Authored]
    public RhythmProcessor? processor;

    /// <summary>Whose song starts settle the sounds; none when the sounds need no settling.</summary>
    [Authored]
    public Rhythm.Timeline.RhythmDirector? director;

    private readonly Action<NoteTriggerEventData> m_OnJudged;
    private readonly Action m_OnSongPlay;
    private RhythmProcessor? m_Subscribed;
    private Rhythm.Timeline.RhythmDirector? m_Watched;
    private float m_Volume = SoundSettings.Gain(GameSettings.HitSoundVolume.Default);

    public HitSoundPlayer()
    {
        m_OnJudged = Play;
        m_OnSongPlay = () => Sounds.Settle(World);
    }

    /// <summary>The default sound, where the chart names none of its own: the built-in click unless a skin gives its own.</summary>
    public IHitSoundProvider Sounds { get; set; } = new BuiltInHitSound();

    /// <summary>True to sound the chart's own sounds where it names them (the stored choice, read when the player starts).</summary>
    public bool UseChartSounds { get; set; } = !GameSettings.PreferSkinHitSound.Default;

    /// <summary>The hit sound's own volume (0 to 1) under the effects and master volumes.</summary>
    public float Volume
    {
        get => m_Volume;
        set => m_Volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    protected override void OnFirstFrame()
    {
        Volume = SoundSettings.Gain(GameSettings.HitSoundVolume.Read(World.Settings, World.Log));
        UseChartSounds = !GameSettings.PreferSkinHitSound.Read(World.Settings);
        if (IsLive(processor))
        {
            m_Subscribed = processor;
            processor.OnNoteTriggerEvent += m_OnJudged;
        }

        if (IsLive(director))
        {
            m_Watched = director;
            director.OnSongPlay += m_OnSongPlay;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_Subscribed is not null)
        {
            m_Subscribed.OnNoteTriggerEvent -= m_OnJudged;
        }

        if (m_Watched is not null)
        {
            m_Watched.OnSongPlay -= m_OnSongPlay;
        }
    }

    private void Play(NoteTriggerEventData judgement)
    {
        if (m_Volume <= 0)
        {
            return;
        }

        var audio = World.Audio;
        if (judgement.Miss)
        {
            if (Sounds.MissFor(judgement) is { } miss)
            {
                audio.PlayEffectAt(miss, m_Volume, judgement.InputEventData is null ? audio.StreamTimeNow : audio.StreamTimeNow - World.Input.HandledAge);
            }

            return;
        }

        if (judgement.InputEventData is not { Release: false })
        {
            return;
        }

        var at = audio.StreamTimeNow - World.Input.HandledAge;
        var layers = UseChartSounds ? ChartLayers(judgement) : default;
        if (!layers.IsEmpty)
        {
            foreach (var layer in layers)
            {
                var sound = layer.Clip ?? (layer.Kind == HitSoundKind.Normal ? Sounds.ClipFor(judgement) : Sounds.AdditionFor(layer.Kind, judgement));
                if (sound is not null && layer.Gain > 0)
                {
                    audio.PlayEffectAt(sound, m_Volume * layer.Gain, at);
                }
            }

            return;
        }

        var clip = Sounds.ClipFor(judgement);
        if (clip is null)
        {
            return;
        }

        audio.PlayEffectAt(clip, m_Volume, at);
    }

    // The layers of the judged note's own sound, when its song carries its chart's sounds.
    private static ReadOnlySpan<HitSoundLayer> ChartLayers(NoteTriggerEventData judgement)
    {
        var data = judgement.Note.RhythmClipData;
        return data.RhythmClip is { Sound: >= 0 } clip && data.RhythmDirector?.SongAsset is IChartSampleSource { Samples: { } samples }
            ? samples.For(clip.Sound)
            : default;
    }
}
