using Cadvane.Engine.Core;

namespace Cadvane.Engine.Audio;

/// <summary>The world's audio: device, mixer, audio clock and the global pause.</summary>
public sealed class AudioSystem
{
    internal AudioSystem(World world)
    {
        World = world;
    }

    public World World { get; }
}
