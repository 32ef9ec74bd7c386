using Cadvane.App.Settings;
using Cadvane.Engine.Core;

namespace Cadvane.App.Sound;

/// <summary>
/// The stored volumes, in percent (declared in <see cref="GameSettings"/>): master (everything),
/// music (songs, previews), effects (game sounds), and the hit sound's own volume on top of the
/// effects volume.
/// </summary>
public static class SoundSettings
{
    /// <summary>Hands the stored master, music and effects volumes to the world's mixer.</summary>
    public static void Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var mixer = world.Audio.Mixer;
        mixer.MasterVolume = Gain(GameSettings.MasterVolume.Read(world.Settings, world.Log));
        mixer.MusicVolume = Gain(GameSettings.MusicVolume.Read(world.Settings, world.Log));
        mixer.EffectsVolume = Gain(GameSettings.EffectsVolume.Read(world.Settings, world.Log));
    }

    /// <summary>A percentage as a gain from 0 to 1.</summary>
    public static float Gain(int percent) => Math.Clamp(percent, 0, 100) / 100f;
}
