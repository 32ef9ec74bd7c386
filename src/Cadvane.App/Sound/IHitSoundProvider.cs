using Cadvane.Engine.Audio;
using Cadvane.Rhythm.Notes;

namespace Cadvane.App.Sound;

/// <summary>
/// Which clip a judged press sounds: the built-in one, a skin's, or the chart's own sample for that
/// note. Asked on every judged press, so it must answer without allocating; null plays nothing.
/// </summary>
public interface IHitSoundProvider
{
    AudioClip? ClipFor(NoteTriggerEventData judgement);
}
