namespace Cadvane.Engine.Audio.Decoding;

/// <summary>A file that is not, or not wholly, the audio it claims to be; the message is the reason.</summary>
internal sealed class AudioFormatException : Exception
{
    public AudioFormatException(string reason)
        : base(reason)
    {
    }

    public AudioFormatException(string reason, Exception inner)
        : base(reason, inner)
    {
    }

    public AudioFormatException()
    {
    }
}
