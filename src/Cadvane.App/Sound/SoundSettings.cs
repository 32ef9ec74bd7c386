using Cadvane.Engine.Core;
using Cadvane.Engine.Settings;

namespace Cadvane.App.Sound;

/// <summary>
/// The stored volumes, in percent: master (everything), music (songs, previews), effects (game
/// sounds), and the hit sound's own volume on top of the effects volume.
/// </summary>
public static class SoundSettings
{
    private const int c_Step = 5;

    public static readonly IntSetting MasterVolume = Percent("MASTER_VOLUME", 100, "Master volume");

    public static readonly IntSetting MusicVolume = Percent("MUSIC_VOLUME", 100, "Music volume");

    public static readonly IntSetting EffectsVolume = Percent("EFFECTS_VOLUME", 100, "Effects volume");

    public static readonly IntSetting HitSoundVolume = Percent("HIT_SOUND_VOLUME", 60, "Hit sound volume");

    /// <summary>Whether a press sounds the chart's own hit sound or key sound where it names one (0), or always the skin's or built-in one (1).</summary>
    public static readonly IntSetting PreferSkinHitSound = new("PREFER_SKIN_HIT_SOUND", 0, 0, 1, "Hit sounds", v => v == 0 ? "chart's own" : "skin's", 1);

    /// <summary>The four volumes, in the order the settings menu lists them.</summary>
    public static readonly IReadOnlyList<IntSetting> All = new[] { MasterVolume, MusicVolume, EffectsVolume, HitSoundVolume };

    /// <summary>Hands the stored master, music and effects volumes to the world's mixer.</summary>
    public static void Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var mixer = world.Audio.Mixer;
        mixer.MasterVolume = Gain(MasterVolume.Read(world.Settings, world.Log));
        mixer.MusicVolume = Gain(MusicVolume.Read(world.Settings, world.Log));
        mixer.EffectsVolume = Gain(EffectsVolume.Read(world.Settings, world.Log));
    }

    /// <summary>A percentage as a gain from 0 to 1.</summary>
    public static float Gain(int percent) => Math.Clamp(percent, 0, 100) / 100f;

    private static IntSetting Percent(string key, int value, string label) =>
        new(key, value, 0, 100, label, v => $"{v} %", c_Step);
}
