namespace Cadvane.App.Content;

/// <summary>
/// The feel of a built-in song, from which its audio is synthesised: tempo and length, a chord
/// loop, one bar of drum and bass pattern in sixteen steps, and the sound of the lead voice that
/// plays every chart note.
/// </summary>
internal sealed class SongStyle
{
    public required float Bpm { get; init; }

    /// <summary>The song's length in beats; the last bar only rings out its chord.</summary>
    public required int Beats { get; init; }

    /// <summary>The chord loop, one chord per <see cref="BeatsPerChord"/>: MIDI notes, root first.</summary>
    public required int[][] Chords { get; init; }

    public int BeatsPerChord { get; init; } = 4;

    /// <summary>Kick, snare and hi-hat over one bar of sixteenths: 'x' full, 'o' soft, '.' silent.</summary>
    public required string Kick { get; init; }

    public required string Snare { get; init; }

    public required string Hat { get; init; }

    /// <summary>The bass over one bar of sixteenths: a digit plays that tone of the chord (0 the root) until the next one, '.' carries on.</summary>
    public required string Bass { get; init; }

    /// <summary>The beat the kick and bass come in on, and the one the snare and hi-hats join on.</summary>
    public int GrooveFrom { get; init; } = 4;

    public int FullFrom { get; init; } = 8;

    /// <summary>Semitones of the lead above the chord tones; lanes past the chord's size go up an octave more.</summary>
    public int LeadTranspose { get; init; } = 12;

    /// <summary>The lead's brightness, 0 (pure) to 1 (buzzy), and how fast a short note dies away (per second).</summary>
    public float LeadBright { get; init; } = 0.6f;

    public float LeadDecay { get; init; } = 9f;

    public float LeadLevel { get; init; } = 0.13f;

    public float DrumLevel { get; init; } = 1f;

    /// <summary>The seed of the drums' noise, so every synthesis is the same.</summary>
    public uint Seed { get; init; } = 0x9E3779B9u;

    public double Beat => 60.0 / Bpm;

    public double Length => Beats * Beat;

    public int[] ChordAt(double beat) => Chords[(int)(beat / BeatsPerChord) % Chords.Length];
}
