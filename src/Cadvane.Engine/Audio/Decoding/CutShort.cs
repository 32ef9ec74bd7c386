namespace Cadvane.Engine.Audio.Decoding;

/// <summary>
/// Asks a decoder to keep what it decoded when the data fails part of the way through (cut short
/// or damaged), instead of refusing the whole file; it then says why it stopped.
/// </summary>
internal sealed class CutShort
{
    /// <summary>Why decoding stopped before the end of the sound; null while it reached the end.</summary>
    public string? Reason { get; private set; }

    /// <summary>Notes the first reason decoding stopped early.</summary>
    public void Stop(string reason) => Reason ??= reason;

    /// <summary>Throws <paramref name="problem"/> unless the caller keeps a cut-short sound, in which case it is noted.</summary>
    public static void Refuse(CutShort? cut, string problem)
    {
        if (cut is null)
        {
            throw new AudioFormatException(problem);
        }

        cut.Stop(problem);
    }
}
