namespace Cadvane.Engine.Audio.Decoding;

/// <summary>The container formats the loader reads.</summary>
internal enum AudioFileFormat
{
    Unknown,
    Wav,
    OggVorbis,
    Mp3,
}
