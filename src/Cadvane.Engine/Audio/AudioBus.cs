namespace Cadvane.Engine.Audio;

/// <summary>Which of the mixer's volumes a sound answers to, under the master volume.</summary>
public enum AudioBus
{
    /// <summary>Songs and previews.</summary>
    Music,

    /// <summary>Short game sounds: hit sounds, the game-over sound.</summary>
    Effects,
}
