using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Notes;

namespace Cadvane.App.Sound;

/// <summary>
/// Which clip a judged press sounds where its chart gives the note no sound of its own (or the
/// player prefers this one): the built-in one or a skin's. Asked on every such press, so it must
/// answer without allocating; null plays nothing.
/// </summary>
public interface IHitSoundProvider
{
    AudioClip? ClipFor(NoteTriggerEventData judgement);

    /// <summary>The clip of a beatmap note's whistle, finish or clap where its song folder has none; none unless a skin gives one.</summary>
    AudioClip? AdditionFor(HitSoundKind kind, NoteTriggerEventData judgement) => null;

    /// <summary>The clip a miss sounds; none unless a skin gives one.</summary>
    AudioClip? MissFor(NoteTriggerEventData judgement) => null;

    /// <summary>At each song's start, on the frame thread: sounds still decoding are waited for here, and any problem told once.</summary>
    void Settle(World world)
    {
    }
}
