using System.Runtime.CompilerServices;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Tests.Audio;

/// <summary>Clips with known sample values, sources on fresh objects, and the committed fixtures.</summary>
internal static class AudioTestKit
{
    /// <summary>A mono clip whose sample i is i / frames: the value read tells the position.</summary>
    public static AudioClip Ramp(int frames, int sampleRate)
    {
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            samples[i] = i / (float)frames;
        }

        return AudioClip.FromSamples("ramp", samples, 1, sampleRate);
    }

    public static AudioClip Constant(float value, int frames, int channels = 1, int sampleRate = 48000)
    {
        var samples = new float[frames * channels];
        Array.Fill(samples, value);
        return AudioClip.FromSamples("constant", samples, channels, sampleRate);
    }

    public static AudioSource Source(World world, AudioClip clip, bool loop = false, float volume = 1f) =>
        world.Create("source").Add<AudioSource>(s =>
        {
            AuthoredFields.Set(s, "m_Clip", clip);
            AuthoredFields.Set(s, "m_Loop", loop);
            AuthoredFields.Set(s, "m_Volume", volume);
        });

    /// <summary>A world playing into a manual device of 48000 Hz stereo, 512-frame buffers.</summary>
    public static (World World, ManualAudioDevice Device) ManualWorld()
    {
        var (world, _) = TestWorld.Create();
        var device = new ManualAudioDevice(48000, 512, 2);
        world.Audio.UseDevice(device);
        return (world, device);
    }

    /// <summary>The committed fixtures sit beside this file in the source tree.</summary>
    public static string FixturePath(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name);
}
