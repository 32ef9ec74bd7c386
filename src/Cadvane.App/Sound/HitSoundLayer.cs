using Cadvane.Engine.Audio;

namespace Cadvane.App.Sound;

/// <summary>
/// One clip a judged press sounds, at <paramref name="Gain"/> (0 to 1) under the hit sound volume.
/// No clip stands for the skin's or built-in sound of its <paramref name="Kind"/>, at that gain (the
/// built-in one has no whistle, finish or clap: those play nothing).
/// </summary>
public readonly record struct HitSoundLayer(AudioClip? Clip, float Gain, HitSoundKind Kind = HitSoundKind.Normal);
