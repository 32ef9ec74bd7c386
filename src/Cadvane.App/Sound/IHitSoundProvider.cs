using Cadvane.Engine.Audio;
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
}
