using Cadvane.Engine.Audio;

namespace Cadvane.Engine.Timeline;

/// <summary>The content of a clip on an audio track: the audio it plays.</summary>
public sealed class AudioClipContent : ClipContent
{
    public AudioClipContent(AudioClip? clip)
    {
        Clip = clip;
        Name = clip?.Name ?? string.Empty;
    }

    public AudioClip? Clip { get; }
}
